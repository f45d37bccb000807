/*
 * Checks how UI canvases scale, convert points, order and clip what they draw, and which canvas a
 * particle system belongs to. Each test starts with a HeadlessHost, which fixes the screen size in
 * pixels, and then builds canvases and children. A new canvas can be measured at once; depths,
 * draw lists and later changes are read after a Step or a refresh. Rect sizes are in canvas units
 * and positions in screen pixels, and the canvas scale, measured against a 1920×1080 design, links
 * the two.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The match value weighs the two axes: 0 takes width / 1920, 1 takes height / 1080, and 0.5
    /// takes their geometric mean. At 1920×1200 the ratios are 1 and 1.1111, so 0.5 expects √1.1111
    /// = 1.0540925.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(2560, 1440, 0.5f, 4f / 3f)]
    [InlineData(1920, 1200, 0f, 1f)]
    [InlineData(1920, 1200, 1f, 1200f / 1080f)]
    [InlineData(1920, 1200, 0.5f, 1.0540925f)]
    public void ScalerFitsTheDesignResolutionToTheScreen(int width, int height, float match, float expectedScale)
    {
        new HeadlessHost(width: width, height: height);
        Canvas canvas = CanvasFactory.Create("Canvas", 0, match, fitInside: false);
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        // Dividing by the scale turns pixels into canvas units: 1280×720 at 2/3 is 1920×1080. The
        // position checked next stays in pixels, at the centre of the screen.
        AssertNear(new Vector2(width, height) / expectedScale, canvas.RectTransform.Rect.Size, 0.01f);
        AssertNear(new Vector3(width / 2f, height / 2f, 0), canvas.RectTransform.Position);
    }

    /// <summary>Fitted inside, the canvas holds the whole 1920×1080 design on any shape; the player's size scales it down.</summary>
    [Theory]
    [InlineData(1024, 768, 1f, 1920f, 1440f)]
    [InlineData(1280, 1024, 1f, 1920f, 1536f)]
    [InlineData(1280, 720, 1f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(3440, 1440, 1f, 2580f, 1080f)]
    [InlineData(1920, 1080, 0.8f, 2400f, 1350f)]
    public void AFittedCanvasHoldsTheWholeDesignAtEveryShape(int width, int height, float interfaceScale, float canvasWidth, float canvasHeight)
    {
        // The smaller of width / 1920 and height / 1080 sets the scale, so neither side of the
        // design is cut off. For 3440×1440 that is min(1.79, 1.33), giving 2580×1080 units; for
        // 1024×768 it is 0.533, giving 1920×1440.
        new HeadlessHost(width: width, height: height);
        // Set before the canvas is made, so that its first layout uses it. It multiplies the
        // scale: at 1920×1080, 0.8 gives 1920 / 0.8 = 2400 by 1080 / 0.8 = 1350 units.
        CanvasScaler.InterfaceScale = interfaceScale;
        Canvas canvas = CanvasFactory.Create("Canvas");
        AssertNear(new Vector2(canvasWidth, canvasHeight), canvas.RectTransform.Rect.Size, 0.5f);
        // A new size (a window resized, full screen toggled) is laid out at the next refresh.
        Screen.SetSize(1024, 768);
        World.Current.Canvases.Refresh();
        // The interface scale outlives the resize: with 0.8 the canvas becomes 2400×1800 units.
        AssertNear(new Vector2(1920f, 1440f) / interfaceScale, canvas.RectTransform.Rect.Size, 0.5f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void ScreenAndCanvasPointsConvertBothWays(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        Canvas canvas = CanvasFactory.Create("Canvas");
        // Pixels per canvas unit. Height alone is enough because both screen sizes are 16:9, so
        // the width gives the same ratio.
        float s = height / 1080f;
        // A 200×100 box hanging from the top-right corner, 20 units in.
        RectTransform box = Rect("box", canvas.Transform, new Vector2(200, 100), new Vector2(-20, -20), Vector2.One, Vector2.One, Vector2.One);
        host.Step();

        // The box's centre, measured from the canvas centre: 960 - 20 - 100 = 840 across and 540 -
        // 20 - 50 = 470 up, then scaled to pixels.
        Vector2 centreOnScreen = new Vector2(width / 2f + 840 * s, height / 2f + 470 * s);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, centreOnScreen, null, out Vector2 local));
        // Local points count from the pivot, here the top-right corner, so the centre of a 200×100
        // box is at (-100, -50).
        AssertNear(new Vector2(-100, -50), local, 0.01f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)canvas.Transform, centreOnScreen, null, out Vector2 inCanvas));
        AssertNear(new Vector2(840, 470), inCanvas, 0.01f);

        AssertNear(new Vector2(width - 20 * s, height - 20 * s), RectTransformUtility.WorldToScreenPoint(null, box.Position), 0.01f);
        // The box spans 20 to 220 units in from the right edge and 20 to 120 down from the top.
        // Points one pixel to either side of its edges show that the hit area is scaled along with
        // the drawing.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(width - 20 * s - 1, height - 20 * s - 1)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(width - 20 * s + 1, height - 20 * s - 1)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(width - 220 * s + 1, height - 120 * s + 1)));
        // The height lies well within the box, so only the left edge can rule this point out.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(width - 220 * s - 1, height - 60 * s)));

        // A rotated box: the conversion follows the rotation.
        box.LocalRotation = Transform.Euler(0, 0, 90);
        // Goes from a local point to world, to screen and back, so the result matches only if the
        // inverse conversion undoes the rotation as well as the scale.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, RectTransformUtility.WorldToScreenPoint(null, box.TransformPoint(new Vector3(-30, -10, 0))), null, out local));
        AssertNear(new Vector2(-30, -10), local, 0.01f);
    }

    [Fact]
    public void ResizingTheWindowRefitsTheCanvasAndItsAnchoredChildren()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        Canvas canvas = CanvasFactory.Create("Canvas", 0, matchWidthOrHeight: 1f);
        RectTransform right = Rect("right", canvas.Transform, new Vector2(100, 100), new Vector2(-50, 0), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        host.Step();
        // Both window sizes are 720 high and scale by 2/3, so the 50-unit inset stays 33.3 pixels
        // while the right edge moves: 1246.7 at first, 1766.7 after widening.
        Assert.Equal(1280 - 50 * (720 / 1080f), RectTransformUtility.WorldToScreenPoint(null, right.Position).X, 2);
        Screen.SetSize(1800, 720);
        host.Step();
        Assert.Equal(1800 - 50 * (720 / 1080f), RectTransformUtility.WorldToScreenPoint(null, right.Position).X, 2);
        Assert.Equal(1800 / (720 / 1080f), canvas.RectTransform.Rect.Width, 2);
    }

    [Fact]
    public void DrawOrderFollowsTheHierarchyAndCanvasesFollowTheirSortOrder()
    {
        var host = new HeadlessHost();
        Canvas main = CanvasFactory.Create("Canvas", 0);
        Canvas top = CanvasFactory.Create("CanvasTop", 10);
        Canvas below = CanvasFactory.Create("Below", -1);
        Image panel = Image("panel", main.Transform, new Vector2(500, 500));
        Image first = Image("first", panel.Transform, new Vector2(100, 100));
        Image inner = Image("inner", first.Transform, new Vector2(50, 50));
        Image second = Image("second", panel.Transform, new Vector2(100, 100));
        Image hidden = Image("hidden", panel.Transform, new Vector2(100, 100));
        hidden.GameObject.SetActive(false);
        Image disabled = Image("disabled", panel.Transform, new Vector2(100, 100));
        disabled.Enabled = false;
        // An object with no graphic takes no place in the draw order.
        new GameObject("plain", panel.Transform);
        Image dialog = Image("dialog", top.Transform, new Vector2(100, 100));
        host.Step();

        var names = new List<string>();
        for (int i = 0; i < main.DrawnCount; i++) names.Add(main.DrawnGraphic(i).Name);
        Assert.Equal(new[] { "panel", "first", "inner", "second" }, names);
        // Depth is the index in a walk that visits a parent before its children and siblings in
        // order. Graphics that are inactive or disabled are left out and read -1, without leaving
        // a gap.
        Assert.Equal(new[] { 0, 1, 2, 3, -1, -1 }, new[] { panel.Depth, first.Depth, inner.Depth, second.Depth, hidden.Depth, disabled.Depth });
        // The canvases were made in the order 0, 10, -1, so this holds only if the roots are
        // sorted by sort order.
        Assert.Equal(new[] { below, main, top }, World.Current.Canvases.Roots);
        Assert.Same(top, dialog.Canvas);

        second.Transform.SetAsFirstSibling();
        host.Step();
        // Moving "second" ahead of "first" moves the whole branch of "first" back: "second" takes
        // 1, then "first" and its child take 2 and 3.
        Assert.Equal(new[] { 0, 2, 3, 1 }, new[] { panel.Depth, first.Depth, inner.Depth, second.Depth });
        // Three canvases were created, yet they share a single event system.
        Assert.Single(EngineObject.FindObjectsOfType<EventSystem>());
    }

    [Fact]
    public void GroupsMultiplyOpacityAndMasksClipTheirChildren()
    {
        var host = new HeadlessHost(width: 1920, height: 1080);
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform outer = Rect("outer", canvas.Transform, new Vector2(400, 400));
        CanvasGroup outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        RectTransform mid = Rect("mid", outer, new Vector2(200, 200));
        mid.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image inMid = Image("inMid", mid, new Vector2(50, 50));
        RectTransform solo = Rect("solo", outer, new Vector2(200, 200));
        CanvasGroup soloGroup = solo.GameObject.AddComponent<CanvasGroup>();
        soloGroup.Alpha = 0.8f;
        // Cuts the chain of multiplied alphas here: the child gets 0.8, not 0.8 × 0.5 = 0.4.
        soloGroup.IgnoreParentGroups = true;
        Image inSolo = Image("inSolo", solo, new Vector2(50, 50));
        Image view = Image("view", canvas.Transform, new Vector2(100, 100), new Vector2(500, 0));
        view.GameObject.AddComponent<RectMask2D>();
        Image content = Image("content", view.Transform, new Vector2(300, 50));
        host.Step();

        // Depth doubles as the index into the canvas's items, so this works only for a graphic
        // that is drawn; the others have -1.
        CanvasItem Item(Graphic g) => canvas.Items[g.Depth];
        Assert.Equal(0.25f, Item(inMid).Alpha, 5);
        Assert.Equal(0.8f, Item(inSolo).Alpha, 5);
        Assert.Equal(0.25f, CanvasGroup.GetInheritedAlpha(inMid.GameObject), 5);
        Assert.False(Item(view).Clipped);
        Assert.True(Item(content).Clipped);
        // The clip is the mask's own rectangle in pixels. Its centre is 960 + 500 = 1460 by 540,
        // so a 100×100 view starts at (1410, 490). The view itself is not clipped by the mask it
        // carries.
        AssertNear(new Rect(1410, 490, 100, 100), Item(content).Clip);
    }

    [Fact]
    public void ComponentsAddedEnabledOrSwappedOnAnObjectAlreadyDrawnAreSeen()
    {
        var host = new HeadlessHost(width: 1920, height: 1080);
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform box = Rect("box", canvas.Transform, new Vector2(100, 100));
        Image child = Image("child", box, new Vector2(50, 50));
        host.Step();
        Assert.Equal(-1, box.GameObject.GetComponent<Image>()?.Depth ?? -1);

        // A group added switched off changes nothing until it is switched on.
        CanvasGroup group = box.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.Enabled = false;
        host.Step();
        Assert.Equal(1f, canvas.Items[child.Depth].Alpha);
        group.Enabled = true;
        host.Step();
        Assert.Equal(0.5f, canvas.Items[child.Depth].Alpha);

        // One drawing component gone and another come within one frame: the object holds as many as before.
        EngineObject.DestroyImmediate(group);
        Image own = box.GameObject.AddComponent<Image>();
        host.Step();
        // Opacity back at 1 shows that the destroyed group was noticed, although an Image took its
        // place one for one.
        Assert.Equal(1f, canvas.Items[child.Depth].Alpha);
        // The new Image sits on the parent, so it has to be drawn before the child that was there
        // first.
        Assert.True(own.Depth >= 0 && own.Depth < child.Depth);
    }
}

public class CanvasParticleTests
{
    [Fact]
    public void AParticleSystemUnderACanvasBelongsToItsRootCanvasAndAWorldOneToNone()
    {
        var host = new HeadlessHost();
        Canvas low = CanvasFactory.Create("Canvas", 0);
        Canvas top = CanvasFactory.Create("CanvasTop", 10);
        RectTransform panel = CanvasFactory.CreateRect("Panel", top.Transform, new Vector2(300, 200));
        var coins = new GameObject("Coins", panel);
        Hivefront.Engine.Rendering.ParticleSystem ui = coins.AddComponent<Hivefront.Engine.Rendering.ParticleSystem>();
        Hivefront.Engine.Rendering.ParticleSystem world = new GameObject("Sparks").AddComponent<Hivefront.Engine.Rendering.ParticleSystem>();
        host.Step();

        // The effect sits two levels below the canvas, inside a plain panel, so its owner is found
        // by going up through the parents.
        Assert.Same(top, ui.Canvas);
        Assert.Equal(new[] { ui }, top.DrawnParticles);
        Assert.Empty(low.DrawnParticles);
        Assert.Null(world.Canvas);

        // Moved out of the interface, it is a world effect again from the next canvas update.
        coins.Transform.SetParent(null);
        host.Step();
        Assert.Null(ui.Canvas);
        Assert.Empty(top.DrawnParticles);

        // A hidden branch draws nothing of its effects either.
        coins.Transform.SetParent(panel);
        // Reparenting and hiding both happen before the next Step, so that update meets the effect
        // only inside an inactive branch and gives it no canvas.
        panel.GameObject.SetActive(false);
        host.Step();
        Assert.Null(ui.Canvas);
    }
}
