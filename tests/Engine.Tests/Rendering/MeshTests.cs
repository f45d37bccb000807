/*
 * Checks the geometry of the built-in primitive shapes, the rules a Mesh enforces on its data, and
 * the merging of parts by MeshBuilder. Triangle winding is tested in three ways: against the
 * vertex normals, by pairing directed edges to find holes, and by the sign of the enclosed volume.
 * The last two live in AssertClosed and SignedVolume, shared by the primitive and builder tests.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Volumes follow from a radius of 0.5. The sphere is 4/3·π·0.125 = π/6, the cylinder π·0.25
    /// times its height of 2, and the capsule a cylinder of height 1 plus one whole sphere made of
    /// its two caps.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, bool, float> Shapes => new()
    {
        // shape, bounds size, closed solid, enclosed volume (0 for open shapes)
        { PrimitiveType.Cube, new Vector3(1, 1, 1), true, 1f },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1), true, MathF.PI / 6f },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1), true, MathF.PI * 0.25f * 2f },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1), true, MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { PrimitiveType.Plane, new Vector3(10, 0, 10), false, 0f },
        { PrimitiveType.Quad, new Vector3(1, 1, 0), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_well_formed(PrimitiveType type, Vector3 size, bool closed, float volume)
    {
        Mesh m = Primitives.Get(type);
        // The same instance comes back on each call, which is why the shared primitives must
        // refuse changes.
        Assert.Same(m, Primitives.Get(type));
        Assert.True(m.HasConsistentAttributes);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.True(m.TriangleCount > 0);

        foreach (Vector3 n in m.Normals) Assert.Equal(1f, n.Length(), 4);
        foreach (int i in m.Triangles) Assert.InRange(i, 0, m.VertexCount - 1);

        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-4f, $"bounds {m.Bounds.Size}, expected {size}");
        Assert.True(Vector3.Distance(Vector3.Zero, m.Bounds.Center) < 1e-4f);
        foreach (Vector3 v in m.Vertices) Assert.True(Grow(m.Bounds).Contains(v));

        // Every face winds to face the way its vertices' normals point (clockwise seen from the front).
        int[] t = m.Triangles;
        Vector3[] p = m.Vertices, nrm = m.Normals;
        for (int k = 0; k < t.Length; k += 3)
        {
            // The cross product of two edges gives the face's direction from its winding alone,
            // and its length is twice the area, so a value near zero means a collapsed triangle.
            Vector3 face = Vector3.Cross(p[t[k + 1]] - p[t[k]], p[t[k + 2]] - p[t[k]]);
            Assert.True(face.LengthSquared() > 1e-12f, $"{type}: degenerate triangle {k / 3}");
            Vector3 avg = nrm[t[k]] + nrm[t[k + 1]] + nrm[t[k + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{type}: triangle {k / 3} faces against its normals");
        }

        if (closed)
        {
            AssertClosed(m);
            // The 4% margin allows for flat facets, which enclose slightly less than the true
            // curved shape.
            Assert.Equal(volume, SignedVolume(m), volume * 0.04f);
        }
    }

    [Fact]
    public void Flat_primitives_face_the_documented_way()
    {
        Assert.All(Primitives.Plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Shared_primitives_refuse_changes()
    {
        Assert.True(Primitives.Cube.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => Primitives.Cube.Vertices = new Vector3[3]);
        Assert.Throws<InvalidOperationException>(() => Primitives.Sphere.RecalculateNormals());
    }

    [Fact]
    public void Built_meshes_validate_indices_recalculate_and_count_changes()
    {
        var m = new Mesh("tri") { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 2) } };
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), m.Bounds.Center);
        // With three vertices the valid indices are 0 to 2, so 3 is out of range. The vertices
        // have to be set before the triangles for this check to have something to count.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Triangles = new[] { 0, 1, 3 });
        // Two indices do not make up a whole triangle; the length must be a multiple of three.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });

        int before = m.Version;
        m.Triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.True(m.Version > before);
        // Clockwise as seen from -Z: the normal points back toward that viewer.
        Vector3 expected = Vector3.Normalize(Vector3.Cross(new Vector3(0, 1, 0), new Vector3(1, 0, 2)));
        // The cross product is (2, 0, -1), which normalises to about (0.894, 0, -0.447).
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(expected, n) < 1e-5f));
        Assert.True(expected.Z < 0f);

        int v = m.Version;
        m.MarkChanged();
        Assert.Equal(v + 1, m.Version);
    }

    [Fact]
    public void Builder_merges_parts_and_keeps_them_outward_under_mirroring()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1), Transform.Euler(0, 30, 0), Color.Red);
        // Scaling X by -1 mirrors the sphere and reverses its winding, so the builder has to turn
        // its triangles round again.
        b.AddMesh(Primitives.Sphere, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0), Color.Blue);
        Mesh m = b.ToMesh();
        // The box contributes 24 vertices, four for each of its six faces, so that each face can
        // have its own flat normal.
        Assert.Equal(24 + Primitives.Sphere.VertexCount, m.VertexCount);
        Assert.Equal(Color.Red, m.Colors[0]);
        Assert.Equal(Color.Blue, m.Colors[^1]);
        AssertClosed(m);
        // This catches a part left inside out, which AssertClosed would accept because its edges
        // still pair up: the sphere would then count as -π/6 and the sum would be about 1.48
        // instead of 2.52.
        Assert.Equal(2f + MathF.PI / 6f, SignedVolume(m), 0.05f);
    }

    /// <summary>
    /// Widens the box by half of 1e-4 on each side, so vertices lying exactly on the surface are
    /// not rejected by rounding.
    /// </summary>
    static Bounds Grow(Bounds b) => new(b.Center, b.Size + new Vector3(1e-4f));

    /// <summary>Every edge is shared by exactly two triangles that run it in opposite directions.</summary>
    static void AssertClosed(Mesh m)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        int[] t = m.Triangles;
        Vector3[] v = m.Vertices;
        // Vertices are duplicated where normals differ, so edges are matched by position rather
        // than by index. Rounding to four decimals lets copies that differ by float error compare
        // equal.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int k = 0; k < t.Length; k += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The pair is ordered: a neighbour with matching winding runs the same edge as (b,
                // a), whereas one wound the wrong way repeats (a, b) and raises the count to 2.
                var edge = (Key(v[t[k + e]]), Key(v[t[k + (e + 1) % 3]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (((Vector3 a, Vector3 b), int count) in edges)
        {
            Assert.True(count == 1, $"{m.Name}: edge {a}->{b} used {count} times in one direction");
            Assert.True(edges.ContainsKey((b, a)), $"{m.Name}: edge {a}->{b} has no opposite edge: the mesh has a hole");
        }
    }

    /// <summary>
    /// Sums the signed volumes of the tetrahedra formed by the origin and each triangle. On a
    /// closed mesh the parts outside the solid cancel, so the origin may lie anywhere; the total is
    /// positive when faces wind outward and negative when they are inside out.
    /// </summary>
    static float SignedVolume(Mesh m)
    {
        double vol = 0;
        int[] t = m.Triangles;
        Vector3[] v = m.Vertices;
        for (int k = 0; k < t.Length; k += 3)
            vol += Vector3.Dot(v[t[k]], Vector3.Cross(v[t[k + 1]], v[t[k + 2]])) / 6.0;
        return (float)vol;
    }
}
