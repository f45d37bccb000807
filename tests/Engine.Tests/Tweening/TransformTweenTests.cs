/*
 * Checks tweens that act on a Transform: moves, rotations, punches, shakes and a property tween
 * with static accessors. Tests create a HeadlessHost with 0.1 s frames before any object, start
 * the tweens and step, so five steps are the middle of a one-second tween. Values along the way
 * are compared with a tolerance or a range, while the resting pose after a punch or shake is
 * compared exactly, since any leftover would add up over repeated effects.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Tweening;

namespace Hivefront.Engine.Tests.Tweening;

public class TransformTweenTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_in_world_and_local_space_and_by_axis()
    {
        var host = new HeadlessHost(0.1f);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child", parent.Transform);

        parent.Transform.TweenMoveY(4f, 1f).SetEase(Ease.Linear);
        child.Transform.TweenLocalMove(new Vector3(0, 0, 2), 1f).SetEase(Ease.Linear);
        host.Step(5);
        Near(new Vector3(10, 2, 0), parent.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        host.Step(5);

        // The parent now rests at (10, 4, 0), unrotated and unscaled, so reaching the world origin
        // means a local position of (−10, −4, 0).
        child.Transform.TweenMove(new Vector3(0, 0, 0), 0.5f);
        host.Step(5);
        Near(Vector3.Zero, child.Transform.Position);
        Near(new Vector3(-10, -4, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_spin_past_360()
    {
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.EulerAngles = new Vector3(0, 350, 0);
        a.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        b.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.Beyond360).SetRelative().SetEase(Ease.Linear);
        host.Step(5);
        // Compared as an angle difference because 0 may also read as just under 360. From 350 to
        // 10 the short way is 20 degrees, so the middle is 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, a.EulerAngles.Y), 2); // through 0, not back through 180
        Assert.Equal(180f, b.EulerAngles.Y, 2);
        host.Step(5);
        Assert.Equal(10f, a.EulerAngles.Y, 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, b.EulerAngles.Y), 2);
    }

    [Fact]
    public void Punch_swings_out_and_settles_back_exactly()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("card").Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        float peak = 0f, trough = 0f;
        // Extremes are sampled once a frame and can miss the true turning points, hence the loose
        // ranges below.
        t.TweenPunchScale(new Vector3(1, 1, 1), 1f, vibrato: 2, elasticity: 0.5f)
            .OnUpdate(() =>
            {
                peak = MathF.Max(peak, t.LocalScale.X - 2f);
                trough = MathF.Min(trough, t.LocalScale.X - 2f);
            });
        host.Step(3);
        Assert.True(t.LocalScale.X > 2.5f, $"swung out to {t.LocalScale.X}");
        host.Step(7);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        Assert.InRange(peak, 0.5f, 1f);
        // The upper limit of −0.01 makes sure that a swing to the other side really happened.
        Assert.InRange(trough, -0.25f * peak, -0.01f); // back-swing halved by the elasticity
    }

    [Fact]
    public void Shake_stays_within_strength_fades_and_ends_where_it_began()
    {
        var host = new HeadlessHost(0.1f);
        var model = new GameObject("model").Transform;
        model.LocalPosition = new Vector3(1, 2, 3);
        var offsets = new List<float>();
        model.TweenShakePosition(1f, strength: 0.5f, vibrato: 10, randomness: 90f)
            .OnUpdate(() => offsets.Add(Vector3.Distance(model.LocalPosition, new Vector3(1, 2, 3))));
        host.Step(10);

        Assert.Equal(new Vector3(1, 2, 3), model.LocalPosition);
        // Strength limits each axis to 0.5, so the farthest possible offset is the diagonal, 0.5 ·
        // √3 ≈ 0.866, plus a little for rounding.
        Assert.All(offsets, d => Assert.InRange(d, 0f, 0.5f * MathF.Sqrt(3f) + 1e-4f));
        Assert.True(offsets[0] > 0.1f);
        // Index 8 is the ninth update, the last one before the shake ends, so the fading is
        // compared while there is still movement.
        Assert.True(offsets[0] > offsets[8], "fades out");
        Assert.Equal(0f, offsets[^1], 5);
    }

    [Fact]
    public void Shakes_repeat_with_the_same_seed_and_keep_still_axes_still()
    {
        // Each run gets a new host and a new object, so the seed is what differs between paths. It
        // is set before the shake is created.
        List<Vector3> Run(int seed)
        {
            var host = new HeadlessHost(0.1f);
            Tween.SetRandomSeed(seed);
            var t = new GameObject("cam").Transform;
            var path = new List<Vector3>();
            t.TweenShakePosition(0.5f, new Vector3(1, 0, 1)).OnUpdate(() => path.Add(t.LocalPosition));
            host.Step(5);
            return path;
        }

        List<Vector3> first = Run(7), again = Run(7), other = Run(8);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // The strength is 0 on y, so that axis must not move at all.
        Assert.All(first, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void A_property_tween_through_static_accessors_has_its_object_as_target()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("icon").Transform;
        // Static lambdas capture nothing; the object is handed in as an argument, which lets the
        // tween know its target. That is why KillTweens on the transform finds this tween as well
        // as the move and returns 2.
        Tween.To(t, static o => ((Transform)o).LocalScale.X, static (o, v) => ((Transform)o).LocalScale = new Vector3(v, 1, 1), 3f, 1f);
        t.TweenMove(Vector3.One, 1f);
        host.Step(2);
        Assert.Equal(2, t.KillTweens());
        Assert.Equal(0, Tween.PlayingCount);
    }
}
