using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Storage;
using Hivefront.Engine.Tweening;

namespace Hivefront.Game.Util;

/// <summary>
/// Plays the non-positional effects and the music on the application object, so both go on across scene
/// changes. Effects are handed out by id; their sources are pooled on the object and reused once idle. The two
/// mute switches are stored settings ("IsSoundEffectMute", "IsBackgroundMute", 1 = muted), read once and then
/// kept, and a change reaches the sources that are playing at once.
/// </summary>
public sealed class Sound2D : MonoBehaviour
{
    public const string SoundEffectMuteKey = "IsSoundEffectMute";
    public const string BackgroundMuteKey = "IsBackgroundMute";

    internal static Sound2D? _instance;
    static bool sFirstReadSoundEffectMute = true, sIsSoundEffectMute;
    static bool sFirstReadBackgroundMute = true, sIsBackgroundMute;
    internal static AudioSource? sAudioBackgroundSource;
    internal static string sLastClipResName = "";
    internal static readonly Dictionary<int, AudioSource> sAudioEffectSources = new();
    internal static readonly List<AudioSource> sAudioEffectSourceBuffer = new();
    static int sAutomaticId;

    // Which id last started on each pooled source: a reused source must not stay reachable by its old id.
    static readonly Dictionary<AudioSource, int> s_idOnSource = new();

    readonly List<int> mWaitRemoveList = new();

    static Sound2D() => EngineSystems.OnReset(Clear);

    static void Clear()
    {
        _instance = null;
        sFirstReadSoundEffectMute = sFirstReadBackgroundMute = true;
        sIsSoundEffectMute = sIsBackgroundMute = false;
        sAudioBackgroundSource = null;
        sLastClipResName = "";
        sAudioEffectSources.Clear();
        sAudioEffectSourceBuffer.Clear();
        s_idOnSource.Clear();
        sAutomaticId = 0;
    }

    protected override void Awake()
    {
        _instance = this;
        GameObject.AddComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        // The sources went with the object.
        if (ReferenceEquals(_instance, this)) Clear();
    }

    // ----- mute switches -----

    public static bool IsSoundEffectMute
    {
        get => SoundClips.ReadSwitch(ref sFirstReadSoundEffectMute, ref sIsSoundEffectMute, SoundEffectMuteKey);
        set
        {
            sFirstReadSoundEffectMute = false;
            sIsSoundEffectMute = value;
            PlayerPrefs.SetInt(SoundEffectMuteKey, value ? 1 : 0);
            foreach (AudioSource s in sAudioEffectSourceBuffer)
                if (Exists(s)) s.Mute = value;
            // Positioned effects obey the same switch.
            Sound3D.ApplyMute(value);
        }
    }

    public static bool IsBackgroundMute
    {
        get => SoundClips.ReadSwitch(ref sFirstReadBackgroundMute, ref sIsBackgroundMute, BackgroundMuteKey);
        set
        {
            sFirstReadBackgroundMute = false;
            sIsBackgroundMute = value;
            PlayerPrefs.SetInt(BackgroundMuteKey, value ? 1 : 0);
            if (Exists(sAudioBackgroundSource)) sAudioBackgroundSource!.Mute = value;
        }
    }

    // ----- effects -----

    public static int PlayEffect(string clipResName) => PlayEffect(clipResName, false, 0f, 1f);

    public static int PlayEffect(string clipResName, float delay) => PlayEffect(clipResName, false, delay, 1f);

    /// <summary>Starts an effect (after <paramref name="delay"/> seconds when positive) and returns its id; 0 when no player exists.</summary>
    public static int PlayEffect(string clipResName, bool isLoop, float delay, float volume)
    {
        Sound2D? player = _instance;
        if (!Exists(player)) return 0;
        int id = ++sAutomaticId;

        AudioSource? source = null;
        foreach (AudioSource s in sAudioEffectSourceBuffer)
        {
            if (Exists(s) && !s.IsPlaying)
            {
                source = s;
                break;
            }
        }
        if (source is null)
        {
            source = player!.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            sAudioEffectSourceBuffer.Add(source);
        }
        else if (s_idOnSource.TryGetValue(source, out int old))
        {
            // Its last effect has ended but the frame step has not let go of the id yet.
            sAudioEffectSources.Remove(old);
        }
        sAudioEffectSources[id] = source;
        s_idOnSource[source] = id;

        source.PlayOnAwake = false;
        SoundClips.Start(source, clipResName, isLoop, IsSoundEffectMute, volume, delay);
        return id;
    }

    protected override void Update()
    {
        if (sAudioEffectSources.Count == 0) return;
        mWaitRemoveList.Clear();
        foreach (KeyValuePair<int, AudioSource> kv in sAudioEffectSources)
            if (!Exists(kv.Value) || !kv.Value.IsPlaying) mWaitRemoveList.Add(kv.Key);
        foreach (int id in mWaitRemoveList) sAudioEffectSources.Remove(id);
    }

    public static AudioSource? QueryEffect(int id)
        => sAudioEffectSources.TryGetValue(id, out AudioSource? s) && Exists(s) ? s : null;

    public static float GetEffectTime(int id) => QueryEffect(id) is { } s ? s.Time : 0f;

    public static bool IsEffectPlaying(int id) => QueryEffect(id) is { IsPlaying: true };

    /// <summary>Stops the effect; its id is let go in the next frame step.</summary>
    public static void StopEffect(int id) => QueryEffect(id)?.Stop();

    public static void StopAllEffect()
    {
        foreach (AudioSource s in sAudioEffectSources.Values)
            if (Exists(s)) s.Stop();
        sAudioEffectSources.Clear();
    }

    // ----- music -----

    /// <summary>
    /// Starts the music, looping, fading in to <paramref name="volume"/> over <paramref name="fadeInDuration"/>
    /// seconds; the same clip already playing is left alone.
    /// </summary>
    public static void PlayBackground(string clipResName, float volume, float fadeInDuration)
    {
        Sound2D? player = _instance;
        if (!Exists(player)) return;
        if (!Exists(sAudioBackgroundSource)) sAudioBackgroundSource = player!.GameObject.AddComponent<AudioSource>();
        AudioSource music = sAudioBackgroundSource!;
        if (music.IsPlaying && sLastClipResName == clipResName) return;

        sLastClipResName = clipResName ?? "";
        music.Clip = SoundClips.Load(clipResName);
        music.Loop = true;
        music.Mute = IsBackgroundMute;
        music.Volume = 0f;
        Tween.KillTarget(music);
        Tween.To(music, static o => ((AudioSource)o).Volume, static (o, v) => ((AudioSource)o).Volume = v, volume, fadeInDuration);
        music.Play();
    }

    public static AudioSource? GetBackground() => sAudioBackgroundSource is { IsPlaying: true } s && Exists(s) ? s : null;

    public static void StopBackground()
    {
        if (GetBackground() is { } music) music.Stop();
        sLastClipResName = "";
    }
}
