using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Desktop;

/// <summary>
/// A small lit scene shown until the game's own start-up scene exists: a canyon floor, a blue outpost near the
/// camera, a red hive down the lane, rocks along the edges, everything with blob shadows.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    static readonly Color Sand = Color.FromBytes(176, 150, 112);
    static readonly Color Rock = Color.FromBytes(120, 108, 98);
    static readonly Color Blue = Color.FromBytes(52, 110, 220);
    static readonly Color Steel = Color.FromBytes(220, 228, 236);
    static readonly Color Warning = Color.FromBytes(255, 140, 26);
    static readonly Color Crimson = Color.FromBytes(190, 28, 40);
    static readonly Color Bone = Color.FromBytes(232, 218, 190);
    static readonly Color Acid = Color.FromBytes(120, 255, 60);

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = cameraGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromBytes(58, 70, 96);
        cameraGo.Transform.Position = new Vector3(0f, 12f, -17f);
        cameraGo.Transform.LookAt(new Vector3(0f, 0f, 5f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        RenderSettings.AmbientLight = new Color(0.40f, 0.42f, 0.50f);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 6f);
        ground.AddComponent<MeshFilter>().Mesh = BuildGround(30f, 40f, 48);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);

        // Blue outpost near the camera.
        Part(PrimitiveType.Cube, "Command Centre", new Vector3(0f, 0.9f, -6f), new Vector3(3f, 1.8f, 2.2f), Blue, shadow: 0.75f);
        Part(PrimitiveType.Cylinder, "Antenna", new Vector3(0.9f, 2.6f, -6f), new Vector3(0.15f, 0.8f, 0.15f), Steel);
        Part(PrimitiveType.Cube, "Warning Stripe", new Vector3(0f, 1.5f, -7.12f), new Vector3(3.02f, 0.2f, 0.05f), Warning);
        for (int i = 0; i < 3; i++)
        {
            GameObject soldier = Part(PrimitiveType.Capsule, "Soldier", new Vector3(-2f + i * 2f, 0.6f, -2.5f), new Vector3(0.5f, 0.6f, 0.5f), Blue, shadow: 0.45f);
            soldier.AddComponent<Spin>().DegreesPerSecond = 40f + i * 15f;
            Part(PrimitiveType.Cube, "Visor", new Vector3(0f, 0.55f, 0.42f), new Vector3(0.7f, 0.15f, 0.2f), Steel, parent: soldier.Transform);
        }

        // Red hive down the lane.
        GameObject hive = Part(PrimitiveType.Sphere, "Hive", new Vector3(0f, 1.6f, 17f), new Vector3(4f, 3.2f, 4f), Crimson, shadow: 0.6f);
        hive.AddComponent<Spin>().DegreesPerSecond = 10f;
        GameObject glow = Part(PrimitiveType.Sphere, "Hive Glow", new Vector3(0f, 0.2f, -0.45f), new Vector3(0.25f, 0.25f, 0.25f), Acid, parent: hive.Transform);
        glow.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Acid) { EmissionColor = new Color(0.2f, 0.5f, 0.1f) };
        for (int i = 0; i < 4; i++)
        {
            float x = -3f + i * 2f;
            GameObject bug = Part(PrimitiveType.Sphere, "Insect", new Vector3(x, 0.45f, 10f + (i % 2)), new Vector3(0.9f, 0.7f, 1.3f), Crimson, shadow: 0.55f);
            bug.AddComponent<Spin>().DegreesPerSecond = -30f - i * 10f;
            Part(PrimitiveType.Sphere, "Head", new Vector3(0f, 0.1f, 0.55f), new Vector3(0.55f, 0.55f, 0.45f), Bone, parent: bug.Transform);
        }

        // Rocks shaping the lane; the larger ones on the right (+X) so the screen's orientation is easy to check.
        var rng = new Random(7);
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float size = side > 0 ? 1.6f + (float)rng.NextDouble() : 0.8f + (float)rng.NextDouble() * 0.6f;
            var pos = new Vector3(side * (8f + (float)rng.NextDouble() * 3f), size * 0.3f, -4f + i * 2.4f);
            GameObject rock = Part(PrimitiveType.Sphere, "Rock", pos, new Vector3(size, size * 0.7f, size * 1.2f), Rock, shadow: 0.55f);
            rock.Transform.EulerAngles = new Vector3(0f, rng.Next(360), 0f);
        }
    }

    /// <summary>A flat canyon floor whose vertex colours drift between sand and rock, with a few scorch marks.</summary>
    static Mesh BuildGround(float width, float depth, int cells)
    {
        var b = new MeshBuilder();
        b.AddGrid(Vector3.Zero, new Vector2(width, depth), cells, Color.White);
        Mesh m = b.ToMesh("Ground");
        Vector3[] v = m.Vertices;
        var colors = new Color[v.Length];
        Vector2[] scorch = { new(-4f, 3f), new(5f, -2f), new(2f, 9f) };
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X, z = v[i].Z;
            float n = 0.5f + 0.25f * MathF.Sin(x * 0.9f + z * 0.3f) + 0.25f * MathF.Sin(z * 1.3f - x * 0.4f);
            float edge = Mathf.Clamp01((MathF.Abs(x) - 6f) / 6f);
            Color c = Color.Lerp(Color.Lerp(Sand, Sand * 0.9f, n), Rock, edge * 0.8f);
            foreach (Vector2 s in scorch)
            {
                float d = Vector2.Distance(new Vector2(x, z), s);
                c = Color.Lerp(c, Color.FromBytes(70, 58, 48), Mathf.Clamp01(1f - d / 2.2f) * 0.7f);
            }
            colors[i] = c.WithAlpha(1f);
        }
        m.Colors = colors;
        return m;
    }

    static GameObject Part(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color, float shadow = 0f, Transform? parent = null)
    {
        GameObject go = Primitives.Create(type, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material(color);
        if (shadow > 0f)
        {
            r.CastBlobShadow = true;
            r.ShadowRadius = shadow;
        }
        return go;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : MonoBehaviour
    {
        public float DegreesPerSecond { get; set; } = 30f;

        protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
    }
}
