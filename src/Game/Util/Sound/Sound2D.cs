using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Engine.Tweening;

namespace Hivefront.Game.Util;

/// <summary>
/// How one effect sits in the mix: its stereo place (-1 left to 1 right), its pitch and loudness for this play, how
/// far it ducks the other effects while it sounds, and whether it is a sound of the fight (silenced when the battle's
/// result is shown).
/// </summary>
public readonly record struct EffectMix(float Pan, float Pitch, float VolumeScale, float Duck, bool Combat)
{
    /// <summary>In the centre, as recorded, ducking nothing: interface sounds.</summary>
    public static readonly EffectMix Plain = new(0f, 1f, 1f, 0f, false);
}

/// <summary>
/// Plays the non-positional effects and the music on the application object, so both go on across scene
/// changes. Effects are handed out by id; their sources are pooled on the object and reused once idle. The two
/// mute switches are stored settings ("IsSoundEffectMute", "IsBackgroundMute", 1 = muted), read once and then
/// kept, and a change reaches the sources that are playing at once.
/// </summary>
public sealed class Sound2D : MonoBehaviour
{
    sealed class WorldState
    {
        public Sound2D? _instance;
        public bool sFirstReadSoundEffectMute = true, sIsSoundEffectMute;
        public bool sFirstReadBackgroundMute = true, sIsBackgroundMute;
        public AudioSource? sAudioBackgroundSource;
        public string sLastClipResName = "";
        public readonly Dictionary<int, AudioSource> sAudioEffectSources = new();
        public readonly List<AudioSource> sAudioEffectSourceBuffer = new();
        public int sAutomaticId;
        public readonly Dictionary<AudioSource, int> s_idOnSource = new();
        // The pooled sources by the clip they last played, and each source's ring.
        public readonly Dictionary<AudioClip, ClipRing> sRingOfClip = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<AudioSource, ClipRing> sRingOfSource = new(ReferenceEqualityComparer.Instance);
        // The pooled sources whose last effect was a sound of the fight.
        public readonly HashSet<AudioSource> sCombat = new(ReferenceEqualityComparer.Instance);
        // Every music source made: the one playing and those fading out or free.
        public readonly List<AudioSource> sMusicSources = new();
    }

    /// <summary>
    /// The sources that last played one clip, looked at from just past the one last handed out: effects of one clip
    /// end in about the order they began, so that one is the likeliest to be free and a crowded battle's effects do
    /// not each look over every source that is still playing.
    /// </summary>
    sealed class ClipRing
    {
        public readonly List<AudioSource> Sources = new();
        public int Next;

        public AudioSource? TakeFree(AudioClip clip)
        {
            int n = Sources.Count;
            for (int k = 0; k < n; k++)
            {
                int i = (Next + k) % n;
                AudioSource s = Sources[i];
                if (!Exists(s) || s.IsPlaying || !ReferenceEquals(s.Clip, clip)) continue;
                Next = (i + 1) % n;
                return s;
            }
            return null;
        }
    }

    // The sound players' state is per world: a new world starts with no sources, ids from 0, the switches unread.
    static readonly WorldLocal<WorldState> s_world = new(static () => new WorldState());
    static WorldState S => s_world.Value;

    internal static Sound2D? _instance => S._instance;
    internal static AudioSource? sAudioBackgroundSource => S.sAudioBackgroundSource;
    internal static string sLastClipResName => S.sLastClipResName;
    internal static Dictionary<int, AudioSource> sAudioEffectSources => S.sAudioEffectSources;
    internal static List<AudioSource> sAudioEffectSourceBuffer => S.sAudioEffectSourceBuffer;

    public const string SoundEffectMuteKey = "IsSoundEffectMute";
    public const string BackgroundMuteKey = "IsBackgroundMute";


    // Which id last started on each pooled source: a reused source must not stay reachable by its old id.

    readonly List<int> mWaitRemoveList = new();

    static void Clear() => s_world.Value = new WorldState();

    protected override void Awake()
    {
        S._instance = this;
        GameObject.AddComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        // The sources went with the object.
        if (ReferenceEquals(S._instance, this)) Clear();
    }

    // ----- mute switches -----

    public static bool IsSoundEffectMute
    {
        get => SoundClips.ReadSwitch(ref S.sFirstReadSoundEffectMute, ref S.sIsSoundEffectMute, SoundEffectMuteKey);
        set
        {
            S.sFirstReadSoundEffectMute = false;
            S.sIsSoundEffectMute = value;
            PlayerPrefs.SetInt(SoundEffectMuteKey, value ? 1 : 0);
            foreach (AudioSource s in S.sAudioEffectSourceBuffer)
                if (Exists(s)) s.Mute = value;
            // Positioned effects obey the same switch.
            Sound3D.ApplyMute(value);
        }
    }

    public static bool IsBackgroundMute
    {
        get => SoundClips.ReadSwitch(ref S.sFirstReadBackgroundMute, ref S.sIsBackgroundMute, BackgroundMuteKey);
        set
        {
            S.sFirstReadBackgroundMute = false;
            S.sIsBackgroundMute = value;
            PlayerPrefs.SetInt(BackgroundMuteKey, value ? 1 : 0);
            foreach (AudioSource s in S.sMusicSources)
                if (Exists(s)) s.Mute = value;
        }
    }

    // ----- effects -----

    public static int PlayEffect(string clipResName) => PlayEffect(clipResName, false, 0f, 1f);

    public static int PlayEffect(string clipResName, float delay) => PlayEffect(clipResName, false, delay, 1f);

    /// <summary>Starts an effect (after <paramref name="delay"/> seconds when positive) and returns its id; 0 when no player exists.</summary>
    public static int PlayEffect(string clipResName, bool isLoop, float delay, float volume)
        => PlayEffect(clipResName, isLoop, delay, volume, EffectMix.Plain);

    /// <summary>An effect placed in the mix as <paramref name="mix"/> says.</summary>
    public static int PlayEffect(string clipResName, bool isLoop, float delay, float volume, in EffectMix mix)
    {
        Sound2D? player = S._instance;
        if (!Exists(player)) return 0;
        int id = ++S.sAutomaticId;

        // A free source that last played this clip keeps its voice, so the backend makes and drops none (pooled
        // sources otherwise trade clips and voices all battle long); without one, the first free source.
        AudioClip? clip = SoundClips.Load(clipResName);
        AudioSource? source = clip is not null && S.sRingOfClip.TryGetValue(clip, out ClipRing? ring) ? ring.TakeFree(clip) : null;
        if (source is null)
        {
            foreach (AudioSource s in S.sAudioEffectSourceBuffer)
            {
                if (!Exists(s) || s.IsPlaying) continue;
                source = s;
                break;
            }
        }
        if (source is null)
        {
            source = player!.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            S.sAudioEffectSourceBuffer.Add(source);
        }
        else if (S.s_idOnSource.TryGetValue(source, out int old))
        {
            // Its last effect has ended but the frame step has not let go of the id yet.
            S.sAudioEffectSources.Remove(old);
        }
        S.sAudioEffectSources[id] = source;
        S.s_idOnSource[source] = id;

        source.PlayOnAwake = false;
        source.PanStereo = mix.Pan;
        source.Pitch = mix.Pitch;
        source.DuckEffects = mix.Duck;
        if (mix.Combat) S.sCombat.Add(source);
        else S.sCombat.Remove(source);
        SoundClips.Start(source, clipResName, isLoop, IsSoundEffectMute, volume * mix.VolumeScale, delay);
        FileUnderClip(source);
        return id;
    }

    // Moves a source into the ring of the clip it now holds.
    static void FileUnderClip(AudioSource source)
    {
        WorldState w = S;
        AudioClip? clip = source.Clip;
        w.sRingOfSource.TryGetValue(source, out ClipRing? from);
        ClipRing? to = null;
        if (clip is not null && !w.sRingOfClip.TryGetValue(clip, out to)) w.sRingOfClip[clip] = to = new ClipRing();
        if (ReferenceEquals(from, to)) return;
        if (from is not null)
        {
            from.Sources.Remove(source);
            from.Next = 0;
        }
        if (to is null)
        {
            w.sRingOfSource.Remove(source);
            return;
        }
        to.Sources.Add(source);
        w.sRingOfSource[source] = to;
    }

    protected override void Update()
    {
        if (S.sAudioEffectSources.Count == 0) return;
        mWaitRemoveList.Clear();
        foreach (KeyValuePair<int, AudioSource> kv in S.sAudioEffectSources)
            if (!Exists(kv.Value) || !kv.Value.IsPlaying) mWaitRemoveList.Add(kv.Key);
        foreach (int id in mWaitRemoveList) S.sAudioEffectSources.Remove(id);
    }

    public static AudioSource? QueryEffect(int id)
        => S.sAudioEffectSources.TryGetValue(id, out AudioSource? s) && Exists(s) ? s : null;

    public static float GetEffectTime(int id) => QueryEffect(id) is { } s ? s.Time : 0f;

    public static bool IsEffectPlaying(int id) => QueryEffect(id) is { IsPlaying: true };

    /// <summary>Stops the effect; its id is let go in the next frame step.</summary>
    public static void StopEffect(int id) => QueryEffect(id)?.Stop();

    /// <summary>Stops every sound of the fight that is still sounding (each fades out in a few milliseconds).</summary>
    public static void StopCombatEffects()
    {
        foreach (AudioSource s in S.sCombat)
            if (Exists(s) && s.IsPlaying) s.Stop();
    }

    public static void StopAllEffect()
    {
        foreach (AudioSource s in S.sAudioEffectSources.Values)
            if (Exists(s)) s.Stop();
        S.sAudioEffectSources.Clear();
    }

    // ----- music -----

    /// <summary>
    /// Starts the music, looping, fading in to <paramref name="volume"/> over <paramref name="fadeInDuration"/>
    /// seconds of real time while the music that played before fades out over the same time; the same clip already
    /// playing is left alone.
    /// </summary>
    public static void PlayBackground(string clipResName, float volume, float fadeInDuration)
    {
        Sound2D? player = S._instance;
        if (!Exists(player)) return;
        AudioSource? current = S.sAudioBackgroundSource;
        if (Exists(current) && current!.IsPlaying && S.sLastClipResName == clipResName) return;
        FadeOut(current, fadeInDuration);

        AudioSource music = FreeMusicSource(player!);
        S.sAudioBackgroundSource = music;
        S.sLastClipResName = clipResName ?? "";
        music.Clip = SoundClips.Load(clipResName);
        music.Loop = true;
        music.Mute = IsBackgroundMute;
        music.Volume = 0f;
        Tween.KillTarget(music);
        Tween.To(music, static o => ((AudioSource)o).Volume, static (o, v) => ((AudioSource)o).Volume = v, volume, fadeInDuration)
            .SetUpdate(true);
        music.Play();
    }

    /// <summary>Fades the music out over <paramref name="seconds"/> of real time; nothing plays after it.</summary>
    public static void FadeOutBackground(float seconds)
    {
        FadeOut(S.sAudioBackgroundSource, seconds);
        S.sAudioBackgroundSource = null;
        S.sLastClipResName = "";
    }

    /// <summary>A music source that plays nothing (a faded-out one, or a new one).</summary>
    static AudioSource FreeMusicSource(Sound2D player)
    {
        foreach (AudioSource s in S.sMusicSources)
            if (Exists(s) && !s.IsPlaying && !ReferenceEquals(s, S.sAudioBackgroundSource)) return s;
        AudioSource made = player.GameObject.AddComponent<AudioSource>();
        made.PlayOnAwake = false;
        made.Group = AudioGroup.Music;
        S.sMusicSources.Add(made);
        return made;
    }

    static void FadeOut(AudioSource? music, float seconds)
    {
        if (!Exists(music) || !music!.IsPlaying) return;
        Tween.KillTarget(music);
        if (!(seconds > 0f))
        {
            music.Stop();
            return;
        }
        Tween.To(music, static o => ((AudioSource)o).Volume, static (o, v) => ((AudioSource)o).Volume = v, 0f, seconds)
            .SetUpdate(true)
            .OnComplete(music.Stop);
    }

    public static AudioSource? GetBackground() => S.sAudioBackgroundSource is { IsPlaying: true } s && Exists(s) ? s : null;

    /// <summary>Stops all music at once, the music fading out too.</summary>
    public static void StopBackground()
    {
        foreach (AudioSource s in S.sMusicSources)
        {
            if (!Exists(s)) continue;
            Tween.KillTarget(s);
            s.Stop();
        }
        S.sLastClipResName = "";
    }
}
