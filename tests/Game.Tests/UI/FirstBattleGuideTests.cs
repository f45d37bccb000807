/*
 * Plays the first-battle tutorial the way a new player would, by clicking where the guide's mask
 * lets touches through. The guide moves through the steps Card, Area, Supply and Done, and each
 * test waits for the step it needs before clicking. One test walks the whole path and checks that
 * completion is stored; the other leaves through the skip button.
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
    /// <summary>
    /// Averages two opposite corners, 0 and 2, so the result is the middle of the rectangle
    /// wherever its pivot lies.
    /// </summary>
    static Vector2 CentreOnScreen(RectTransform r)
    {
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// The press gets a frame of its own before the release, and two more frames let the guide
    /// react.
    /// </summary>
    static void Click(BattleWorld w, Vector2 at)
    {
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
        // A valid location is one the mask catches itself. Over the lit hole it reports false, so
        // the touch goes on to the card.
        Assert.True(mask.IsRaycastLocationValid(new Vector2(960f, 700f), null));
        Assert.False(mask.IsRaycastLocationValid(card, null));
        Click(w, card);
        Assert.Equal(FirstBattleGuide.Step.Area, guide.step);

        // Anywhere in the lit deployment area clear of the card row, a quarter in from its left edge, once the
        // rifleman is affordable.
        Assert.True(w.Host.RunUntil(() => w.Battle.CurEnergy >= 3f, 200));
        // Corners 0 and 2 bound the hole: one from X 400 to 1600 would be clicked at 700.
        var hole = new Vector3[4];
        mask._targetArea!.GetWorldCorners(hole);
        Click(w, new Vector2(hole[0].X + (hole[2].X - hole[0].X) * 0.25f, (hole[0].Y + hole[2].Y) / 2f));
        Assert.Equal(1, w.Battle.Deployed);
        Assert.Equal(FirstBattleGuide.Step.Supply, guide.step);

        // The step is already Supply, but the mask stays hidden until the battle can pay for a
        // supply, hence the longer limit.
        Assert.True(w.Host.RunUntil(() => mask.GameObject.ActiveSelf, 2000), "the supply step never showed");
        Assert.True(w.Battle.CurEnergy >= w.Battle.SupplyCost);
        Click(w, CentreOnScreen((RectTransform)ui.supplyBtnGo!.Transform));
        Assert.Equal(FirstBattleGuide.Step.Done, guide.step);
        // Completion is kept in the running data and in PlayerPrefs, and both must agree for the
        // guide not to be wanted again.
        Assert.Equal(1, GameData.Instance.guideStatus);
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.GuideStatusKey, 0));
        Assert.False(FirstBattleGuide.Wanted);
    }

    [Fact]
    public void SkippingEndsTheTutorialForGood()
    {
        using var w = new BattleWorld(1, autoplay: null, tutorial: true);
        var guide = GameObject.Find("FirstBattleGuide")!.GetComponent<FirstBattleGuide>()!;
        Assert.True(w.Host.RunUntil(() => guide.step == FirstBattleGuide.Step.Card, 200));
        RectTransform skip = (RectTransform)GameObject.Find("GuideCanvas")!.Transform.GetChild(0).Find("Skip")!;
        Click(w, CentreOnScreen(skip));
        Assert.Equal(FirstBattleGuide.Step.Done, guide.step);
        Assert.True(GameData.Instance.IsGuideCompleted());
        // The click on the skip button must not also land on the battlefield as a deployment.
        Assert.Equal(0, w.Battle.Deployed);
    }
}
