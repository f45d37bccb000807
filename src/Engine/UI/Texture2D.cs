using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture for the interface: either a PNG file under the asset folder (the window backend loads its pixels; the
/// headless host only knows its size) or pixels made in code (<see cref="SetPixel"/>, the fill helpers, then
/// <see cref="Apply"/>). Pixel rows run from the bottom (y up), like every other coordinate of the interface.
/// </summary>
public sealed class Texture2D : EngineObject
{
    byte[]? _pixels;

    /// <summary>A texture made in code, all transparent.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    Texture2D(string filePath, string resourcePath, int width, int height)
    {
        Width = width;
        Height = height;
        FilePath = filePath;
        ResourcePath = resourcePath;
        Name = Path.GetFileNameWithoutExtension(filePath);
    }

    public int Width { get; }
    public int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>The file of a texture read from the asset folder; null for one made in code.</summary>
    public string? FilePath { get; }

    /// <summary>The resource path it was loaded by ("UI/Textures/txsk1.png"); null for one made in code.</summary>
    public string? ResourcePath { get; }

    /// <summary>True when the pixels live in memory (made in code).</summary>
    public bool IsReadable => _pixels is not null;

    /// <summary>Grows with every <see cref="Apply"/>: the backend uploads the pixels again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, rows from the bottom; null for file textures.</summary>
    /// <summary>Rows of RGBA bytes from the bottom row up, or empty when the texture has no pixels in memory.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>A texture from a PNG under the asset folder, by resource path (see <see cref="Assets.Resources"/>).</summary>
    public static Texture2D? Load(string resourcePath) => Assets.Resources.Load<Texture2D>(resourcePath);

    /// <summary>Reads a PNG file's size; the pixels stay in the file for the window backend to load.</summary>
    internal static Texture2D? FromFile(string fullPath, string resourcePath)
    {
        if (!TryReadPngSize(fullPath, out int w, out int h))
        {
            Debug.LogWarning($"Texture '{resourcePath}' is not a PNG file.");
            return null;
        }
        return new Texture2D(fullPath, resourcePath, w, h);
    }

    internal static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        using (FileStream s = File.OpenRead(file))
        {
            if (s.Read(head) < 24) return false;
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return width > 0 && height > 0;
    }

    byte[] Writable => _pixels ?? throw new InvalidOperationException($"Texture '{Name}' is read from a file; its pixels cannot be changed.");

    /// <summary>Marks the pixels as changed so the next frame shows them.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        byte[] p = Writable;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        byte[] p = Writable;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        p[i] = ToByte(c.R); p[i + 1] = ToByte(c.G); p[i + 2] = ToByte(c.B); p[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Every pixel set to <paramref name="c"/>.</summary>
    public void Fill(Color c)
    {
        byte[] p = Writable;
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
    }

    /// <summary>Paints <paramref name="c"/> over the pixel with the given coverage (0–1), as a brush with soft edges.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        byte[] p = Writable;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f) return;
        int i = (y * Width + x) * 4;
        float sa = c.A * Math.Min(coverage, 1f);
        float da = p[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        if (oa <= 0f) return;
        p[i] = ToByte((c.R * sa + p[i] / 255f * da * (1f - sa)) / oa);
        p[i + 1] = ToByte((c.G * sa + p[i + 1] / 255f * da * (1f - sa)) / oa);
        p[i + 2] = ToByte((c.B * sa + p[i + 2] / 255f * da * (1f - sa)) / oa);
        p[i + 3] = ToByte(oa);
    }

    /// <summary>
    /// Paints a shape given by its signed distance (negative inside, in pixels) at each pixel centre, with a
    /// one-pixel soft edge: the base of the rounded panels and round icons drawn in code.
    /// </summary>
    public void FillShape(Func<Vector2, float> signedDistance, Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f) Blend(x, y, c, coverage);
            }
        }
    }

    public void FillRect(float x, float y, float width, float height, Color c)
        => FillRoundedRect(x, y, width, height, 0f, c);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color c)
    {
        Vector2 center = new(x + width * 0.5f, y + height * 0.5f);
        Vector2 half = new(width * 0.5f, height * 0.5f);
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        FillShape(p => RoundedBoxDistance(p - center, half, r), c);
    }

    public void FillCircle(float cx, float cy, float radius, Color c)
        => FillShape(p => Vector2.Distance(p, new Vector2(cx, cy)) - radius, c);

    /// <summary>A ring of the given thickness centred on the circle of <paramref name="radius"/>.</summary>
    public void DrawRing(float cx, float cy, float radius, float thickness, Color c)
        => FillShape(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius) - thickness * 0.5f, c);

    /// <summary>A convex or concave polygon (points in pixels, either winding), with soft edges.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        Vector2[] pts = points.ToArray();
        FillShape(p => PolygonDistance(p, pts), c);
    }

    /// <summary>A line segment with round ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
        => FillShape(p => SegmentDistance(p, a, b) - thickness * 0.5f, c);

    /// <summary>A code-made panel: a rounded rectangle filling the texture, with an optional border inside its edge.</summary>
    public static Texture2D RoundedPanel(int width, int height, float radius, Color fill, Color border = default, float borderWidth = 0f)
    {
        var t = new Texture2D(width, height, "RoundedPanel");
        if (borderWidth > 0f)
        {
            t.FillRoundedRect(0, 0, width, height, radius, border);
            t.FillRoundedRect(borderWidth, borderWidth, width - 2 * borderWidth, height - 2 * borderWidth, MathF.Max(0f, radius - borderWidth), fill);
        }
        else
        {
            t.FillRoundedRect(0, 0, width, height, radius, fill);
        }
        t.Apply();
        return t;
    }

    static float RoundedBoxDistance(Vector2 p, Vector2 half, float r)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
