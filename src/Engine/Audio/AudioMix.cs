using Hivefront.Engine.Core;

namespace Hivefront.Engine.Audio;

/// <summary>
/// The mix of the current world: the master, music and effects volumes a settings screen sets, how many voices
/// one effect clip may have sounding at once and how far apart identical starts are spread, the duck that lowers
/// the effects while a ducking source (<see cref="AudioSource.DuckEffects"/>) sounds, and the leveller that lowers
/// them all when so many sound at once that they would bury the music. Volumes take effect on
/// the next audio step for every source, playing or not.
/// </summary>
public static class AudioMix
{
    public const int DefaultVoicesPerClip = 4;
    public const double DefaultStartSpread = 0.007;

    static AudioState S => World.Current.Audio;

    /// <summary>Gain of all sound, 0 to 1.</summary>
    public static float MasterVolume { get => S.master; set => S.master = Volume(value); }

    /// <summary>Gain of the sources in <see cref="AudioGroup.Music"/>, 0 to 1.</summary>
    public static float MusicVolume { get => S.music; set => S.music = Volume(value); }

    /// <summary>Gain of the sources in <see cref="AudioGroup.Effects"/>, 0 to 1.</summary>
    public static float EffectsVolume { get => S.effects; set => S.effects = Volume(value); }

    /// <summary>Voices one effect clip may have sounding; a play beyond them is dropped (1 and up).</summary>
    public static int VoicesPerClip { get => S.voicesPerClip; set => S.voicesPerClip = Math.Max(1, value); }

    /// <summary>Seconds between the starts of identical effects started in the same step (0 to 0.05).</summary>
    public static double StartSpread
    {
        get => S.startSpread;
        set => S.startSpread = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 0.05);
    }

    /// <summary>Seconds the duck takes to come down (most of the way) when a ducking source starts.</summary>
    public const float DuckAttack = 0.05f;

    /// <summary>Seconds the duck takes to lift (most of the way) once the ducking sources are done.</summary>
    public const float DuckRelease = 0.5f;

    /// <summary>The gain the duck leaves the effects at now (1: not ducked).</summary>
    public static float EffectsDuck => S.duck;

    public const float DefaultEffectsPowerLimit = 1.0f;

    /// <summary>
    /// The effects' load the leveller lets through: the sum of the squared volumes of the effect voices sounding
    /// (four voices at half volume make 1). Past it every effect comes down by the square root of the excess.
    /// </summary>
    public static float EffectsPowerLimit
    {
        get => S.powerLimit;
        set => S.powerLimit = float.IsNaN(value) ? DefaultEffectsPowerLimit : Math.Max(0.01f, value);
    }

    /// <summary>The effects' load at the last audio step.</summary>
    public static float EffectsPower => S.effectsPower;

    /// <summary>The gain the leveller leaves the effects at now (1: untouched).</summary>
    public static float EffectsLevel => S.level;

    /// <summary>Seconds the leveller takes to come down (most of the way) when the fight gets crowded.</summary>
    public const float LevelAttack = 0.15f;

    /// <summary>Seconds the leveller takes to come back up (most of the way) as it thins out.</summary>
    public const float LevelRelease = 1.0f;

    /// <summary>What a source of <paramref name="group"/> is multiplied by; a ducking source is neither ducked nor levelled.</summary>
    internal static float GainOf(AudioGroup group, bool ducking)
    {
        AudioState s = S;
        return s.master * (group == AudioGroup.Music ? s.music : s.effects * (ducking ? 1f : s.duck * s.level));
    }

    static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
