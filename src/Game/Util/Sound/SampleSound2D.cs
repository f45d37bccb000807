using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;

namespace Hivefront.Game.Util;

/// <summary>A sound key's clip path and how to play it.</summary>
public delegate void EventKey2AudioInfo(string key, out string clipResName, out bool isLoop, out float delay, out float volume);

/// <summary>A sound key's clip path only.</summary>
public delegate void EventKey2AudioInfoNoParam(string key, out string clipResName);

/// <summary>
/// The one way game code plays sound: by sound key (a row of the sound table). The key becomes a clip path and
/// playback values through the hooks the application installs at start-up, and goes to <see cref="Sound2D"/>
/// (effects and music) or <see cref="Sound3D"/> (positioned effects). A key reaches only the latest effect
/// started with it. Bad keys and a missing hook are logged and play nothing; the game goes on.
/// </summary>
public static class SampleSound2D
{
    public const string EmptyKeyWarning = "音效Key为空。输入错误";
    public const string MissingRowWarning = "确认音效配置表！key不存在";
    public const string MissingRow3DError = "确实音效配置表！";
    public const string MissingHookError = "必须做一个Key转audio信息的代理！";

    static readonly WorldLocal<EventKey2AudioInfo?> s_key2Audio = new();
    static readonly WorldLocal<EventKey2AudioInfoNoParam?> s_key2AudioNoParam = new();
    static readonly WorldLocal<Dictionary<string, int>> s_soundKeys = new(static () => new(StringComparer.Ordinal));
    static readonly WorldLocal<Dictionary<string, int>> s_3DSoundKeys = new(static () => new(StringComparer.Ordinal));

    public static EventKey2AudioInfo? OnKey2Audio { get => s_key2Audio.Value; set => s_key2Audio.Value = value; }
    public static EventKey2AudioInfoNoParam? OnKey2AudioNoParam { get => s_key2AudioNoParam.Value; set => s_key2AudioNoParam.Value = value; }

    /// <summary>Sound key → id of the last 2D effect started with it (0: seen, nothing started yet).</summary>
    internal static Dictionary<string, int> sSoundKeys => s_soundKeys.Value;
    /// <summary>Sound key → id of the last positioned effect started with it.</summary>
    internal static Dictionary<string, int> s3DSoundKeys => s_3DSoundKeys.Value;

    static readonly WorldLocal<bool> s_combatSilenced = new();

    /// <summary>How far a result sting lowers the other effects while it sounds.</summary>
    public const float StingDuck = 0.7f;

    /// <summary>
    /// Set while a battle's result is shown: sounds of the fight are refused (the fighters that are left go on
    /// shooting under the result screen, unheard). A battle's start clears it.
    /// </summary>
    public static bool CombatSilenced { get => s_combatSilenced.Value; set => s_combatSilenced.Value = value; }

    /// <summary>A 2D effect played as its sound row says.</summary>
    public static void PlayEffect(string key) => PlayKey(key, EffectMix.Plain);

    /// <summary>
    /// A sound of the fight made at <paramref name="worldPos"/>: placed left or right as the place is on the screen,
    /// with a little pitch and loudness of its own each time; nothing while <see cref="CombatSilenced"/>.
    /// </summary>
    public static void PlayEffectAt(string key, Vector3 worldPos)
    {
        if (CombatSilenced) return;
        PlayKey(key, WorldSound.MixAt(worldPos));
    }

    /// <summary>A result sting: played as its row says, the other effects ducked under it.</summary>
    public static void PlaySting(string key) => PlayKey(key, EffectMix.Plain with { Duck = StingDuck });

    /// <summary>The result is shown: the fight's sounds stop and no new ones start until the next battle.</summary>
    public static void SilenceCombat()
    {
        CombatSilenced = true;
        Sound2D.StopCombatEffects();
    }

    static void PlayKey(string key, in EffectMix mix)
    {
        if (string.IsNullOrEmpty(key))
        {
            Debug.LogWarning(EmptyKeyWarning);
            return;
        }
        if (SoundTemplate.Tem(key) is null)
        {
            Debug.LogWarning(MissingRowWarning + key);
            return;
        }
        if (OnKey2Audio is null)
        {
            Debug.LogError(MissingHookError);
            return;
        }
        sSoundKeys.TryAdd(key, 0);
        OnKey2Audio(key, out string clipResName, out bool isLoop, out float delay, out float volume);
        sSoundKeys[key] = Sound2D.PlayEffect(clipResName, isLoop, delay, volume, mix);
    }

    /// <summary>A 2D effect with the caller's loop, delay and volume; only the clip comes from the sound row.</summary>
    public static void PlayEffect(string key, bool isLoop, float delay, float volume)
    {
        key ??= "";
        sSoundKeys.TryAdd(key, 0);
        if (OnKey2AudioNoParam is null)
        {
            Debug.LogError(MissingHookError);
            return;
        }
        OnKey2AudioNoParam(key, out string clipResName);
        sSoundKeys[key] = Sound2D.PlayEffect(clipResName, isLoop, delay, volume);
    }

    /// <summary>A positioned effect where <paramref name="obj"/> is now.</summary>
    public static void Play3DEffect(Transform obj, string key, float minDistance)
    {
        if (string.IsNullOrEmpty(key))
        {
            Debug.LogWarning(EmptyKeyWarning);
            return;
        }
        Play3DEffect(obj.Position, key, minDistance);
    }

    /// <summary>A positioned effect at <paramref name="pos"/>, full volume within <paramref name="minDistance"/>.</summary>
    public static void Play3DEffect(Vector3 pos, string key, float minDistance)
    {
        key ??= "";
        s3DSoundKeys.TryAdd(key, 0);
        if (SoundTemplate.Tem(key) is null)
        {
            Debug.LogError(MissingRow3DError + key);
            return;
        }
        if (OnKey2Audio is null)
        {
            Debug.LogError(MissingHookError);
            return;
        }
        OnKey2Audio(key, out string clipResName, out bool isLoop, out float delay, out float volume);
        s3DSoundKeys[key] = Sound3D.PlayEffect(pos, clipResName, minDistance, isLoop, delay, volume, key);
    }

    /// <summary>The music of the key, fading in over <paramref name="fadeInDuration"/> seconds; a key without a sound row is ignored.</summary>
    public static void PlayBackground(string key, float fadeInDuration)
    {
        if (OnKey2Audio is null)
        {
            Debug.LogError(MissingHookError);
            return;
        }
        if (string.IsNullOrEmpty(key) || SoundTemplate.Tem(key) is null) return;
        OnKey2Audio(key, out string clipResName, out _, out _, out float volume);
        Sound2D.PlayBackground(clipResName, volume, fadeInDuration);
    }

    // ----- the latest 2D effect of a key -----

    public static void StopEffect(string key)
    {
        if (key is null || !sSoundKeys.Remove(key, out int id)) return;
        Sound2D.StopEffect(id);
    }

    public static void StopAllEffect()
    {
        Sound2D.StopAllEffect();
        sSoundKeys.Clear();
    }

    public static bool IsEffectPlaying(string key) => key is not null && sSoundKeys.TryGetValue(key, out int id) && Sound2D.IsEffectPlaying(id);

    public static float GetEffectTime(string key) => key is not null && sSoundKeys.TryGetValue(key, out int id) ? Sound2D.GetEffectTime(id) : 0f;

    public static AudioSource? QueryEffect(string key) => key is not null && sSoundKeys.TryGetValue(key, out int id) ? Sound2D.QueryEffect(id) : null;

    // ----- music and switches -----

    public static AudioSource? GetBackground() => Sound2D.GetBackground();

    public static void StopBackground() => Sound2D.StopBackground();

    /// <summary>Fades the music out over <paramref name="seconds"/>; nothing plays after it.</summary>
    public static void FadeOutBackground(float seconds) => Sound2D.FadeOutBackground(seconds);

    public static bool IsSoundEffectMute
    {
        get => Sound2D.IsSoundEffectMute;
        set => Sound2D.IsSoundEffectMute = value;
    }

    public static bool IsBackgroundMute
    {
        get => Sound2D.IsBackgroundMute;
        set => Sound2D.IsBackgroundMute = value;
    }
}
