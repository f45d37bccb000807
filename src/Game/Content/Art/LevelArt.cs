using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content.Levels;

namespace Hivefront.Game.Content.Art;

/// <summary>A level's colours and light.</summary>
public sealed record LevelTheme(
    string Name, Color GroundA, Color GroundB, Color Edge, Color Mark, Color Sky, Color Sun, float SunIntensity, Vector3 SunAngles,
    Color Ambient, Color Rock, Color RockDark, Color Accent, Color Glow);

/// <summary>
/// Dresses a level: the ground's look with its variation and marks, a prop drawn over every obstacle, scenery
/// beyond the lane, and the level's light and sky. Visual only: it adds no colliders and no game rules. The
/// props of a level are merged into two meshes (plain and glowing), so a level costs a handful of draws.
/// </summary>
public static class LevelArt
{
    public const string FloorName = "Floor", PropsName = "Props", SceneryName = "Scenery";

    public static LevelTheme Theme(string name) => name switch
    {
        "night" => new LevelTheme(name, C(66, 70, 80), C(50, 54, 62), C(30, 32, 40), C(196, 170, 60), C(10, 14, 30), new Color(0.6f, 0.7f, 1f), 0.85f, new Vector3(55f, 30f, 0f),
            new Color(0.24f, 0.28f, 0.4f), C(92, 96, 104), C(58, 60, 68), C(255, 136, 28), C(255, 214, 140)),
        "marsh" => new LevelTheme(name, C(84, 80, 52), C(62, 64, 40), C(40, 44, 30), C(38, 40, 26), C(28, 40, 30), new Color(0.8f, 0.96f, 0.66f), 0.95f, new Vector3(45f, -20f, 0f),
            new Color(0.32f, 0.38f, 0.3f), C(70, 62, 48), C(44, 40, 32), C(110, 120, 60), C(126, 255, 60)),
        "ice" => new LevelTheme(name, C(204, 216, 232), C(168, 188, 212), C(140, 160, 186), C(150, 190, 226), C(150, 180, 210), new Color(0.96f, 0.98f, 1f), 1.1f, new Vector3(40f, 60f, 0f),
            new Color(0.48f, 0.54f, 0.64f), C(170, 200, 230), C(110, 150, 196), C(230, 240, 255), C(150, 220, 255)),
        "city" => new LevelTheme(name, C(130, 128, 122), C(104, 102, 98), C(70, 70, 72), C(46, 42, 40), C(84, 88, 96), new Color(0.96f, 0.86f, 0.72f), 1.0f, new Vector3(50f, -60f, 0f),
            new Color(0.38f, 0.38f, 0.42f), C(150, 144, 134), C(92, 88, 84), C(255, 136, 28), C(255, 200, 120)),
        "hive" => new LevelTheme(name, C(100, 42, 50), C(72, 30, 38), C(44, 16, 24), C(120, 190, 70), C(30, 10, 20), new Color(0.95f, 0.55f, 0.6f), 0.9f, new Vector3(60f, 10f, 0f),
            new Color(0.36f, 0.22f, 0.3f), C(150, 30, 44), C(84, 14, 26), C(228, 214, 180), C(126, 255, 60)),
        _ => new LevelTheme("canyon", C(182, 146, 104), C(152, 114, 82), C(96, 66, 54), C(70, 52, 42), C(70, 46, 62), new Color(1f, 0.74f, 0.5f), 1.1f, new Vector3(24f, -40f, 0f),
            new Color(0.44f, 0.36f, 0.38f), C(150, 100, 74), C(104, 66, 52), C(200, 150, 100), C(255, 170, 90)),
    };

    static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>Adds the level's visible dressing under <paramref name="root"/>; adds no colliders or game logic.</summary>
    public static void Dress(LevelLayout layout, Transform root)
    {
        LevelTheme theme = Theme(layout.Theme);
        DressGround(layout, theme, root);

        var plain = new MeshBuilder();
        var glow = new MeshBuilder();
        for (int i = 0; i < layout.Obstacles.Length; i++)
        {
            LevelObstacle o = layout.Obstacles[i];
            var p = new MeshBuilder();
            var g = new MeshBuilder();
            LevelProps.Build(o.Kind, o.Size, theme, layout.Level * 97 + i, p, g);
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Transform.Euler(0f, o.Yaw, 0f)) * Matrix4x4.CreateTranslation(o.Center - new Vector3(0f, o.Size.Y * 0.5f, 0f));
            if (p.VertexCount > 0) plain.AddMesh(p.ToMesh(), m, Color.White);
            if (g.VertexCount > 0) glow.AddMesh(g.ToMesh(), m, Color.White);
        }
        Add(root, PropsName, plain, glow, theme, shadows: false);

        var sp = new MeshBuilder();
        var sg = new MeshBuilder();
        LevelProps.Scenery(layout, theme, sp, sg);
        Add(root, SceneryName, sp, sg, theme, shadows: false);

        LevelLighting lighting = root.GameObject.GetComponent<LevelLighting>() ?? root.GameObject.AddComponent<LevelLighting>();
        lighting.Theme = theme;
    }

    static void Add(Transform root, string name, MeshBuilder plain, MeshBuilder glow, LevelTheme theme, bool shadows)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        if (plain.VertexCount > 0)
        {
            var p = new GameObject(name + "Plain");
            p.Transform.SetParent(go.Transform, false);
            p.AddComponent<MeshFilter>().Mesh = plain.ToMesh(name);
            p.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = name };
        }
        if (glow.VertexCount > 0)
        {
            var g = new GameObject(name + "Glow");
            g.Transform.SetParent(go.Transform, false);
            g.AddComponent<MeshFilter>().Mesh = glow.ToMesh(name + " glow");
            g.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = name + " glow", EmissionColor = Palette.Shade(theme.Glow, 0.7f) };
        }
        _ = shadows;
    }

    /// <summary>A small, fixed hash in 0..1: the same level always looks the same, and no game draw is used.</summary>
    internal static float Hash(int a, int b)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// The playable ground (reusing the level's "Ground/Floor" object when the level has one) with two colours
    /// mixed by soft noise, rock or ice patches, scorch marks and the theme's own marks; and a wider ground
    /// beyond it to the horizon.
    /// </summary>
    static void DressGround(LevelLayout layout, LevelTheme theme, Transform root)
    {
        // The level's own ground object, when it has one: "Ground/Floor", or a "Ground" that draws itself.
        Transform? floor = root.Find("Ground/" + FloorName);
        if (floor is null && root.Find("Ground") is Transform g && g.GetComponent<MeshFilter>() is not null) floor = g;
        if (floor is null)
        {
            var go = new GameObject(FloorName);
            go.Transform.SetParent(root, false);
            floor = go.Transform;
        }
        MeshFilter filter = floor.GetComponent<MeshFilter>() ?? floor.GameObject.AddComponent<MeshFilter>();
        MeshRenderer renderer = floor.GetComponent<MeshRenderer>() ?? floor.GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.White) { Name = "Ground " + theme.Name };
        Vector2 size = layout.Ground;
        filter.Mesh = GroundMesh(layout, theme, size, 96);

        var outer = new GameObject("Outskirts");
        outer.Transform.SetParent(root, false);
        outer.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        var b = new MeshBuilder();
        b.AddGrid(Vector3.Zero, new Vector2(260f, 260f), 26, theme.Edge);
        outer.AddComponent<MeshFilter>().Mesh = b.ToMesh("Outskirts");
        outer.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Name = "Outskirts" };
    }

    static Mesh GroundMesh(LevelLayout layout, LevelTheme theme, Vector2 size, int cells)
    {
        var b = new MeshBuilder();
        b.AddGrid(Vector3.Zero, size, cells, Color.White);
        Mesh m = b.ToMesh("Ground " + theme.Name);
        Vector3[] v = m.Vertices;
        var colors = new Color[v.Length];
        int level = layout.Level;
        var marks = new (Vector2 At, float R)[12];
        for (int i = 0; i < marks.Length; i++)
            marks[i] = (new Vector2((Hash(level, i * 3) - 0.5f) * size.X * 0.8f, (Hash(level, i * 3 + 1) - 0.5f) * size.Y * 0.75f), 1.2f + 1.8f * Hash(level, i * 3 + 2));
        var patches = new (Vector2 At, float R)[7];
        for (int i = 0; i < patches.Length; i++)
            patches[i] = (new Vector2((Hash(level + 50, i * 3) - 0.5f) * size.X, (Hash(level + 50, i * 3 + 1) - 0.5f) * size.Y), 3f + 4f * Hash(level + 50, i * 3 + 2));
        float halfX = size.X * 0.5f;
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X, z = v[i].Z;
            float n = 0.5f + 0.22f * MathF.Sin(x * 0.55f + z * 0.21f + level) + 0.18f * MathF.Sin(z * 0.93f - x * 0.37f) + 0.1f * MathF.Sin(x * 2.3f + z * 1.7f);
            Color c = Color.Lerp(theme.GroundA, theme.GroundB, Mathf.Clamp01(n));
            // Rougher ground towards the sides of the lane.
            float edge = Mathf.Clamp01((MathF.Abs(x) - (halfX - 8f)) / 8f);
            c = Color.Lerp(c, theme.Edge, edge * 0.6f);
            foreach ((Vector2 at, float r) in patches)
            {
                float d = Vector2.Distance(new Vector2(x, z), at) / r;
                if (d < 1f) c = Color.Lerp(c, theme.Rock, (1f - d) * 0.35f);
            }
            foreach ((Vector2 at, float r) in marks)
            {
                float d = Vector2.Distance(new Vector2(x, z), at) / r;
                if (d < 1f) c = Color.Lerp(c, theme.Name == "night" || theme.Name == "hive" ? Palette.Shade(theme.GroundB, 0.55f) : theme.Mark, (1f - d * d) * 0.65f);
            }
            c = ThemeMarks(theme, x, z, c);
            colors[i] = c.WithAlpha(1f);
        }
        m.Colors = colors;
        return m;
    }

    /// <summary>Painted lane lines on the night base, veins in the hive, a trodden track elsewhere.</summary>
    static Color ThemeMarks(LevelTheme theme, float x, float z, Color c)
    {
        switch (theme.Name)
        {
            case "night":
                if (MathF.Abs(MathF.Abs(x) - 9f) < 0.25f && (int)MathF.Floor((z + 100f) / 3f) % 2 == 0) return Color.Lerp(c, theme.Mark, 0.8f);
                return c;
            case "hive":
                float vein = MathF.Abs(MathF.Sin(x * 0.7f + MathF.Sin(z * 0.3f) * 2f)) * MathF.Abs(MathF.Sin(z * 0.45f + x * 0.1f));
                return vein < 0.035f ? Color.Lerp(c, theme.Mark, 0.3f) : c;
            case "city":
                bool seam = MathF.Abs(x - MathF.Round(x / 4f) * 4f) < 0.08f || MathF.Abs(z - MathF.Round(z / 4f) * 4f) < 0.08f;
                return seam ? Palette.Shade(c, 0.8f) : c;
            default:
                // The trodden middle of the lane is a little lighter.
                return Color.Lerp(c, Palette.Shade(theme.GroundA, 1.08f), Mathf.Clamp01(1f - MathF.Abs(x) / 6f) * 0.25f);
        }
    }
}

/// <summary>Sets the level's sun, ambient light and sky when the level comes into the scene.</summary>
public sealed class LevelLighting : MonoBehaviour
{
    LevelTheme? _theme;
    bool _started;

    /// <summary>Set again when the stage shows another level: applied at once once the level is in the scene.</summary>
    public LevelTheme? Theme
    {
        get => _theme;
        set
        {
            _theme = value;
            if (_started) Apply();
        }
    }

    protected override void Start()
    {
        _started = true;
        Apply();
    }

    void Apply()
    {
        LevelTheme? theme = _theme;
        if (theme is null) return;
        Light? sun = Light.Main;
        if (sun is not null)
        {
            sun.Color = theme.Sun;
            sun.Intensity = theme.SunIntensity;
            sun.Transform.EulerAngles = theme.SunAngles;
        }
        RenderSettings.AmbientLight = theme.Ambient;
        if (Camera.Main is Camera cam) cam.BackgroundColor = theme.Sky;
    }
}
