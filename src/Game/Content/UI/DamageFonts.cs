using System.Collections.Immutable;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Content.UI;

/// <summary>
/// The battle's picture fonts for damage numbers, drawn in code into one texture: chunky rounded digits (and
/// "+", "-", "!") with a dark rim that keeps them readable over sand, rock and scorch alike. Index 0 is white (hits
/// on the blue camp), 1 crimson (hits on the hive), 2 gold to orange (critical hits), 3 green (healing).
/// </summary>
public static class DamageFonts
{
    /// <summary>Cell height of the pictures in pixels: about the size they are shown at on a large screen.</summary>
    public const int CellPixels = 96;

    const string Characters = "0123456789+-!";
    const float Stroke = 0.085f;      // half the stroke width, in cell heights
    const float Rim = 0.065f;         // rim width outside the stroke
    const float BoxBottom = 0.15f;    // the glyph's skeleton lies between these heights
    const float BoxHeight = 0.70f;
    const int Pad = 2;                // transparent pixels round each picture

    readonly record struct Palette(Color Top, Color Bottom, Color Rim);

    static readonly ImmutableArray<Palette> s_palettes =
    [
        new(Color.FromBytes(255, 255, 255), Color.FromBytes(206, 220, 240), Color.FromBytes(14, 18, 30, 235)),
        new(Color.FromBytes(255, 160, 140), Color.FromBytes(226, 32, 38), Color.FromBytes(40, 4, 8, 240)),
        new(Color.FromBytes(255, 246, 150), Color.FromBytes(255, 124, 18), Color.FromBytes(64, 16, 0, 240)),
        new(Color.FromBytes(196, 255, 176), Color.FromBytes(36, 196, 78), Color.FromBytes(4, 34, 12, 240)),
    ];

    static readonly Shared<IReadOnlyList<ArtFont>> s_fonts = new(Build);

    /// <summary>The four fonts, by index; drawn once per run and shared.</summary>
    public static IReadOnlyList<ArtFont> Fonts => s_fonts.Value;

    static List<ArtFont> Build()
    {
        var shapes = new (char C, float Width, Vector2[][] Strokes)[Characters.Length];
        for (int i = 0; i < Characters.Length; i++) shapes[i] = Shape(Characters[i]);

        float overhang = Stroke + Rim;
        int rowWidth = 0;
        var cellWidths = new int[shapes.Length];
        for (int i = 0; i < shapes.Length; i++)
        {
            cellWidths[i] = (int)MathF.Ceiling((shapes[i].Width + 2f * overhang) * CellPixels) + 2 * Pad;
            rowWidth += cellWidths[i];
        }

        var texture = new Texture2D(rowWidth, CellPixels * s_palettes.Length, "DamageDigits");
        var fonts = new List<ArtFont>(s_palettes.Length);
        for (int f = 0; f < s_palettes.Length; f++)
        {
            var font = new ArtFont("DamageDigits" + f, texture, CellPixels);
            int x = 0, y = f * CellPixels;
            for (int i = 0; i < shapes.Length; i++)
            {
                Paint(texture, x, y, cellWidths[i], shapes[i].Width, shapes[i].Strokes, s_palettes[f]);
                var pixels = new Rect(x, y, cellWidths[i], CellPixels);
                // The rims of neighbours may touch; their fills never do.
                float advance = shapes[i].Width + 2f * overhang - 0.02f;
                font.AddGlyph(shapes[i].C, pixels, advance, -Pad / (float)CellPixels);
                x += cellWidths[i];
            }
            fonts.Add(font);
        }
        texture.Apply();
        return fonts;
    }

    /// <summary>Fills one cell: the distance to the glyph's strokes decides fill, rim or nothing, with soft edges.</summary>
    static void Paint(Texture2D tex, int cellX, int cellY, int cellWidth, float glyphWidth, Vector2[][] strokes, Palette p)
    {
        float overhang = Stroke + Rim;
        for (int py = 0; py < CellPixels; py++)
        {
            float v = (py + 0.5f) / CellPixels;
            float shade = Mathf.Clamp01((v - BoxBottom) / BoxHeight);
            Color fill = Color.Lerp(p.Bottom, p.Top, shade);
            for (int px = 0; px < cellWidth; px++)
            {
                var point = new Vector2((px + 0.5f - Pad) / CellPixels - overhang, v - BoxBottom);
                float d = Distance(point, strokes, glyphWidth);
                float rim = Mathf.Clamp01((Stroke + Rim - d) * CellPixels + 0.5f);
                if (rim <= 0f) continue;
                float inner = Mathf.Clamp01((Stroke - d) * CellPixels + 0.5f);
                Color c = Color.Lerp(p.Rim, fill, inner);
                tex.SetPixel(cellX + px, cellY + py, c.WithAlpha(Mathf.Lerp(p.Rim.A * rim, 1f, inner)));
            }
        }
    }

    /// <summary>Distance from a point (cell heights, from the skeleton box's lower-left) to the nearest stroke.</summary>
    static float Distance(Vector2 p, Vector2[][] strokes, float glyphWidth)
    {
        var scale = new Vector2(glyphWidth, BoxHeight);
        float best = float.MaxValue;
        foreach (Vector2[] line in strokes)
        {
            if (line.Length == 1) best = MathF.Min(best, Vector2.Distance(p, line[0] * scale));
            for (int i = 1; i < line.Length; i++) best = MathF.Min(best, Segment(p, line[i - 1] * scale, line[i] * scale));
        }
        return best;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        float t = len == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>An elliptic arc in the unit box, from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to)
    {
        int n = Math.Max(4, (int)(MathF.Abs(to - from) / 10f));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (from + (to - from) * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    static Vector2[] Line(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    static Vector2[] Concat(Vector2[] a, Vector2[] b) => [.. a, .. b];

    /// <summary>Each character's skeleton in a unit box (x across its width, y up its height) and its width in cell heights.</summary>
    static (char, float, Vector2[][]) Shape(char c) => c switch
    {
        '0' => (c, 0.50f, [Arc(0.5f, 0.5f, 0.5f, 0.5f, 0f, 360f)]),
        '1' => (c, 0.38f, [Line(0.02f, 0.74f, 0.62f, 1f, 0.62f, 0f), Line(0.05f, 0f, 1f, 0f)]),
        '2' => (c, 0.50f, [Concat(Arc(0.5f, 0.72f, 0.5f, 0.28f, 160f, -35f), Line(0f, 0f, 1f, 0f))]),
        '3' => (c, 0.50f, [Arc(0.5f, 0.75f, 0.44f, 0.25f, 150f, -90f), Arc(0.5f, 0.26f, 0.5f, 0.26f, 90f, -150f)]),
        '4' => (c, 0.52f, [Line(0.74f, 0f, 0.74f, 1f, 0f, 0.3f, 1f, 0.3f)]),
        '5' => (c, 0.50f, [Concat(Line(0.94f, 1f, 0.12f, 1f, 0.06f, 0.58f), Arc(0.48f, 0.32f, 0.52f, 0.32f, 128f, -150f))]),
        '6' => (c, 0.50f, [Arc(0.5f, 0.3f, 0.5f, 0.3f, 0f, 360f), Line(0.86f, 0.98f, 0.5f, 0.88f, 0.17f, 0.64f, 0.01f, 0.32f)]),
        '7' => (c, 0.50f, [Line(0f, 1f, 1f, 1f, 0.36f, 0f)]),
        '8' => (c, 0.50f, [Arc(0.5f, 0.76f, 0.42f, 0.24f, 0f, 360f), Arc(0.5f, 0.27f, 0.5f, 0.27f, 0f, 360f)]),
        '9' => (c, 0.50f, [Arc(0.5f, 0.7f, 0.5f, 0.3f, 0f, 360f), Line(0.99f, 0.68f, 0.83f, 0.36f, 0.5f, 0.12f, 0.14f, 0.02f)]),
        '+' => (c, 0.50f, [Line(0.5f, 0.14f, 0.5f, 0.86f), Line(0f, 0.5f, 1f, 0.5f)]),
        '-' => (c, 0.40f, [Line(0f, 0.5f, 1f, 0.5f)]),
        '!' => (c, 0.10f, [Line(0.5f, 1f, 0.5f, 0.34f), Line(0.5f, 0f)]),
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };
}
