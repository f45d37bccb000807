/*
 * Builds a small scene that exercises physics, navigation, particles and trails side by side.
 * Register ties Build to the scene name, and Build creates the objects and attaches three small
 * behaviours that drive them afterwards. BuildOnStart makes the navigation mesh, Patrol sends each
 * agent back and forth across it, and Circle moves the drone that draws the trail. Crates and
 * sparks need no script here, as the physics and particle components move them.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the engine's moving parts (`--scene Showcase`): crates falling onto the ground, a squad
/// of agents walking round a wall, a spark fountain and a trail drawn by a circling drone.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        BattleStage.BuildCameraAndLight(new Vector3(0f, 14f, -16f), new Vector3(0f, 0f, 3f));

        // Centred at y = -0.25 and 0.5 thick, so its top lies at y = 0, the height of the patrol
        // points.
        GameObject ground = ScenePieces.Part(PrimitiveType.Cube, "Ground", new Vector3(0f, -0.25f, 3f), new Vector3(24f, 0.5f, 24f), Color.FromBytes(150, 132, 104));
        ground.AddComponent<BoxCollider>();

        GameObject wall = ScenePieces.Part(PrimitiveType.Cube, "Wall", new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 1f), Color.FromBytes(110, 100, 92), 0f);
        wall.AddComponent<BoxCollider>();
        // The collider serves physics; the obstacle is what marks the wall for navigation.
        wall.AddComponent<NavMeshObstacle>();

        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        // Centre and size match the ground's 24 by 24 footprint around z = 3, so change them
        // together.
        surface.Center = new Vector3(0f, 0f, 3f);
        surface.Size = new Vector3(24f, 6f, 24f);
        surface.CellSize = 0.25f;
        surface.AgentRadius = 0.4f;
        surface.GameObject.AddComponent<BuildOnStart>();

        for (int i = 0; i < 8; i++)
        {
            GameObject soldier = ScenePieces.Part(PrimitiveType.Capsule, "Agent", new Vector3(-3.5f + i, 0f, -4f), new Vector3(0.6f, 0.6f, 0.6f), Color.FromBytes(52, 110, 220), 0.4f);
            NavMeshAgent agent = soldier.AddComponent<NavMeshAgent>();
            // Speeds cycle through 2.5, 2.9 and 3.3, which spreads the squad out along the way.
            agent.Speed = 2.5f + (i % 3) * 0.4f;
            agent.Radius = 0.35f;
            agent.BaseOffset = 0.6f;
            // The far end mirrors x, so agent 0 goes from -3.5 to 3.5 and agent 7 the other way.
            // Each straight line would pass through (0, 0, 3), the middle of the wall, which
            // forces a detour. Ends is set after the component is added, so Patrol reads it in
            // Start.
            soldier.AddComponent<Patrol>().Ends = (new Vector3(-3.5f + i, 0f, -4f), new Vector3(3.5f - i, 0f, 10f));
        }

        for (int i = 0; i < 5; i++)
        {
            // Each crate starts 1.6 higher than the one before but only 0.8 further along x, less
            // than its 0.9 width, so falling crates can land on one another and tumble.
            GameObject crate = ScenePieces.Part(PrimitiveType.Cube, "Crate", new Vector3(-8f + i * 0.8f, 4f + i * 1.6f, -2f + i * 0.5f), new Vector3(0.9f, 0.9f, 0.9f), Color.FromBytes(255, 140, 26), 0.55f);
            crate.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        }

        var fountain = new GameObject("Sparks");
        fountain.Transform.Position = new Vector3(7f, 0.2f, 6f);
        ParticleSystem sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Main.StartLifetime = new MinMaxCurve(0.8f, 1.4f);
        sparks.Main.StartSpeed = new MinMaxCurve(4f, 6f);
        sparks.Main.StartSize = new MinMaxCurve(0.15f, 0.3f);
        sparks.Main.StartColor = new MinMaxGradient(Color.FromBytes(120, 255, 60), Color.FromBytes(255, 230, 90));
        sparks.Main.GravityModifier = 0.8f;
        sparks.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        sparks.Main.Prewarm = true;
        sparks.Emission.RateOverTime = 60f;
        sparks.Shape.Angle = 18f;
        sparks.Shape.Radius = 0.2f;
        // Turns the emission cone a quarter turn about x so that the sparks shoot upwards.
        sparks.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        sparks.Renderer.Blend = ParticleBlendMode.Additive;

        GameObject drone = ScenePieces.Part(PrimitiveType.Sphere, "Drone", new Vector3(-6f, 2.5f, 8f), new Vector3(0.5f, 0.5f, 0.5f), Color.FromBytes(220, 228, 236), 0.3f);
        TrailRenderer trail = drone.AddComponent<TrailRenderer>();
        // Circle takes 2π / 1.4, about 4.5 seconds, per lap, so a 2.5 second trail covers a little
        // over half of it and doesn't close into a ring.
        trail.Time = 2.5f;
        trail.StartWidth = 0.5f;
        trail.StartColor = Color.FromBytes(80, 200, 255);
        // The same blue at zero alpha, so the tail fades out without changing hue.
        trail.EndColor = Color.FromBytes(80, 200, 255).WithAlpha(0f);
        drone.AddComponent<Circle>();
    }

    /// <summary>Builds the walkable surface once the scene's colliders exist.</summary>
    sealed class BuildOnStart : MonoBehaviour
    {
        protected override void Start() => GetComponent<NavMeshSurface>()!.BuildNavMesh();
    }

    /// <summary>Walks between two points for ever, round whatever stands between them.</summary>
    sealed class Patrol : MonoBehaviour
    {
        public (Vector3 A, Vector3 B) Ends;
        /// <summary>
        /// Starts true to match the destination chosen in Start; the first arrival then flips it
        /// and sends the agent to A.
        /// </summary>
        bool _toB = true;
        NavMeshAgent? _agent;

        protected override void Start()
        {
            _agent = GetComponent<NavMeshAgent>();
            _agent!.SetDestination(Ends.B);
        }

        protected override void Update()
        {
            // Without a path there is no meaningful remaining distance, so the agent keeps its
            // current target. Within 0.3 units counts as arrival, as waiting for exactly zero
            // could leave it stuck.
            if (_agent is null || !_agent.HasPath || _agent.RemainingDistance > 0.3f) return;
            _toB = !_toB;
            _agent.SetDestination(_toB ? Ends.B : Ends.A);
        }
    }

    /// <summary>Flies a slow circle so its trail draws a ribbon.</summary>
    sealed class Circle : MonoBehaviour
    {
        protected override void Update()
        {
            float t = Time.GameTime * 1.4f;
            // Circles (-5, 8) in x and z with radius 3, while the doubled angle makes the height
            // swing between 2 and 3 twice per lap. The position is computed from game time rather
            // than accumulated, so it replaces the drone's starting position and doesn't drift.
            Transform.Position = new Vector3(-5f + 3f * MathF.Cos(t), 2.5f + 0.5f * MathF.Sin(t * 2f), 8f + 3f * MathF.Sin(t));
        }
    }
}
