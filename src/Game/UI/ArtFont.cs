using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>
/// One picture of a picture font: where it lies in the font's texture (pixels, y up) and how it sits on the line,
/// in units of the font's cell height: its width, the step to the next glyph and its left overhang.
/// </summary>
public readonly record struct ArtGlyph(Rect Pixels, float Width, float Advance, float Bearing);

/// <summary>
/// A font of pictures, one per character, all of one cell height and kept in one texture: the damage digits. The
/// pictures carry their own colours and rims, so the text that uses them stays white.
/// </summary>
public sealed class ArtFont : EngineObject
{
    readonly Dictionary<char, ArtGlyph> _glyphs = new();

    public ArtFont(string name, Texture2D texture, float cellHeight)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(cellHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(cellHeight), "A picture font needs a positive cell height.");
        Name = name;
        Texture = texture;
        CellHeight = cellHeight;
    }

    public Texture2D Texture { get; }

    /// <summary>Height of every glyph picture, in texture pixels.</summary>
    public float CellHeight { get; }

    /// <summary>Step of a character the font has no picture for, in cell heights.</summary>
    public float SpaceAdvance { get; set; } = 0.3f;

    public int GlyphCount => _glyphs.Count;

    public void AddGlyph(char c, Rect pixels, float advance, float bearing)
        => _glyphs[c] = new ArtGlyph(pixels, pixels.Width / CellHeight, advance, bearing);

    public bool TryGetGlyph(char c, out ArtGlyph glyph) => _glyphs.TryGetValue(c, out glyph);

    /// <summary>Width of a line of <paramref name="text"/>, in cell heights.</summary>
    public float Measure(string text)
    {
        float w = 0f;
        foreach (char c in text) w += _glyphs.TryGetValue(c, out ArtGlyph g) ? g.Advance : SpaceAdvance;
        return w;
    }
}

/// <summary>
/// A one-line label drawn with an <see cref="ArtFont"/>: one textured quad per character, centred in its rectangle,
/// <see cref="FontSize"/> units tall. Its colour tints the pictures (white shows them as drawn).
/// </summary>
public sealed class ArtText : MaskableGraphic
{
    ArtFont? _font;
    string _content = "";
    float _fontSize = 64f;

    public ArtFont? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            SetVerticesDirty();
        }
    }

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _content = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Height of a glyph cell in interface units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = MathF.Max(0f, value);
            SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => _font?.Texture;

    // Every glyph quad takes the label's colour as it is.
    protected override bool RecolorsInPlace => true;

    public float PreferredWidth => _font is null ? 0f : _font.Measure(_content) * _fontSize;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        ArtFont? font = _font;
        if (font is null || _content.Length == 0 || _fontSize <= 0f) return;
        Rect r = GetPixelAdjustedRect();
        float size = _fontSize;
        float pen = r.Center.X - font.Measure(_content) * size * 0.5f;
        float y0 = r.Center.Y - size * 0.5f, y1 = y0 + size;
        float tw = font.Texture.Width, th = font.Texture.Height;
        Color color = Color;
        foreach (char c in _content)
        {
            if (!font.TryGetGlyph(c, out ArtGlyph g))
            {
                pen += font.SpaceAdvance * size;
                continue;
            }
            float x0 = pen + g.Bearing * size;
            Rect px = g.Pixels;
            vh.AddQuad(new(x0, y0), new(x0 + g.Width * size, y1), color,
                new(px.XMin / tw, px.YMin / th), new(px.XMax / tw, px.YMax / th));
            pen += g.Advance * size;
        }
    }
}
