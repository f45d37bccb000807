using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Audio;

/// <summary>Where the active listener is, read once per frame for every source.</summary>
internal readonly struct ListenerFrame
{
    public readonly bool Present;
    public readonly Vector3 Position;
    public readonly Quaternion Inverse;

    public ListenerFrame(Transform t)
    {
        Present = true;
        Position = t.Position;
        Inverse = Quaternion.Inverse(t.Rotation);
    }
}

/// <summary>
/// Runs the audio sources once per frame after LateUpdate, when positions are final, on real time: sound keeps
/// going while the game's time scale is 0 (a paused battle still plays its music), and delays count seconds of the
/// clock, not of the game. The host picks the <see cref="Backend"/>; nothing plays through any other path.
/// </summary>
public static class AudioSystem
{
    static IAudioBackend s_backend = new SilentAudioBackend();
    static readonly EnabledSet<AudioSource> s_sources = new(static s => s.registryIndex, static (s, i) => s.registryIndex = i);
    static readonly List<AudioListener> s_listeners = new();
    static bool s_appliedPause, s_warnedNoListener, s_warnedListeners;

    static AudioSystem()
    {
        EngineSystems.OnReset(Reset);
    }

    /// <summary>
    /// The backend that carries sound out. Switching moves every playing sound to the new backend at its current
    /// position. The old backend is not disposed: its owner does that.
    /// </summary>
    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, s_backend)) return;
            IAudioBackend old = s_backend;
            for (int i = 0; i < s_sources.Count; i++) s_sources[i].ReleaseVoices(old);
            s_backend = value;
        }
    }

    /// <summary>The listener positioned sounds are heard from: the most recently enabled one.</summary>
    public static AudioListener? ActiveListener => s_listeners.Count == 0 ? null : s_listeners[^1];

    /// <summary>Sources that are enabled and active (the ones that can play).</summary>
    public static int SourceCount => s_sources.Count;

    /// <summary>Whether the listener pause has been carried out on the sources (it is, at the start of each audio step).</summary>
    internal static bool PauseApplied => s_appliedPause;

    /// <summary>The clock sources count on: the host's real time at the start of this frame.</summary>
    internal static double Now => Time.RealtimeExact;

    internal static void Register(AudioSource s) => s_sources.Add(s);

    internal static void Unregister(AudioSource s) => s_sources.Remove(s);

    internal static void AddListener(AudioListener l)
    {
        s_listeners.Remove(l);
        s_listeners.Add(l);
        if (s_listeners.Count > 1 && !s_warnedListeners)
        {
            s_warnedListeners = true;
            Debug.LogWarning($"There are {s_listeners.Count} audio listeners in the scene; the one on '{l.Name}', enabled last, is used.");
        }
    }

    internal static void RemoveListener(AudioListener l) => s_listeners.Remove(l);

    /// <summary>Warns once per run when sound is started with nobody to hear it.</summary>
    internal static void NoteStartWithoutListener()
    {
        if (s_warnedNoListener) return;
        s_warnedNoListener = true;
        Debug.LogWarning("There is no active audio listener in the scene: sounds play silently.");
    }

    internal static void Step()
    {
        bool paused = AudioListener.Pause;
        if (paused != s_appliedPause)
        {
            s_appliedPause = paused;
            for (int i = 0; i < s_sources.Count; i++) s_sources[i].ApplyGlobalPause(s_backend, paused);
        }
        if (s_sources.Count > 0)
        {
            AudioListener? l = ActiveListener;
            ListenerFrame frame = l is null ? default : new ListenerFrame(l.Transform);
            double now = Now;
            for (int i = 0; i < s_sources.Count; i++) s_sources[i].Tick(s_backend, now, paused, in frame);
        }
        s_backend.Update();
    }

    static void Reset()
    {
        for (int i = 0; i < s_sources.Count; i++) s_sources[i].ReleaseVoices(s_backend);
        s_sources.Clear();
        s_listeners.Clear();
        AudioListener.ResetGlobals();
        s_appliedPause = s_warnedNoListener = s_warnedListeners = false;
    }
}
