using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Util;

/// <summary>
/// Plays positioned one-shot effects: each gets a short-lived scene object of its own at the place of the sound,
/// fading with distance from the listener, and the object goes once the sound has ended.
/// </summary>
public sealed class Sound3D : MonoBehaviour
{
    sealed class WorldState
    {
        public Sound3D? _instance;
        public GameObject? _listener;
        public readonly Dictionary<int, AudioSource> sAudioEffectSources = new();
        public int sAutomaticId;
    }

    // Per world: a new world starts with no sources and ids from 0.
    static readonly WorldLocal<WorldState> s_world = new(static () => new WorldState());
    static WorldState S => s_world.Value;

    internal static Sound3D? _instance => S._instance;
    internal static Dictionary<int, AudioSource> sAudioEffectSources => S.sAudioEffectSources;

    public const float DefaultMinDistance = 5f;


    readonly List<int> mWaitRemoveList = new();

    static void Clear() => s_world.Value = new WorldState();

    protected override void Awake() => S._instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
    }

    /// <summary>Positions are then taken in the local space of <paramref name="obj"/>.</summary>
    public static void SetAudioListener(GameObject? obj) => S._listener = obj;

    public static int PlayEffect(Vector3 pos, string clipResName)
        => PlayEffect(pos, clipResName, DefaultMinDistance, false, 0f, 1f, "");

    public static int PlayEffect(Vector3 pos, string clipResName, float minDistance)
        => PlayEffect(pos, clipResName, minDistance, false, 0f, 1f, "");

    public static int PlayEffect(Vector3 pos, string clipResName, float minDistance, float delay)
        => PlayEffect(pos, clipResName, minDistance, false, delay, 1f, "");

    /// <summary>Starts a positioned effect on a new object named after <paramref name="key"/> ("Audio" without one) and returns its id.</summary>
    public static int PlayEffect(Vector3 pos, string clipResName, float minDistance, bool isLoop, float delay, float volume, string key)
    {
        int id = ++S.sAutomaticId;
        var go = new GameObject(string.IsNullOrEmpty(key) ? "Audio" : key);
        go.Transform.Position = Exists(S._listener) ? S._listener!.Transform.InverseTransformPoint(pos) : pos;
        AudioSource source = go.AddComponent<AudioSource>();
        S.sAudioEffectSources[id] = source;
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        source.MinDistance = minDistance;
        source.PlayOnAwake = true;
        SoundClips.Start(source, clipResName, isLoop, Sound2D.IsSoundEffectMute, volume, delay);
        return id;
    }

    protected override void Update()
    {
        if (S.sAudioEffectSources.Count == 0) return;
        mWaitRemoveList.Clear();
        foreach (KeyValuePair<int, AudioSource> kv in S.sAudioEffectSources)
        {
            AudioSource s = kv.Value;
            if (Exists(s) && s.IsPlaying) continue;
            mWaitRemoveList.Add(kv.Key);
            if (Exists(s)) Destroy(s.GameObject);
        }
        foreach (int id in mWaitRemoveList) S.sAudioEffectSources.Remove(id);
    }

    public static AudioSource? QueryEffect(int id)
        => S.sAudioEffectSources.TryGetValue(id, out AudioSource? s) && Exists(s) ? s : null;

    public static float GetEffectTime(int id) => QueryEffect(id) is { } s ? s.Time : 0f;

    public static bool IsEffectPlaying(int id) => QueryEffect(id) is { IsPlaying: true };

    /// <summary>Stops the effect and lets go of it; its object goes with it, since it exists only to carry the sound.</summary>
    public static void StopEffect(int id)
    {
        if (!S.sAudioEffectSources.Remove(id, out AudioSource? s) || !Exists(s)) return;
        s.Stop();
        Destroy(s.GameObject);
    }

    public static void StopAllEffect()
    {
        foreach (AudioSource s in S.sAudioEffectSources.Values)
        {
            if (!Exists(s)) continue;
            s.Stop();
            Destroy(s.GameObject);
        }
        S.sAudioEffectSources.Clear();
    }

    /// <summary>The effect mute switch changed: positioned effects still sounding follow it.</summary>
    internal static void ApplyMute(bool mute)
    {
        foreach (AudioSource s in S.sAudioEffectSources.Values)
            if (Exists(s)) s.Mute = mute;
    }
}
