/*
 * Checks that a world keeps its state to itself: equal seeds give equal runs even on two threads
 * at once, a new world starts from the defaults, and two hosts on one thread step only their own
 * worlds. Further tests cover the order of systems within the frame phases and the frame profile.
 * Static calls such as those on Time, GameObject and PhysicsApi act on the current world. Creating
 * a host or stepping it makes its world current, so the order of creation, steps and reads matters
 * in these tests.
 */
using System.Numerics;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using EngineInput = Hivefront.Engine.Input.Input;
using PhysicsApi = Hivefront.Engine.Physics.Physics;

namespace Hivefront.Engine.Tests.Core;

public class WorldTests
{
    // ----- a small battle-like scene: falling crates, walkers, spawns and deaths drawn from the simulation stream -----

    sealed class Spawner : MonoBehaviour
    {
        public int Hits;

        protected override void Update()
        {
            // Every random choice in the scene comes from this stream, so the seed decides them.
            // One draw more or less shifts all later ones and with them the hash.
            Random sim = World.Current.Simulation;
            // About one frame in four drops a crate, with X and Z from -15 to 15, as the upper
            // bound of Next is exclusive, and a height from 6 to just under 10.
            if (sim.Next(4) == 0) Crate(new Vector3(sim.Next(-15, 16), 6f + (float)sim.NextDouble() * 4f, sim.Next(-15, 16)));
            if (sim.Next(6) == 0)
            {
                var go = new GameObject("walker");
                go.Transform.Position = new Vector3(sim.Next(-18, 19), 0f, -18f);
                go.AddComponent<NavMeshAgent>().SetDestination(new Vector3(sim.Next(-18, 19), 0f, 18f));
                // Walkers last from 2 s to just under 5 s, so deaths as well as spawns fall within
                // the run.
                EngineObject.Destroy(go, 2f + (float)sim.NextDouble() * 3f);
            }
        }

        void Crate(Vector3 at)
        {
            var go = new GameObject("crate");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            // Owner is set as soon as the component is added, because Counter uses it without a
            // null check when a trigger fires.
            go.AddComponent<Counter>().Owner = this;
            // The scale swings to 1.2 and back, half a second each way, so a difference in tween
            // timing shows in the scale that RunScene hashes.
            go.Transform.TweenScale(new Vector3(1.2f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            EngineObject.Destroy(go, 4f);
        }
    }

    sealed class Counter : MonoBehaviour
    {
        public Spawner? Owner;
        protected internal override void OnTriggerEnter(Collider other) => Owner!.Hits++;
    }

    /// <summary>Runs the scene for <paramref name="frames"/> frames in a fresh world on this thread; a hash of its state.</summary>
    static ulong RunScene(int seed, int frames = 300)
    {
        // At 1/30 s a frame, the default 300 frames make 10 s of game time, enough for crates with
        // their 4 s life to come and go many times.
        var host = new HeadlessHost(1f / 30f, seed: seed);
        var ground = new GameObject("ground");
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the walkers
        // start.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var pad = new GameObject("pad");
        pad.AddComponent<BoxCollider>().Size = new Vector3(10, 0.4f, 10);
        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
        var level = new GameObject("level").AddComponent<NavMeshSurface>();
        level.Size = new Vector3(40, 10, 40);
        // Built once the ground stands and before the first frame, since a walker is given its
        // destination as soon as it is spawned.
        level.BuildNavMesh();
        Spawner spawner = new GameObject("spawner").AddComponent<Spawner>();
        host.Step(frames);

        ulong h = 14695981039346656037UL;
        // Each value is XORed in and the result multiplied, so the order of objects counts as well
        // as their state. Overflow of the ulong simply wraps.
        void Mix(ulong v) => h = (h ^ v) * 1099511628211UL;
        // Hashes the exact bits, so even the smallest float difference between two runs changes
        // the result.
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        foreach (GameObject go in SceneManager.AllObjects(includeInactive: true))
        {
            foreach (char c in go.Name) Mix(c);
            Vector3 p = go.Transform.Position, s = go.Transform.LocalScale;
            MixF(p.X); MixF(p.Y); MixF(p.Z); MixF(s.X);
        }
        Mix((ulong)spawner.Hits);
        // Adds the next draw of the stream, which can reveal that two runs used it differently
        // even if their scenes look the same.
        Mix((ulong)World.Current.Simulation.Next());
        return h;
    }

    [Fact]
    public void TheSameSeedGivesTheSameSceneOnTwoThreadsAtOnceAndOneAfterTheOther()
    {
        // The run with seed 99 shows that the hash does react to the scene; otherwise the equal
        // results would prove little.
        ulong first = RunScene(1234), again = RunScene(1234), other = RunScene(99);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        var results = new ulong[2];
        // Holds each thread until both are ready, so the two worlds run side by side and any state
        // they shared could disturb the hash.
        using var bothReady = new Barrier(2);
        var threads = new Thread[2];
        for (int i = 0; i < threads.Length; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, which may have moved on,
            // even to 2 and past the array, before the thread stores its result.
            int k = i;
            threads[i] = new Thread(() =>
            {
                bothReady.SignalAndWait();
                results[k] = RunScene(1234);
            });
            threads[i].Start();
        }
        // Both threads have to end before their results are read.
        foreach (Thread t in threads) t.Join();
        Assert.Equal(first, results[0]);
        Assert.Equal(first, results[1]);
    }

    // ----- a new world starts from every default -----

    static readonly (string Name, Action Change, Func<object> Read)[] Switches =
    [
        ("time scale", () => Time.TimeScale = 0.25f, () => Time.TimeScale),
        ("fixed step", () => Time.FixedDeltaTime = 0.05f, () => Time.FixedDeltaTime),
        ("largest step", () => Time.MaximumDeltaTime = 1f, () => Time.MaximumDeltaTime),
        ("gravity", () => PhysicsApi.Gravity = Vector3.Zero, () => PhysicsApi.Gravity),
        ("queries hit triggers", () => PhysicsApi.QueriesHitTriggers = true, () => PhysicsApi.QueriesHitTriggers),
        ("auto sync", () => PhysicsApi.AutoSyncTransforms = false, () => PhysicsApi.AutoSyncTransforms),
        ("ignored layers", () => PhysicsApi.IgnoreLayerCollision(3, 4), () => PhysicsApi.GetIgnoreLayerCollision(3, 4)),
        ("broad-phase cell", () => PhysicsApi.BroadphaseCellSize = 9f, () => PhysicsApi.BroadphaseCellSize),
        ("multi-touch", () => EngineInput.MultiTouchEnabled = false, () => EngineInput.MultiTouchEnabled),
        ("listener volume", () => AudioListener.Volume = 0f, () => AudioListener.Volume),
        ("listener pause", () => AudioListener.Pause = true, () => AudioListener.Pause),
        ("default ease", () => Tween.DefaultEase = Ease.Linear, () => Tween.DefaultEase),
        ("particle gravity", () => ParticleSystem.Gravity = Vector3.One, () => ParticleSystem.Gravity),
        ("ambient light", () => RenderSettings.AmbientLight = Color.Red, () => RenderSettings.AmbientLight),
        ("shadow strength", () => RenderSettings.ShadowStrength = 1f, () => RenderSettings.ShadowStrength),
        ("ground height", () => RenderSettings.GroundHeight = 3f, () => RenderSettings.GroundHeight),
        ("full screen", () => Screen.FullScreen = true, () => Screen.FullScreen),
        ("quit asked", Application.Quit, () => Application.QuitRequested),
        ("paused", () => FrameLoop.SetPaused(true), () => Application.IsPaused),
        ("focus", () => FrameLoop.SetFocused(false), () => Application.IsFocused),
        ("layout count", () => new GameObject("row").AddComponent<HorizontalLayoutGroup>(), () => LayoutSystem.Enabled),
    ];

    [Fact]
    public void ANewWorldRestoresEverySwitch()
    {
        new HeadlessHost();
        // Read from a fresh world before anything is changed, and kept as boxed values that Equals
        // later compares by value.
        object[] defaults = Switches.Select(s => s.Read()).ToArray();
        foreach ((string name, Action change, Func<object> read) in Switches)
        {
            // Reading straight after the change proves that the switch moved. A test value equal
            // to the default would otherwise pass the later check without showing anything. The
            // changes pile up in this one world.
            change();
            // The default is looked up by name and FindIndex returns the first match, so names in
            // the table have to be unique.
            Assert.False(Equals(defaults[Array.FindIndex(Switches, s => s.Name == name)], read()), $"{name} did not change");
        }
        new HeadlessHost();
        // These reads reach the second host's world, so a value still changed here was carried
        // over from the first.
        for (int i = 0; i < Switches.Length; i++) Assert.True(Equals(defaults[i], Switches[i].Read()), $"{Switches[i].Name} survived into the new world");
    }

    // ----- the phase table -----

    [Fact]
    public void EverySystemIsInTheTableAndHostSystemsRunAfterTheEnginesInTheirPhase()
    {
        var host = new HeadlessHost();
        string[] Names(FramePhase p) => host.World.SystemsIn(p).Select(s => s.Name).ToArray();
        // Names builds a new array on each call, so this stays a snapshot of the table as it was
        // before any component was used.
        var before = Enum.GetValues<FramePhase>().ToDictionary(p => p, Names);

        // Touching every kind of component adds nothing: no system joins by being used.
        var go = new GameObject("everything");
        go.AddComponent<Hivefront.Engine.Animation.Animator>();
        go.AddComponent<ParticleSystem>();
        go.AddComponent<TrailRenderer>();
        go.AddComponent<AudioSource>();
        go.AddComponent<Canvas>();
        go.AddComponent<EventSystem>();
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<Rigidbody>();
        host.Step();
        foreach (FramePhase p in before.Keys) Assert.Equal(before[p], Names(p));

        var order = new List<string>();
        // The later phase is registered first, so the expected order can come only from the phases
        // and not from the order of adding.
        host.World.AddSystem(FramePhase.AfterLateUpdate, "host late", () => order.Add("host late"));
        host.World.AddSystem(FramePhase.BeforeUpdate, "host early", () => order.Add("host early"));
        // A name already taken in the phase is refused, and the log below shows that the first
        // system keeps running.
        Assert.Throws<InvalidOperationException>(() => host.World.AddSystem(FramePhase.BeforeUpdate, "host early", () => { }));
        host.Step(2);
        Assert.Equal(["host early", "host late", "host early", "host late"], order);
        Assert.Equal([.. before[FramePhase.AfterLateUpdate], "host late"], Names(FramePhase.AfterLateUpdate));
    }

    sealed class Sleeper : MonoBehaviour
    {
        /// <summary>
        /// Gives the Update step a known least cost that the profile has to show.
        /// </summary>
        protected override void Update() => Thread.Sleep(2);
    }

    // Attached, a profile gets every frame's steps, the slow one among them where it belongs; detached, nothing.
    [Fact]
    public void AFrameProfileTimesEachStepOfTheFramesItIsAttachedFor()
    {
        var host = new HeadlessHost(0.02f);
        new GameObject("slow").AddComponent<Sleeper>();
        host.World.AddSystem(FramePhase.AfterUpdate, "host step", () => { });
        // One frame before the profile is attached and two after it is removed must not be
        // counted, which leaves 3.
        host.Step();
        var profile = new FrameProfile();
        host.World.Profile = profile;
        host.Step(3);
        host.World.Profile = null;
        host.Step(2);

        Assert.Equal(3, profile.Frames);
        var steps = profile.PerFrame().ToDictionary(s => s.Step, s => s.Milliseconds);
        foreach (string step in new[] { "Start", "pointer events", "FixedUpdate", "physics", "Update", "host step", "tweens", "animators", "LateUpdate", "canvas layout", "rendering" })
            Assert.True(steps.ContainsKey(step), step);
        // The lower bound sits a little under the 2 ms sleep to allow for timer differences, and
        // the upper one is wide enough for a slow machine.
        Assert.InRange(steps["Update"], 1.9, 1000);
        profile.Clear();
        Assert.Equal(0, profile.Frames);
        // After Clear, steps may still be listed, but only with zero time; an empty list passes as
        // well.
        Assert.All(profile.PerFrame(), s => Assert.Equal(0, s.Milliseconds));
    }

    sealed class Ticker : MonoBehaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [Fact]
    public void TwoHostsOnOneThreadEachStepTheirOwnWorld()
    {
        var a = new HeadlessHost();
        Ticker inA = new GameObject("a").AddComponent<Ticker>();
        var b = new HeadlessHost();
        Ticker inB = new GameObject("b").AddComponent<Ticker>();
        a.Step(3);
        // The second host was created later, yet the count is 3, because stepping a made its world
        // current again.
        Assert.Equal(3, Time.FrameCount);
        b.Step(1);
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal((3, 1), (inA.Ticks, inB.Ticks));
        // Stepping b left its world current, so an object of the other world is not found until
        // MakeCurrent switches back.
        Assert.Null(GameObject.Find("a"));
        World.MakeCurrent(a.World);
        Assert.Same(inA.GameObject, GameObject.Find("a"));
    }
}
