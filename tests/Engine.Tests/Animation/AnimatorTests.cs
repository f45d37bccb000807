/*
 * Pins down when a state change becomes visible to game code that reads the animator in Update.
 * Each test creates a HeadlessHost first, spawns an Animator with a Probe beside it, and steps
 * whole frames; the Probe records state and time at each Update and then runs any action planned
 * for that frame. The animator advances after Update, so frame 1 reads time 0, frame n reads the
 * result of n - 1 advances, and a trigger set in frame n shows in frame n + 1. Where no step is
 * given, times assume frames of 1/60 s.
 */
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Reads the animator in Update, where game code reads it, and runs per-frame actions there.</summary>
    sealed class Probe : MonoBehaviour
    {
        public Animator Anim = null!;
        /// <summary>
        /// Actions keyed by frame number. They run after that frame's reading is stored, so their
        /// effect appears in Seen from the next frame on.
        /// </summary>
        public readonly Dictionary<int, Action<Animator>> At = new();
        public readonly List<(int Frame, string State, float Time)> Seen = new();

        protected override void Update()
        {
            AnimatorStateInfo info = Anim.GetCurrentAnimatorStateInfo(0);
            // The name is found by testing each state of the controller against the info; First
            // throws if none matches, which would mean the animator is in a state its controller
            // does not have.
            string name = Anim.Controller!.States.First(s => info.IsName(s.Name)).Name;
            Seen.Add((Time.FrameCount, name, info.NormalizedTime));
            if (At.TryGetValue(Time.FrameCount, out Action<Animator>? act)) act(Anim);
        }

        /// <summary>
        /// Single throws when the frame was not recorded or was recorded twice. The "is var"
        /// pattern matches any value and only gives the result a name, so the default branch is not
        /// taken.
        /// </summary>
        public (string State, float Time) Frame(int frame) => Seen.Single(s => s.Frame == frame) is var s ? (s.State, s.Time) : default;
    }

    /// <summary>
    /// The shared test unit. The order of the any-state transitions matters: death is tried before
    /// attack, and attack before hurt. Death has no transition of its own, so only an any-state
    /// trigger can leave it.
    /// </summary>
    static AnimatorController UnitController()
    {
        var c = new AnimatorController("Unit");
        AnimatorState idle = c.AddState("Idle", 1f, loop: true);
        AnimatorState walk = c.AddState("Walk", 0.8f, loop: true);
        AnimatorState attack = c.AddState("Attack", 0.5f);
        AnimatorState hurt = c.AddState("Hurt", 0.4f);
        AnimatorState death = c.AddState("Death", 1f);
        c.AddTrigger("t_attack");
        c.AddTrigger("t_hurt");
        c.AddTrigger("t_dead");
        c.AddBool("b_move");
        idle.AddTransition(walk).When("b_move");
        walk.AddTransition(idle).WhenNot("b_move");
        // Without this bar a second t_dead would restart the death animation from 0.
        c.AddAnyStateTransition(death).When("t_dead").CanTransitionToSelf = false;
        c.AddAnyStateTransition(attack).When("t_attack");
        c.AddAnyStateTransition(hurt).When("t_hurt");
        // Exit time 1 means one full play, so Attack returns to Idle after 0.5 s, or 30 frames,
        // with no parameter involved.
        attack.AddTransition(idle).AfterExitTime(1f);
        hurt.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The controller is assigned before the first step, because the Probe's Update reads
    /// Controller.States as soon as frames run.
    /// </summary>
    static (Animator, Probe) Spawn(AnimatorController controller)
    {
        var go = new GameObject("Unit");
        Animator anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        Probe probe = go.AddComponent<Probe>();
        probe.Anim = anim;
        return (anim, probe);
    }

    /// <summary>
    /// The last number is length divided by step: 0.5 s at 1/60 s is 30 frames, and 1 s at 0.02 s
    /// is 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(1f, 0.02f, 50)]
    public void NormalizedTimeIsZeroAtStartAndOneAfterOnePlay(float length, float step, int framesPerPlay)
    {
        var host = new HeadlessHost(step);
        var c = new AnimatorController();
        c.AddState("Loop", length, loop: true);
        (Animator _, Probe probe) = Spawn(c);

        // One frame more than two plays, because frame 1 reads 0. With 30 frames per play, frame
        // 31 reads 1 and frame 61 reads 2.
        host.Step(2 * framesPerPlay + 1);

        Assert.Equal(0f, probe.Frame(1).Time);
        Assert.Equal(0.5f, probe.Frame(1 + framesPerPlay / 2).Time, 1e-4f);
        Assert.Equal(1f, probe.Frame(1 + framesPerPlay).Time, 1e-4f);
        Assert.Equal(2f, probe.Frame(1 + 2 * framesPerPlay).Time, 1e-4f); // loops keep counting
    }

    [Fact]
    public void TriggerSetDuringUpdateShowsTheNewStateAtZeroNextFrame()
    {
        var host = new HeadlessHost();
        (Animator _, Probe probe) = Spawn(UnitController());
        probe.At[10] = a => a.SetTrigger("t_attack");

        host.Step(13);

        // Nine advances of 1/60 s in a 1 s state give 0.15. The sum of float steps is not exact,
        // hence the comparer; the 0 of a newly entered state is compared exactly.
        Assert.Equal(("Idle", 9f / 60f), (probe.Frame(10).State, probe.Frame(10).Time), new StateComparer());
        Assert.Equal(("Attack", 0f), probe.Frame(11));
        Assert.Equal("Attack", probe.Frame(12).State);
        // One frame of 1/60 s is 1/30 of Attack's 0.5 s.
        Assert.Equal(1f / 30f, probe.Frame(12).Time, 1e-5f);
    }

    [Fact]
    public void ExitTimeTransitionLetsUpdateSeeTheFinishedStateOnce()
    {
        var host = new HeadlessHost();
        (Animator _, Probe probe) = Spawn(UnitController());
        probe.At[1] = a => a.SetTrigger("t_attack");

        host.Step(34);

        // Attack starts at frame 2 and takes 30 frames of 1/60 s for its 0.5 s.
        Assert.Equal(("Attack", 0f), probe.Frame(2));
        Assert.Equal("Attack", probe.Frame(32).State);
        Assert.Equal(1f, probe.Frame(32).Time, 1e-4f);
        // Idle starts at exactly 0: no time left over from Attack is carried into it.
        Assert.Equal(("Idle", 0f), probe.Frame(33));
        // No reading may pass 1, so code waiting for the end of the attack must accept the single
        // frame that reads about 1.
        Assert.True(probe.Seen.Where(s => s.State == "Attack").All(s => s.Time <= 1f + 1e-4f));
    }

    [Fact]
    public void TriggersWaitUntilConsumedAndAnyStateTransitionsComeFirst()
    {
        var host = new HeadlessHost();
        (Animator anim, Probe probe) = Spawn(UnitController());
        probe.At[1] = a => { a.SetBool("b_move", true); a.SetTrigger("t_hurt"); };
        host.Step(3);
        // Both would fire from Idle; the any-state hurt wins and consumes its trigger.
        Assert.Equal(("Hurt", 0f), probe.Frame(2));
        // GetBool on a trigger tells whether it is still waiting to be consumed.
        Assert.False(anim.GetBool("t_hurt"));

        // A trigger with no transition out of the current state stays set until one can take it.
        var c = new AnimatorController();
        c.AddState("A", 1f, loop: true);
        AnimatorState b = c.AddState("B", 1f, loop: true);
        AnimatorState cs = c.AddState("C", 1f, loop: true);
        c.AddTrigger("go");
        c.AddBool("open");
        // From A only "open" leads on, and "go" counts only in B, so "go" has to survive the time
        // spent in A.
        c.States[0].AddTransition(b).When("open");
        b.AddTransition(cs).When("go");
        // The new controller starts in its first state, A. The trigger is set after the swap
        // because "go" is a parameter of the new controller.
        anim.Controller = c;
        anim.SetTrigger("go");
        host.Step(5);
        Assert.True(anim.GetBool("go"));
        anim.SetBool("open", true);
        // Both conditions hold by now, yet one step makes one transition: A to B here, then B to C
        // in the next step, which consumes "go".
        host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.False(anim.GetBool("go"));
        anim.ResetTrigger("go");
    }

    [Fact]
    public void AnyStateTransitionCanBeBarredFromRestartingItsOwnState()
    {
        var host = new HeadlessHost();
        (Animator anim, Probe probe) = Spawn(UnitController());
        probe.At[1] = a => a.SetTrigger("t_dead");
        // Both triggers are set while Death plays. The death transition comes first in order but
        // is barred from its own state, so hurt is taken and t_dead stays set.
        probe.At[20] = a => { a.SetTrigger("t_dead"); a.SetTrigger("t_hurt"); };
        host.Step(22);

        Assert.Equal(("Death", 0f), probe.Frame(2));
        // The second t_dead cannot restart Death, but the hurt trigger can leave it; the waiting t_dead then
        // brings the unit straight back.
        Assert.Equal(("Hurt", 0f), probe.Frame(21));
        // Hurt is left after one frame, long before its 0.4 s are over, because the any-state
        // death transition has no exit time to wait for.
        Assert.Equal(("Death", 0f), probe.Frame(22));
        Assert.False(anim.GetBool("t_dead"));
    }

    [Fact]
    public void ExitTimeAndConditionMustBothHold()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        AnimatorState a = c.AddState("A", 0.5f, loop: true);
        AnimatorState b = c.AddState("B", 1f);
        c.AddBool("ready");
        // Exit time counts in plays, not seconds: 0.5 of a 0.5 s state is 0.25 s, or 15 frames.
        // "ready" holds from frame 1, so only the exit time delays the change.
        a.AddTransition(b).When("ready").AfterExitTime(0.5f);
        (Animator anim, Probe probe) = Spawn(c);
        probe.At[1] = x => x.SetBool("ready", true);

        host.Step(20);

        // A reaches 0.5 after 15 frames (read in frame 16); B starts in the frame after.
        Assert.Equal("A", probe.Frame(16).State);
        Assert.Equal(0.5f, probe.Frame(16).Time, 1e-4f);
        Assert.Equal(("B", 0f), probe.Frame(17));
    }

    [Fact]
    public void PlaySwitchesAtOnceAndHoldsForThatFramesEvaluation()
    {
        var host = new HeadlessHost();
        (Animator anim, Probe probe) = Spawn(UnitController());
        // Play takes effect inside the same Update, unlike a trigger, so the state read right
        // after it is already the new one.
        probe.At[5] = a =>
        {
            a.Play("Death", 0, 0.25f);
            AnimatorStateInfo now = a.GetCurrentAnimatorStateInfo(0);
            Assert.True(now.IsName("Death"));
            Assert.True(now.IsName("Base Layer.Death"));
            Assert.Equal(0.25f, now.NormalizedTime);
        };
        host.Step(7);

        // The evaluation at the end of frame 5 does not advance the time given to Play, so frame 6
        // still reads 0.25 and only frame 7 adds 1/60.
        Assert.Equal(("Death", 0.25f), probe.Frame(6));
        Assert.Equal(0.25f + 1f / 60f, probe.Frame(7).Time, 1e-5f);

        // Between frames (as in setup code) the state also shows at once, and the next Update reads the given time.
        anim.Play(Animator.StringToHash("Walk"), -1, 0.5f);
        // A name hash with layer -1 works here like the name with layer 0 above.
        host.Step(1);
        Assert.Equal(("Walk", 0.5f), probe.Frame(8));

        using var log = new LogCapture();
        anim.Play("Fly");
        // An unknown state name is only a warning, while a layer index the animator does not have
        // throws.
        Assert.Contains(log.Lines, w => w.Contains("'Fly'"));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.GetCurrentAnimatorStateInfo(1));
    }

    [Fact]
    public void UnscaledAnimatorKeepsPlayingWhileTimeScaleIsZero()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        c.AddState("Spin", 1f, loop: true);
        (Animator scaled, Probe _) = Spawn(c);
        (Animator unscaled, Probe _) = Spawn(c);
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // One frame at normal speed moves both animators by 1/60. The 30 frames at time scale 0
        // then add to the unscaled one alone, giving 31/60.
        host.Step(1);
        Time.TimeScale = 0f;

        host.Step(30);

        Assert.Equal(1f / 60f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-5f);
        Assert.Equal(31f / 60f, unscaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
    }

    [Fact]
    public void SpeedsMultiply()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        c.AddState("Run", 1f, loop: true, speed: 1.5f);
        (Animator anim, Probe _) = Spawn(c);
        anim.Speed = 2f;
        host.Step(11);
        // State speed 1.5 times animator speed 2 is 3, so 11 frames give 33/60 = 0.55.
        // SpeedMultiplier reports the animator's 2, without the state's 1.5.
        Assert.Equal(11f / 60f * 3f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1e-4f);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).SpeedMultiplier);
    }

    [Fact]
    public void DisablingForgetsStateAndParametersUnlessAskedToKeepThem()
    {
        var host = new HeadlessHost();
        (Animator anim, Probe _) = Spawn(UnitController());
        anim.SetBool("b_move", true);
        anim.SetTrigger("t_dead");
        host.Step(10);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Death"));

        // Switching the object off and on resets the animator at once, with no step between:
        // default state, time 0, parameters at their defaults.
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.False(anim.GetBool("b_move"));

        anim.KeepStateOnDisable = true;
        anim.Play("Hurt", 0, 0.5f);
        anim.SetBool("b_move", true);
        anim.Enabled = false;
        // Ten frames pass while the animator is disabled, so the unchanged 0.5 shows that time
        // stood still as well as that the state was kept.
        host.Step(10);
        anim.Enabled = true;
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Hurt"));
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(anim.GetBool("b_move"));
    }

    [Fact]
    public void UnknownParametersWarnOnceAndReadAsDefault()
    {
        var host = new HeadlessHost();
        (Animator anim, Probe _) = Spawn(UnitController());
        using var log = new LogCapture();

        for (int i = 0; i < 3; i++) anim.SetBool("b_fly", true);
        Assert.False(anim.GetBool("b_fly"));
        // Three writes and one read of 'b_fly' may leave just one warning between them.
        Assert.Single(log.Lines, w => w.Contains("'b_fly'"));
        Assert.Equal(0f, anim.GetFloat("nothing"));
        host.Step(1);
    }

    [Fact]
    public void FloatAndIntConditionsCompareWithThresholds()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController();
        AnimatorState idle = c.AddState("Idle", 1f, loop: true);
        AnimatorState run = c.AddState("Run", 1f, loop: true);
        AnimatorState combo = c.AddState("Combo", 1f, loop: true);
        c.AddFloat("speed");
        c.AddInt("hits");
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 0.5f, "speed");
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "speed");
        // An int is not consumed as a trigger is: while hits stays 3 the condition keeps holding,
        // and without the bar Combo could restart itself each frame.
        c.AddAnyStateTransition(combo).AddCondition(AnimatorConditionMode.Equals, 3f, "hits").CanTransitionToSelf = false;
        (Animator anim, Probe _) = Spawn(c);

        (Action<Animator> set, string expect)[] steps =
        {
            (a => a.SetFloat("speed", 0.5f), "Idle"),
            (a => a.SetFloat("speed", 0.6f), "Run"),
            (a => a.SetFloat("speed", 0.2f), "Run"),
            (a => a.SetFloat("speed", 0f), "Idle"),
            (a => a.SetInteger("hits", 2), "Idle"),
            (a => a.SetInteger("hits", 3), "Combo"),
        };
        // The rows build on each other and must run in order. Greater is strict, so 0.5 stays in
        // Idle; 0.2 lies between the thresholds 0.1 and 0.5 and keeps Run, and only 0 falls below
        // 0.1.
        foreach ((Action<Animator> set, string expect) in steps)
        {
            set(anim);
            host.Step(1);
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(expect), expect);
        }
        // A condition on an undeclared parameter throws while the controller is built, whereas
        // setting one on a running animator only warns.
        Assert.Throws<ArgumentException>(() => idle.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 1f, "nope"));
    }

    /// <summary>
    /// Compares times within 1e-5. The hash uses the name alone, because two times that count as
    /// equal may have different hashes.
    /// </summary>
    sealed class StateComparer : IEqualityComparer<(string, float)>
    {
        public bool Equals((string, float) x, (string, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 1e-5f;
        public int GetHashCode((string, float) obj) => obj.Item1.GetHashCode();
    }
}
