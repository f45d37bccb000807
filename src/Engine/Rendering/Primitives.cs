using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// The standard shapes as shared, read-only meshes: a unit cube, a sphere of diameter 1, a cylinder and a capsule
/// 2 tall and 1 across, a 10 by 10 ground plane facing up and a unit quad facing -Z (toward a camera looking
/// along +Z).
/// </summary>
public static class Primitives
{
    // Built once per process on first use and never changed: every world draws the same meshes.
    public static Mesh Cube => s_cube.Value;
    static readonly Lazy<Mesh> s_cube = new(() => Build("Cube", b => b.AddBox(Vector3.Zero, Vector3.One, Color.White)));
    public static Mesh Sphere => s_sphere.Value;
    static readonly Lazy<Mesh> s_sphere = new(() => Build("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, Color.White, 16, 24)));
    public static Mesh Cylinder => s_cylinder.Value;
    static readonly Lazy<Mesh> s_cylinder = new(() => Build("Cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 2f, Color.White, 24)));
    public static Mesh Capsule => s_capsule.Value;
    static readonly Lazy<Mesh> s_capsule = new(() => Build("Capsule", b => b.AddCapsule(Vector3.Zero, 0.5f, 1f, Color.White, 16, 24)));
    public static Mesh Plane => s_plane.Value;
    static readonly Lazy<Mesh> s_plane = new(() => Build("Plane", b => b.AddGrid(Vector3.Zero, new Vector2(10, 10), 10, Color.White)));

    public static Mesh Quad => s_quad.Value;
    static readonly Lazy<Mesh> s_quad = new(() => Build("Quad", b =>
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0),
            -Vector3.UnitZ, Color.White)));

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A new object showing the shape: a MeshFilter and a MeshRenderer with its own white material.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Transform? parent = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshFilter>().Mesh = Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        return go;
    }

    static Mesh Build(string name, Action<MeshBuilder> build)
    {
        Mesh full = MeshBuilder.BuildLevels(name, build);
        for (Mesh? m = full; m is not null; m = m.Simpler) m.MakeReadOnly();
        return full;
    }
}
