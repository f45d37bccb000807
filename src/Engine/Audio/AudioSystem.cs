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

    /// <summary>
    /// Whether a voice of <paramref name="clip"/> may start now, and how long after the call it should sound: an
    /// effect's clip has at most <see cref="AudioMix.VoicesPerClip"/> voices sounding, and the ones started in the same
    /// step are spread <see cref="AudioMix.StartSpread"/> apart, so identical sounds do not add up sample on sample.
    /// </summary>
    internal static bool ClaimVoice(AudioClip clip, AudioGroup group, out double delay)
    {
        delay = 0;
        if (group != AudioGroup.Effects) return true;
        AudioState s = S;
        int sounding = s.clipVoices.GetValueOrDefault(clip);
        if (sounding >= s.voicesPerClip) return false;
        s.clipVoices[clip] = sounding + 1;
        int startedNow = s.clipStarts.GetValueOrDefault(clip);
        s.clipStarts[clip] = startedNow + 1;
        delay = startedNow * s.startSpread;
        return true;
    }

    /// <summary>Steps <paramref name="world"/>'s sources (its frame, with it current): pause, mix, each busy source.</summary>
    internal static void Step(World world)
    {
        AudioState s = world.Audio;
        bool paused = AudioListener.Pause;
        if (paused != s.appliedPause)
        {
            s.appliedPause = paused;
            for (int i = 0; i < s.sources.Count; i++) s.sources[i].ApplyGlobalPause(s.backend, paused);
        }
        if (s.sources.Count > 0)
        {
            AudioListener? l = s.listeners.Count == 0 ? null : s.listeners[^1];
            ListenerFrame frame = l is null ? default : new ListenerFrame(l.Transform);
            double now = Now;
            // Only the sources marked busy, in the set's order: an idle source's step does nothing, and most pooled
            // sources are idle most of the time.
            PrepareMix(s, now, paused);
            for (var walk = new BusyWalk(s); walk.Next(out AudioSource src);) src.Tick(s.backend, now, paused, in frame);
        }
        s.backend.Update();
    }

    /// <summary>
    /// Before the sources step: the voices each effect clip has sounding, and the duck of the effects, eased towards
    /// what the ducking sources ask for on real time.
    /// </summary>
    static void PrepareMix(AudioState s, double now, bool paused)
    {
        s.clipVoices.Clear();
        s.clipStarts.Clear();
        float target = 1f, power = 0f;
        for (var walk = new BusyWalk(s); walk.Next(out AudioSource src);)
        {
            src.CountVoices(s.clipVoices, ref power);
            if (src.IsDucking) target = MathF.Min(target, 1f - src.DuckEffects);
        }
        s.effectsPower = power;
        double dt = double.IsNaN(s.lastMix) || paused ? 0 : Math.Max(0, now - s.lastMix);
        s.lastMix = now;
        s.duck = Ease(s.duck, target, dt, AudioMix.DuckAttack, AudioMix.DuckRelease);
        // The leveller: past the power limit the effects come down together, so a crowded fight is no louder than a
        // busy one and the music stays heard.
        float level = power > s.powerLimit ? MathF.Sqrt(s.powerLimit / power) : 1f;
        s.level = Ease(s.level, level, dt, AudioMix.LevelAttack, AudioMix.LevelRelease);
    }

    /// <summary>Moves <paramref name="value"/> towards <paramref name="target"/> over real time, faster down than up.</summary>
    static float Ease(float value, float target, double dt, float down, float up)
    {
        float tau = target < value ? down : up;
        value = tau <= 0f ? target : value + (target - value) * (float)(1 - Math.Exp(-dt / tau));
        return MathF.Abs(value - target) < 1e-3f ? target : value;
    }

    /// <summary>A world is dropped: its voices stop, so nothing of it keeps sounding on a shared backend.</summary>
    internal static void Release(AudioState state)
    {
        for (int i = 0; i < state.sources.Count; i++) state.sources[i].ReleaseVoices(state.backend);
        state.sources.Clear();
    }
}

/// <summary>
/// The sources marked busy, in the set's order, one word of marks at a time: a source that goes idle during the walk
/// is still reached in this step's walk if its word was already read.
/// </summary>
internal struct BusyWalk(AudioState state)
{
    int _word = -1, _base;
    ulong _bits;

    public bool Next(out AudioSource source)
    {
        source = null!;
        while (_bits == 0)
        {
            if ((_word + 1) * 64 >= state.sources.Count) return false;
            _base = ++_word * 64;
            _bits = state.busy.Word(_word);
        }
        int i = _base + System.Numerics.BitOperations.TrailingZeroCount(_bits);
        _bits &= _bits - 1;
        if (i >= state.sources.Count) return false;
        source = state.sources[i];
        return true;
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
    // The mix: its volumes, the effects' duck and the per-clip voice counts of the current step.
    public float master = 1f, music = 1f, effects = 1f, duck = 1f, level = 1f, effectsPower, powerLimit = AudioMix.DefaultEffectsPowerLimit;
    public int voicesPerClip = AudioMix.DefaultVoicesPerClip;
    public double startSpread = AudioMix.DefaultStartSpread, lastMix = double.NaN;
    public readonly Dictionary<AudioClip, int> clipVoices = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<AudioClip, int> clipStarts = new(ReferenceEqualityComparer.Instance);
}
