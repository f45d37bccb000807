/*
 * Checks the on-screen stick by feeding it pointer events and reading its strength, direction and
 * the anchored positions of base and stick. Make builds the control on a UiWorld canvas and puts
 * the game in the Playing state, without which presses are ignored. Most tests call the pointer
 * handlers directly in the order down, drag, up; the last one sends presses through the interface,
 * to show that the layout lets them reach the control. Offsets are in pixels from the screen's
 * centre, and the stick's range is 100.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Cameras;
using Hivefront.Game.Tests.UI;

namespace Hivefront.Game.Tests.Cameras;

public class JoystickTests
{
    /// <summary>A 800×800 stick area in the screen's centre, base and stick anchored at its centre.</summary>
    static JoystickControl Make(UiWorld w, Action<JoystickControl>? settings = null)
    {
        RectTransform area = CanvasFactory.CreateRect("Joystick", w.Canvas.Transform, new Vector2(800f, 800f));
        // Fully transparent, but still an image that presses can hit. The base and the stick opt
        // out of hits below, so the area receives them.
        area.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        RectTransform bg = CanvasFactory.CreateRect("Bg", area, new Vector2(200f, 200f));
        // A sibling of the base, not its child, so both anchored positions are measured from the
        // area's centre and can be compared directly.
        RectTransform stick = CanvasFactory.CreateRect("Stick", bg.Parent!, new Vector2(80f, 80f));
        bg.GameObject.AddComponent<Image>().RaycastTarget = false;
        stick.GameObject.AddComponent<Image>().RaycastTarget = false;
        // The area is off while the component is added, so that its start-up code runs only once
        // the references and the test's settings are in place.
        area.GameObject.SetActive(false);
        JoystickControl j = area.GameObject.AddComponent<JoystickControl>();
        j.joystickBgRectTrans = bg;
        j.joystickRectTrans = stick;
        settings?.Invoke(j);
        area.GameObject.SetActive(true);
        GameManager.Instance!.curGameState = GameState.Playing;
        return j;
    }

    /// <summary>
    /// Builds an event without an event system, enough for calling the handlers directly.
    /// </summary>
    static PointerEventData At(Vector2 fromCentre) => new(null) { Position = UiWorld.Screen(fromCentre) };

    /// <summary>
    /// Offsets are from the press point. (30, 40) is 50 long, half the range, which gives 0.5 and
    /// the direction (0.6, 0.8); 250 is capped at 1. In horizontal mode the y part is dropped, so
    /// (0, 250) gives nothing at all.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 250f, 1f, 0f, 1f)]
    [InlineData(false, 30f, 40f, 0.5f, 0.6f, 0.8f)]
    [InlineData(true, 0f, 250f, 0f, 0f, 0f)]
    [InlineData(true, -50f, 0f, 0.5f, -1f, 0f)]
    public void TheStickGivesAStrengthUpToOneAndADirection(bool horizontal, float dx, float dy, float value, float dirX, float dirY)
    {
        using var w = new UiWorld();
        JoystickControl j = Make(w, j => j.horizontal = horizontal);
        int touches = 0;
        j.OnTouch += () => touches++;
        j.OnPointerDown(At(new Vector2(10f, -20f)));
        Assert.Equal(1, touches);
        Assert.Equal(new Vector2(10f, -20f), j.startPos);
        Assert.False(j.IsDrag());

        j.OnDrag(At(new Vector2(10f + dx, -20f + dy)));
        Assert.Equal(value, j.mValue, 4);
        Assert.Equal(dirX, j.mDirRaw.X, 4);
        Assert.Equal(dirY, j.mDirRaw.Y, 4);
        Assert.Equal(j.mDirRaw * j.mValue, j.mDirection);
        // Where the strength is 0 this says nothing about IsDrag alone, only that the two don't
        // hold together.
        Assert.Equal(value > 0f, j.IsDrag() && j.mValue > 0f);
        Assert.Equal(new Vector2(10f, -20f), j.joystickBgRectTrans!.AnchoredPosition);
    }

    [Fact]
    public void WithAMovingBaseAFarDragPullsTheBaseAlongToTheRangeBehindTheFinger()
    {
        using var w = new UiWorld();
        JoystickControl j = Make(w, j => j.IsStickBgMove = true);
        j.OnPointerDown(At(Vector2.Zero));
        j.OnDrag(At(new Vector2(250f, 0f)));
        Assert.Equal(1f, j.mValue, 4);
        // The finger is 250 away and the range is 100, so the base follows to 150 while the stick
        // stays under the finger.
        Assert.Equal(new Vector2(150f, 0f), j.joystickBgRectTrans!.AnchoredPosition);
        Assert.Equal(new Vector2(250f, 0f), j.joystickRectTrans!.AnchoredPosition);
    }

    [Fact]
    public void ReleaseResetsAndReportsButACancelledTouchIgnoresTheRestOfItsDrag()
    {
        using var w = new UiWorld();
        JoystickControl j = Make(w, j => j.hideSelf = false);
        int untouches = 0;
        j.OnUnTouch += () => untouches++;
        j.OnPointerDown(At(new Vector2(100f, 100f)));
        // Make doesn't set joystickImage; the control finds it itself, shows it on a press and
        // hides it on release.
        Assert.Equal(1f, j.joystickImage!.Color.A);
        j.OnDrag(At(new Vector2(150f, 100f)));
        j.OnPointerUp(At(new Vector2(150f, 100f)));
        Assert.Equal(1, untouches);
        Assert.Equal(0f, j.mValue);
        Assert.Equal(j.initPos, j.joystickRectTrans!.AnchoredPosition);
        Assert.Equal(0f, j.joystickImage.Color.A);

        j.OnPointerDown(At(Vector2.Zero));
        j.CancelTouch();
        j.OnDrag(At(new Vector2(80f, 0f)));
        Assert.Equal(0f, j.mValue);
        Assert.False(j.IsDrag());
        j.OnPointerUp(At(new Vector2(80f, 0f)));
        // Still 1 from the first touch: neither the cancel nor the later release of the cancelled
        // finger reports an end.
        Assert.Equal(1, untouches);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.End)]
    public void APressWhileTheBattleIsPausedOrOverDoesNothing(GameState state)
    {
        using var w = new UiWorld();
        JoystickControl j = Make(w);
        // Has to come after Make, which sets Playing.
        GameManager.Instance!.curGameState = state;
        int touches = 0;
        j.OnTouch += () => touches++;
        j.OnPointerDown(At(new Vector2(40f, 40f)));
        j.OnDrag(At(new Vector2(140f, 40f)));
        Assert.Equal(0, touches);
        Assert.False(j.IsTouching);
        Assert.Equal(0f, j.mValue);
    }

    [Fact]
    public void PressesFromTheScreenReachItThroughTheInterface()
    {
        using var w = new UiWorld();
        JoystickControl j = Make(w);
        w.Step();
        w.Press(new Vector2(-100f, 50f));
        w.Step();
        w.Move(new Vector2(-100f, 110f));
        w.Step();
        Assert.True(j.IsDrag());
        // The finger moved up by 60 of the 100 pixel range.
        Assert.Equal(0.6f, j.mValue, 3);
        Assert.Equal(new Vector2(0f, 1f), j.mDirRaw);
        w.Release(new Vector2(-100f, 110f));
        w.Step();
        Assert.False(j.IsTouching);
    }
}
