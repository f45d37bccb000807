/*
 * Checks rotation conventions, parent and child coordinates, reparenting, and that world positions
 * read after a move are up to date. Expected vectors are worked out by hand and compared through
 * Near, because float results seldom match exactly. Tests that build objects create a host first;
 * the Euler round trip uses only static methods and needs none.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Forward is +Z at rest. For (30, 90, 0) the pitch tips it down to (0, -0.5, 0.866), and the
    /// yaw of 90 then turns the Z part into X.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(30, 90, 0, 0.8660254, -0.5, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardAsTheGameExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void EulerRoundTripsAndRollAppliesFirst()
    {
        var q = Transform.Euler(20, 40, 60);
        Vector3 e = Transform.ToEuler(q);
        // These are degrees that went through a quaternion and back, so the tolerance is wider
        // than the default.
        Near(new Vector3(20, 40, 60), e, 1e-2f);
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, Transform.Euler(0, 0, 90)));
    }

    [Fact]
    public void ChildFollowsParentAndWorldPositionStaysOnReparent()
    {
        new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is doubled by the scale, turned by the yaw to (2, 0, 0) and moved by
        // the parent's 10, which gives 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.Position);
        // Without the parent, the child has to carry the scale of 2 itself to keep its size in the
        // world.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        child.SetParent(parent, true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), child.LocalPosition);
        // Putting a parent under its own child would close a loop, so it has to be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, -7));
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);
        // Facing -Z with Y up, local X points along world -X, so -3 becomes +3 and 1 + 3 = 4.
        Near(new Vector3(4, 2, 3), t.TransformPoint(new Vector3(-3, 0, 0)));
    }

    [Fact]
    public void ReadsSeeEveryMoveWhateverPartOfTheTreeWasReadBefore()
    {
        new HeadlessHost();
        var a = new GameObject("a").Transform;
        var sibling = new GameObject("sibling", a).Transform;
        var b = new GameObject("b", a).Transform;
        var c = new GameObject("c", b).Transform;
        b.LocalPosition = new Vector3(0, 1, 0);
        c.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 1, 1), c.Position);

        // The read above may have stored world positions, so moving the root has to make those
        // below it out of date.
        a.LocalPosition = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 0), b.Position); // c is left stale-marked under clean parents
        a.LocalPosition = new Vector3(7, 0, 0);
        b.LocalRotation = Transform.Euler(0, 90, 0);
        // The parts add up as (7, 0, 0) from a, (0, 1, 0) from b, and c's (0, 0, 1) turned by b to
        // (1, 0, 0).
        Near(new Vector3(8, 1, 0), c.Position);
        Near(new Vector3(7, 0, 0), sibling.Position);

        // A plain transform turning into a rectangle hands its children over; they must still follow it.
        var panel = new GameObject("panel").Transform;
        var label = new GameObject("label", panel).Transform;
        label.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), label.Position);
        Transform rect = panel.GameObject.AddComponent<Hivefront.Engine.UI.RectTransform>();
        // Moved through the new component, so label follows only if it now hangs under rect: (1,
        // 0, 0) + (0, 3, 0).
        rect.LocalPosition = new Vector3(0, 3, 0);
        Near(new Vector3(1, 3, 0), label.Position);
    }
}
