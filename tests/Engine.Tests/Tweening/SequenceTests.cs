/*
 * Runs tween sequences on a HeadlessHost with 0.1 s frames and checks when their parts start, end,
 * loop and die. A test creates the host first, then builds its tweens, then steps, so ten steps
 * stand for one second and the expected numbers follow from the step count. The helpers X and Y
 * animate a plain Box linearly, which makes a half-finished move readable as a simple fraction of
 * its range.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Tweening;

namespace Hivefront.Engine.Tests.Tweening;

public class SequenceTests
{
    sealed class Box
    {
        public float X, Y;
    }

    /// <summary>
    /// Only the end value is passed; the start is read through the getter. Being linear, a move
    /// from 0 to 10 in 1 s stands at 5 after five steps.
    /// </summary>
    static Tween X(Box b, float end, float duration) => Tween.To(() => b.X, v => b.X = v, end, duration).SetEase(Ease.Linear);
    static Tween Y(Box b, float end, float duration) => Tween.To(() => b.Y, v => b.Y = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_interval_and_callbacks_land_at_their_times()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        var events = new List<(string What, float At)>();
        // Frame times are summed floats, so they are rounded to let the event list be compared by
        // plain equality.
        void Mark(string what) => events.Add((what, MathF.Round(Time.GameTime, 3)));

        // Resulting timeline: x moves over 0–1 s and the joined y over 0–0.5 s, the interval runs
        // to 1.5 s, the callback sits there, and the second x move takes 1.5–2.5 s. The two
        // inserts are placed at absolute times and do not push the end back.
        Tween.Sequence()
            .Append(X(b, 5f, 1f).OnComplete(() => Mark("x to 5")))
            .Join(Y(b, 1f, 0.5f).OnComplete(() => Mark("y to 1")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("callback"))
            .Append(X(b, 8f, 1f).OnStart(() => Mark("x to 8 starts")).OnComplete(() => Mark("x to 8")))
            .Insert(0.3f, Y(b, 3f, 0.2f).OnComplete(() => Mark("y inserted")))
            .InsertCallback(0.2f, () => Mark("inserted callback"))
            .OnComplete(() => Mark("sequence"));

        host.Step(20);
        // At 2 s the second move is half done: 5 + (8 − 5) · 0.5 = 6.5.
        Assert.Equal(6.5f, b.X, 3); // the second move starts from where the first ended
        host.Step(10);
        // The order of events that share a time is checked too: the two y tweens both end at 0.5 s
        // in the order they were added, and the sequence reports its end after its last tween.
        Assert.Equal(new (string, float)[]
        {
            ("inserted callback", 0.2f), ("y to 1", 0.5f), ("y inserted", 0.5f), ("x to 5", 1f), ("callback", 1.5f),
            ("x to 8 starts", 1.5f), ("x to 8", 2.5f), ("sequence", 2.5f),
        }, events);
        Assert.Equal((8f, 3f), (b.X, b.Y));
    }

    [Fact]
    public void Prepend_interval_moves_everything_later_and_a_delay_waits_once()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        float endedAt = -1;
        Sequence s = Tween.Sequence().Append(X(b, 1f, 0.5f)).PrependInterval(0.3f).SetDelay(0.2f)
            .OnComplete(() => endedAt = Time.GameTime);
        // The duration counts the prepended interval but not the delay: 0.3 + 0.5 = 0.8. With the
        // delay of 0.2 s the end comes at 1 s.
        Assert.Equal(0.8f, s.Duration, 5);
        host.Step(5);
        // At 0.5 s the delay and the interval have just been used up, so the move has not left 0
        // yet.
        Assert.Equal(0f, b.X);
        host.Step(5);
        Assert.Equal(1f, endedAt, 4);
    }

    [Fact]
    public void Restart_loops_rewind_the_tweens_and_replay_the_callbacks()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        int calls = 0, steps = 0, completes = 0;
        Tween.Sequence().Append(X(b, 10f, 1f)).AppendCallback(() => calls++).SetLoops(3)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.Step(15);
        // Halfway through the second of three passes. Reading 5 shows that x was rewound to 0; a
        // pass starting from 10 would stay at 10.
        Assert.Equal(5f, b.X, 3);
        Assert.Equal((1, 1), (calls, steps));
        host.Step(15);
        Assert.Equal(10f, b.X);
        Assert.Equal((3, 3, 1), (calls, steps, completes));
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        var calls = new List<float>();
        Tween.Sequence().Append(X(b, 10f, 1f)).Append(Y(b, 4f, 1f)).InsertCallback(0.5f, () => calls.Add(MathF.Round(Time.GameTime, 3)))
            .SetLoops(2, LoopType.Yoyo);
        // The timeline is 2 s long, so 2.5 s of play is position 1.5 s on the way back, where y is
        // 4 · 0.5 = 2.
        host.Step(25); // 0.5 s into the way back: y is unwinding, x still at its end
        Assert.Equal((10f, 2f), (b.X, b.Y), new ToleranceComparer(1e-3f));
        host.Step(10);
        Assert.Equal((5f, 0f), (b.X, b.Y), new ToleranceComparer(1e-3f));
        host.Step(5);
        Assert.Equal((0f, 0f), (b.X, b.Y));
        // The callback at 0.5 s is passed again on the way back, at 4 − 0.5 = 3.5 s.
        Assert.Equal(new[] { 0.5f, 3.5f }, calls);
    }

    [Fact]
    public void Delayed_call_is_a_sequence_on_game_time_unless_told_otherwise()
    {
        var host = new HeadlessHost(0.1f);
        int game = 0, real = 0;
        Tween.DelayedCall(0.5f, () => game++);
        Tween.DelayedCall(0.5f, () => real++, unscaled: true);
        // Stops game time but not unscaled time, so only the second call can fire during the next
        // second.
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal((0, 1), (game, real));
        Time.TimeScale = 1f;
        host.Step(5);
        Assert.Equal((1, 1), (game, real));
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_which_cannot_be_driven_alone()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        Tween inner = X(b, 10f, 1f);
        Sequence s = Tween.Sequence().Append(inner).AppendCallback(() => b.Y = 1f);
        host.Step(3);
        // Neither call has an effect on a tween owned by a sequence: after five steps in all x is
        // at 5, as if they had not been made.
        inner.Kill();
        inner.Pause();
        host.Step(2);
        Assert.Equal(5f, b.X, 3); // the sequence, not the handle, drives it
        // The sequence counts as one playing tween; the tween inside it is not counted separately.
        Assert.Equal(1, Tween.PlayingCount);

        s.Kill();
        Assert.False(inner.IsActive);
        host.Step(10);
        Assert.Equal(5f, b.X, 3);
        Assert.Equal(0f, b.Y);
    }

    [Fact]
    public void A_sequence_that_dies_before_its_first_frame_returns_each_tween_to_its_pool_once()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        Tween.Sequence().Append(X(b, 1f, 1f)).Append(X(b, 2f, 1f)).Kill();
        Tween.Sequence().Append(X(b, 1f, 0f)); // ends in its first frame
        host.Step();

        // Had a tween gone back to the pool twice, two of these calls would receive the same
        // object and one box would miss its value. Four new tweens are more than the three used
        // above, so the returned ones are drawn on.
        var boxes = new Box[4];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
            X(boxes[i], i + 1, 0.5f);
        }
        host.Step(5);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, boxes.Select(x => x.X));
    }

    [Fact]
    public void Completing_a_sequence_plays_the_rest_at_once()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        int completes = 0;
        Sequence s = Tween.Sequence().Append(X(b, 10f, 1f)).AppendCallback(() => b.Y = 1f).Append(Y(b, 5f, 1f))
            .OnComplete(() => completes++);
        host.Step(2);
        // Finishes inside the call, with no further step: x jumps to its end, the callback sets y
        // to 1, the last tween takes y to 5, and OnComplete runs once.
        s.Complete();
        Assert.Equal((10f, 5f, 1), (b.X, b.Y, completes));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Nested_sequences_and_bad_additions()
    {
        var host = new HeadlessHost(0.1f);
        var b = new Box();
        Sequence inner = Tween.Sequence().Append(X(b, 2f, 0.5f)).Append(X(b, 4f, 0.5f));
        Sequence outer = Tween.Sequence().AppendInterval(0.5f).Append(inner).Append(Y(b, 1f, 0.5f));
        Assert.Equal(2f, outer.Duration, 5);
        host.Step(10);
        // At 1 s the inner sequence, which starts at 0.5 s, has just finished its first move.
        Assert.Equal((2f, 0f), (b.X, b.Y), new ToleranceComparer(1e-3f));
        host.Step(10);
        Assert.Equal((4f, 1f), (b.X, b.Y));

        // Lasts one frame, so after three steps it has ended and can no longer be added to a
        // sequence.
        Tween stale = X(b, 1f, 0.1f);
        host.Step(3);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(stale));
        Sequence s = Tween.Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(s));
        host.Step();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f)); // killed: it ended empty
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_is_skipped_and_the_sequence_goes_on()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("flying text");
        bool done = false;
        Tween.Sequence()
            .Append(go.Transform.TweenMove(new System.Numerics.Vector3(0, 100, 0), 1f))
            .AppendCallback(() => done = true);
        host.Step(3);
        EngineObject.Destroy(go);
        // Opened before the steps that meet the missing target, so a warning or error from
        // skipping it would be caught.
        using var log = new LogCapture();
        host.Step(10);
        Assert.True(done);
        Assert.Empty(log.Problems);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b)
            => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Pairs within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
