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
    static AudioState S => World.Current.Audio;

    /// <summary>
    /// The backend that carries sound out. Switching moves every playing sound to the new backend at its current
    /// position. The old backend is not disposed: its owner does that.
    /// </summary>
    public static IAudioBackend Backend
    {
        get => S.backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, S.backend)) return;
            IAudioBackend old = S.backend;
            for (int i = 0; i < S.sources.Count; i++) S.sources[i].ReleaseVoices(old);
            S.backend = value;
        }
    }

    /// <summary>The listener positioned sounds are heard from: the most recently enabled one.</summary>
    public static AudioListener? ActiveListener => S.listeners.Count == 0 ? null : S.listeners[^1];

    /// <summary>Sources that are enabled and active (the ones that can play).</summary>
    public static int SourceCount => S.sources.Count;

    /// <summary>Whether the listener pause has been carried out on the sources (it is, at the start of each audio step).</summary>
    internal static bool PauseApplied => S.appliedPause;

    /// <summary>The clock sources count on: the host's real time at the start of this frame.</summary>
    internal static double Now => Time.RealtimeExact;

    internal static void Register(AudioSource s) => S.sources.Add(s);

    internal static void Unregister(AudioSource s) => S.sources.Remove(s);

    internal static void MarkBusy(AudioSource s) => S.busy.Set(s.registryIndex, true);

    internal static void MarkIdle(AudioSource s) => S.busy.Set(s.registryIndex, false);

    internal static void AddListener(AudioListener l)
    {
        S.listeners.Remove(l);
        S.listeners.Add(l);
        if (S.listeners.Count > 1 && !S.warnedListeners)
        {
            S.warnedListeners = true;
            Debug.LogWarning($"There are {S.listeners.Count} audio listeners in the scene; the one on '{l.Name}', enabled last, is used.");
        }
    }

    internal static void RemoveListener(AudioListener l) => S.listeners.Remove(l);

    /// <summary>Warns once per run when sound is started with nobody to hear it.</summary>
    internal static void NoteStartWithoutListener()
    {
        if (S.warnedNoListener) return;
        S.warnedNoListener = true;
        Debug.LogWarning("There is no active audio listener in the scene: sounds play silently.");
    }

    internal static void Step()
    {
        bool paused = AudioListener.Pause;
        if (paused != S.appliedPause)
        {
            S.appliedPause = paused;
            for (int i = 0; i < S.sources.Count; i++) S.sources[i].ApplyGlobalPause(S.backend, paused);
        }
        if (S.sources.Count > 0)
        {
            AudioListener? l = ActiveListener;
            ListenerFrame frame = l is null ? default : new ListenerFrame(l.Transform);
            double now = Now;
            // Only the sources marked busy, in the set's order: an idle source's step does nothing, and most pooled
            // sources are idle most of the time.
            AudioState s = S;
            for (int w = 0; w * 64 < s.sources.Count; w++)
            {
                ulong bits = s.busy.Word(w);
                while (bits != 0)
                {
                    int i = w * 64 + System.Numerics.BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    if (i >= s.sources.Count) break;
                    s.sources[i].Tick(s.backend, now, paused, in frame);
                }
            }
        }
        S.backend.Update();
    }

    /// <summary>A world is dropped: its voices stop, so nothing of it keeps sounding on a shared backend.</summary>
    internal static void Release(AudioState state)
    {
        for (int i = 0; i < state.sources.Count; i++) state.sources[i].ReleaseVoices(state.backend);
        state.sources.Clear();
    }
}

/// <summary>One world's sound: its backend, the sources that can play, the listeners, the global volume and pause.</summary>
internal sealed class AudioState
{
    public IAudioBackend backend = new SilentAudioBackend();
    public readonly EnabledSet<AudioSource> sources;
    /// <summary>Set for each slot of <see cref="sources"/> whose source may have something to play.</summary>
    public readonly SlotBits busy = new();

    public AudioState()
    {
        sources = new(static s => s.registryIndex, (s, i) =>
        {
            s.registryIndex = i;
            if (i >= 0) busy.Set(i, s.HasWork);
        });
    }
    public readonly List<AudioListener> listeners = new();
    public bool appliedPause, warnedNoListener, warnedListeners;
    public float volume = 1f;
    public bool pause;
}
