/*
 * Checks when tweens start, move, loop and end, frame by frame. Each test builds a HeadlessHost
 * with 0.1 s frames, sets up a tween on a Box or a free value, steps a counted number of frames
 * and compares the value and the callbacks with what that much time should give. Values along the
 * way are compared with a tolerance, while most end values are compared exactly, because a
 * finished tween must land on its end. Two small MonoBehaviours cover tweens started from Update
 * and tweens awaited by a coroutine.
 */
using System.Collections;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Tweening;

namespace Hivefront.Engine.Tests.Tweening;

public class TweenTimingTests
{
    sealed class Box
    {
        public float X;
    }

    /// <summary>
    /// With linear ease the value moves by the same amount per step, so a run of 10 over 1 s gains
    /// 1 in a frame.
    /// </summary>
    static Tween Linear(Box b, float end, float duration)
        => Tween.To(() => b.X, v => b.X = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_one_second_tween_ends_on_the_frame_one_second_has_passed()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        int completes = 0;
        Linear(b, 10f, 1f).OnComplete(() => completes++);

        host.Step(5);
        Assert.Equal(5f, b.X, 3);
        host.Step(4);
        Assert.Equal(9f, b.X, 3);
        Assert.Equal(0, completes);
        // Ten additions of 0.1f need not come to exactly 1, yet the tenth step must be the one
        // that finishes, writing exactly 10 and raising OnComplete once.
        host.Step();
        Assert.Equal(10f, b.X);
        Assert.Equal(1, completes);
        host.Step(5);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tween.PlayingCount);
    }

    sealed class StartsTweenInUpdate : MonoBehaviour
    {
        /// <summary>
        /// -1 means "not yet": Update uses it to start a single tween, and an end that never came
        /// would still show as -1.
        /// </summary>
        public float StartedAt = -1, EndedAt = -1;

        protected override void Update()
        {
            if (StartedAt >= 0) return;
            StartedAt = Time.GameTime;
            Tween.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => EndedAt = Time.GameTime);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_one()
    {
        var host = new HeadlessHost(0.1f);
        StartsTweenInUpdate s = new GameObject("starter").AddComponent<StartsTweenInUpdate>();
        host.Step(30);
        Assert.Equal(0.1f, s.StartedAt, 4);
        // Made at 0.1 s, the 1 s tween ends at 1.1 s. Had it already moved in the frame that made
        // it, it would end at 1.0 s.
        Assert.Equal(1.1f, s.EndedAt, 4);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_OnStart_until_it_has_passed()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box { X = 2f };
        float startedAt = -1, endedAt = -1;
        // The frame at 0.5 s uses up the delay and raises OnStart, the next one makes the first
        // move, and the 1 s run ends at 1.5 s.
        Linear(b, 12f, 1f).SetDelay(0.5f)
            .OnStart(() => startedAt = Time.GameTime)
            .OnComplete(() => endedAt = Time.GameTime);

        host.Step(4);
        Assert.Equal(-1f, startedAt);
        b.X = 7f; // start value is read when the delay ends, not when the tween is made
        host.Step(2);
        Assert.Equal(0.5f, startedAt, 4);
        Assert.Equal(7.5f, b.X, 3); // one 0.1 s step of a 7 → 12 run over 1 s
        host.Step(20);
        Assert.Equal(1.5f, endedAt, 4);
        Assert.Equal(12f, b.X);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        var host = new HeadlessHost(0.1f);
        var real = new Box();
        var game = new Box();
        bool gameStarted = false;
        // Unscaled time ignores TimeScale, so three frames give 0.3 / 0.5 = 0.6 while the scaled
        // tween gets no time at all.
        Linear(real, 1f, 0.5f).SetUpdate(unscaled: true);
        Linear(game, 1f, 0.5f).OnStart(() => gameStarted = true);
        Time.TimeScale = 0f;

        host.Step(3);
        Assert.Equal(0.6f, real.X, 3);
        Assert.Equal(0f, game.X);
        host.Step(2);
        Assert.Equal(1f, real.X);
        host.Step(10);
        // Fifteen frames have passed at scale 0, and not even OnStart has been raised.
        Assert.False(gameStarted);

        Time.TimeScale = 0.5f;
        // At half speed five frames count as 0.25 s, half of the 0.5 s length.
        host.Step(5);
        Assert.Equal(0.5f, game.X, 3);
    }

    /// <summary>
    /// At 1.2 s the second loop is 0.2 in: Restart begins again from 0 and stands at 2, Yoyo comes
    /// back from 10 to 8, Incremental adds to the finished loop and reaches 12. At 2.2 s Yoyo is
    /// going forward again, hence 2, and Incremental has two finished loops behind it, hence 22.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2f, 2f, 10f)]
    [InlineData(LoopType.Yoyo, 8f, 2f, 10f)]
    [InlineData(LoopType.Incremental, 12f, 22f, 30f)]
    public void Three_loops(LoopType type, float at1_2, float at2_2, float atEnd)
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        int steps = 0, completes = 0;
        Linear(b, 10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++).OnComplete(() => completes++);

        host.Step(12);
        Assert.Equal(at1_2, b.X, 3);
        Assert.Equal(1, steps);
        host.Step(10);
        Assert.Equal(at2_2, b.X, 3);
        Assert.Equal(2, steps);
        host.Step(8);
        Assert.Equal(atEnd, b.X, 4);
        // The last loop counts as a step too, so OnStepComplete is raised three times and
        // OnComplete once.
        Assert.Equal((3, 1), (steps, completes));
        host.Step(5);
        Assert.Equal((3, 1), (steps, completes));
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards_and_an_even_count_ends_at_the_start()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        // InQuad is t², so 0.3 s gives 0.09. On the way back the same curve is read in reverse:
        // 1.3 s matches 0.7 s and gives 0.49, where easing the return afresh would give 1 - 0.09 =
        // 0.91.
        Tween.To(() => b.X, v => b.X = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Step(3);
        Assert.Equal(0.09f, b.X, 4);
        host.Step(10); // 0.3 s into the way back: the mirror of 0.7 s
        Assert.Equal(0.49f, b.X, 4);
        host.Step(7);
        Assert.Equal(0f, b.X);
    }

    [Fact]
    public void A_custom_curve_shapes_the_motion_and_the_end_is_exact()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        // Any function from progress to eased progress will do. Halfway, 0.5³ is 0.125, which over
        // a run of 8 gives 1.
        Tween.To(() => b.X, v => b.X = v, 8f, 1f).SetEase(static t => t * t * t);
        host.Step(5);
        Assert.Equal(1f, b.X, 3);
        host.Step(5);
        Assert.Equal(8f, b.X);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_ends_the_current_loop()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        int steps = 0, completes = 0;
        Tween t = Linear(b, 1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 5.2 s holds ten finished loops of 0.5 s; the two extra frames keep the count away from a
        // loop boundary.
        host.Step(52);
        Assert.Equal(10, steps);
        Assert.True(t.IsPlaying);
        Assert.Equal(float.PositiveInfinity, t.FullDuration);

        // Completing jumps to the end of the eleventh loop, which counts as a step, and then ends
        // the tween although its loops are endless.
        t.Complete();
        Assert.Equal(1f, b.X);
        Assert.Equal((11, 1), (steps, completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Callbacks_fire_in_order_and_once()
    {
        var host = new HeadlessHost(0.1f);
        var log = new List<string>();
        var b = new Box();
        Linear(b, 1f, 0.2f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // The 0.2 s tween lives for two steps, hence two updates. The closing step raises update,
        // step, complete and kill in that order, and the three frames after it must add nothing.
        host.Step(5);
        Assert.Equal(new[] { "start", "update", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void Pause_play_restart_and_elapsed()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        // Without auto-kill the finished tween keeps its body, so Restart below still has
        // something to act on.
        Tween t = Linear(b, 10f, 2f).SetAutoKill(false);
        host.Step(5);
        Assert.Equal(0.5f, t.Elapsed, 4);
        Assert.Equal(2f, t.Duration);

        t.Pause();
        // Half a second passes while paused and isn't made up later: the value holds at 2.5, and
        // 15 more steps are needed to fill the 2 s.
        host.Step(5);
        Assert.Equal(2.5f, b.X, 3);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, Tween.PlayingCount);

        t.Play();
        host.Step(15);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive); // auto-kill off: it stays, finished
        Assert.Equal(10f, b.X);

        // Restart writes the start value at once, without waiting for a step.
        t.Restart();
        Assert.Equal(0f, b.X);
        host.Step(5);
        Assert.Equal(2.5f, b.X, 3);
    }

    [Fact]
    public void From_jumps_to_the_given_value_now_and_plays_back_to_the_current_one()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box { X = 4f };
        // From swaps the ends and writes 10 during the call, before any step. The tween then runs
        // from 10 back to 4, so it is at 7 halfway.
        Linear(b, 10f, 1f).From();
        Assert.Equal(10f, b.X);
        host.Step(5);
        Assert.Equal(7f, b.X, 3);
        host.Step(5);
        Assert.Equal(4f, b.X);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start_read_at_start()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box { X = 1f };
        Linear(b, 3f, 0.5f).SetRelative();
        // Changed after the tween is made but before its first step, so the offset of 3 applies to
        // 5 and ends at 8; a start read at creation would end at 4.
        b.X = 5f;
        host.Step(5);
        Assert.Equal(8f, b.X);
    }

    [Fact]
    public void A_free_value_counts_up_after_a_delay()
    {
        var host = new HeadlessHost(0.1f);
        var seen = new List<int>();
        int last = 0;
        Tween.Value(0f, 120f, 1f, v =>
        {
            int whole = (int)v;
            // Records only changes of the whole number. A step adds about 12, but truncation may
            // shift a unit between neighbouring steps, so the test checks the sum and the count
            // and not the single entries.
            if (whole != last) seen.Add(whole - last);
            last = whole;
        }).SetEase(Ease.Linear).SetDelay(1f);

        host.Step(10);
        Assert.Empty(seen);
        host.Step(10);
        Assert.Equal(120, seen.Sum());
        Assert.Equal(10, seen.Count);
    }

    sealed class WaitsForTween : MonoBehaviour
    {
        public float DoneAt = -1;
        /// <summary>
        /// Set by the test after AddComponent, which relies on Start not running until the host
        /// steps.
        /// </summary>
        public Tween Tween;

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            // Tween here is the field holding the handle, not the type.
            yield return Tween.WaitForCompletion();
            DoneAt = Time.GameTime;
        }
    }

    [Fact]
    public void A_coroutine_waits_for_completion()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        var go = new GameObject("waiter");
        WaitsForTween w = go.AddComponent<WaitsForTween>();
        w.Tween = Linear(b, 1f, 0.5f);
        host.Step(10);
        // The tween ends in the tween step of the frame at 0.5 s; the coroutine sees it in the next frame's step.
        Assert.Equal(0.6f, w.DoneAt, 4);
    }
}
