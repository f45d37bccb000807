using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A light shining along its object's forward axis. The renderer uses the first enabled one.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? Main => World.Current.Rendering.Lights.Count > 0 ? World.Current.Rendering.Lights[0] : null;

    internal override void EngineEnable() => World.Current.Rendering.Add(this);
    internal override void EngineDisable() => World.Current.Rendering.Remove(this);
}

/// <summary>Scene-wide look: ambient light, blob shadow strength and the ground they fall on. One per world.</summary>
public static class RenderSettings
{
    static RenderRegistry S => World.Current.Rendering;

    public static Color AmbientLight { get => S.ambientLight; set => S.ambientLight = value; }

    /// <summary>Opacity at the centre of a blob shadow for an object on the ground.</summary>
    public static float ShadowStrength { get => S.shadowStrength; set => S.shadowStrength = value; }

    /// <summary>Height of the ground plane blob shadows are drawn on.</summary>
    public static float GroundHeight { get => S.groundHeight; set => S.groundHeight = value; }

    /// <summary>Above this height over the ground an object casts no blob shadow; between, it fades.</summary>
    public static float ShadowFadeHeight { get => S.shadowFadeHeight; set => S.shadowFadeHeight = value; }
}
