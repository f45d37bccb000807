/*
 * Tests how a button and its tooltip answer a simulated mouse. A test places a box in a UiWorld,
 * moves, presses or releases the pointer, and steps frames so that input and fades can run before
 * it looks. Button state is read from mTouched, IsHovered and the alpha of its canvas group,
 * clicks from a list filled by onClick. Input takes effect on a step, so an assertion placed
 * straight after Press or Move would still see the old state.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class CustomButtonTests
{
    /// <summary>
    /// Each click adds one entry, so the list's length is the number of clicks. The step gives the
    /// new button a frame before any input arrives.
    /// </summary>
    static (CustomButton Button, List<int> Clicks) MakeButton(UiWorld w)
    {
        RectTransform rt = w.Box("Btn");
        CustomButton b = rt.GameObject.AddComponent<CustomButton>();
        var clicks = new List<int>();
        b.onClick += () => clicks.Add(Time.FrameCount);
        w.Step();
        return (b, clicks);
    }

    static float Alpha(CustomButton b) => b.mCanvasGroup!.Alpha;

    [Fact]
    public void APressDimsTheButtonAndAReleaseOverItClicksOnceWithTheClickSoundAndBrightensBack()
    {
        using var w = new UiWorld();
        (CustomButton b, List<int> clicks) = MakeButton(w);
        Assert.Equal(1f, Alpha(b));

        w.Press(Vector2.Zero);
        w.Step();
        Assert.True(b.mTouched);
        w.Step(2);
        // Three frames after the press the fade from 1 to 0.3 is about halfway, near 0.65; a jump
        // straight to the end value would fail here.
        Assert.InRange(Alpha(b), 0.55f, 0.75f);
        w.Step(5);
        Assert.Equal(0.3f, Alpha(b), 3);
        Assert.Empty(clicks);

        w.Release(Vector2.Zero);
        w.Step();
        Assert.Single(clicks);
        Assert.False(b.mTouched);
        Assert.Equal(1, w.Host.Audio.StartCount("ui_click"));
        // Waits out the fade back and then counts again, to show that brightening raises no second
        // click.
        w.Step(6);
        Assert.Equal(1f, Alpha(b), 3);
        Assert.Single(clicks);
    }

    [Theory]
    // Far off: drag events untouch it. Just over the edge (less than the drag distance): no drag, the release looks.
    [InlineData(400f, 0f)]
    [InlineData(103f, 0f)]
    public void APressSlidOffAndReleasedOutsideDoesNotClick(float x, float y)
    {
        using var w = new UiWorld();
        (CustomButton b, List<int> clicks) = MakeButton(w);
        // The press lands just inside the right edge, so that 103 is already outside after a move
        // of only 8, too short to become a drag.
        w.Press(new Vector2(95f, 0f));
        w.Step();
        w.Move(new Vector2(x, y));
        w.Step(8);
        // Only the far case loses its touch before the release. At 103 the button may still be
        // held, so nothing is claimed about it until the pointer is up.
        if (x > 200f)
        {
            Assert.False(b.mTouched);
            Assert.Equal(1f, Alpha(b), 3);
        }
        w.Release(new Vector2(x, y));
        w.Step();
        Assert.Empty(clicks);
        Assert.Equal(0, w.Host.Audio.StartCount("ui_click"));
        w.Step(6);
        Assert.Equal(1f, Alpha(b), 3);
    }

    [Fact]
    public void SlidingBackOntoTheButtonBeforeReleaseDimsItAgainAndClicks()
    {
        using var w = new UiWorld();
        (CustomButton b, List<int> clicks) = MakeButton(w);
        w.Press(Vector2.Zero);
        w.Step();
        w.Move(new Vector2(500f, 0f));
        w.Step(3);
        // Leaving only suspends the press: the pointer is still down, so coming back can touch the
        // button again.
        Assert.False(b.mTouched);
        w.Move(new Vector2(20f, 10f));
        w.Step(8);
        Assert.True(b.mTouched);
        Assert.Equal(0.3f, Alpha(b), 3);
        w.Release(new Vector2(20f, 10f));
        w.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void FadesRunOnRealTimeWhileTheGameIsStopped()
    {
        using var w = new UiWorld();
        (CustomButton b, List<int> clicks) = MakeButton(w);
        // Time is stopped only after the button is set up. From here a fade driven by scaled time
        // would never move.
        Time.TimeScale = 0f;
        w.Press(Vector2.Zero);
        w.Step(7);
        Assert.Equal(0.3f, Alpha(b), 3);
        w.Release(Vector2.Zero);
        w.Step(7);
        Assert.Equal(1f, Alpha(b), 3);
        Assert.Single(clicks);
    }

    [Fact]
    public void TheButtonBrightensUnderTheMouseAndNotElsewhere()
    {
        using var w = new UiWorld();
        (CustomButton b, _) = MakeButton(w);
        // The pointer is first put well off the button, so that the hover seen later comes from
        // the move onto it.
        w.Move(new Vector2(0f, 300f));
        w.Step();
        Assert.False(b.IsHovered);

        w.Move(new Vector2(30f, 20f));
        w.Step(8);
        Assert.True(b.IsHovered);
        Image sheen = b.Transform.Find(CustomButton.HoverName)!.GameObject.GetComponent<Image>()!;
        Assert.Equal(CustomButton.HoverAlpha, sheen.Color.A, 3);
        // The sheen lies on the button and must not catch the pointer, or it would take hover and
        // clicks from it.
        Assert.False(sheen.RaycastTarget);

        w.Move(new Vector2(0f, 300f));
        w.Step(8);
        Assert.False(b.IsHovered);
        Assert.Equal(0f, sheen.Color.A, 3);
    }

    [Fact]
    public void ADisabledAndReEnabledButtonComesBackUnpressed()
    {
        using var w = new UiWorld();
        (CustomButton b, List<int> clicks) = MakeButton(w);
        w.Press(Vector2.Zero);
        w.Step(8);
        // The button is switched off in the middle of a press and the release comes while it is
        // inactive, so it has to drop the touch and the dimming by itself.
        b.GameObject.SetActive(false);
        w.Release(Vector2.Zero);
        w.Step();
        b.GameObject.SetActive(true);
        w.Step(8);
        Assert.False(b.mTouched);
        Assert.Equal(1f, Alpha(b), 3);
        Assert.Empty(clicks);
    }
}

public class TooltipTests
{
    [Fact]
    public void AHintFadesInWhileTheMouseIsOverItsButtonAndIsGoneAfter()
    {
        using var w = new UiWorld();
        RectTransform button = w.Box("Btn");
        // The hint is a child of the button and sits 90 below its centre, so the pointer can be
        // placed on the hint without being over the button.
        RectTransform tipRect = CanvasFactory.CreateRect("Tip", button, new Vector2(300f, 50f), new Vector2(0f, -90f));
        tipRect.GameObject.AddComponent<Image>();
        CanvasGroup tip = tipRect.GameObject.AddComponent<CanvasGroup>();
        // The button is inactive while UiTooltip is added, so tip is already set when the
        // component first becomes active.
        button.GameObject.SetActive(false);
        button.GameObject.AddComponent<UiTooltip>().tip = tip;
        button.GameObject.SetActive(true);
        w.Step();
        // The hint starts hidden although nothing here switched it off: the tooltip does that
        // itself.
        Assert.False(tip.GameObject.ActiveSelf);

        w.Move(new Vector2(10f, 10f));
        w.Step(10);
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.Equal(1f, tip.Alpha, 3);
        // The hint itself never takes the pointer, so moving onto it counts as leaving the button.
        w.Move(new Vector2(0f, -90f));
        w.Step(10);
        Assert.False(tip.GameObject.ActiveSelf);
    }
}
