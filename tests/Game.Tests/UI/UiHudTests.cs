/*
 * Checks UiHud, which keeps a canvas element, such as a health bar, over a point in the world.
 * SetTarget places the element at once; after that each frame moves it part of the way to ObjPos,
 * the target's current place on the canvas. A target that is inactive or destroyed stops the
 * movement. The tests rely on frames of 0.1 s, which fix the share of the way covered in one
 * frame.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class UiHudTests
{
    /// <summary>
    /// A bar with one child under a stretched parent, and a separate world object to follow. The
    /// child is there to show what gets hidden, since the bar itself has to stay active.
    /// </summary>
    sealed class Follower
    {
        public Follower(FloatWorld w)
        {
            RectTransform plates = CanvasFactory.CreateStretched("HUDUI", w.Canvas.Transform);
            Rect = CanvasFactory.CreateRect("Bar", plates, new Vector2(120f, 16f));
            Child = CanvasFactory.CreateRect("Fill", Rect, new Vector2(100f, 10f)).GameObject;
            Hud = Rect.GameObject.AddComponent<UiHud>();
            Target = new GameObject("HUDPoint").Transform;
            Target.Position = new Vector3(-3f, 2f, 6f);
        }

        public RectTransform Rect { get; }
        public GameObject Child { get; }
        public UiHud Hud { get; }
        public Transform Target { get; }
    }

    static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void SetTargetPutsTheElementOverTheWorldPointAtOnce(int width, int height)
    {
        using var w = new FloatWorld();
        Screen.SetSize(width, height);
        // The canvas needs a frame to take up the new screen size before its scale is used.
        w.Host.Step();
        var f = new Follower(w);
        f.Hud.SetTarget(f.Target, 0f, 30f);

        // On the screen it stands where the main camera sees the point, the offset (canvas units) above it.
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(w.Camera, f.Target.Position);
        // The offset is in canvas units and the comparison in pixels, hence the scale: at a factor
        // of 0.5, 30 units are 15 pixels. The element is read with a null camera because its
        // canvas is drawn straight onto the screen.
        Near(screen + new Vector2(0f, 30f * w.Canvas.ScaleFactor), RectTransformUtility.WorldToScreenPoint(null, f.Rect.Position));
        Near(f.Hud.ObjPos, f.Rect.AnchoredPosition);
        // With both anchors at the parent's bottom-left corner, the anchored position can be
        // compared with ObjPos directly.
        Assert.Equal(Vector2.Zero, f.Rect.AnchorMin);
        Assert.Equal(Vector2.Zero, f.Rect.AnchorMax);
    }

    [Fact]
    public void EachFrameTheElementEasesTowardAMovingTarget()
    {
        using var w = new FloatWorld();
        var f = new Follower(w);
        f.Hud.SetTarget(f.Target, Vector2.Zero);
        Vector2 from = f.Rect.AnchoredPosition;

        f.Target.Position += new Vector3(4f, 0f, 0f);
        w.Host.Step();
        // Read after the frame, which has worked out the moved target's place; the target then
        // rests, so the goal stays valid below.
        Vector2 goal = f.Hud.ObjPos;
        // 0.1 s frames at the default speed of 5: half of the way each frame.
        Near(Vector2.Lerp(from, goal, 0.5f), f.Rect.AnchoredPosition);
        // Thirteen halvings in all leave 1/8192 of the gap, so even 400 units shrink to under
        // 0.05.
        w.Host.Step(12);
        Near(goal, f.Rect.AnchoredPosition, 0.05f);

        f.Hud.smoothSpd = 100f; // a frame's share is capped at the whole way
        f.Target.Position += new Vector3(0f, 0f, 3f);
        // 0.1 s at a speed of 100 would be ten times the way; without the cap the element would
        // overshoot.
        w.Host.Step();
        Near(f.Hud.ObjPos, f.Rect.AnchoredPosition);
    }

    [Fact]
    public void AnInactiveTargetHidesTheChildrenAndHoldsThePlace()
    {
        using var w = new FloatWorld();
        var f = new Follower(w);
        f.Hud.SetTarget(f.Target, Vector2.Zero);
        w.Host.Step();
        Vector2 at = f.Rect.AnchoredPosition;

        f.Target.GameObject.SetActive(false);
        // Moved while inactive, so an element that still followed would be seen to leave its
        // place.
        f.Target.Position += new Vector3(5f, 0f, 0f);
        w.Host.Step(3);
        Assert.False(f.Child.ActiveSelf);
        // Only the children are switched off; the element stays active and so can notice the
        // target's return.
        Assert.True(f.Rect.GameObject.ActiveSelf);
        Assert.Equal(at, f.Rect.AnchoredPosition);

        // Back on, it follows again; showing the children is their owner's business.
        f.Target.GameObject.SetActive(true);
        w.Host.Step();
        Assert.NotEqual(at, f.Rect.AnchoredPosition);
        Assert.False(f.Child.ActiveSelf);

        // A destroyed target leaves it where it is.
        EngineObject.Destroy(f.Target.GameObject);
        w.Host.Step();
        // The place to hold is taken after the frame in which the target goes, and compared with
        // later frames.
        Vector2 last = f.Rect.AnchoredPosition;
        w.Host.Step(3);
        Assert.Equal(last, f.Rect.AnchoredPosition);
    }
}
