using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;

namespace Hivefront.Game.Util;

/// <summary>
/// The player's volumes, 0 to 1: master (all sound, through the listener), music and effects (each sound's own
/// volume from the sound table is scaled by its group's). The mute switches act on top of them. A change reaches
/// the music at once and every effect started after it.
/// </summary>
public static class SoundLevels
{
    sealed class Levels
    {
        public float Master = 1f, Music = 1f, Effects = 1f;
        /// <summary>The playing music's own volume before the music level.</summary>
        public float MusicBase = 1f;
    }

    static readonly WorldLocal<Levels> s_levels = new(static () => new Levels());

    public static float Master => s_levels.Value.Master;
    public static float Music => s_levels.Value.Music;
    public static float Effects => s_levels.Value.Effects;

    public static void Set(float master, float music, float effects)
    {
        Levels l = s_levels.Value;
        l.Master = Clamp(master);
        l.Music = Clamp(music);
        l.Effects = Clamp(effects);
        AudioListener.Volume = l.Master;
        if (Sound2D.sAudioBackgroundSource is { } source && EngineObject.Exists(source))
        {
            Tween.KillTarget(source);
            source.Volume = l.MusicBase * l.Music;
        }
    }

    /// <summary>The volume to give music whose own volume is <paramref name="own"/>.</summary>
    internal static float ForMusic(float own)
    {
        s_levels.Value.MusicBase = own;
        return own * Music;
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
