/*
 * Checks layout groups, the size fitter and ScrollRect, mainly on a strip of pages behind a
 * viewport. Pager builds the strip and steps one frame, so the layout is done when a test gets it.
 * The scroll tests then drag with the simulated mouse, one Step for each move, and read the
 * strip's anchored position. That position starts at 0 and goes negative as later pages come into
 * view, and its range is the strip's width less the 300 of the viewport.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

public class LayoutAndScrollTests
{
    static readonly Vector2 Centre = new(960, 540);

    /// <summary>A 300×200 viewport with a content strip anchored to its left edge, set up the way the pager sets it.</summary>
    static (HeadlessHost Host, ScrollRect Scroll, RectTransform Content, List<RectTransform> Pages) Pager(int pages, float spacing = 0, int padLeft = 0)
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Image view = Image("view", canvas.Transform, new Vector2(300, 200));
        view.GameObject.AddComponent<RectMask2D>();
        // Stretched over the viewport's height, with anchors and pivot at the left edge, so an x
        // of 0 shows the first page. The width of 0 is only a start; the fitter sets it.
        RectTransform content = Rect("content", view.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        HorizontalLayoutGroup row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row drives the height but not the width: pages grow from 10 to the full 200 high and
        // keep their own width of 300.
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.Spacing = spacing;
        row.Padding = new RectOffset(padLeft, 0, 0, 0);
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var list = new List<RectTransform>();
        for (int i = 0; i < pages; i++) list.Add(Image("page" + i, content, new Vector2(300, 10)).RectTransform);
        // Sits on the viewport and not on the pages: a press hits a page image and bubbles up to
        // here.
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        // Clamped and without inertia, the strip follows the pointer exactly. Tests of springing
        // or coasting switch that on afterwards.
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
        // Runs the layout, so sizes and positions are ready for the caller.
        host.Step();
        return (host, scroll, content, list);
    }

    [Fact]
    public void RowOfPagesIsLaidOutSideBySideAndTheFitterSizesTheStrip()
    {
        (_, _, RectTransform content, List<RectTransform> pages) = Pager(3, spacing: 10, padLeft: 5);
        // 925 in all: the gap counts between pages, not after the last one.
        Assert.Equal(5 + 3 * 300 + 2 * 10, content.Rect.Width, 3);
        Assert.Equal(200, content.Rect.Height, 3);
        // Positions are page centres: 5 + 150 = 155, then 300 + 10 further for each page.
        Assert.Equal(new[] { 155f, 465f, 775f }, pages.Select(p => p.AnchoredPosition.X).ToArray());
        Assert.All(pages, p => Assert.Equal(200, p.Rect.Height, 3));
        Assert.All(pages, p => Assert.Equal(300, p.Rect.Width, 3));
    }

    [Fact]
    public void ControlledWidthsShareSpareSpaceByFlexibility()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform bar = Rect("bar", canvas.Transform, new Vector2(600, 50));
        HorizontalLayoutGroup row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        row.Spacing = 20;
        RectTransform a = Rect("a", bar, Vector2.Zero), b = Rect("b", bar, Vector2.Zero), c = Rect("c", bar, Vector2.Zero);
        LayoutElement ea = a.GameObject.AddComponent<LayoutElement>();
        ea.PreferredWidth = 100;
        LayoutElement eb = b.GameObject.AddComponent<LayoutElement>();
        // Both a and b ask for 100, and 600 - 100 - 100 - 20 leaves 380 to spare. Only b is given
        // flexibility, so it takes all of it and ends at 480.
        eb.PreferredWidth = 100;
        eb.FlexibleWidth = 1;
        LayoutElement ec = c.GameObject.AddComponent<LayoutElement>();
        ec.PreferredWidth = 50;
        // Takes c out of the row: neither its 50 nor a second gap of 20 is counted, and its own
        // width stays 0.
        ec.IgnoreLayout = true;
        host.Step();
        Assert.Equal(100, a.Rect.Width, 3);
        Assert.Equal(600 - 100 - 20, b.Rect.Width, 3);
        // The bar's left edge lies 300 left of its centre, and half of a's width comes on top.
        Assert.Equal(-250, a.LocalPosition.X, 3);
        Assert.Equal(0, c.Rect.Width, 3);
        Assert.Equal(50, b.Rect.Height, 3);
    }

    [Fact]
    public void DraggingScrollsTheContentWithinItsEdges()
    {
        (HeadlessHost host, ScrollRect scroll, RectTransform content, _) = Pager(3);
        var seen = new List<Vector2>();
        scroll.OnValueChanged += seen.Add;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        host.Input.PressMouse(0, Centre);
        host.Step();
        // Starts the drag and becomes the point it is measured from, so these 20 do not scroll.
        // The next move gives -200 + 20 = -180, and with a range of 900 - 300 = 600 that is 0.3.
        host.Input.MoveMouse(Centre - new Vector2(20, 0));
        host.Step();
        host.Input.MoveMouse(Centre - new Vector2(200, 0));
        host.Step();
        Assert.Equal(-180, content.AnchoredPosition.X, 3);
        Assert.Equal(0.3f, scroll.HorizontalNormalizedPosition, 4);
        Assert.True(scroll.IsDragging);
        // Far past the last page, so clamping holds the strip at the end of its range, -600.
        host.Input.MoveMouse(Centre - new Vector2(2000, 0));
        host.Step();
        Assert.Equal(-600, content.AnchoredPosition.X, 3);
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.False(scroll.IsDragging);
        Assert.NotEmpty(seen);
        Assert.Equal(1f, seen[^1].X, 4);

        // The content moves at once, before any step; the listener is checked after the next
        // frame.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-300, content.AnchoredPosition.X, 3);
        host.Step();
        Assert.Equal(0.5f, seen[^1].X, 4);
    }

    [Fact]
    public void ElasticEdgesSpringBackAfterRelease()
    {
        (HeadlessHost host, ScrollRect scroll, RectTransform content, _) = Pager(3);
        scroll.Movement = ScrollRect.MovementType.Elastic;
        host.Input.PressMouse(0, Centre);
        host.Step();
        host.Input.MoveMouse(Centre + new Vector2(20, 0));
        host.Step();
        // The pointer pulls 100 past the left edge, from 20 to 120, but the strip has to follow by
        // less than that.
        host.Input.MoveMouse(Centre + new Vector2(120, 0));
        host.Step();
        float stretched = content.AnchoredPosition.X;
        Assert.InRange(stretched, 1f, 99f);
        host.Input.ReleaseMouse(0);
        // Pager leaves inertia off, so the return comes from the elastic edge alone.
        host.RunSeconds(1.0);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void InertiaCarriesTheContentOnAndSlowsDown()
    {
        (HeadlessHost host, ScrollRect scroll, RectTransform content, _) = Pager(6);
        scroll.Inertia = true;
        host.Input.PressMouse(0, Centre);
        host.Step();
        // Steady moves of 20 a frame build up a leftward speed. Six pages give 1800 - 300 = 1500
        // of travel, so the drag itself stays far from the end.
        for (int i = 1; i <= 6; i++)
        {
            host.Input.MoveMouse(Centre - new Vector2(20 * i, 0));
            host.Step();
        }
        host.Input.ReleaseMouse(0);
        host.Step();
        float atRelease = content.AnchoredPosition.X;
        host.RunSeconds(0.5);
        float later = content.AnchoredPosition.X;
        // With no button held, the strip must go at least 10 further in the same direction.
        Assert.True(later < atRelease - 10, $"moved from {atRelease} to {later}");
        host.RunSeconds(5);
        // Compared exactly: the speed has to reach zero and not just keep shrinking.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
