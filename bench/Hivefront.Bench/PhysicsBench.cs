/*
 * Builds a random but repeatable field of colliders in a headless world and prints how long its
 * frames, physics steps and ray casts take. BuildField fills the world, Run steps it untimed for a
 * long stretch, and BenchReport.Measure then times one slice of the work after another. During
 * those steps Flyer moves the bullets and HitCounter adds up their trigger enters in a static
 * total. The order in Run matters: the ray casts use the second field, and the last of them depend
 * on a static physics switch that is flipped just before.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;
using Phys = Hivefront.Engine.Physics.Physics;

namespace Hivefront.Bench;

/// <summary>
/// One fixed step with 2,000 solid colliders on a 200 × 200 field and 300 trigger spheres (bullets with kinematic
/// bodies) flying across it, then the same with 100 dynamic bodies falling and resting on the ground, and the cost
/// of a ray cast into the field.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    sealed class Flyer : MonoBehaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            Vector3 p = Transform.Position + Velocity * Time.DeltaTime;
            // Wrap around the field so the load stays the same for the whole run.
            if (p.X > 100f) p.X -= 200f;
            // Shifting by the full width keeps the overshoot: -100.1 becomes 99.9 instead of
            // snapping to the edge.
            if (p.X < -100f) p.X += 200f;
            if (p.Z > 100f) p.Z -= 200f;
            if (p.Z < -100f) p.Z += 200f;
            Transform.Position = p;
        }
    }

    /// <summary>
    /// The seed fixes the layout, but all objects draw from one generator in sequence, so adding or
    /// removing a draw moves everything placed after it.
    /// </summary>
    static HeadlessHost BuildField(int solids, int triggers, int dynamics, int seed)
    {
        var host = new HeadlessHost(0.02f);
        var rng = new Random(seed);
        var ground = new GameObject("ground");
        // Centred at -0.5 with a height of 1, the ground has its top face at y = 0. Its 220 width
        // reaches 10 past the field on each side.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(220, 1, 220);
        for (int i = 0; i < solids; i++)
        {
            var go = new GameObject("solid" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 200 - 100, 0.5f, rng.NextSingle() * 200 - 100);
            go.Transform.Rotation = Transform.Euler(0, rng.NextSingle() * 360, 0);
            // 2,000 solids split into 667 boxes, 667 spheres and 666 capsules.
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(1 + rng.NextSingle(), 1, 1 + rng.NextSingle()); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.4f + rng.NextSingle() * 0.4f; break;
                default: go.AddComponent<CapsuleCollider>(); break;
            }
        }
        for (int i = 0; i < triggers; i++)
        {
            var go = new GameObject("bullet" + i);
            // A radius of 0.3 at height 0.8 spans 0.5 to 1.1, so bullets clear the ground but run
            // into the boxes, whose tops are at 1.
            go.Transform.Position = new Vector3(rng.NextSingle() * 200 - 100, 0.8f, rng.NextSingle() * 200 - 100);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.3f;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            float angle = rng.NextSingle() * MathF.Tau;
            // Cosine and sine give a direction of length 1, so every bullet flies level at speed
            // 12.
            go.AddComponent<Flyer>().Velocity = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 12f;
            go.AddComponent<HitCounter>();
        }
        for (int i = 0; i < dynamics; i++)
        {
            var go = new GameObject("crate" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 200 - 100, 3 + rng.NextSingle() * 5, rng.NextSingle() * 200 - 100);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            go.AddComponent<Rigidbody>();
        }
        return host;
    }

    sealed class HitCounter : MonoBehaviour
    {
        /// <summary>
        /// Static, so the count carries over between worlds and includes untimed steps.
        /// </summary>
        public static long Hits;
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
    }

    public void Run(BenchReport report)
    {
        HeadlessHost host = BuildField(2000, 300, 0, 1);
        // Long warm-up: the flyers first visit every cell of the field, which files them for good.
        host.Step(6_000);
        var (frameNs, frameBytes) = BenchReport.Measure(() => host.Step(), warmup: 100, iterations: 2_000);
        // Scripts run before physics so that the step sees the bullets' new positions. The next
        // measurement leaves the scripts out, and the bullets stay put.
        var (fixedNs, fixedBytes) = BenchReport.Measure(() =>
        {
            host.World.Dispatcher.RunFixedUpdate();
            host.World.Systems.Run(FramePhase.FixedStep);
        }, warmup: 100, iterations: 2_000);
        var (stillNs, _) = BenchReport.Measure(() => host.World.Systems.Run(FramePhase.FixedStep), warmup: 100, iterations: 2_000);
        report.Figure("2,000 solids + 300 moving triggers: whole frame", frameNs / 1e3, "us/frame");
        report.Figure("  fixed step (300 FixedUpdate moves + physics)", fixedNs / 1e3, "us/step");
        report.Figure("  physics step with nothing moved", stillNs / 1e3, "us/step");
        report.Figure("  allocated per steady-state frame", frameBytes, "bytes");
        report.Figure("  allocated per fixed step", fixedBytes, "bytes");
        report.Figure("  trigger enters so far", HitCounter.Hits, "");

        host = BuildField(2000, 300, 100, 2);
        host.Step(6_000);
        var (dynNs, dynBytes) = BenchReport.Measure(() => host.Step(), warmup: 100, iterations: 2_000);
        report.Figure("  + 100 dynamic crates (falling, then resting)", dynNs / 1e3, "us/frame");
        report.Figure("  allocated per frame", dynBytes, "bytes");

        var rng = new Random(3);
        // Origins are made up front to keep random number generation out of the timed calls; 64 is
        // a power of two, so a mask can wrap the index.
        var origins = new Vector3[64];
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(rng.NextSingle() * 200 - 100, 30, rng.NextSingle() * 200 - 100);
        int k = 0;
        var (rayNs, rayBytes) = BenchReport.Measure(() =>
        {
            Vector3 o = origins[k++ & 63];
            // Falling 30 to the ground shifts the ray by 9 in x and 6 in z. An origin at x = 100
            // lands at 109, still on the ground, and well within the 100 limit.
            Phys.Raycast(o, new Vector3(0.3f, -1f, 0.2f), out _, 100f);
        }, warmup: 200, iterations: 2_000);
        report.Figure("  ray cast (with transform sync)", rayNs / 1e3, "us/ray");
        report.Figure("  allocated per ray cast", rayBytes, "bytes");
        // The switch is static, so the synced casts have to be timed before this line.
        Phys.AutoSyncTransforms = false;
        var (rayNoSyncNs, _) = BenchReport.Measure(() =>
        {
            Vector3 o = origins[k++ & 63];
            Phys.Raycast(o, new Vector3(0.3f, -1f, 0.2f), out _, 100f);
        }, warmup: 200, iterations: 5_000);
        report.Figure("  ray cast (no sync)", rayNoSyncNs / 1e3, "us/ray");
    }
}
