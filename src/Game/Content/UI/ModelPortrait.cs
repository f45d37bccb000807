using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;

namespace Hivefront.Game.Content.UI;

/// <summary>
/// Draws the meshes under an object into a picture, as a three-quarter view from the front and above with one
/// light, a depth buffer and a dark rim round the silhouette. It runs on the processor, so icons come out the same
/// in a window and headless, and never show what the battle's cameras see.
/// </summary>
public static class ModelPortrait
{
    /// <summary>Looking at the model's front (+Z faces the viewer) from the right and above.</summary>
    const float YawDegrees = 32f, PitchDegrees = 22f;
    const int Supersample = 2;
    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f));
    static readonly Color Rim = Color.FromBytes(10, 12, 20);

    struct Tri
    {
        public Vector3 A, B, C;
        public Color Color;
        /// <summary>Part of a flat piece on the ground (a team decal): drawn (and cropped), but the framing follows the body.</summary>
        public bool Flat;
    }

    /// <summary>
    /// Paints every mesh renderer under <paramref name="root"/> (active or not) into a size × size region of
    /// <paramref name="target"/> whose lower-left corner is (<paramref name="x0"/>, <paramref name="y0"/>). The
    /// model fills the region, less a margin, keeping its proportions. False when there is nothing to draw.
    /// </summary>
    public static bool Paint(GameObject root, Texture2D target, int x0, int y0, int size)
    {
        float yaw = YawDegrees * Mathf.Deg2Rad, pitch = PitchDegrees * Mathf.Deg2Rad;
        var toViewer = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Vector3 forward = -toViewer;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);

        List<Tri> tris = Collect(root, right, up, forward);
        if (tris.Count == 0) return false;

        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool anyBody = tris.Exists(static t => !t.Flat);
        foreach (Tri t in tris)
        {
            if (anyBody && t.Flat) continue;
            foreach (Vector3 p in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        int n = size * Supersample;
        float margin = n * 0.07f;
        Vector2 extent = max - min;
        float scale = (n - 2f * margin) / MathF.Max(1e-4f, MathF.Max(extent.X, extent.Y));
        Vector2 offset = new Vector2(n * 0.5f) - (min + max) * 0.5f * scale;

        var depth = new float[n * n];
        var color = new Color[n * n];
        Array.Fill(depth, float.MaxValue);
        foreach (Tri t in tris) Raster(t, scale, offset, n, depth, color);

        // A rim round the silhouette keeps the shape readable over any card colour.
        var rimmed = (Color[])color.Clone();
        int rim = Supersample * 2;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                if (color[y * n + x].A > 0f) continue;
                bool near = false;
                for (int dy = -rim; dy <= rim && !near; dy++)
                {
                    for (int dx = -rim; dx <= rim && !near; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx >= 0 && yy >= 0 && xx < n && yy < n && dx * dx + dy * dy <= rim * rim && color[yy * n + xx].A > 0f) near = true;
                    }
                }
                if (near) rimmed[y * n + x] = Rim;
            }
        }

        // Box-filter the supersampled picture down, with colours weighted by coverage.
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        Color c = rimmed[(y * Supersample + sy) * n + x * Supersample + sx];
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                }
                Color px = a > 0f ? new Color(r / a, g / a, b / a, a / (Supersample * Supersample)) : new Color(0f, 0f, 0f, 0f);
                target.SetPixel(x0 + x, y0 + y, px);
            }
        }
        return true;
    }

    static List<Tri> Collect(GameObject root, Vector3 right, Vector3 up, Vector3 forward)
    {
        var tris = new List<Tri>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Mesh? mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            Material? mat = r.SharedMaterial;
            Color baseColor = mat?.Color ?? Color.White;
            if (baseColor.A < 0.05f) continue;
            Color emission = mat?.EmissionColor ?? Color.Black;
            bool unlit = mat?.Unlit ?? false;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Bounds box = r.Bounds;
            bool flat = box.Size.Y < 0.06f * MathF.Max(box.Size.X, box.Size.Z) && box.Max.Y < 0.15f;
            Vector3[] v = mesh.Vertices;
            Color[] vc = mesh.Colors;
            int[] idx = mesh.Triangles;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(v[idx[i]], world), b = Vector3.Transform(v[idx[i + 1]], world), c = Vector3.Transform(v[idx[i + 2]], world);
                Vector3 normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-12f) continue;
                normal = Vector3.Normalize(normal);
                if (Vector3.Dot(normal, forward) > 0f) normal = -normal;
                Color tint = vc.Length == v.Length ? baseColor * vc[idx[i]] : baseColor;
                float light = unlit ? 1f : 0.42f + 0.58f * MathF.Max(0f, Vector3.Dot(normal, -LightDir));
                Color lit = new Color(
                    Mathf.Clamp01(tint.R * light + emission.R),
                    Mathf.Clamp01(tint.G * light + emission.G),
                    Mathf.Clamp01(tint.B * light + emission.B), 1f);
                tris.Add(new Tri { A = View(a), B = View(b), C = View(c), Color = lit, Flat = flat });
            }
        }
        return tris;

        Vector3 View(Vector3 p) => new(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, forward));
    }

    static void Raster(Tri t, float scale, Vector2 offset, int n, float[] depth, Color[] color)
    {
        Vector2 a = new Vector2(t.A.X, t.A.Y) * scale + offset, b = new Vector2(t.B.X, t.B.Y) * scale + offset, c = new Vector2(t.C.X, t.C.Y) * scale + offset;
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        int xMin = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int xMax = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int yMin = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int yMax = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = yMin; y <= yMax; y++)
        {
            for (int x = xMin; x <= xMax; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * t.A.Z + w1 * t.B.Z + w2 * t.C.Z;
                int i = y * n + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                color[i] = t.Color;
            }
        }
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
