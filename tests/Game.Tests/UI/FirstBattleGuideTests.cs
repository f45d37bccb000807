/*
 * Plays the first battle's tutorial with simulated mouse clicks and checks the step reached, the
 * hole in the shade and the stored mark of completion. FirstBattleGuideTests follows the path from
 * card to area to supply, or leaves it by the Skip button. GuideHighlightTests walks the same path
 * at two screen sizes and compares the hole with the guided control in pixels. The tests wait with
 * RunUntil before they click, because steps and energy only advance as frames run.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Engine.UI;
using Hivefront.Game.Data;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class FirstBattleGuideTests
{
    static Vector2 CentreOnScreen(RectTransform r)
    {
        var c = new Vector3[4];
        // Corners 0 and 2 lie opposite each other, so their mean is the centre. World units are
        // screen pixels on these canvases, and the result can go straight to the mouse.
        r.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    static void Click(BattleWorld w, Vector2 at)
    {
        // Press and release fall in different frames, so the interface sees the button go down and
        // then up. The two frames after the release let the click take effect.
        w.Host.Input.PressMouse(0, at);
        w.Host.Step();
        w.Host.Input.ReleaseMouse(0, at);
        w.Host.Step(2);
    }

    [Fact]
    public void ANewPlayerIsLedFromCardToAreaToSupplyAndNotAgain()
    {
        using var w = new BattleWorld(1, autoplay: null, tutorial: true);
        var guide = GameObject.Find("FirstBattleGuide")!.GetComponent<FirstBattleGuide>()!;
        Assert.True(w.Host.RunUntil(() => guide.step == FirstBattleGuide.Step.Card, 200));
        var ui = (FightUI)w.Battle.FightUI!;
        GuideMask mask = EngineObject.FindObjectOfType<GuideMask>(includeInactive: true)!;

        // Only the first card takes a touch: the area under the shade does not.
        Vector2 card = CentreOnScreen((RectTransform)ui._list_cardItem[0].Transform);
        // True means that the shade catches the touch and keeps it from what lies below; false
        // marks the hole, where the touch goes through to the control.
        Assert.True(mask.IsRaycastLocationValid(new Vector2(960f, 700f), null));
        Assert.False(mask.IsRaycastLocationValid(card, null));
        Click(w, card);
        Assert.Equal(FirstBattleGuide.Step.Area, guide.step);

        // Anywhere in the lit deployment area clear of the card row, a quarter in from its left edge, once the
        // rifleman is affordable.
        Assert.True(w.Host.RunUntil(() => w.Battle.CurEnergy >= 3f, 200));
        var hole = new Vector3[4];
        mask._targetArea!.GetWorldCorners(hole);
        // Corners 0 and 2 give the hole's extent. For a hole from 400 to 1200 across, the click
        // lands at 400 + 800 * 0.25 = 600.
        Click(w, new Vector2(hole[0].X + (hole[2].X - hole[0].X) * 0.25f, (hole[0].Y + hole[2].Y) / 2f));
        Assert.Equal(1, w.Battle.Deployed);
        Assert.Equal(FirstBattleGuide.Step.Supply, guide.step);

        // The step already reads Supply right after the deployment, while the shade appears only
        // later, so the wait is for the mask and not for the step.
        Assert.True(w.Host.RunUntil(() => mask.GameObject.ActiveSelf, 2000), "the supply step never showed");
        Assert.True(w.Battle.CurEnergy >= w.Battle.SupplyCost);
        Click(w, CentreOnScreen((RectTransform)ui.supplyBtnGo!.Transform));
        Assert.Equal(FirstBattleGuide.Step.Done, guide.step);
        Assert.Equal(1, GameData.Instance.guideStatus);
        // Read with a default of 0, so a key that was never written fails here even though the
        // value in memory is right.
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.GuideStatusKey, 0));
        Assert.False(FirstBattleGuide.Wanted);
    }

    [Fact]
    public void SkippingEndsTheTutorialForGood()
    {
        using var w = new BattleWorld(1, autoplay: null, tutorial: true);
        var guide = GameObject.Find("FirstBattleGuide")!.GetComponent<FirstBattleGuide>()!;
        Assert.True(w.Host.RunUntil(() => guide.step == FirstBattleGuide.Step.Card, 200));
        // Skip is looked up under the guide canvas's first child, so reordering that canvas's
        // children breaks this test.
        RectTransform skip = (RectTransform)GameObject.Find("GuideCanvas")!.Transform.GetChild(0).Find("Skip")!;
        Click(w, CentreOnScreen(skip));
        Assert.Equal(FirstBattleGuide.Step.Done, guide.step);
        Assert.True(GameData.Instance.IsGuideCompleted());
        // No unit was placed, so the click on Skip did not also count as a deployment.
        Assert.Equal(0, w.Battle.Deployed);
    }
}

/// <summary>The tutorial's hole over each guided control, at two screen sizes.</summary>
public class GuideHighlightTests
{
    static (Vector2 Min, Vector2 Max) ScreenRect(RectTransform r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        // Takes the extremes of all four corners, so the result does not depend on the order in
        // which they are listed.
        return (new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    /// <summary>The shade's hole in screen pixels (the overlay canvases are in screen pixels).</summary>
    static (Vector2 Min, Vector2 Max) Hole(GuideMask mask)
    {
        // _targetMin and _targetMax are in the mask's local space and have to be transformed
        // before they compare with screen pixels. Sorting each axis afterwards keeps Min below Max
        // even if the transform flips it.
        Vector3 a = mask.RectTransform.TransformPoint(new Vector3(mask._targetMin, 0f));
        Vector3 b = mask.RectTransform.TransformPoint(new Vector3(mask._targetMax, 0f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    static void AssertFrames(GuideMask mask, RectTransform control, string what)
    {
        (Vector2 min, Vector2 max) = ScreenRect(control);
        (Vector2 hMin, Vector2 hMax) = Hole(mask);
        // The hole holds the whole control, with at most 2 px to spare on any side.
        foreach ((float hole, float edge, string side) in new[] { (hMin.X, min.X, "left"), (hMin.Y, min.Y, "bottom") })
            Assert.True(hole <= edge + 0.01f && edge - hole <= 2f, $"{what}: the hole's {side} at {hole}, the control's at {edge}");
        // For these two sides the hole must lie beyond the edge, so the signs turn round. With the
        // edge at 500, a hole at 501.5 passes, while 502.5 is too loose and 499.9 cuts into the
        // control.
        foreach ((float hole, float edge, string side) in new[] { (hMax.X, max.X, "right"), (hMax.Y, max.Y, "top") })
            Assert.True(hole >= edge - 0.01f && hole - edge <= 2f, $"{what}: the hole's {side} at {hole}, the control's at {edge}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void TheHoleFramesTheCardAndTheSupplyButtonExactly(int width, int height)
    {
        using var w = new BattleWorld(1, autoplay: null, tutorial: true);
        // The size changes after the world is built, so the hole has to follow a new layout and
        // not just start out right.
        Screen.SetSize(width, height);
        var guide = GameObject.Find("FirstBattleGuide")!.GetComponent<FirstBattleGuide>()!;
        Assert.True(w.Host.RunUntil(() => guide.step == FirstBattleGuide.Step.Card, 200));
        // Gives layout and hole thirty frames to come to rest before they are measured to within 2
        // pixels.
        w.Host.Step(30);
        var ui = (FightUI)w.Battle.FightUI!;
        GuideMask mask = EngineObject.FindObjectOfType<GuideMask>(includeInactive: true)!;
        var card = (RectTransform)ui._list_cardItem[0].Transform;
        AssertFrames(mask, card, $"first card at {width}x{height}");

        (Vector2 min, Vector2 max) = ScreenRect(card);
        Vector2 mid = (min + max) / 2f;
        w.Host.Input.PressMouse(0, mid);
        w.Host.Step();
        w.Host.Input.ReleaseMouse(0, mid);
        w.Host.Step(2);
        Assert.True(w.Host.RunUntil(() => w.Battle.CurEnergy >= 3f, 200));
        var hole = new Vector3[4];
        mask._targetArea!.GetWorldCorners(hole);
        var inArea = new Vector2(hole[0].X + (hole[2].X - hole[0].X) * 0.25f, (hole[0].Y + hole[2].Y) / 2f);
        w.Host.Input.PressMouse(0, inArea);
        w.Host.Step();
        w.Host.Input.ReleaseMouse(0, inArea);
        w.Host.Step(2);
        // An active mask may still have an empty hole, with both corners equal. Waiting for them
        // to differ makes sure there is a hole to measure.
        Assert.True(w.Host.RunUntil(() => guide.step == FirstBattleGuide.Step.Supply && mask.GameObject.ActiveSelf && mask._targetMax != mask._targetMin, 2000));
        w.Host.Step(30);
        AssertFrames(mask, (RectTransform)ui.supplyBtnGo!.Transform, $"supply button at {width}x{height}");
    }
}
