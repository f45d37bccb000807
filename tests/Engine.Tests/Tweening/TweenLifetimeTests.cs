/*
 * Pins down how tweens stop: killed by target, id or handle, ended by their own length, by a
 * destroyed object or by a setter that throws. Each test first builds a HeadlessHost with 0.1 s
 * frames, starts tweens and then advances the frames by hand, so expected values are plain
 * arithmetic on the number of steps. The host comes first because Tween's calls and World.Current
 * are static and take no host argument. Later tests cover callbacks that change the set of running
 * tweens mid-frame, and the pooling that lets a finished tween's body serve a new one.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Tweening;

namespace Hivefront.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    sealed class Box
    {
        public float X;
    }

    /// <summary>
    /// Linear ease keeps expected values easy to work out: from 0, the value after n steps is end ×
    /// 0.1n / duration, so 10 over 1 s stands at 3 after three steps.
    /// </summary>
    static Tween Linear(Box b, float end, float duration)
        => Tween.To(() => b.X, v => b.X = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Three steps bring the value to 3. A plain kill leaves it there and raises only OnKill; a
    /// completing kill first jumps to the end value 10 and raises OnComplete as well.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 0, 1)]
    [InlineData(true, 10f, 1, 1)]
    public void Kill_by_target_with_and_without_completing(bool complete, float expected, int completes, int kills)
    {
        var host = new HeadlessHost(0.1f);
        var target = new object();
        var mine = new Box();
        var other = new Box();
        int completed = 0, killed = 0;
        Linear(mine, 10f, 1f).SetTarget(target).OnComplete(() => completed++).OnKill(() => killed++);
        Linear(mine, 10f, 1f).SetTarget(target).SetDelay(5f); // waiting: killed too, and never touches the value
        // The control: it has a target of its own, so KillTarget must pass it by. It runs for 13
        // steps in all, past its 1 s length, and ends at 10.
        Linear(other, 10f, 1f).SetTarget(new object());
        host.Step(3);

        Assert.True(Tween.IsTweening(target));
        Assert.Equal(2, Tween.KillTarget(target, complete));
        Assert.Equal(expected, mine.X, 3);
        Assert.Equal((completes, kills), (completed, killed));
        Assert.False(Tween.IsTweening(target));

        // Ten more frames would carry a surviving tween on to 10, so an unchanged value shows that
        // the kill was final.
        host.Step(10);
        Assert.Equal(expected, mine.X, 3);
        Assert.Equal(completes, completed);
        Assert.Equal(10f, other.X); // others play on
        Assert.Equal(0, Tween.KillTarget(target));
    }

    [Fact]
    public void Kill_by_id_compares_ids_by_value_and_kill_all_stops_everything()
    {
        var host = new HeadlessHost(0.1f);
        var a = new Box();
        var b = new Box();
        Linear(a, 1f, 1f).SetId("turn");
        // Building the string from a span gives a separate object with equal text. Were ids
        // compared by reference, KillId would find one tween and not two.
        Linear(b, 1f, 1f).SetId(new string("turn".AsSpan()));
        // A sequence holding nothing but an interval still counts as one playing tween, and its
        // different id keeps it out of KillId("turn").
        Tween.Sequence().AppendInterval(1f).SetId("other");
        host.Step(2);
        Assert.Equal(3, Tween.PlayingCount);
        Assert.Equal(2, Tween.KillId("turn"));
        Assert.Equal(1, Tween.PlayingCount);
        Assert.Equal(1, Tween.KillAll());
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reused_its_body()
    {
        var host = new HeadlessHost(0.1f);
        var first = new Box();
        var second = new Box();
        Tween old = Linear(first, 1f, 0.2f);
        // The body has to be taken while the handle is active, so it can be compared with the one
        // the next tween receives.
        TweenCore body = old.Live!;
        host.Step(3); // ends, dies, and goes back to the pool
        Assert.False(old.IsActive);

        Tween fresh = Linear(second, 1f, 1f);
        Assert.Same(body, fresh.Live); // the same body, reused
        // None of these calls may reach the fresh tween. Pause or the 3 s delay would hold
        // second.X at 0, Complete would jump it to 1, and the OnComplete callback would leave -1
        // at the end; the checks for 0.5 and then 1 would catch any of them.
        old.Kill();
        old.Pause();
        old.Complete();
        old.SetLoops(5).SetDelay(3f).OnComplete(() => second.X = -1f);
        Assert.Equal(0f, old.Elapsed);
        host.Step(5);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, second.X, 3);
        host.Step(5);
        Assert.Equal(1f, second.X);
        Assert.False(default(Tween).IsActive);
        // A handle that never had a tween must accept the call without throwing.
        default(Tween).Kill();
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_killed_without_touching_it()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("unit");
        int setterCallsAfterDestroy = 0, kills = 0, completes = 0;
        go.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnKill(() => kills++).OnComplete(() => completes++);
        // Its getter and setter say nothing about the object, so SetTarget is the only tie to it.
        // The setter counts writes made after the object is destroyed.
        Tween.To(() => 0f, _ => { if (go.IsDestroyed) setterCallsAfterDestroy++; }, 1f, 1f).SetTarget(go);
        // Endless, so it can't run out by itself: the final PlayingCount of 0 needs it to be
        // killed along with the object.
        go.Transform.TweenShakePosition(1f).SetLoops(-1);
        host.Step(2);
        EngineObject.Destroy(go);
        using var log = new LogCapture();
        // Twenty frames are 2 s, past the 1 s lengths, so zero completions mean the tweens were
        // killed and didn't simply finish.
        host.Step(20);
        Assert.Equal((0, 1, 0), (setterCallsAfterDestroy, kills, completes));
        Assert.Equal(0, Tween.PlayingCount);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_failing_setter_is_reported_and_kills_only_its_tween()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        // Throws at its first write. If the tween survived that, later frames would report it
        // again and the single logged problem below would not hold.
        Tween bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        Linear(b, 1f, 0.5f);
        using var log = new LogCapture();
        host.Step(5);
        Assert.Single(log.Problems);
        Assert.Contains("broken setter", log.Problems[0]);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, b.X);
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_mid_frame()
    {
        var host = new HeadlessHost(0.1f);
        var a = new Box();
        var b = new Box();
        Tween second = default;
        // Created before second, so it steps first in a frame. The lambda captures the variable,
        // not its value, so it sees the handle assigned below by the time a step runs it.
        Tween first = Linear(a, 1f, 0.2f).OnUpdate(() =>
        {
            // a.X is 0.5 after the first step and 1 after the second, so the kill and the new
            // start happen once, in the second step.
            if (a.X < 0.9f) return;
            second.Kill();
            Linear(b, 1f, 0.1f);
        });
        second = Linear(b, -5f, 1f);
        host.Step(2);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(-0.5f, b.X, 3); // moved once, then killed before its second step; the new one waits a frame
        // The replacement starts from -0.5 and lasts one frame, so a single step takes it to 1.
        host.Step();
        Assert.Equal(1f, b.X);
    }

    [Fact]
    public void Tweens_dying_mid_frame_leave_every_other_tween_its_values_and_order()
    {
        var host = new HeadlessHost(0.1f);
        var boxes = new Box[60];
        // Durations in seconds, not end values: 0.2, 0.4, 0.6 and 0.8 in turn, while each box runs
        // to 10.
        var ends = new float[boxes.Length];
        var tweens = new Tween[boxes.Length];
        var late = new Box();
        for (int i = 0; i < boxes.Length; i++)
        {
            // Finishing in the first step, in the middle of the list, it kills one tween already stepped and one
            // still to come, and starts one while the list is full.
            if (i == 30)
            {
                // Created just before tween 30, so it steps after tweens 0 to 29 and before the
                // rest. The array is full by the time this callback runs, since no step happens
                // inside the loop.
                Linear(new Box(), 1f, 0.1f).OnComplete(() =>
                {
                    tweens[2].Kill();
                    tweens[50].Kill();
                    Linear(late, 10f, 1f);
                });
            }
            // Staggered lengths, so tweens die all along the list and the rest move up over them.
            boxes[i] = new Box();
            ends[i] = 0.2f * (i % 4 + 1);
            tweens[i] = Linear(boxes[i], 10f, ends[i]);
        }
        // Two tweens of one value: the one made later starts from what the first wrote, and writes last every frame
        // for as long as the order holds.
        var shared = new Box();
        // The first step of this tween writes -0.5, which the next one reads as its start. That
        // gives -0.5 + 10.5 × t / 2 as long as the second tween writes last; at frame 1 it is
        // 0.025.
        Linear(shared, -10f, 2f);
        Linear(shared, 10f, 2f);

        for (int frame = 1; frame <= 12; frame++)
        {
            host.Step();
            float t = 0.1f * frame;
            for (int i = 0; i < boxes.Length; i++)
            {
                // Tween 2 had one step before it was killed, 10 × 0.1 / 0.6, or 1 / 0.6. Tween 50
                // was killed before its first step and stays at 0.
                float expected = i == 2 ? 1f / ends[i] : i == 50 ? 0f : 10f * Math.Min(1f, t / ends[i]);
                Assert.True(Math.Abs(expected - boxes[i].X) < 1e-3f, $"box {i} at frame {frame}: {boxes[i].X}, not {expected}");
            }
            Assert.Equal(-0.5f + 10.5f * t / 2f, shared.X, 3);
            Assert.Equal(10f * Math.Min(1f, t - 0.1f), late.X, 3); // made during the first step: moves from the next one
        }
    }

    [Fact]
    public void Running_and_recycling_tweens_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost(0.1f);
        var transforms = new Transform[50];
        for (int i = 0; i < transforms.Length; i++) transforms[i] = new GameObject("t" + i).Transform;
        var box = new Box();
        // The delegates are made once, out here, because creating them inside Churn would count as
        // allocation in the measured rounds.
        Func<float> get = () => box.X;
        Action<float> set = v => box.X = v;
        Action noop = () => { };
        double now = 0;

        void Churn()
        {
            for (int i = 0; i < transforms.Length; i++)
            {
                Transform t = transforms[i];
                t.TweenMove(new Vector3(i, 1, 0), 0.5f).SetLoops(2, LoopType.Yoyo);
                t.TweenScale(2f, 0.3f).SetEase(Ease.OutBack);
                t.TweenRotate(new Vector3(0, 90, 0), 0.4f);
                t.TweenShakePosition(0.2f, 0.5f);
                Tween.Sequence().Append(t.TweenPunchScale(Vector3.One, 0.2f)).AppendInterval(0.1f).AppendCallback(noop);
            }
            Tween.To(get, set, 1f, 0.3f).OnComplete(noop);
            // Only the clock and the tween step: the rest of the frame is not under test here.
            for (int f = 0; f < 13; f++)
            {
                now += 0.1;
                // The clock must move before the tweens step, so that the step sees this frame's
                // 0.1 s.
                World.Current.Timing.BeginFrame(0.1, now);
                World.Current.Tweens.Step();
            }
        }

        Churn(); // warm the pools and lists
        Churn();
        Assert.Equal(0, World.Current.Tweens.Count);

        // Filled during the rounds and checked only afterwards, so the assertion's own allocations
        // stay out of the measurements. A failure shows which of the six rounds allocated, and how
        // much.
        var seen = new long[6];
        for (int k = 0; k < 6; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Churn();
            seen[k] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(new long[6], seen);
    }
}
