using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>How a surface looks: a base colour (alpha below 1 blends), a glow added on top of the lighting, an optional texture.</summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color) => Color = color;

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        TexturePath = source.TexturePath;
        Unlit = source.Unlit;
    }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;

    /// <summary>Added after lighting; black (the default) adds nothing.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>An image file (PNG) under the game's asset folder, or null for none.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Shown at its colour regardless of the light: markers, glows, decals.</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;
}
