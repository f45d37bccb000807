using System.Collections.Concurrent;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Content.Art;

/// <summary>The two camps' colours.</summary>
public static class Palette
{
    public static readonly Color Blue = Color.FromBytes(44, 104, 214);
    public static readonly Color BlueDark = Color.FromBytes(26, 52, 112);
    public static readonly Color White = Color.FromBytes(226, 232, 240);
    public static readonly Color Steel = Color.FromBytes(72, 80, 94);
    public static readonly Color Orange = Color.FromBytes(255, 136, 28);
    public static readonly Color Visor = Color.FromBytes(96, 220, 255);

    public static readonly Color Crimson = Color.FromBytes(164, 22, 38);
    public static readonly Color CrimsonDark = Color.FromBytes(84, 10, 22);
    public static readonly Color Bone = Color.FromBytes(228, 214, 180);
    public static readonly Color Acid = Color.FromBytes(126, 255, 60);
    /// <summary>The team marks' dark rim and the hive mark's bright stripe.</summary>
    public static readonly Color Ink = Color.FromBytes(10, 12, 18);
    public static readonly Color Amber = Color.FromBytes(255, 196, 64);

    /// <summary>A darker or lighter shade that stays opaque.</summary>
    public static Color Shade(Color c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), 1f);
}

/// <summary>Shapes for models, written into a <see cref="MeshBuilder"/> with their colour.</summary>
public static class Shapes
{
    static readonly Mesh Ball = Primitives.Sphere, Tube = Primitives.Cylinder;

    public static void Box(this MeshBuilder b, Vector3 center, Vector3 size, Color c, Vector3 euler = default)
        => b.AddBox(center, size, Transform.Euler(euler), c);

    /// <summary>An ellipsoid with the given radii.</summary>
    public static void Blob(this MeshBuilder b, Vector3 center, Vector3 radii, Color c, Vector3 euler = default)
        => b.AddMesh(Ball, Matrix4x4.CreateScale(radii * 2f) * Matrix4x4.CreateFromQuaternion(Transform.Euler(euler)) * Matrix4x4.CreateTranslation(center), c);

    /// <summary>A cylinder standing on Y (turned by <paramref name="euler"/>), <paramref name="height"/> long.</summary>
    public static void Cyl(this MeshBuilder b, Vector3 center, float radius, float height, Color c, Vector3 euler = default)
        => b.AddMesh(Tube, Matrix4x4.CreateScale(radius * 2f, height * 0.5f, radius * 2f) * Matrix4x4.CreateFromQuaternion(Transform.Euler(euler)) * Matrix4x4.CreateTranslation(center), c);

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Rod(this MeshBuilder b, Vector3 from, Vector3 to, float radius, Color c)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        b.AddMesh(Tube, Matrix4x4.CreateScale(radius * 2f, len * 0.5f, radius * 2f) * Matrix4x4.CreateFromQuaternion(FromUp(d / len)) * Matrix4x4.CreateTranslation((from + to) * 0.5f), c);
    }

    /// <summary>A square-section bar from <paramref name="from"/> to <paramref name="to"/>: limbs and struts.</summary>
    public static void Bar(this MeshBuilder b, Vector3 from, Vector3 to, float width, float depth, Color c)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        b.AddBox((from + to) * 0.5f, new Vector3(width, len, depth), FromUp(d / len), c);
    }

    /// <summary>A pointed cone from a round base at <paramref name="from"/> to a tip at <paramref name="tip"/>: spikes, horns, mandibles.</summary>
    public static void Cone(this MeshBuilder b, Vector3 from, Vector3 tip, float radius, Color c, int segments = 8)
    {
        Vector3 axis = tip - from;
        float len = axis.Length();
        if (len < 1e-5f) return;
        Quaternion q = FromUp(axis / len);
        Vector3 u = Vector3.Transform(Vector3.UnitX, q), w = Vector3.Transform(Vector3.UnitZ, q), n = axis / len;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 r0 = u * MathF.Cos(a0) + w * MathF.Sin(a0), r1 = u * MathF.Cos(a1) + w * MathF.Sin(a1);
            Vector3 p0 = from + r0 * radius, p1 = from + r1 * radius;
            Vector3 side = Vector3.Normalize(r0 + r1) * len + n * radius;
            Vector3 sn = Vector3.Normalize(side);
            int i0 = b.AddVertex(p0, sn, Vector2.Zero, c), i1 = b.AddVertex(p1, sn, Vector2.Zero, c), it = b.AddVertex(tip, sn, Vector2.Zero, c);
            b.AddTriangle(i0, i1, it, sn);
            int c0 = b.AddVertex(from, -n, Vector2.Zero, c), c1 = b.AddVertex(p0, -n, Vector2.Zero, c), c2 = b.AddVertex(p1, -n, Vector2.Zero, c);
            b.AddTriangle(c0, c1, c2, -n);
        }
    }

    /// <summary>A flat ring facing up, with optional triangular teeth pointing out from its rim.</summary>
    public static void Ring(this MeshBuilder b, float y, float inner, float outer, Color c, int segments = 40, int teeth = 0, float toothLength = 0f)
    {
        segments = b.Segments(segments, 12);
        b.NoteRound(outer * 2f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0f, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 up = Vector3.UnitY, h = new(0f, y, 0f);
            b.AddQuad(h + d0 * inner, h + d0 * outer, h + d1 * outer, h + d1 * inner, up, c);
        }
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / teeth, half = MathF.PI / teeth * 0.55f;
            Vector3 h = new(0f, y, 0f);
            Vector3 l = new(MathF.Sin(a - half), 0f, MathF.Cos(a - half)), r = new(MathF.Sin(a + half), 0f, MathF.Cos(a + half)), m = new(MathF.Sin(a), 0f, MathF.Cos(a));
            int i0 = b.AddVertex(h + l * (outer - 0.01f), Vector3.UnitY, Vector2.Zero, c);
            int i1 = b.AddVertex(h + m * (outer + toothLength), Vector3.UnitY, Vector2.Zero, c);
            int i2 = b.AddVertex(h + r * (outer - 0.01f), Vector3.UnitY, Vector2.Zero, c);
            b.AddTriangle(i0, i1, i2, Vector3.UnitY);
        }
    }

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/> (a unit vector).</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        float d = Vector3.Dot(Vector3.UnitY, dir);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

/// <summary>
/// Builds one model's parts: pivots (empty objects at joints) and shaped parts whose mesh is drawn around their
/// pivot. Meshes are made once per asset and part and shared by every copy of the model; each copy gets its own
/// two materials (plain and glowing), so one unit can blink without the others.
/// </summary>
public sealed class ModelKit
{
    // Shared by every world: battles on several threads may build the same part at once.
    static readonly ConcurrentDictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);

    readonly string _asset;
    readonly List<MeshRenderer> _renderers = new();

    public ModelKit(string asset, Transform model, Color glow)
    {
        _asset = asset;
        Model = model;
        Plain = new Material(Color.White) { Name = asset };
        Glow = new Material(Color.White) { Name = asset + " glow", EmissionColor = Palette.Shade(glow, 0.55f) };
    }

    public Transform Model { get; }
    public Material Plain { get; }
    public Material Glow { get; }
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>An empty pivot under <paramref name="parent"/> (the model when null).</summary>
    public Transform Pivot(string name, Transform? parent, Vector3 localPosition, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Model, false);
        go.Transform.LocalPosition = localPosition;
        if (euler != default) go.Transform.LocalRotation = Transform.Euler(euler);
        return go.Transform;
    }

    /// <summary>A pivot that draws the shape <paramref name="build"/> makes, in the pivot's own space.</summary>
    public Transform Part(string name, Transform? parent, Vector3 localPosition, Action<MeshBuilder> build, bool glow = false, Vector3 euler = default)
    {
        Transform t = Pivot(name, parent, localPosition, euler);
        Attach(t, name, build, glow);
        return t;
    }

    /// <summary>Gives an existing pivot a shape (a second one under a child named after the material when it already has one).</summary>
    public MeshRenderer Attach(Transform pivot, string name, Action<MeshBuilder> build, bool glow = false)
    {
        string key = _asset + "/" + PathOf(pivot) + ":" + name + (glow ? "#glow" : "");
        if (!s_meshes.TryGetValue(key, out Mesh? mesh))
        {
            // Far away (a crowd seen whole) the simpler versions stand in, a fraction of the triangles.
            mesh = MeshBuilder.BuildLevels(_asset + "." + name, build);
            mesh = s_meshes.GetOrAdd(key, mesh);
        }
        GameObject host = pivot.GameObject;
        if (host.GetComponent<MeshFilter>() is not null)
        {
            host = new GameObject(glow ? "Glow" : "Shape");
            host.Transform.SetParent(pivot, false);
        }
        host.AddComponent<MeshFilter>().Mesh = mesh;
        MeshRenderer r = host.AddComponent<MeshRenderer>();
        r.Material = glow ? Glow : Plain;
        _renderers.Add(r);
        return r;
    }

    string PathOf(Transform t)
    {
        string path = t.GameObject.Name;
        for (Transform? p = t.Parent; p is not null && p != Model; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>A point at the given place under <paramref name="parent"/>, for muzzles and the HUD.</summary>
    public static Transform Point(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
