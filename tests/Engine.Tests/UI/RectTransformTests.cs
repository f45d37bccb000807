/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a local
 * position and a rectangle, and how edits run back the other way. Tests begin by constructing a
 * HeadlessHost, then build a small tree of UI objects, mostly through UiTestKit.Rect, and compare
 * the results with hand-computed numbers. The root has no parent, so its size delta acts as its
 * size, and its centred pivot makes the coordinates symmetrical about zero. Later steps within a
 * test build on the state left by earlier ones, so their order matters.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400×300, pivot at its centre, so its rectangle runs from (-200, -150) to (200, 150).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected local position, expected rect
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), Vector2.Zero, new Rect(-50, -25, 100, 50) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(-190, -130), new Rect(0, 0, 100, 50) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(190, 130), new Rect(-100, -50, 100, 50) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), Vector2.Zero, new Rect(-190, -130, 380, 260) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 60), new(0, 140), new Rect(-200, -60, 400, 60) },
        { "top-left pivot", new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(50, 50), new(-195, 145), new Rect(0, -50, 50, 50) },
        { "stretched pivot off centre", Vector2.Zero, Vector2.One, new(0.25f, 0.75f), new(8, 4), Vector2.Zero, new(-92, 79), new Rect(-100, -225, 400, 300) },
    };

    /// <summary>
    /// The local position is the pivot's share of the anchor span plus the anchored position; the
    /// size is the anchor span plus the size delta. For "stretched pivot off centre" the span is
    /// 400×300, so pivot (0.25, 0.75) falls at (-100, 75), and adding (8, 4) gives (-92, 79). The
    /// rectangle is measured from the pivot, so it starts at (-0.25·400, -0.75·300) = (-100, -225).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizePlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta, Vector2 expectedLocal, Rect expectedRect)
    {
        // The name only labels the case in the test output; the discard marks it as used.
        _ = name;
        // The host is built for the effect of its constructor alone, before the first GameObject,
        // so the instance is not kept.
        new HeadlessHost();
        var root = new GameObject("canvas", null, isUi: true);
        var p = (RectTransform)root.Transform;
        p.SizeDelta = new Vector2(400, 300);
        RectTransform child = Rect("child", p, sizeDelta, anchored, anchorMin, anchorMax, pivot);
        AssertNear(expectedLocal, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
        AssertNear(expectedRect, child.Rect);

        // Moving the parent in the world carries the corners with it (scale 2, moved to (1000, 500)).
        p.LocalScale = new Vector3(2, 2, 1);
        // A world corner is now (1000, 500) + 2 × (local position + rectangle corner). For
        // "bottom-left corner" the lower left is (1000 - 380, 500 - 260) = (620, 240) and the
        // upper right is (820, 340).
        p.LocalPosition = new Vector3(1000, 500, 0);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Vector2 lowerLeft = new Vector2(1000, 500) + 2 * (expectedLocal + expectedRect.Min);
        Vector2 upperRight = new Vector2(1000, 500) + 2 * (expectedLocal + expectedRect.Max);
        // The corners run clockwise from the lower left: lower left, upper left, upper right,
        // lower right.
        AssertNear(new Vector3(lowerLeft, 0), corners[0]);
        AssertNear(new Vector3(lowerLeft.X, upperRight.Y, 0), corners[1]);
        AssertNear(new Vector3(upperRight, 0), corners[2]);
        AssertNear(new Vector3(upperRight.X, lowerLeft.Y, 0), corners[3]);
    }

    [Fact]
    public void OffsetsEditTheCornersAndKeepTheOtherOne()
    {
        new HeadlessHost();
        var root = (RectTransform)new GameObject("root", null, isUi: true).Transform;
        root.SizeDelta = new Vector2(400, 300);
        RectTransform child = Rect("child", root, new Vector2(-20, -40), Vector2.Zero, Vector2.Zero, Vector2.One);
        // With stretched anchors the offsets are the distances of the corners from the parent's
        // corners. A size delta of (-20, -40) around a centred pivot splits evenly into (10, 20)
        // and (-10, -20).
        AssertNear(new Vector2(10, 20), child.OffsetMin);
        AssertNear(new Vector2(-10, -20), child.OffsetMax);

        // Moving one corner must change both size delta and anchored position, or the opposite
        // corner would shift. The width grows from 380 to 390 and the height from 260 to 280, and
        // the centred pivot puts the new minimum at (-195, -140).
        child.OffsetMin = Vector2.Zero;
        AssertNear(new Rect(-195, -140, 390, 280), child.Rect);
        AssertNear(new Vector2(-10, -20), child.OffsetMax);
        child.OffsetMax = Vector2.Zero;
        AssertNear(Vector2.Zero, child.SizeDelta);
        AssertNear(new Vector2(400, 300), child.Rect.Size);

        // The wanted width is absolute, so the size delta becomes 100 - 400 = -300 while the
        // anchors stay stretched; the vertical axis is left alone.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, child.Rect.Width, 3);
        AssertNear(new Vector2(-300, 0), child.SizeDelta);
    }

    [Fact]
    public void ParentResizeReplacesChildrenAndAssignedPositionsMoveTheAnchoredPosition()
    {
        new HeadlessHost();
        var root = (RectTransform)new GameObject("root", null, isUi: true).Transform;
        root.SizeDelta = new Vector2(400, 300);
        RectTransform topRight = Rect("tr", root, new Vector2(40, 40), new Vector2(-10, -10), Vector2.One, Vector2.One, Vector2.One);
        RectTransform stretch = Rect("st", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        RectTransform grandchild = Rect("gc", stretch, new Vector2(10, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // Nothing is assigned to the children after this, so the new values show that the resize
        // reaches them, the grandchild included. The top-right anchor moves to (400, 300), less
        // the 10 unit margin, and the grandchild sits on the lower-left corner of the stretched
        // rectangle.
        root.SizeDelta = new Vector2(800, 600);
        AssertNear(new Vector3(390, 290, 0), topRight.LocalPosition);
        AssertNear(new Vector2(800, 600), stretch.Rect.Size);
        AssertNear(new Vector3(-400, -300, 0), grandchild.LocalPosition);

        // Game code places cards by local position: the anchored position follows.
        topRight.LocalPosition = new Vector3(0, 0, 5);
        // The anchor lies at (400, 300), so a local position of zero means an anchored position of
        // (-400, -300); the depth passes through unchanged.
        AssertNear(new Vector2(-400, -300), topRight.AnchoredPosition);
        Assert.Equal(5, topRight.AnchoredPosition3D.Z);
        // A world position goes through the same conversion: (10 - 400, 20 - 300) = (-390, -280).
        topRight.Position = new Vector3(10, 20, 0);
        AssertNear(new Vector2(-390, -280), topRight.AnchoredPosition);
    }

    [Fact]
    public void AddingARectTransformTurnsAPlainObjectIntoAnInterfaceObjectInPlace()
    {
        new HeadlessHost();
        var parent = new GameObject("parent");
        var go = new GameObject("go", parent.Transform);
        var a = new GameObject("a", go.Transform);
        var b = new GameObject("b", go.Transform);
        // A second child of the parent makes the sibling index meaningful: the replaced transform
        // must keep place 0 and not be appended after this one.
        new GameObject("sibling", parent.Transform);
        go.Transform.LocalPosition = new Vector3(3, 4, 5);
        go.Transform.LocalScale = new Vector3(2, 2, 2);

        // The component replaces the object's Transform, so parent, sibling place, children,
        // position and scale must be carried over and the children pointed at the new instance.
        // Adding it a second time returns the one already there.
        RectTransform rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.Transform);
        Assert.Same(rt, go.GetComponent<Transform>());
        Assert.Same(rt, go.AddComponent<RectTransform>());
        Assert.Equal(RectTransform.UiLayer, go.Layer);
        Assert.Same(parent.Transform, rt.Parent);
        Assert.Equal(0, rt.GetSiblingIndex());
        Assert.Equal(new[] { a.Transform, b.Transform }, rt.Children);
        Assert.Same(rt, a.Transform.Parent);
        AssertNear(new Vector3(3, 4, 5), rt.LocalPosition);
        // This goes through the new parent transform: its scale of 2 turns the local 1 into 2, so
        // the world x is 3 + 2 = 5.
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        AssertNear(new Vector3(5, 4, 5), a.Transform.Position);
        AssertNear(new Vector2(3, 4), rt.AnchoredPosition);
        Assert.Same(go, GameObject.Find("parent/go"));
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredLayoutOrTheWorldPosition()
    {
        new HeadlessHost();
        var small = (RectTransform)new GameObject("small", null, isUi: true).Transform;
        small.SizeDelta = new Vector2(100, 100);
        var big = (RectTransform)new GameObject("big", null, isUi: true).Transform;
        big.SizeDelta = new Vector2(1000, 1000);
        big.LocalPosition = new Vector3(50, 0, 0);
        RectTransform child = Rect("child", small, new Vector2(10, 10), new Vector2(-5, -5), Vector2.One, Vector2.One);
        AssertNear(new Vector3(45, 45, 0), child.Position);

        // With false the anchored position is kept and the world position follows the new parent:
        // its corner at 500, less 5, gives (495, 495), and the parent's own offset of 50 makes x
        // 545.
        child.SetParent(big, false);
        AssertNear(new Vector2(-5, -5), child.AnchoredPosition);
        AssertNear(new Vector3(545, 495, 0), child.Position);

        // With true the world position is kept and the anchored position is worked out again: the
        // small parent's corner is at (50, 50), so (545, 495) becomes (495, 445).
        child.SetParent(small, true);
        AssertNear(new Vector3(545, 495, 0), child.Position);
        AssertNear(new Vector2(495, 445), child.AnchoredPosition);
    }
}
