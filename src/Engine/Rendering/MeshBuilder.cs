using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// Collects shapes into one mesh, so a model made of many parts costs one draw. Every add takes a colour that is
/// written to the vertices; the material colour multiplies it. Faces are wound to face away from the shape's
/// centre, whatever order the shape code produced them in.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in parallel: index i in each describes the same vertex, so they
    /// must grow and be cleared together.
    /// </summary>
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    /// <summary>
    /// Three indices into the vertex lists per triangle.
    /// </summary>
    readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    /// <summary>
    /// 0 builds shapes at their full tessellation; each step up halves the segments and rings of spheres, capsules
    /// and cylinders (and of shapes that ask <see cref="Segments"/>), and copies a mesh's simpler version.
    /// </summary>
    public int Detail { get; set; }

    float _roundSize;

    /// <summary>Notes a round shape of <paramref name="diameter"/> in the mesh (see <see cref="Mesh.RoundSize"/>).</summary>
    public void NoteRound(float diameter) => _roundSize = MathF.Max(_roundSize, MathF.Abs(diameter));

    /// <summary>How many segments a round shape of <paramref name="full"/> segments gets at this builder's detail.</summary>
    public int Segments(int full, int min = 3) => Math.Max(Math.Min(min, full), full >> Detail);

    /// <summary>The coarsest detail <see cref="BuildLevels"/> makes.</summary>
    public const int CoarsestDetail = 3;

    /// <summary>
    /// Screen sizes (bounding-sphere diameter, pixels) under which each simpler level is drawn: halving a round
    /// shape's segments moves its outline by well under a pixel below these sizes.
    /// </summary>
    static float SimplerBelow(int detail) => detail switch { 1 => 28f, 2 => 10f, _ => 5f };

    /// <summary>
    /// Builds a mesh at full detail with its simpler versions (<see cref="Mesh.Simpler"/>) at the coarser details,
    /// each kept only when it has fewer triangles than the one before.
    /// </summary>
    public static Mesh BuildLevels(string name, Action<MeshBuilder> build)
    {
        Mesh full = Build(name, 0, build), last = full;
        for (int d = 1; d <= CoarsestDetail; d++)
        {
            Mesh m = Build(name, d, build);
            if (m.TriangleCount >= last.TriangleCount) break;
            last.Simpler = m;
            last.SimplerBelow = SimplerBelow(d);
            last = m;
        }
        return full;
    }

    static Mesh Build(string name, int detail, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder { Detail = detail };
        build(b);
        return b.ToMesh(detail == 0 ? name : name + " (detail " + detail + ")");
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(color);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it when needed so its face normal points along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        // The winding test reads positions, so all three vertices must be added first. With a =
        // (0,0,0), b = (1,0,0), c = (0,1,0) the cross product is (0,0,1); an outward of (0,0,-1)
        // gives a dot of -1, and b and c swap. A dot of zero keeps the given order.
        Vector3 n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    /// <summary>Adds a triangle exactly as given (clockwise seen from the front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    /// <summary>A flat four-corner face with normal <paramref name="normal"/>; corners go around its edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        // The face gets four vertices of its own, because corners shared with a neighbouring face
        // could not hold a separate flat normal.
        int i0 = AddVertex(p0, normal, new Vector2(0, 0), color);
        int i1 = AddVertex(p1, normal, new Vector2(1, 0), color);
        int i2 = AddVertex(p2, normal, new Vector2(1, 1), color);
        int i3 = AddVertex(p3, normal, new Vector2(0, 1), color);
        // Both triangles share the diagonal p0 to p2, so corners that did not go around the edge
        // would make them overlap.
        AddTriangle(i0, i1, i2, normal);
        AddTriangle(i0, i2, i3, normal);
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 n = axes[axis], u = axes[(axis + 1) % 3], w = axes[(axis + 2) % 3];
            // A dot with a unit axis picks out one half extent. Size (2,4,6) gives h = (1,2,3),
            // and for axis 1 (n = Y, u = Z, w = X) hn = 2, hu = 3, hw = 1.
            float hn = Dot(h, n), hu = Dot(h, u), hw = Dot(h, w);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 c = n * (hn * sign);
                Vector3 wn = Vector3.Transform(n * sign, rotation);
                // The corners run in the same order for both signs, which winds the two opposite
                // faces differently; AddTriangle turns the wrong one using wn.
                AddQuad(
                    center + Vector3.Transform(c - u * hu - w * hw, rotation),
                    center + Vector3.Transform(c + u * hu - w * hw, rotation),
                    center + Vector3.Transform(c + u * hu + w * hw, rotation),
                    center + Vector3.Transform(c - u * hu + w * hw, rotation),
                    wn, color);
            }
        }
    }

    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    public void AddSphere(Vector3 center, float radius, Color color, int rings = 12, int segments = 20)
        => AddCapsule(center, radius, 0f, color, rings, segments);

    /// <summary>
    /// A capsule along Y: two hemispheres of <paramref name="radius"/> whose centres are
    /// <paramref name="cylinderLength"/> apart. A length of zero gives a sphere.
    /// </summary>
    public void AddCapsule(Vector3 center, float radius, float cylinderLength, Color color, int rings = 12, int segments = 20)
    {
        NoteRound(radius * 2f);
        rings = Segments(rings, 2);
        rings = Math.Max(2, rings + (rings & 1));
        segments = Segments(Math.Max(3, segments), 4);
        float half = cylinderLength * 0.5f;
        bool split = cylinderLength > 0f;
        int rows = split ? rings + 2 : rings + 1;
        int start = _v.Count;
        for (int r = 0; r < rows; r++)
        {
            int ring = split && r > rings / 2 ? r - 1 : r;
            float theta = MathF.PI * ring / rings;
            float offset = split ? (r <= rings / 2 ? half : -half) : 0f;
            float y = MathF.Cos(theta), s = MathF.Sin(theta);
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var dir = new Vector3(s * MathF.Sin(phi), y, s * MathF.Cos(phi));
                if (ring == 0 || ring == rings) dir = new Vector3(0, y, 0);
                Vector3 p = center + dir * radius + new Vector3(0, offset, 0);
                AddVertex(p, Vector3.Normalize(dir), new Vector2((float)j / segments, 1f - (float)r / (rows - 1)), color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + r * stride + j, b = a + 1, c = a + stride + 1, d = a + stride;
                Vector3 mid = (_v[a] + _v[b] + _v[c] + _v[d]) * 0.25f;
                Vector3 axisPoint = center + new Vector3(0, Math.Clamp(mid.Y - center.Y, -half, half), 0);
                Vector3 outward = mid - axisPoint;
                bool topCap = r == 0, bottomCap = r == rows - 2;
                if (!topCap) AddTriangle(a, b, c, outward);
                if (!bottomCap) AddTriangle(a, c, d, outward);
            }
        }
    }

    /// <summary>A closed cylinder along Y with flat caps.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 20)
    {
        NoteRound(radius * 2f);
        segments = Segments(Math.Max(3, segments), 6);
        float h = height * 0.5f;
        int start = _v.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            float u = (float)j / segments;
            AddVertex(center + dir * radius + new Vector3(0, h, 0), dir, new Vector2(u, 1), color);
            AddVertex(center + dir * radius - new Vector3(0, h, 0), dir, new Vector2(u, 0), color);
        }
        for (int j = 0; j < segments; j++)
        {
            int t0 = start + j * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            Vector3 outward = _n[t0] + _n[t1];
            AddTriangle(t0, t1, b1, outward);
            AddTriangle(t0, b1, b0, outward);
        }
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = new Vector3(0, cap, 0);
            int mid = AddVertex(center + n * h, n, new Vector2(0.5f, 0.5f), color);
            int ring = _v.Count;
            for (int j = 0; j < segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float sx = MathF.Sin(phi), cz = MathF.Cos(phi);
                AddVertex(center + new Vector3(sx * radius, cap * h, cz * radius), n, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f), color);
            }
            for (int j = 0; j < segments; j++) AddTriangle(mid, ring + j, ring + (j + 1) % segments, n);
        }
    }

    /// <summary>A flat grid in the XZ plane facing up, <paramref name="size"/> across, with <paramref name="cells"/> cells a side.</summary>
    public void AddGrid(Vector3 center, Vector2 size, int cells, Color color)
    {
        // At least one cell, as the count divides u and v below.
        cells = Math.Max(1, cells);
        int start = _v.Count;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                var p = new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y);
                AddVertex(center + p, Vector3.UnitY, new Vector2(u, v), color);
            }
        }
        int stride = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Neighbouring cells share vertices. With 2 cells the stride is 3, so cell (1,1)
                // has a = 4 and triangles 4,7,8 and 4,8,5.
                int a = start + z * stride + x;
                AddTriangle(a, a + stride, a + stride + 1, Vector3.UnitY);
                AddTriangle(a, a + stride + 1, a + 1, Vector3.UnitY);
            }
        }
    }

    /// <summary>Copies another mesh in, moved by the row-vector transform <paramref name="transform"/> and tinted.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        for (int d = Detail; d > 0 && mesh.Simpler is not null; d--) mesh = mesh.Simpler;
        if (mesh.RoundSize > 0f)
        {
            NoteRound(mesh.RoundSize * MeshDetail.Stretch(transform));
        }
        int start = _v.Count;
        Vector3[] v = mesh.Vertices, n = mesh.Normals;
        Vector2[] uv = mesh.UV;
        Color[] c = mesh.Colors;
        bool flip = transform.GetDeterminant() < 0f;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 normal = i < n.Length ? Mathf.SafeNormalize(Vector3.TransformNormal(n[i], InverseTranspose(transform))) : Vector3.UnitY;
            AddVertex(Vector3.Transform(v[i], transform), normal, i < uv.Length ? uv[i] : Vector2.Zero, i < c.Length ? c[i] * tint : tint);
        }
        int[] t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (flip) AddTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            else AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
    }

    public void Clear()
    {
        _v.Clear();
        _n.Clear();
        _uv.Clear();
        _c.Clear();
        _t.Clear();
    }

    public Mesh ToMesh(string name = "Built Mesh")
    {
        var m = new Mesh(name);
        FillMesh(m);
        return m;
    }

    /// <summary>Replaces the contents of <paramref name="mesh"/> with what was built.</summary>
    public void FillMesh(Mesh mesh)
    {
        mesh.Clear();
        mesh.Vertices = _v.ToArray();
        mesh.Normals = _n.ToArray();
        mesh.UV = _uv.ToArray();
        mesh.Colors = _c.ToArray();
        mesh.Triangles = _t.ToArray();
        mesh.RoundSize = _roundSize;
    }

    static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    static Matrix4x4 InverseTranspose(Matrix4x4 m)
    {
        // The matrix is passed by value, so dropping the translation leaves the caller's transform
        // alone.
        m.M41 = m.M42 = m.M43 = 0f;
        // The inverse transpose keeps normals perpendicular under uneven scale: a scale of (2,1,1)
        // multiplies a normal's X by 0.5. A matrix with no inverse, such as one with a zero scale,
        // is used as it is.
        return Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : m;
    }
}
