using Hivefront.Engine.Core;
using Hivefront.Engine.UI.Fonts;

namespace Hivefront.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A font by family name ("DejaVu Sans", or several as "Name A, Name B"); the empty name is the default font.
/// Characters the family lacks come from the fallback chain of installed fonts (see <see cref="FontLibrary"/>).
/// </summary>
public sealed class Font : EngineObject
{
    public Font(string familyName = "")
    {
        FamilyName = familyName;
        Name = familyName.Length == 0 ? "Default" : familyName;
    }

    public string FamilyName { get; }

    /// <summary>The default font: the best installed Latin face with the fallback chain behind it.</summary>
    public static Font Default => s_default.Value;

    static readonly Shared<Font> s_default = new(() => new Font());

    public static Font CreateDynamicFontFromOSFont(string familyName, int size)
    {
        _ = size;
        return new Font(familyName);
    }
}

/// <summary>Vertical measures of a line of text at one size, in interface units.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}

/// <summary>
/// Measures text for layout. The headless host uses <see cref="SimpleFontMetrics"/> (exact and the same on every
/// machine); the window backend installs <see cref="SystemFontMetrics"/>, the installed fonts' real widths.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance of one character at <paramref name="size"/>; <paramref name="faceId"/> names the face that draws it (-1: none).</summary>
    float Advance(Font font, FontStyle style, int codepoint, float size, out int faceId);
    LineMetrics Line(Font font, FontStyle style, float size);
}

/// <summary>Which measures texts use; changing them (or the language) makes every text lay itself out again.</summary>
public static class FontMetrics
{
    /// <summary>This world's measures: the window's renderer installs its fonts' on its world; else the simple ones.</summary>
    public static IFontMetrics Current
    {
        get => World.Current.FontMetrics;
        set
        {
            World.Current.FontMetrics = value ?? SimpleFontMetrics.Instance;
            Invalidate();
        }
    }

    /// <summary>Grows when this world's measures change.</summary>
    public static int Version => World.Current.FontMetricsVersion;

    public static void Invalidate() => World.Current.FontMetricsVersion++;

    /// <summary>East Asian wide characters (Han, kana, Hangul, full-width forms): a full em wide, breakable anywhere.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}

/// <summary>
/// Exact, machine-independent measures for headless runs and tests: wide East Asian characters are one em, a
/// space a quarter em, everything else half an em; ascent 0.8 em, descent 0.2 em, no line gap.
/// </summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public static readonly SimpleFontMetrics Instance = new();

    public float Advance(Font font, FontStyle style, int codepoint, float size, out int faceId)
    {
        faceId = -1;
        if (codepoint == ' ') return size * 0.25f;
        return FontMetrics.IsWide(codepoint) ? size : size * 0.5f;
    }

    public LineMetrics Line(Font font, FontStyle style, float size) => new(size * 0.8f, size * 0.2f, 0f);
}

/// <summary>The installed fonts' real advances and line measures, through the fallback chains of a <see cref="FontLibrary"/>.</summary>
public sealed class SystemFontMetrics : IFontMetrics
{
    public SystemFontMetrics(FontLibrary library) => Library = library;

    public FontLibrary Library { get; }

    public float Advance(Font font, FontStyle style, int codepoint, float size, out int faceId)
    {
        FontChain chain = Library.GetChain(font.FamilyName, style);
        if (chain.Resolve(codepoint, out FontFace? face, out int glyph))
        {
            faceId = face!.Id;
            return face.Advance(glyph) * size / face.UnitsPerEm;
        }
        faceId = -1;
        return codepoint == ' ' ? size * 0.25f : size * 0.5f;
    }

    public LineMetrics Line(Font font, FontStyle style, float size)
    {
        FontFace? face = Library.GetChain(font.FamilyName, style).Primary;
        if (face is null) return new LineMetrics(size * 0.8f, size * 0.2f, 0f);
        float k = size / face.UnitsPerEm;
        return new LineMetrics(face.Ascender * k, -face.Descender * k, MathF.Max(0, face.LineGap) * k);
    }
}
