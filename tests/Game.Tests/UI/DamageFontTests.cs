/*
 * Checks the picture fonts behind the damage numbers at two levels: the pixels of their shared
 * texture, and the mesh a label builds from them. Inspect scans one glyph's rectangle, and the
 * first test runs it for thirteen characters in each of four fonts before judging the fill of each
 * font's '8'. The second test creates a HeadlessHost before its canvas, works out pen positions by
 * hand from bearing, advance and space advance, and compares them with the label's vertices.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class DamageFontTests
{
    /// <summary>The mean colour of the fully opaque pixels of one glyph picture: its fill, without the rim's soft edge.</summary>
    static (Color Fill, int Ink, bool ClearEdges) Inspect(ArtFont font, char c)
    {
        Assert.True(font.TryGetGlyph(c, out ArtGlyph g), $"no picture for '{c}'");
        Texture2D tex = font.Texture;
        float r = 0, gr = 0, b = 0;
        int bright = 0, ink = 0;
        bool clear = true;
        for (int y = (int)g.Pixels.YMin; y < (int)g.Pixels.YMax; y++)
        {
            for (int x = (int)g.Pixels.XMin; x < (int)g.Pixels.XMax; x++)
            {
                Color p = tex.GetPixel(x, y);
                if (p.A > 0.5f) ink++;
                // XMax is exclusive, so the last column is XMax - 1. Only the left and right
                // columns are tested, the sides on which a glyph meets its neighbours in a row.
                if ((x == (int)g.Pixels.XMin || x == (int)g.Pixels.XMax - 1) && p.A > 0f) clear = false;
                // Dark or soft pixels count as ink above but stay out of the mean. An opaque (0.2,
                // 0.2, 0.2) sums to 0.6 and is skipped, while pure red sums to 1.0 and is kept.
                if (p.A < 0.999f || p.R + p.G + p.B < 0.9f) continue;
                r += p.R; gr += p.G; b += p.B;
                bright++;
            }
        }
        // Also guards the division below, which would give NaN for a glyph without a bright pixel.
        Assert.True(bright > 0, $"'{c}' has no fill");
        return (new Color(r / bright, gr / bright, b / bright), ink, clear);
    }

    [Fact]
    public void EveryDigitFontHasItsColourInkForEveryCharacterAndClearEdges()
    {
        IReadOnlyList<ArtFont> fonts = DamageFonts.Fonts;
        Assert.Equal(4, fonts.Count);
        Assert.All(fonts, f => Assert.Same(fonts[0].Texture, f.Texture));
        foreach (ArtFont font in fonts)
        {
            foreach (char c in "0123456789+-!")
            {
                (Color _, int ink, bool clear) = Inspect(font, c);
                font.TryGetGlyph(c, out ArtGlyph g);
                // Five percent of the cell must be inked: a 40 by 60 cell needs more than 120
                // pixels.
                Assert.True(ink > g.Pixels.Width * g.Pixels.Height / 20, $"'{c}' of {font.Name} is almost empty");
                Assert.True(clear, $"'{c}' of {font.Name} touches its cell's edge and would bleed into its neighbour");
            }
        }

        // White for hits on blue, crimson for hits on the hive, gold for critical hits, green for healing.
        Color white = Inspect(fonts[0], '8').Fill, red = Inspect(fonts[1], '8').Fill, gold = Inspect(fonts[2], '8').Fill, green = Inspect(fonts[3], '8').Fill;
        Assert.True(white.R > 0.8f && white.G > 0.8f && white.B > 0.8f, $"white font is {white}");
        // Green and blue are bounded relative to red, so a darker crimson passes too: with red at
        // 0.8 both must stay below 0.4.
        Assert.True(red.R > 0.7f && red.G < 0.5f * red.R && red.B < 0.5f * red.R, $"red font is {red}");
        Assert.True(gold.R > 0.9f && gold.G > 0.5f && gold.B < 0.4f, $"critical font is {gold}");
        Assert.True(green.G > 0.7f && green.R < 0.8f * green.G && green.B < 0.8f * green.G, $"green font is {green}");
    }

    [Fact]
    public void APictureLabelLaysOneQuadPerCharacterCentredInItsRectangle()
    {
        _ = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform rt = CanvasFactory.CreateRect("Label", canvas.Transform, new Vector2(400f, 100f));
        ArtText label = rt.GameObject.AddComponent<ArtText>();
        ArtFont font = DamageFonts.Fonts[1];
        label.Font = font;
        label.FontSize = 80f;
        label.Content = "1 2?3";
        Assert.Same(font.Texture, label.MainTexture);

        VertexHelper mesh = label.CurrentMesh;
        // Five characters, but only '1', '2' and '3' have pictures, and each takes four vertices.
        Assert.Equal(3 * 4, mesh.CurrentVertCount);
        float width = font.Measure("1 2?3") * 80f;
        Assert.Equal(width, label.PreferredWidth, 3);

        // The pen starts half the line's width left of the centre; a glyph's quad hangs out by its bearing.
        font.TryGetGlyph('1', out ArtGlyph one);
        ReadOnlySpan<UIVertex> v = mesh.Vertices;
        Assert.Equal(-width / 2f + one.Bearing * 80f, v[0].Position.X, 3);
        // The quad is as tall as the font size, 80, and centred: corner 0 is at the bottom and
        // corner 1 at the top.
        Assert.Equal(-40f, v[0].Position.Y, 3);
        Assert.Equal(40f, v[1].Position.Y, 3);
        Assert.Equal(one.Pixels.XMin / font.Texture.Width, v[0].Uv0.X, 5);
        Assert.Equal(one.Pixels.YMax / font.Texture.Height, v[1].Uv0.Y, 5);

        // Unknown characters (the space and '?') only move the pen.
        font.TryGetGlyph('2', out ArtGlyph two);
        // The pen has passed '1' and the space. Vertex 4 is the first corner of the second quad,
        // because the space adds none.
        float pen2 = -width / 2f + (one.Advance + font.SpaceAdvance) * 80f;
        Assert.Equal(pen2 + two.Bearing * 80f, v[4].Position.X, 3);

        // The label's colour tints every corner, the quads staying where they were; with new text as well, both show.
        float x4 = v[4].Position.X;
        // The old position was copied into x4 first, because v only views the mesh's vertices and
        // recolouring may rebuild them.
        label.Color = Color.White.WithAlpha(0.25f);
        Assert.All(label.CurrentMesh.Vertices.ToArray(), c => Assert.Equal(0.25f, c.Color.A));
        Assert.Equal(x4, label.CurrentMesh.Vertices[4].Position.X);
        label.Color = Color.Red;
        // The mesh is not read between the two changes, so a single read has to show both of them.
        label.Content = "12";
        Assert.Equal(2 * 4, label.CurrentMesh.CurrentVertCount);
        Assert.All(label.CurrentMesh.Vertices.ToArray(), c => Assert.Equal(Color.Red, c.Color));
    }
}
