/*
 * Checks which points a trail records and drops as its object moves, and how a line stores,
 * measures and places its points. Bullet pairs a trail with a Mover that goes 0.1 units per frame
 * at 1/60 s, so point counts and positions can be worked out from the frame number. The line test
 * sets its points directly and needs no movement.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Tests.Effects;

public class TrailAndLineTests
{
    /// <summary>Moves its object along +X at a steady speed in Update.</summary>
    sealed class Mover : MonoBehaviour
    {
        public float Speed = 6f;
        protected override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    /// <summary>
    /// The default spacing of 0.05 is below the 0.1 moved per frame, so every frame records a point
    /// unless a test asks for wider spacing.
    /// </summary>
    static (TrailRenderer, Mover) Bullet(float time, float minDistance = 0.05f)
    {
        var go = new GameObject("Bullet");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return (trail, go.AddComponent<Mover>());
    }

    [Fact]
    public void PointsOlderThanTheTrailTimeAreDropped()
    {
        var host = new HeadlessHost();
        (TrailRenderer trail, Mover _) = Bullet(0.5f);

        host.Step(60);

        // One point per frame (0.1 apart); those at most 0.5 s old remain: this frame's and the 30 before it.
        Assert.Equal(31, trail.PositionCount);
        // The newest point is where the object stands after this frame's Update, 60 × 0.1 = 6; the
        // oldest lies 30 frames back, at 3.
        Assert.Equal(6f, trail.GetPosition(trail.PositionCount - 1).X, 1e-3f);
        Assert.Equal(3f, trail.GetPosition(0).X, 1e-3f);
        Assert.Equal(0.5f, trail.GetAge(0), 1e-4f);
        for (int i = 1; i < trail.PositionCount; i++)
            Assert.True(trail.GetPosition(i).X > trail.GetPosition(i - 1).X);
    }

    [Fact]
    public void MinVertexDistanceSpacesThePoints()
    {
        var host = new HeadlessHost();
        (TrailRenderer trail, Mover _) = Bullet(10f, minDistance: 0.35f);
        host.Step(30); // 3 units at 0.1 per frame

        // Recorded at 0.1, then every 4th frame (0.4 apart): 0.1, 0.5, ... 2.9.
        Assert.Equal(8, trail.PositionCount);
        for (int i = 1; i < trail.PositionCount; i++)
            Assert.Equal(0.4f, trail.GetPosition(i).X - trail.GetPosition(i - 1).X, 1e-3f);
    }

    [Fact]
    public void ClearEmptiesNotEmittingFadesOutAndTimeZeroDropsEverything()
    {
        var host = new HeadlessHost();
        (TrailRenderer trail, Mover mover) = Bullet(0.25f);
        host.Step(20);
        Assert.True(trail.PositionCount > 10);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        host.Step(1);
        Assert.Equal(1, trail.PositionCount);

        host.Step(20);
        trail.Emitting = false;
        host.Step(10);
        // Points live 15 frames. After 10 frames without new ones, those aged 10 to 15 frames
        // remain, six at most; after 10 more even the youngest is 20 frames old and gone.
        Assert.InRange(trail.PositionCount, 1, 6);
        host.Step(10);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        host.Step(10);
        trail.Time = 0f; // as a pooled bullet is put away
        // With a time of 0 not even the point of the current frame is kept.
        host.Step(1);
        Assert.Equal(0, trail.PositionCount);

        trail.Time = 1f;
        host.Step(3);
        mover.GameObject.SetActive(false);
        // Deactivation empties the trail at once, without waiting for a step.
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void TrailBufferGrowsForLongTrailsAndKeepsOrder()
    {
        var host = new HeadlessHost();
        (TrailRenderer trail, Mover _) = Bullet(3f);
        host.Step(240); // far more points than the initial buffer, with wrap-around once time drops old ones
        // 3 s are 180 frames, plus the point of the current frame.
        Assert.Equal(181, trail.PositionCount);
        // Even gaps from end to end show that growing and wrapping neither lost a point nor put
        // one out of order.
        for (int i = 1; i < trail.PositionCount; i++)
            Assert.Equal(0.1f, trail.GetPosition(i).X - trail.GetPosition(i - 1).X, 1e-3f);
    }

    [Fact]
    public void LinePointsWidthsAndLocalSpace()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Beam");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        LineRenderer line = go.AddComponent<LineRenderer>();
        Assert.Equal(2, line.PositionCount);

        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(3, 0, 5) });
        line.PositionCount = 4; // grows, keeping the points; the new one starts at zero
        Assert.Equal(new Vector3(3, 0, 5), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.PositionCount = 3;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));

        line.StartWidth = 0.4f;
        line.EndWidth = 0.1f;
        line.WidthMultiplier = 2f;
        // Halfway between the end widths, times the multiplier: (0.4 + 0.1) / 2 × 2 = 0.5.
        Assert.Equal(0.5f, line.WidthAt(0.5f), 1e-6f);

        // In world space, the default, the object's height of 1 is ignored; in local space it is
        // added to the point.
        Assert.Equal(new Vector3(0, 0, 5), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(0, 1, 5), line.GetWorldPosition(1));

        var buffer = new Vector3[8];
        Assert.Equal(3, line.GetPositions(buffer));
        host.Step(1);
    }
}
