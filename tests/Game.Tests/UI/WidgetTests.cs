/*
 * Checks the paged scroll view and the timed slide to an item, both on 400×300 views in worlds
 * stepped at 0.1 s a frame. The paging tests share Pager, which builds a world, gives the view two
 * frames to start and collects the page numbers sent to OnChangePage. They turn pages by direct
 * calls or an imitated drag, then read the selected page, the target position or the content's
 * place. The slide test builds its own wider content and samples the scroll position halfway, at
 * the end and after it.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class WidgetTests
{
    /// <summary>Content laid out from the left edge of its view, as scroll views keep it.</summary>
    static RectTransform LeftAnchored(RectTransform rt)
    {
        // The pivot has to match the anchors: only then does a zero offset put the content's left
        // edge on the view's left edge.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A 400×300 scroll view with <paramref name="pages"/> pages under a pager.</summary>
    sealed class Pager : IDisposable
    {
        public Pager(int pages)
        {
            World = new GameWorld(0.1f);
            Canvas canvas = CanvasFactory.Create("Canvas");
            RectTransform view = CanvasFactory.CreateRect("View", canvas.Transform, new Vector2(400f, 300f));
            Content = LeftAnchored(CanvasFactory.CreateRect("Content", view, new Vector2(400f, 300f)));
            for (int i = 0; i < pages; i++) CanvasFactory.CreateRect("Page" + i, Content, new Vector2(100f, 100f));
            ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Content = Content;
            scroll.Viewport = view;
            View = view.GameObject.AddComponent<UiPageView>();
            // Hooked up before the first frames, so a page reported while the view starts would
            // also land in Changes and upset the tests that compare the whole list.
            View.OnChangePage = p => Changes.Add(p);
            World.Host.Step(2);
        }

        public GameWorld World { get; }
        public RectTransform Content { get; }
        public UiPageView View { get; }
        public List<int> Changes { get; } = new();

        /// <summary>
        /// A positive value moves the content left, towards the next page: 0.35 puts it 0.35 × 400
        /// = 140 units past its resting place. The handlers are given no event data, so this works
        /// only while they do not read it.
        /// </summary>
        public void DragBy(float pages)
        {
            View.OnBeginDrag(null!);
            Content.LocalPosition = new Vector3(View.targetHorizontalPosition - pages * 400f, 0f, 0f);
            View.OnEndDrag(null!);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void PagesFillTheViewAndStartAtTheFirst()
    {
        using var p = new Pager(3);
        Assert.Equal(3, p.View.totalPage);
        Assert.Equal(1, p.View.selectPage);
        Assert.Equal(new Vector2(400f, 300f), p.View.rectSize);
        // The pages were created at 100×100, so this size shows that the view resized them.
        Assert.Equal(new Vector2(400f, 300f), ((RectTransform)p.Content.GetChild(2)).SizeDelta);
    }

    [Theory]
    [InlineData(3, true, true, 1)]   // past the last, looping: back to the first
    [InlineData(3, true, false, 3)]  // past the last: stays
    [InlineData(1, false, true, 3)]  // before the first, looping: the last
    [InlineData(1, false, false, 1)]
    [InlineData(2, true, false, 3)]
    [InlineData(2, false, false, 1)]
    public void MovesTurnPagesAndLoopOnlyWhenAsked(int from, bool left, bool loop, int expected)
    {
        using var p = new Pager(3);
        p.View.selectPage = from;
        if (left) p.View.MoveLeft(loop);
        else p.View.MoveRight(loop);
        Assert.Equal(expected, p.View.selectPage);
        // Page n rests at 400 × (1 − n): page 1 at 0, page 3 at −800.
        Assert.Equal(400f * (1 - expected), p.View.targetHorizontalPosition);
    }

    [Theory]
    [InlineData(0.25f, 1, new int[0])]
    [InlineData(0.35f, 2, new[] { 2 })]
    [InlineData(-0.35f, 1, new[] { 0 })] // a drag past the first page reports 0, then clamps
    public void ADragTurnsThePageOnlyPastThirtyPercent(float pages, int expected, int[] reported)
    {
        using var p = new Pager(3);
        p.DragBy(pages);
        Assert.Equal(expected, p.View.selectPage);
        Assert.Equal(reported, p.Changes);
    }

    [Fact]
    public void TheContentEasesToTheChosenPage()
    {
        using var p = new Pager(3);
        p.View.JumpToPage(3);
        Assert.Equal(new[] { 3 }, p.Changes);
        // 6 s of frames let the easing come within half a unit of its goal.
        p.World.Host.Step(60);
        Assert.Equal(-800f, p.Content.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void AnAutoSlideReachesTheItemInItsTimeAndCallsBackOnce()
    {
        using var w = new GameWorld(0.1f);
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform view = CanvasFactory.CreateRect("Map", canvas.Transform, new Vector2(400f, 300f));
        RectTransform content = LeftAnchored(CanvasFactory.CreateRect("Content", view, new Vector2(2000f, 300f)));
        RectTransform item = CanvasFactory.CreateRect("Level4", content, new Vector2(100f, 100f));
        // Anchored to the content's left edge so that 1400 is a distance from that edge.
        item.AnchorMin = item.AnchorMax = new Vector2(0f, 0.5f);
        item.AnchoredPosition = new Vector2(1400f, 0f);
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Vertical = false;
        ScrollRectAutoSlide slide = view.GameObject.AddComponent<ScrollRectAutoSlide>();
        slide.worldMap = scroll;
        w.Host.Step();

        int calls = 0;
        slide.SlideToItem(item, 2f, () => calls++);
        float target = slide._newPosition.X;
        // The 200 is half the view's width, which centres the item; the range is 2000 − 400.
        Assert.Equal(0.75f, target, 0.01f); // (1400 − 200) of a 1600-wide scroll range
        Assert.Equal(slide._startPosition.Y, slide._newPosition.Y); // no taller than its view: nothing to scroll
        w.Host.Step(10);
        // 1 s of the 2 s has passed, so a steady slide from zero stands near 0.375.
        Assert.Equal(target / 2f, scroll.HorizontalNormalizedPosition, 0.02f);
        w.Host.Step(10);
        Assert.Equal(1, calls);
        Assert.Equal(target, scroll.HorizontalNormalizedPosition, 0.01f);
        // A further second shows that the finished slide does not call back again.
        w.Host.Step(10);
        Assert.Equal(1, calls);
    }
}
