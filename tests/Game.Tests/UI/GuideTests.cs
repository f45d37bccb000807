/*
 * Tests the guide that shades the screen around one highlighted control, and the typewriter effect
 * for tip text. For the guide, a control is registered with GuidePlayer under an id, PlayGuide
 * switches the mask on, and a frame must run before the mask's hole, mesh and colour are read.
 * Touches are tested by asking GuideMask directly whether it catches a screen point, with no real
 * pointer input. The typewriter tests step frames of 0.1 s, so the number of visible characters
 * can be worked out from the time counted and the speed. Each test builds a world of its own and
 * disposes it.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class GuideTests
{
    /// <summary>A full-screen mask with its "TargetArea" frame, under a player, and a button-sized control to highlight.</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Builds the mask with its frame as a child and puts the player on their common parent.
        /// The objects are in place before the first frame runs, and the tests rely on that frame:
        /// they expect the mask to be switched off once it is over.
        /// </summary>
        public Fixture()
        {
            World = new GameWorld(0.1f);
            Canvas = CanvasFactory.Create("Canvas");
            RectTransform root = CanvasFactory.CreateStretched("GuideRoot", Canvas.Transform);
            RectTransform maskRect = CanvasFactory.CreateStretched("Mask", root);
            Mask = maskRect.GameObject.AddComponent<GuideMask>();
            RectTransform area = CanvasFactory.CreateRect("TargetArea", maskRect, new Vector2(10f, 10f));
            // The frame image is kept out of raycasts, which leaves the decision about a touch to
            // the mask.
            area.GameObject.AddComponent<Image>().RaycastTarget = false;
            Player = root.GameObject.AddComponent<GuidePlayer>();
            Control = CanvasFactory.CreateRect("Card", Canvas.Transform, new Vector2(200f, 100f), new Vector2(-300f, -200f));
            Control.GameObject.AddComponent<Image>();
            World.Host.Step();
        }

        public GameWorld World { get; }
        public Canvas Canvas { get; }
        public GuideMask Mask { get; }
        public GuidePlayer Player { get; }
        public RectTransform Control { get; }

        /// <summary>Whether a pointer at the screen point reaches the control (the mask lets it through).</summary>
        public bool Passes(Vector2 screen) => Mask.IsRaycastLocationValid(screen, null) == false;

        public (Vector2 Min, Vector2 Max) ScreenCorners(RectTransform r)
        {
            // Corners 0 and 2 are diagonally opposite, bottom-left and top-right, which is enough
            // for an upright rectangle. The values serve directly as screen points.
            var c = new Vector3[4];
            r.GetWorldCorners(c);
            return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void AHighlightLetsTouchesThroughOnlyInsideTheControl()
    {
        using var f = new Fixture();
        Assert.False(f.Mask.GameObject.ActiveSelf);
        f.Player.RegisterGuideTarget("card", f.Control);
        f.Player.PlayGuide("card");
        f.World.Host.Step();

        Assert.True(f.Mask.GameObject.ActiveSelf);
        Assert.Equal(GuideMask.ShadeColor, f.Mask.Color);
        (Vector2 min, Vector2 max) = f.ScreenCorners(f.Control);
        // The points lie one pixel to either side of the border, so a hole that is a little too
        // large or too small fails, without depending on how the exact edge is treated.
        Assert.True(f.Passes(min + Vector2.One), "one pixel inside the bottom-left corner");
        Assert.True(f.Passes(max - Vector2.One), "one pixel inside the top-right corner");
        Assert.False(f.Passes(min - new Vector2(1f, 0f)), "one pixel left of the control");
        Assert.False(f.Passes(max + new Vector2(0f, 1f)), "one pixel above the control");
        Assert.False(f.Passes(new Vector2(960f, 540f)), "the middle of the screen");
    }

    [Fact]
    public void TheMeshIsAFrameWithTheHoleOverTheControl()
    {
        using var f = new Fixture();
        f.Player.RegisterGuideTarget("card", f.Control);
        f.Player.PlayGuide("card");
        f.World.Host.Step();

        // Eight vertices are the four screen corners and the four hole corners. The 24 indices
        // make eight triangles, two for each side of the frame.
        VertexHelper mesh = f.Mask.CurrentMesh;
        Assert.Equal(8, mesh.CurrentVertCount);
        Assert.Equal(24, mesh.CurrentIndexCount);
        // The hole is measured in the mask's own space, the same space as the mesh vertices, whose
        // origin is the middle of the mask.
        Rect hole = RectTransformUtility.CalculateRelativeRectTransformBounds(f.Mask.RectTransform, f.Control);
        // Vertices 1 and 4 are the hole's lower-left and upper-right corners; 0 and 5 are the same
        // corners of the screen.
        UiAssert(hole.Min, mesh.Vertices[1].Position);
        UiAssert(hole.Max, mesh.Vertices[4].Position);
        Vector2 half = f.Mask.RectTransform.Rect.Size / 2f;
        UiAssert(-half, mesh.Vertices[0].Position);
        UiAssert(half, mesh.Vertices[5].Position);

        // The eight triangles cover the screen less the hole.
        float area = 0f;
        ReadOnlySpan<int> idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[idx[i]].Position, b = mesh.Vertices[idx[i + 1]].Position, c = mesh.Vertices[idx[i + 2]].Position;
            // Half the cross product of two edges is a triangle's area, and the absolute value
            // makes the winding irrelevant. A gap would make the sum too small and an overlap too
            // large.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        Vector2 full = f.Mask.RectTransform.Rect.Size;
        Assert.Equal(full.X * full.Y - hole.Width * hole.Height, area, 1f);
    }

    /// <summary>
    /// Compares x and y only, with a tolerance of 0.01 for rounding in the layout.
    /// </summary>
    static void UiAssert(Vector2 expected, Vector3 actual)
        => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void BlockClickTakesEveryTouchAndShowsNothing()
    {
        using var f = new Fixture();
        f.Player.RegisterGuideTarget("card", f.Control);
        f.Player.PlayGuide("card");
        // Called while a highlight is already playing, so it has to close an open hole and not
        // merely leave a closed one.
        f.Player.BlockClick();
        f.World.Host.Step();

        Assert.Equal(0f, f.Mask.Color.A);
        (Vector2 min, Vector2 max) = f.ScreenCorners(f.Control);
        // The middle of the control is the point that the highlight alone would have let through;
        // the other two are opposite ends of the screen.
        foreach (Vector2 p in new[] { (min + max) / 2f, Vector2.Zero, new Vector2(1919f, 1079f) })
            Assert.False(f.Passes(p), $"a touch at {p} passed a blocked screen");
    }

    [Fact]
    public void TheFirstRegistrationWinsAndUnknownIdsDoNothing()
    {
        using var f = new Fixture();
        RectTransform other = CanvasFactory.CreateRect("Other", f.Canvas.Transform, new Vector2(50f, 50f), new Vector2(400f, 300f));
        f.Player.RegisterGuideTarget("card", f.Control);
        // A second registration under the same id is dropped without an error, so a caller can't
        // redirect a highlight this way.
        f.Player.RegisterGuideTarget("card", other);
        Assert.Same(f.Control, f.Player.guideTargetDict["card"]);

        // An unknown id must leave the mask off; a mask switched on with nothing to highlight
        // would shade the whole screen.
        f.Player.PlayGuide("nothing");
        Assert.False(f.Mask.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutATargetTheHoleCollapsesAndTheShadeCoversEverything()
    {
        using var f = new Fixture();
        // Starts the mask directly, past the player, so that no control has been given to it. With
        // both corners at zero the hole has no area.
        f.Mask.PlayStay();
        f.World.Host.Step();
        Assert.Equal(Vector2.Zero, f.Mask._targetMin);
        Assert.Equal(Vector2.Zero, f.Mask._targetMax);
        Assert.Equal(GuideMask.ShadeColor, f.Mask.Color);
    }

    /// <summary>
    /// A label with the text effect on the same object, in a world of 0.1 s frames. The first frame
    /// runs before a text is started.
    /// </summary>
    sealed class Typewriter : IDisposable
    {
        public Typewriter()
        {
            World = new GameWorld(0.1f);
            Canvas canvas = CanvasFactory.Create("Canvas");
            Label = CanvasFactory.CreateRect("Tip", canvas.Transform, new Vector2(400f, 80f)).GameObject.AddComponent<Text>();
            Tween = Label.GameObject.AddComponent<TextTween>();
            World.Host.Step();
        }

        public GameWorld World { get; }
        public Text Label { get; }
        public TextTween Tween { get; }
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheTypewriterKeepsItsPaceOnGameTimeAndSpeedsUpThreefold()
    {
        using var t = new Typewriter();
        t.Tween.StartTextTween("Deploy your riflemen");
        t.World.Host.Step(17); // 1.6 s of game time counted, shown on the 17th frame
        // The starting speed is 2 characters a second: 1.6 s gives 3.2, cut down to 3 characters.
        Assert.Equal("Dep", t.Label.Content);

        Time.TimeScale = 0f;
        // Ten frames with game time stopped must add nothing to the count.
        t.World.Host.Step(10);
        Time.TimeScale = 1f;
        Assert.Equal("Dep", t.Label.Content);

        // The pace applies to the time already counted: 1.7 s at 6 a second.
        t.Tween.TextSpdUp();
        Assert.Equal(6f, t.Tween._speed);
        t.World.Host.Step();
        // 1.7 s at 6 a second gives 10.2, cut down to ten characters, the space included. The jump
        // from three comes from applying the new speed to the whole time counted, not just to the
        // time after the change.
        Assert.Equal("Deploy you", t.Label.Content);

        t.Tween.StartTextTween("Again");
        // A new text drops the speed-up and clears the label at once, before any frame has run.
        Assert.Equal(2f, t.Tween._speed);
        Assert.Equal("", t.Label.Content);
    }

    [Fact]
    public void AnEmptyTextFinishesOnTheNextFrameAndForceFinishShowsAll()
    {
        using var t = new Typewriter();
        t.Tween.StartTextTween("");
        // Even with nothing to type, the end is reported by a frame and not by the start call, so
        // a caller that waits for isFinish sees it change.
        Assert.False(t.Tween.isFinish);
        t.World.Host.Step();
        Assert.True(t.Tween.isFinish);

        t.Tween.StartTextTween("Hold the line");
        t.World.Host.Step();
        // Completes the text within the call; no frame is needed before the flag and the label are
        // read.
        t.Tween.ForceFinish();
        Assert.True(t.Tween.isFinish);
        Assert.Equal("Hold the line", t.Label.Content);
    }

    [Fact]
    public void TheGlowBehindTheFrameStaysCentredForACornerAnchoredControl()
    {
        using var w = new GameWorld(0.1f);
        Hivefront.Game.Content.UI.GuidePrefabs.Register();
        Canvas canvas = CanvasFactory.Create("GuideCanvas");
        GameObject layer = Hivefront.Game.Util.GameUtils.InstantiateTemplate(Hivefront.Game.Content.UI.GuidePrefabs.LayerPath, canvas.GameObject)!;
        RectTransform button = CanvasFactory.CreateRect("Supply", canvas.Transform, new Vector2(290f, 150f));
        // Anchor and pivot in the bottom-right corner are the hard case, because the control's
        // position is then its corner and not its middle. Its centre lies 185 units left of that
        // screen corner (40 + 290 / 2) and 115 above it (40 + 150 / 2).
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1f, 0f);
        button.AnchoredPosition = new Vector2(-40f, 40f);
        w.Host.Step();
        GuidePlayer player = layer.GetComponent<GuidePlayer>()!;
        player.RegisterGuideTarget("supply", button);
        player.PlayGuide("supply");
        w.Host.Step();

        // The mean of two opposite corners gives the middle whatever the pivot is, so the three
        // rectangles can be compared.
        Vector2 Centre(RectTransform r)
        {
            var c = new Vector3[4];
            r.GetWorldCorners(c);
            return new Vector2(c[0].X + c[2].X, c[0].Y + c[2].Y) / 2f;
        }
        GuideMask mask = player._guideMask!;
        Vector2 frame = Centre(mask._targetArea!), glow = Centre((RectTransform)mask.ImageBg!.Transform);
        Assert.True(Vector2.Distance(Centre(button), frame) < 0.5f, $"frame at {frame}, button at {Centre(button)}");
        Assert.True(Vector2.Distance(frame, glow) < 0.5f, $"glow at {glow}, frame at {frame}");
    }
}
