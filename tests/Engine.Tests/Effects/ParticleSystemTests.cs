/*
 * Steps particle systems frame by frame and compares counts, positions, velocities and play states
 * with values worked out by hand. Each test makes a HeadlessHost first, builds its systems through
 * Emitter or on an object of its own, then advances time with host.Step, where a frame is 1/60 s.
 * A burst at 0 is born in the first step and not aged by it, so a particle's age lags the system's
 * time by one frame; many expected numbers rest on that. ParticleFlightTests adds a component that
 * rewrites live particles in Update, before the system's own step of that frame.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>A system that makes only what a test asks for: no rate, no shape spread, long lives, fixed seed.</summary>
    static ParticleSystem Emitter(string name = "Fx", Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject(name);
        // Activation is what starts a system that plays on awake, so the object stays inactive
        // until the component is set up. Were it active, the system could start, or prewarm, with
        // its default values.
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        // Longer than the run of any test that keeps this value, so no particle dies of age there.
        ps.Main.StartLifetime = 100f;
        ps.Main.StartSpeed = 0f;
        ps.Main.Duration = 10f;
        ps.Emission.RateOverTime = 0f;
        // Runs after the defaults so that a test can override them, and before activation so that
        // the start already sees the result.
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The expected count is rate × frames / 60, for example 7.5 × 120 / 60 = 15. At that rate a
    /// frame earns only 0.125 of a particle, so the system must carry the fraction from frame to
    /// frame; rounding in each frame would lose it.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 30, 15)]
    [InlineData(7.5f, 120, 15)]
    public void RateEmitsItsCountPerSecond(float rate, int frames, int expected)
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p => p.Emission.RateOverTime = rate);
        host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireAtTheirTimesInEveryCycle()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p =>
        {
            // With a loop of one second the last reading, 76 frames in, falls about 0.27 s into
            // the second cycle: past the burst at 0 and short of the one at 0.5, so 11 + 5 = 16.
            p.Main.Duration = 1f;
            p.Emission.AddBurst(0f, 5);
            p.Emission.AddBurst(0.5f, 3, cycles: 2, interval: 0.2f);
        });

        int[] counts = new int[4];
        host.Step(1);
        counts[0] = ps.ParticleCount;       // t = 1/60: the burst at 0
        host.Step(30);
        counts[1] = ps.ParticleCount;       // t ≈ 0.52: and the first burst at 0.5
        host.Step(15);
        counts[2] = ps.ParticleCount;       // t ≈ 0.77: its second cycle at 0.7
        host.Step(30);
        counts[3] = ps.ParticleCount;       // t ≈ 1.27: the loop began again with the burst at 0

        Assert.Equal(new[] { 5, 8, 11, 16 }, counts);
    }

    [Fact]
    public void EmissionStopsAtTheMaximumCount()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p =>
        {
            // Over half a second the burst and the rate ask for 10 + 30 = 40 particles, so the
            // limit is reached within the first few frames and holds from then on.
            p.Main.MaxParticles = 12;
            p.Emission.AddBurst(0f, 10);
            p.Emission.RateOverTime = 60f;
        });
        host.Step(30);
        Assert.Equal(12, ps.ParticleCount);
        // Emission by hand obeys the same limit: the system is full, so none of the five is added.
        ps.Emit(5);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndAFinishedSystemStops()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p =>
        {
            // Without looping the system goes through three states: emitting until 0.2 s, playing
            // with only its live particles, and stopped once the last of them is dead.
            p.Main.Loop = false;
            p.Main.Duration = 0.2f;
            p.Main.StartLifetime = 0.5f;
            p.Emission.AddBurst(0f, 6);
        });

        host.Step(1);
        Assert.Equal(6, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        host.Step(12); // t ≈ 0.22: past the duration, particles still alive
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // 13 frames have passed, but the particles were born in the first and have aged only 12:
        // 0.5 - 0.2 = 0.3 s left.
        Assert.Equal(0.5f - 12f / 60f, ps.Particles[0].RemainingLifetime, 1e-4f);

        host.Step(17); // t = 0.5: born at 1/60, 1/60 of life left
        Assert.Equal(6, ps.ParticleCount);
        host.Step(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void WrittenParticlesStickAndKeepMoving()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p =>
        {
            p.Emission.AddBurst(0f, 4);
            p.Main.StartSpeed = 2f;
        });
        host.Step(1);

        // Larger than needed on purpose of the check: GetParticles returns how many entries it
        // filled, and only those hold particles.
        var buffer = new Particle[16];
        int n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        for (int i = 0; i < n; i++)
        {
            buffer[i].Position = new Vector3(i, 10f, 0f);
            buffer[i].Velocity = new Vector3(0f, 0f, 6f);
        }
        buffer[3].RemainingLifetime = 0f; // a particle written dead goes at the next step
        ps.SetParticles(buffer, n);

        // A written particle can be read back at once, before any step.
        Assert.Equal(new Vector3(2f, 10f, 0f), ps.Particles[2].Position);
        host.Step(1);
        Assert.Equal(3, ps.ParticleCount);
        var after = new Particle[16];
        Assert.Equal(3, ps.GetParticles(after));
        for (int i = 0; i < 3; i++)
        {
            // The written velocity has replaced the start speed of 2: one frame moves a particle 6
            // / 60 = 0.1 along Z and leaves Y at 10.
            Assert.Equal(10f, after[i].Position.Y);
            Assert.Equal(0.1f, after[i].Position.Z, 1e-5f);
        }
        // Sorted before comparing, because the removal of the dead particle may change the order
        // of the others.
        Assert.Equal(new[] { 0f, 1f, 2f }, after.Take(3).Select(p => p.Position.X).Order());

        // SetParticles replaces the whole set instead of patching its first entries, so writing
        // one particle leaves one out of three.
        ps.SetParticles(buffer, 1);
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void StopLetsParticlesLiveOnWhileStopAndClearAndClearRemoveThem()
    {
        var host = new HeadlessHost();
        ParticleSystem a = Emitter("A", p => p.Emission.RateOverTime = 60f);
        ParticleSystem b = Emitter("B", p => p.Emission.RateOverTime = 60f);
        ParticleSystem c = Emitter("C", p => p.Emission.RateOverTime = 60f);
        host.Step(30);
        Assert.All(new[] { a, b, c }, p => Assert.Equal(30, p.ParticleCount));

        a.Stop();
        b.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        c.Clear();
        // Half a second at 60 per second makes 30 particles, so the cleared system is back at 30
        // while the stopped one still has its old 30.
        host.Step(30);

        Assert.Equal(30, a.ParticleCount);
        Assert.False(a.IsPlaying);
        Assert.False(a.IsEmitting);
        Assert.True(a.IsAlive());
        Assert.Equal(0, b.ParticleCount);
        Assert.False(b.IsAlive());
        Assert.Equal(30, c.ParticleCount); // Clear empties but keeps playing
        Assert.True(c.IsPlaying);

        // Play goes on with the 30 survivors and adds one frame's worth, 60 / 60 = 1. Nothing is
        // made up for the time the system stood stopped.
        a.Play();
        host.Step(1);
        Assert.Equal(31, a.ParticleCount);
    }

    [Fact]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStayBehind()
    {
        var host = new HeadlessHost();
        ParticleSystem local = Emitter("Local", p => { p.Shape.Enabled = false; p.Emission.AddBurst(0f, 1); });
        ParticleSystem world = Emitter("World", p =>
        {
            p.Shape.Enabled = false;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Emission.AddBurst(0f, 1);
        });
        // The emitters are placed after activation but before the first step, so both particles
        // are born at (1, 0, 0). Only the later move can tell the two spaces apart.
        foreach (ParticleSystem p in new[] { local, world })
        {
            p.Transform.Position = new Vector3(1f, 0f, 0f);
            p.Transform.Rotation = Transform.Euler(0f, 90f, 0f);
        }
        host.Step(1);

        foreach (ParticleSystem p in new[] { local, world }) p.Transform.Position = new Vector3(6f, 2f, 0f);
        host.Step(1);

        // Particle positions are kept in the system's simulation space, so they are mapped to the
        // world before comparing. With a start speed of 0 the local particle stays at its
        // emitter's origin and moves with it.
        Vector3 Seen(ParticleSystem p) => Vector3.Transform(p.Particles[0].Position, p.SimulationToWorld());
        Assert.Equal(new Vector3(6f, 2f, 0f), Seen(local));
        Assert.Equal(new Vector3(1f, 0f, 0f), Seen(world));

        // Moving particles: a local system's velocity turns with the emitter.
        ParticleSystem jet = Emitter("Jet", p =>
        {
            p.Shape.Enabled = false; // straight along the emitter's forward
            p.Main.StartSpeed = 1f;
            p.Emission.AddBurst(0f, 1);
        });
        // A quarter turn about Y swings forward from +Z to +X, which is why the distance is
        // expected in X and none in Z.
        jet.Transform.Rotation = Transform.Euler(0f, 90f, 0f);
        // One frame for the birth and 30 for the flight: 1 unit per second × 0.5 s = 0.5.
        host.Step(31);
        Vector3 seen = Seen(jet);
        Assert.Equal(0.5f, seen.X, 1e-4f);
        Assert.Equal(0f, seen.Z, 1e-4f);
    }

    [Fact]
    public void SameSeedRepeatsExactlyAndAnotherSeedDoesNot()
    {
        var host = new HeadlessHost();
        // One setup for all three systems, with random speed, size and place, so that the seed
        // alone can make them differ.
        static void Spray(ParticleSystem p)
        {
            p.Main.StartSpeed = new MinMaxCurve(1f, 4f);
            p.Main.StartSize = new MinMaxCurve(0.1f, 0.3f);
            p.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            p.Emission.RateOverTime = 40f;
        }
        ParticleSystem a = Emitter("A", Spray), b = Emitter("B", Spray), c = Emitter("C", Spray);
        // Changed after activation but before the first step, while no particle has yet been made
        // from the old seed.
        c.RandomSeed = 8;
        host.Step(20);

        // Compares the particles one by one in order: 40 × 20 / 60 gives 13 in each system, so any
        // extra or missing random draw in one of them would show.
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles[0].Position, c.Particles[0].Position);
        foreach (Particle p in a.Particles)
        {
            Assert.InRange(p.StartSize, 0.1f, 0.3f);
            // The slack covers rounding in the direction and its length; the start size is checked
            // without any.
            Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 4f + 1e-4f);
        }
    }

    [Fact]
    public void ShapesPlaceAndAimParticlesWithinTheirBounds()
    {
        var host = new HeadlessHost();
        (ParticleSystemShapeType Shape, Func<Particle, bool> Holds)[] cases =
        {
            (ParticleSystemShapeType.Sphere, p => p.Position.Length() <= 2f + 1e-4f),
            (ParticleSystemShapeType.Hemisphere, p => p.Position.Length() <= 2f + 1e-4f && p.Velocity.Z >= 0f),
            (ParticleSystemShapeType.Circle, p => MathF.Abs(p.Position.Y) < 1e-5f && MathF.Abs(p.Velocity.Y) < 1e-5f),
            (ParticleSystemShapeType.Box, p => MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f),
            // A 30° cone: every direction within 30° of +Z.
            (ParticleSystemShapeType.Cone, p => Vector3.Normalize(p.Velocity).Z >= MathF.Cos(30f * Mathf.Deg2Rad) - 1e-4f),
        };
        // The bounds follow from the settings below: radius 2 for sphere and hemisphere, half of
        // the box size (0.5 and 1) for X and Y, and for the cone a unit direction with Z of at
        // least cos 30° ≈ 0.866.
        foreach ((ParticleSystemShapeType shape, Func<Particle, bool> holds) in cases)
        {
            ParticleSystem ps = Emitter(shape.ToString(), p =>
            {
                p.Shape.ShapeType = shape;
                p.Shape.Radius = 2f;
                p.Shape.Angle = 30f;
                p.Shape.BoxSize = new Vector3(1f, 2f, 3f);
                p.Main.StartSpeed = 1f;
                p.Main.StartLifetime = 1000f;
                p.Emission.AddBurst(0f, 200);
            });
            // A millisecond is enough to fire the burst at 0, while at speed 1 a particle could
            // drift no more than 0.001, so the positions still show the shape.
            ps.Simulate(1e-3f);
            Assert.Equal(200, ps.ParticleCount);
            Assert.All(ps.Particles.ToArray(), p => Assert.True(holds(p), $"{shape}: {p.Position} {p.Velocity}"));
        }
        // Simulate leaves a system paused, so this frame runs with five paused systems in the
        // world and has to pass without throwing.
        host.Step(1);
    }

    [Fact]
    public void SpentSystemsWakeWhenPlayedOrFedAndKeepStepWhenOthersLeaveAroundThem()
    {
        var host = new HeadlessHost();
        // Each system emits for 0.05 s and its particle lives 0.5 s, so the 60 frames below leave
        // all of them spent.
        ParticleSystem[] all = Enumerable.Range(0, 70).Select(i => Emitter("Fx" + i, p =>
        {
            p.Main.StartLifetime = 0.5f;
            p.Main.Duration = 0.05f;
            p.Main.Loop = false;
            p.Emission.AddBurst(0f, 1);
        })).ToArray();
        host.Step(60);
        Assert.All(all, ps => Assert.False(ps.IsAlive()));

        // Played again, then moved to another place in the set as one before it leaves: it ages on.
        all[69].Play();
        host.Step();
        all[0].GameObject.SetActive(false);
        // Read without a step in between: deactivating the first system must leave the last one's
        // particle alone.
        Assert.Equal(1, all[69].ParticleCount);
        // Fed by hand while stopped: its particle ages and dies too.
        all[30].Emit(1);
        // 40 frames are 0.67 s, more than the lifetime of 0.5 s. A system that was no longer
        // stepped would keep its particle, and its count would stay at 1.
        host.Step(40);
        Assert.Equal(0, all[69].ParticleCount);
        Assert.Equal(0, all[30].ParticleCount);
    }

    [Fact]
    public void StartDelayGravityAndOverLifetimeModules()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p =>
        {
            p.Main.StartDelay = 0.5f;
            p.Main.StartLifetime = 1f;
            p.Main.GravityModifier = 2f;
            p.Main.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.Main.StartSize = 2f;
            p.Emission.AddBurst(0f, 1);
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = Gradient.FadeOut(Color.White);
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = AnimationCurve.Linear(1f, 0f);
        });
        // Gravity is static and so is not a setting of this one system. With the modifier of 2 the
        // particle accelerates by -20 per second squared.
        ParticleSystem.Gravity = new Vector3(0f, -10f, 0f);

        host.Step(29);
        Assert.Equal(0, ps.ParticleCount);
        host.Step(1);
        Assert.Equal(1, ps.ParticleCount); // born as the delay ran out, at t = 0.5
        host.Step(30); // half a second of life
        // At half of its life the fade gives alpha 1 × 0.5 and the size curve gives 2 × 0.5 = 1.
        // Green keeps its start value of 0.5, since the gradient is white and only its alpha
        // falls.
        Particle p = ps.Particles[0];
        Assert.Equal(-20f * 0.5f, p.Velocity.Y, 1e-3f);
        Assert.Equal(0.5f, p.NormalizedAge, 1e-3f);
        Assert.Equal(0.5f, p.Color.A, 1e-3f);
        Assert.Equal(0.5f, p.Color.G, 1e-6f);
        Assert.Equal(1f, p.Size, 1e-3f);

        // Read again after more steps, with a newborn beside it: each shows its own age.
        host.Step(15);
        ps.Emit(1);
        // 45 frames of age are 0.75 of the life: alpha 0.25 and size 2 × 0.25 = 0.5. The newborn
        // at index 1 has age 0 and shows the full start values.
        Assert.Equal(0.25f, ps.Particles[0].Color.A, 1e-3f);
        Assert.Equal(0.5f, ps.Particles[0].Size, 1e-3f);
        Assert.Equal(1f, ps.Particles[1].Color.A, 1e-6f);
        Assert.Equal(2f, ps.Particles[1].Size, 1e-6f);
    }

    [Fact]
    public void PrewarmSimulateAndPause()
    {
        var host = new HeadlessHost();
        ParticleSystem warm = Emitter("Warm", p =>
        {
            p.Main.Duration = 2f;
            p.Main.StartLifetime = 1f;
            p.Main.Prewarm = true;
            p.Emission.RateOverTime = 30f;
        });
        // Prewarming happens on activation inside Emitter, so no host step is needed. A rate of 30
        // with a life of 1 s keeps 30 alive; the range allows for one at the edge of birth or
        // death.
        Assert.InRange(warm.ParticleCount, 29, 31); // a full second of particles before the first frame

        ParticleSystem sim = Emitter("Sim", p => p.Emission.RateOverTime = 20f);
        // Advances half a second in one call, 20 × 0.5 = 10 particles, and leaves the system
        // paused, so the ten host frames that follow add nothing.
        sim.Simulate(0.5f);
        Assert.Equal(10, sim.ParticleCount);
        Assert.True(sim.IsPaused);
        host.Step(10);
        Assert.Equal(10, sim.ParticleCount);
        sim.Play();
        // Three frames are 0.05 s, just enough for one particle at 20 per second.
        host.Step(3);
        Assert.Equal(11, sim.ParticleCount);

        sim.Pause();
        host.Step(30);
        Assert.Equal(11, sim.ParticleCount);
    }

    [Fact]
    public void DeactivationClearsAndActivationReplaysFromTheStart()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = Emitter(setup: p => p.Emission.AddBurst(0f, 3));
        host.Step(10);
        ps.GameObject.SetActive(false);
        // Checked before any step: the particles go with the deactivation itself.
        Assert.Equal(0, ps.ParticleCount);
        host.Step(5);
        ps.GameObject.SetActive(true);
        host.Step(1);
        Assert.Equal(3, ps.ParticleCount);
        // One frame is about 0.017 s, so a time below 0.02 shows that the clock began again
        // instead of going on from the first ten frames.
        Assert.True(ps.Time < 0.02f);

        // A burst at 0 would fire in the first frame of play, so an empty system shows that it
        // never started.
        ParticleSystem idle = Emitter("Idle", p => { p.Main.PlayOnAwake = false; p.Emission.AddBurst(0f, 3); });
        host.Step(5);
        Assert.True(idle.IsStopped);
        Assert.Equal(0, idle.ParticleCount);
    }

    [Fact]
    public void ChildrenFollowPlayAndStopAndCountForAliveness()
    {
        var host = new HeadlessHost();
        ParticleSystem parent = Emitter("Parent", p => p.Main.PlayOnAwake = false);
        var child = new GameObject("Spark", parent.Transform);
        ParticleSystem sparks = child.AddComponent<ParticleSystem>();
        sparks.Main.PlayOnAwake = false;
        sparks.Emission.RateOverTime = 60f;
        // The child's component was added to an active object, where it could start playing before
        // PlayOnAwake was cleared. Stopping it here makes sure that only the parent's Play can
        // start it.
        sparks.Stop();

        parent.Play();
        host.Step(10);
        Assert.True(sparks.IsPlaying);
        Assert.Equal(10, sparks.ParticleCount);

        parent.Stop(withChildren: true);
        Assert.True(parent.IsAlive());        // its child still has particles
        // The parent has neither rate nor burst, so without its children it counts as empty.
        Assert.False(parent.IsAlive(false));
        // The earlier Stop only ended emission; this one also removes the child's particles, after
        // which the whole tree is dead.
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void StopActionDisablesOrDestroysTheFinishedEffect()
    {
        var host = new HeadlessHost();
        ParticleSystem Fx(ParticleSystemStopAction action) => Emitter(action.ToString(), p =>
        {
            p.Main.Loop = false;
            // The burst is born in frame 1 and dies 12 frames later. At frame 10 emission is over
            // but particles still live, so no stop action may have run; by frame 20 it must have.
            p.Main.Duration = 0.1f;
            p.Main.StartLifetime = 0.2f;
            p.Main.StopAction = action;
            p.Emission.AddBurst(0f, 2);
        });
        ParticleSystem disable = Fx(ParticleSystemStopAction.Disable), destroy = Fx(ParticleSystemStopAction.Destroy), keep = Fx(ParticleSystemStopAction.None);

        host.Step(10);
        Assert.True(disable.GameObject.ActiveSelf);
        host.Step(10);
        Assert.False(disable.GameObject.ActiveSelf);
        Assert.True(destroy.IsDestroyed);
        Assert.True(keep.GameObject.ActiveSelf);
        Assert.False(keep.IsDestroyed);
    }
}

public class ParticleFlightTests
{
    /// <summary>Pulls particles to a goal near the end of their lives by rewriting them each Update, as coin effects do.</summary>
    sealed class Attractor : MonoBehaviour
    {
        /// <summary>
        /// Set by the test between AddComponent and the first frame, as Update uses it without a
        /// null check.
        /// </summary>
        public ParticleSystem System = null!;
        public Vector3 Goal;
        public float PullTime = 0.8f;
        /// <summary>
        /// Has to hold all of the system's particles, because Update writes back only what it read
        /// and the rest would be dropped. The test limits them to 20.
        /// </summary>
        readonly Particle[] _buffer = new Particle[64];

        protected override void Update()
        {
            int n = System.GetParticles(_buffer);
            for (int i = 0; i < n; i++)
            {
                float r = _buffer[i].RemainingLifetime;
                // Particles that are dead or not yet near their end are skipped here but still
                // written back unchanged.
                if (r <= 0f || r > PullTime) continue;
                // The weight rises from 0 at 0.8 s left towards 0.8 at death. It works on the
                // position already pulled in earlier frames, so the pull compounds: with 0.3 s
                // left each frame halves the distance to the goal.
                float k = Mathf.Clamp01(PullTime - r);
                _buffer[i].Position = Vector3.Lerp(_buffer[i].Position, Goal, k);
            }
            System.SetParticles(_buffer, n);
        }
    }

    [Fact]
    public void ParticlesRewrittenEveryFrameReachTheirGoalBeforeTheyDie()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Coins");
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // The object is active, so the system may already be playing with its defaults. It is
        // stopped and emptied before the settings change, and started by Play once the goal is set
        // too.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.RandomSeed = 3;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.3f;
        ps.Main.StartLifetime = 1.5f;
        ps.Main.StartSpeed = 3f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Main.MaxParticles = 20;
        // Spreads 20 particles over the 0.3 s of emission, as many as MaxParticles allows.
        ps.Emission.RateOverTime = 20f / 0.3f;
        Attractor pull = go.AddComponent<Attractor>();
        pull.System = ps;
        pull.Goal = new Vector3(10f, 5f, 0f);
        ps.Play();

        // If no particle were ever seen in its last two frames, this would stay at the maximum and
        // the final assertion would fail.
        float closest = float.MaxValue;
        int seen = 0;
        // The last birth near 0.3 s plus a life of 1.5 s makes about 108 frames; the limit of 200
        // ends the loop if the effect does not.
        while (ps.IsAlive() && seen < 200)
        {
            host.Step(1);
            seen++;
            foreach (Particle p in ps.Particles)
                if (p.RemainingLifetime < 2f / 60f) closest = MathF.Min(closest, Vector3.Distance(p.Position, pull.Goal));
        }

        Assert.True(seen < 200, "the effect ends");
        // Within one frame's drift (3 units/s × 1/60 s) of the goal: the step after Update still applies velocity.
        Assert.True(closest < 0.06f + 0.01f, $"a particle about to die is {closest} from the goal");
    }
}
