/*
 * Measures frame time and allocations for posed units, particle systems and moving trails, first
 * together and then each kind alone. Every case gets a new host and fills it with the requested
 * numbers, where zero leaves a kind out. All units share one animator controller that walks by
 * default and attacks on a trigger, which the measured step sets on some of them every 30th frame
 * before it advances the host.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Bench;

/// <summary>Cost of a battle's worth of animated units, particle effects and trails, frame by frame.</summary>
public sealed class EffectsBench : IBench
{
    public string Name => "effects";

    /// <summary>
    /// Phase is an angle in radians that grows by one a second, so a lap of the 5-unit circle takes
    /// about 6.3 seconds at 5 units a second.
    /// </summary>
    sealed class Runner : MonoBehaviour
    {
        public float Phase;
        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(Phase) * 5f, 0.5f, MathF.Sin(Phase) * 5f);
        }
    }

    public void Run(BenchReport report)
    {
        // The three single-kind runs below use the same counts as this one, so a change in the
        // mixed figure can be traced to animators, particles or trails.
        Measure(report, 400, 200, 300);
        Measure(report, 400, 0, 0);
        Measure(report, 0, 200, 0);
        Measure(report, 0, 0, 300);
    }

    static void Measure(BenchReport report, int units, int systems, int trails)
    {
        var host = new HeadlessHost();
        // These paths must match the objects built under each unit below, where Gun hangs from
        // ArmR and the limbs from Body.
        var rig = new PoseRig { Body = "Body", Legs = new[] { "Body/LegL", "Body/LegR" }, Arms = new[] { "Body/ArmL", "Body/ArmR" }, Weapon = "Body/ArmR/Gun" };
        var controller = new AnimatorController("Unit");
        AnimatorState walk = controller.AddState("Walk", 0.8f, loop: true);
        walk.Motion = rig.Walk();
        AnimatorState attack = controller.AddState("Attack", 0.6f);
        attack.Motion = rig.Attack(0.5f);
        controller.AddTrigger("t_attack");
        controller.AddAnyStateTransition(attack).When("t_attack");
        // This is the only way back to Walk; without it a unit would stay in Attack after its
        // first trigger.
        attack.AddTransition(walk).AfterExitTime();
        var animators = new Animator[units];
        for (int i = 0; i < units; i++)
        {
            var root = new GameObject("Unit" + i);
            var body = new GameObject("Body", root.Transform);
            foreach (string part in new[] { "LegL", "LegR", "ArmL", "ArmR" }) new GameObject(part, body.Transform);
            new GameObject("Gun", body.Transform.Find("ArmR"));
            animators[i] = root.AddComponent<Animator>();
            animators[i].Controller = controller;
        }
        for (int i = 0; i < systems; i++)
        {
            var go = new GameObject("Fx" + i);
            go.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = new MinMaxCurve(0.5f, 1f);
            ps.Main.GravityModifier = 0.5f;
            // Alternating the space puts half the systems in each mode, so the figure covers both.
            ps.Main.SimulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.Emission.RateOverTime = 60f;
            ps.Emission.AddBurst(0.5f, 10);
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = Gradient.FadeOut(Color.White);
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Size = AnimationCurve.Linear(1f, 0f);
        }
        for (int i = 0; i < trails; i++)
        {
            var go = new GameObject("Bullet" + i);
            // Starting one radian apart spreads the runners round their shared circle; 0.4 seconds
            // of movement is about 2 units of path.
            go.AddComponent<Runner>().Phase = i;
            go.AddComponent<TrailRenderer>().Time = 0.4f;
        }

        int frame = 0;
        void Step()
        {
            if (++frame % 30 == 0)
                for (int i = frame % 3; i < units; i += 3) animators[i].SetTrigger("t_attack");
            host.Step();
        }

        var (ns, bytes) = BenchReport.Measure(Step, warmup: 600, iterations: 1_200);
        // Counted once after the timed frames, so the label gives the particles alive at the end,
        // not an average.
        int particles = 0;
        foreach (ParticleSystem ps in EngineObject.FindObjectsOfType<ParticleSystem>()) particles += ps.ParticleCount;
        report.Figure($"frame: {units} posed units, {systems} systems ({particles} particles), {trails} trails", ns / 1e3, "us/frame");
        report.Figure("  allocated per steady-state frame", bytes, "bytes");
    }
}
