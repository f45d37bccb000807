using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Util;

/// <summary>
/// Where a sound of the fight sits in the mix: left or right as its place is on the screen, and a little different
/// each time it plays, so a volley of one weapon does not sound like one sample copied. The variation comes from the
/// sound's own stream: what is heard changes neither the battle nor the picture.
/// </summary>
public static class WorldSound
{
    /// <summary>How far to the sides the edges of the screen are placed (1 would be all in one speaker).</summary>
    public const float PanWidth = 0.7f;

    /// <summary>Pitch varies by up to this much either way (0.05: about a semitone's worth of spread).</summary>
    public const float PitchVariation = 0.05f;

    /// <summary>Loudness drops by up to this much of its row's volume.</summary>
    public const float VolumeVariation = 0.2f;

    public static EffectMix MixAt(Vector3 worldPos)
    {
        Random r = GameRandom.Sound;
        float pitch = 1f + (float)(r.NextDouble() * 2 - 1) * PitchVariation;
        float volume = 1f - (float)r.NextDouble() * VolumeVariation;
        return new EffectMix(PanAt(worldPos), pitch, volume, 0f, true);
    }

    /// <summary>The stereo place of a point: from where the main camera shows it; the centre without a camera or behind it.</summary>
    public static float PanAt(Vector3 worldPos)
    {
        Camera? cam = Camera.Main;
        if (cam is null) return 0f;
        Vector3 v = cam.WorldToViewportPoint(worldPos);
        if (!(v.Z > 0f) || !float.IsFinite(v.X)) return 0f;
        return Math.Clamp(v.X * 2f - 1f, -1f, 1f) * PanWidth;
    }
}
