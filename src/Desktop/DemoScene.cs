/*
 * Registers a builder with SceneManager that sets up camera, light and ground through BattleStage,
 * then places coloured primitives through ScenePieces. There is no game logic: the one behaviour
 * is Spin, which turns the soldiers, the hive and the insects each frame. Visors, heads and the
 * glow are parented to those bodies, so they turn with them.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content;

namespace Hivefront.Desktop;

/// <summary>
/// A small lit scene shown until the game's own start-up scene exists: a canyon floor, a blue outpost near the
/// camera, a red hive down the lane, rocks along the edges, everything with blob shadows.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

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
        BattleStage.BuildCameraAndLight(new Vector3(0f, 12f, -17f), new Vector3(0f, 0f, 5f));
        BattleStage.BuildGround(30f, 40f, new Vector2(-4f, 3f), new Vector2(5f, -2f), new Vector2(2f, 9f));

        // Blue outpost near the camera.
        ScenePieces.Part(PrimitiveType.Cube, "Command Centre", new Vector3(0f, 0.9f, -6f), new Vector3(3f, 1.8f, 2.2f), Blue, shadow: 0.75f);
        ScenePieces.Part(PrimitiveType.Cylinder, "Antenna", new Vector3(0.9f, 2.6f, -6f), new Vector3(0.15f, 0.8f, 0.15f), Steel);
        // The building is 2.2 deep around z -6, so its near face lies at -7.1; centring the stripe
        // at -7.12 lets it stand out of the wall instead of being buried in it.
        ScenePieces.Part(PrimitiveType.Cube, "Warning Stripe", new Vector3(0f, 1.5f, -7.12f), new Vector3(3.02f, 0.2f, 0.05f), Warning);
        for (int i = 0; i < 3; i++)
        {
            GameObject soldier = ScenePieces.Part(PrimitiveType.Capsule, "Soldier", new Vector3(-2f + i * 2f, 0.6f, -2.5f), new Vector3(0.5f, 0.6f, 0.5f), Blue, shadow: 0.45f);
            soldier.AddComponent<Spin>().DegreesPerSecond = 40f + i * 15f;
            ScenePieces.Part(PrimitiveType.Cube, "Visor", new Vector3(0f, 0.55f, 0.42f), new Vector3(0.7f, 0.15f, 0.2f), Steel, parent: soldier.Transform);
        }

        // Red hive down the lane.
        GameObject hive = ScenePieces.Part(PrimitiveType.Sphere, "Hive", new Vector3(0f, 1.6f, 17f), new Vector3(4f, 3.2f, 4f), Crimson, shadow: 0.6f);
        hive.AddComponent<Spin>().DegreesPerSecond = 10f;
        GameObject glow = ScenePieces.Part(PrimitiveType.Sphere, "Hive Glow", new Vector3(0f, 0.2f, -0.45f), new Vector3(0.25f, 0.25f, 0.25f), Acid, parent: hive.Transform);
        glow.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Acid) { EmissionColor = new Color(0.2f, 0.5f, 0.1f) };
        for (int i = 0; i < 4; i++)
        {
            float x = -3f + i * 2f;
            GameObject bug = ScenePieces.Part(PrimitiveType.Sphere, "Insect", new Vector3(x, 0.45f, 10f + (i % 2)), new Vector3(0.9f, 0.7f, 1.3f), Crimson, shadow: 0.55f);
            // Negative speeds, -30 down to -60, turn the insects the opposite way to the soldiers
            // and the hive.
            bug.AddComponent<Spin>().DegreesPerSecond = -30f - i * 10f;
            ScenePieces.Part(PrimitiveType.Sphere, "Head", new Vector3(0f, 0.1f, 0.55f), new Vector3(0.55f, 0.55f, 0.45f), Bone, parent: bug.Transform);
        }

        // Rocks shaping the lane; the larger ones on the right (+X) so the screen's orientation is easy to check.
        var rng = new Random(7);
        // The fixed seed gives the same rocks on each run. Each pass draws size, then x, then
        // turn, so adding or reordering a draw changes the later rocks too.
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            // Right-hand rocks run from 1.6 to 2.6 and left-hand ones from 0.8 to 1.4, so the two
            // ranges never overlap.
            float size = side > 0 ? 1.6f + (float)rng.NextDouble() : 0.8f + (float)rng.NextDouble() * 0.6f;
            // Half the height is 0.35 of the size but the centre sits at 0.3, so a rock of size 2
            // sinks 0.1 into the ground.
            var pos = new Vector3(side * (8f + (float)rng.NextDouble() * 3f), size * 0.3f, -4f + i * 2.4f);
            GameObject rock = ScenePieces.Part(PrimitiveType.Sphere, "Rock", pos, new Vector3(size, size * 0.7f, size * 1.2f), Rock, shadow: 0.55f);
            rock.Transform.EulerAngles = new Vector3(0f, rng.Next(360), 0f);
        }
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : MonoBehaviour
    {
        public float DegreesPerSecond { get; set; } = 30f;

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
    }
}
