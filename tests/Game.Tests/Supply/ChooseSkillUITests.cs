/*
 * Drives the supply offer screen, its cards and the rows of owned supplies through simulated
 * clicks and videos. A test builds a SupplyWorld, with its own supply rows or with the shipped
 * table, opens ChooseSkillUI in it, and then reads the screen's lists and button states. Supplies
 * given arrive in w.Taken through a GetOneSupplyEvent listener, which also raises the counters in
 * GameData that decide later offers. Rows, unlock lists and counters must therefore be set before
 * Open, and the world must be disposed so that its seed and tables do not reach the next test.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Supply;
using Hivefront.Game.UI;
using static Hivefront.Game.Tests.Supply.SupplyWorld;

namespace Hivefront.Game.Tests.Supply;

public class ChooseSkillUITests
{
    /// <summary>
    /// A missing object counts as hidden, and ActiveSelf reads the object's own flag, so an
    /// inactive parent makes no difference here.
    /// </summary>
    static bool Shown(GameObject? go) => go is not null && go.ActiveSelf;

    [Fact]
    public void TheOfferSkipsWhatTheBattleNoLongerAllowsAndKeepsATakenSupplyForItsNextStar()
    {
        using var w = new SupplyWorld(
            Row("a", 1, 1, "13011;13012;13013", maxChoose: 1),
            Row("b", 1, 1, "13021;13022;13023", maxChoose: 1),
            Row("c", 1, 2, "13031;13032", maxStars: 2),
            Row("d", 1, 2, "13041", weight: 0),
            Row("e", 2, 3, "12011", showAfter: 1),
            Row("f", 2, 3, "12021"));
        GameData data = w.Data;
        List<string> unlocked = data.levelDataEntity.list_unlockSupplyId;
        // SupplyWorld unlocked every row of the table, so f passes the other rules and fails on
        // this one alone.
        unlocked.Remove("f");
        // These two calls record a first take of a as the battle does: one more for the supply and
        // one more for its class. Class 1 is then at its limit of 1.
        data.AddTempSupplyTimes("a");
        data.AddTempSupplyClassTypeTimes(1);
        // The class counter is left alone here, so class 2 still has room and c can be refused
        // only for having both of its 2 stars.
        data.AddTempSupplyTimes("c");
        data.AddTempSupplyTimes("c");

        var offered = SupplyTemplate.Lis().Where(r => ChooseSkillUI.IsOffered(r, data, unlocked)).Select(r => r.key).ToList();
        // a: taken once, offered again although its class is full; b: new, its class full; c: all stars taken;
        // d: weight 0; e: waits for one purchase; f: not unlocked.
        Assert.Equal(new[] { "a" }, offered);
        // One purchase equals the show-after value of e, so the limit is inclusive: 1 is enough
        // for 1.
        data.tempSupplyTimes = 1;
        Assert.Contains(SupplyTemplate.Tem("e")!, SupplyTemplate.Lis().Where(r => ChooseSkillUI.IsOffered(r, data, unlocked)));
    }

    [Fact]
    public void EachClassPutsAtMostTwoIntoThePoolAndThreeCardsAreDrawnFromIt()
    {
        // Class 3 stands between classes 1 and 2 in the rows, so the test can tell table order
        // from numeric order.
        using var w = new SupplyWorld(
            Row("a1", 1, 1, "13011"), Row("a2", 1, 1, "13021"), Row("a3", 1, 1, "13031"),
            Row("b1", 2, 3, "12011"),
            Row("c1", 1, 2, "13041"), Row("c2", 1, 2, "13051"));
        ChooseSkillUI ui = w.Open();
        // Classes are keyed in the order their first row appears, which gives 1, 3, 2.
        Assert.Equal(new[] { 1, 3, 2 }, ui._supplyGachaTypeDict.Keys);
        List<string> pool = ui._supplyGachaList.Select(c => c.supplyTem.key).ToList();
        // Class 1 has three rows but gives two, class 3 gives its one and class 2 its two: 2 + 1 +
        // 2 = 5.
        Assert.Equal(5, pool.Count);
        // Which two of a1, a2 and a3 get in is left to the draw, so only their number is checked.
        Assert.Equal(2, pool.Count(k => k.StartsWith('a')));
        // A class with no more than two rows enters whole and in row order, so everything after
        // the two a rows is predictable.
        Assert.Equal(new[] { "b1", "c1", "c2" }, pool.Skip(2));
        List<string> cards = Keys(ui);
        Assert.Equal(3, cards.Count);
        Assert.Equal(3, cards.Distinct().Count());
        Assert.All(cards, k => Assert.Contains(k, pool));
        Assert.Equal(3, ui.supplyItemContainer!.ChildCount);
        // Nothing is taken yet: the close button waits for a choice, the redraw is on offer.
        Assert.False(Shown(ui.closeBtnGo));
        Assert.False(Shown(ui.chooseBtnGo));
        Assert.True(Shown(ui.refreshBtnGo));
    }

    [Fact]
    public void TheFirstCardIsFreeTheSecondCostsAVideoAndThereIsNoThird()
    {
        // One row per class keeps the limit of two per class out of play, so the offer has no
        // random part.
        using var w = new SupplyWorld(Row("a", 1, 1, "13011"), Row("b", 1, 2, "13021"), Row("c", 2, 3, "12011"));
        var closes = new List<int>();
        ChooseSkillUI ui = w.Open(closes);
        // A pool of exactly three is shown as it is, in pool order.
        Assert.Equal(new[] { "a", "b", "c" }, Keys(ui));

        // The card is held by reference because it leaves _supplyChooseItems once chosen, while
        // its object lives on for the animation.
        SupplyItem second = ui._supplyChooseItems[1];
        w.Click(second.GameObject);
        Assert.Same(second, ui._curChooseSkillItem);
        Assert.True(Shown(second.choosedGo));
        Assert.False(Shown(ui._supplyChooseItems[0].choosedGo));
        Assert.True(Shown(ui.chooseBtnGo));
        // The mark is looked up while inactive; the same object is checked again after the first
        // pick, when it has to be on.
        GameObject adMark = Hivefront.Game.Util.GameUtils.FindSceneObjectByNameInAllChildren(ui.chooseBtnGo, ChooseSkillUI.AdMarkName)!;
        Assert.False(adMark.ActiveSelf);

        w.Click(ui.chooseBtnGo!);
        Assert.Equal(new[] { "b" }, w.Taken);
        Assert.Equal(new[] { "b" }, w.Data.tempCurChooseSupplyList);
        Assert.Empty(w.VideosGranted());
        // Second pick: the first card left is checked, the choice now carries the video mark, no redraw any more.
        Assert.Equal(new[] { "a", "c" }, Keys(ui));
        // The screen checks this card by itself; no click has been made since the first choice.
        Assert.Same(ui._supplyChooseItems[0], ui._curChooseSkillItem);
        Assert.True(Shown(ui.chooseBtnGo) && adMark.ActiveSelf);
        Assert.True(Shown(ui.closeBtnGo));
        Assert.False(Shown(ui.refreshBtnGo));
        Assert.Empty(closes);
        // The taken card plays out and goes.
        w.Host.RunSeconds(SupplyItem.ChooseSeconds + 0.1);
        Assert.True(second.IsDestroyed);

        w.Click(ui._supplyChooseItems[1].GameObject);
        w.Click(ui.chooseBtnGo!);
        // The click only asks for the video. The list still holds b alone, and c is given once the
        // reward arrives.
        Assert.Equal(new[] { "b" }, w.Taken);
        w.WatchVideo();
        Assert.Equal(new[] { "b", "c" }, w.Taken);
        Assert.Equal(new[] { ChooseSkillUI.SecondPickVideo }, w.VideosGranted());
        Assert.Single(closes);
        // Two cards came out of this offer, yet it counts as one purchase.
        Assert.Equal(1, w.Data.tempSupplyTimes);
        w.Host.RunSeconds(ChooseSkillUI.CloseSeconds + 0.1);
        Assert.True(ui.IsDestroyed);
        // onCloseClick fired when the second card was given, before the screen was destroyed; the
        // destruction must not raise it again.
        Assert.Single(closes);
    }

    [Fact]
    public void WithTwoCardsTheFirstChoiceClosesTheOfferAtOnce()
    {
        using var w = new SupplyWorld(Row("a", 1, 1, "13011"), Row("b", 1, 2, "13021"));
        var closes = new List<int>();
        ChooseSkillUI ui = w.Open(closes);
        Assert.Equal(new[] { "a", "b" }, Keys(ui));
        w.Click(ui._supplyChooseItems[0].GameObject);
        w.Click(ui.chooseBtnGo!);
        Assert.Equal(new[] { "a" }, w.Taken);
        // One card is still left, but it is not put up for a video: the offer closes after the
        // first choice.
        Assert.Single(closes);
        Assert.False(Shown(ui.chooseBtnGo));
        Assert.False(Shown(ui.closeBtnGo));
        // The card left on the closing screen takes no choice.
        w.Click(ui._supplyChooseItems[0].GameObject);
        // Calling the handlers directly passes by the hidden button, so this proves that the
        // handlers themselves refuse a choice while closing.
        ui.OnSupplyItemCheck(ui._supplyChooseItems[0]);
        ui.OnChooseBtnClick();
        Assert.False(Shown(ui.chooseBtnGo));
        Assert.Equal(new[] { "a" }, w.Taken);
    }

    [Fact]
    public void OneRedrawForAVideoBeforeTheFirstChoiceAndAnEmptyOfferOnlyCloses()
    {
        using var w = new SupplyWorld(Row("a", 1, 1, "13011"), Row("b", 1, 2, "13021"), Row("c", 2, 3, "12011"));
        // With nothing unlocked no row can be offered. The list is cleared before Open, since
        // opening builds the offer.
        w.Data.levelDataEntity.list_unlockSupplyId.Clear();
        var closes = new List<int>();
        ChooseSkillUI ui = w.Open(closes);
        Assert.Empty(ui._supplyChooseItems);
        Assert.True(Shown(ui.closeBtnGo));

        // The redraw keeps the close button while the offer stays empty…
        w.Click(ui.refreshBtnGo!);
        w.WatchVideo();
        Assert.Equal(new[] { ChooseSkillUI.RefreshVideo }, w.VideosGranted());
        Assert.False(Shown(ui.refreshBtnGo));
        Assert.True(Shown(ui.closeBtnGo));

        // Two clicks in a row must still report a single close.
        w.Click(ui.closeBtnGo!);
        w.Click(ui.closeBtnGo!);
        Assert.Single(closes);
        Assert.Empty(w.Taken);
    }

    [Fact]
    public void ARedrawBuildsANewOfferAndForgetsTheCheckedCard()
    {
        using var w = new SupplyWorld(Row("a", 1, 1, "13011"), Row("b", 1, 2, "13021"), Row("c", 2, 3, "12011"), Row("d", 2, 4, "12021"));
        ChooseSkillUI ui = w.Open();
        // A copy is needed, because the redraw changes the screen's own list and the old cards are
        // checked afterwards.
        List<SupplyItem> before = ui._supplyChooseItems.ToList();
        w.Click(before[0].GameObject);
        Assert.True(Shown(ui.chooseBtnGo));
        // No video ready: the screen stays as it was.
        w.Manager.App.CanAdsByRemote = false;
        w.Click(ui.refreshBtnGo!);
        Assert.True(Shown(ui.refreshBtnGo));
        // The notice lands in FlyTips through the hook that SupplyWorld installs. The failed
        // attempt does not use up the redraw.
        Assert.Single(w.Manager.FlyTips);
        w.Manager.App.CanAdsByRemote = true;

        w.Click(ui.refreshBtnGo!);
        w.WatchVideo();
        // One more frame passes before the old cards and the container's children are counted, so
        // leftovers of the first offer would show up as more than 3.
        w.Host.Step();
        Assert.All(before, c => Assert.True(c.IsDestroyed));
        Assert.Equal(3, ui._supplyChooseItems.Count);
        Assert.Equal(3, ui.supplyItemContainer!.ChildCount);
        Assert.Null(ui._curChooseSkillItem);
        Assert.False(Shown(ui.chooseBtnGo));
        Assert.False(Shown(ui.closeBtnGo));
        Assert.False(Shown(ui.refreshBtnGo));
        // A redraw is not a choice: the count stays at 0, so the next card is still the first
        // pick.
        Assert.Equal(0, ui._choosedTime);
    }

    [Fact]
    public void ALockedCardShowsTheLockedTipAndIsNeverGiven()
    {
        using var w = new SupplyWorld(Row("x", 999, 9, "13011"), Row("a", 1, 1, "13021"));
        ChooseSkillUI ui = w.Open();
        SupplyItem locked = ui._supplyChooseItems.Single(i => i.supplyTem!.key == "x");
        Assert.True(Shown(locked.lockedGo));
        w.Click(locked.GameObject);
        // The choose button works for a locked card too; the refusal comes at this click and not
        // when the card is checked.
        w.Click(ui.chooseBtnGo!);
        Assert.Empty(w.Taken);
        Assert.Equal(new[] { Hivefront.Game.Util.GameUtils.GetLocalizeString(ChooseSkillUI.LockedTextId) }, FlyTexts());
        // The refusal changes nothing on the screen: the locked card stays checked and both cards
        // stay in the offer.
        Assert.Same(locked, ui._curChooseSkillItem);
        Assert.True(Shown(locked.choosedGo));
        Assert.Equal(2, ui._supplyChooseItems.Count);
    }

    /// <summary>
    /// Reads the tips that exist as panels in the scene, unlike FlyTips, which holds those caught
    /// by the game manager's hook.
    /// </summary>
    static IEnumerable<string> FlyTexts() => EngineObject.FindObjectsOfType<FlyTipPanel>().Select(p => p.flyText!.Content);

    [Fact]
    public void OwnedSuppliesFillTheirRowsInTheOrderTheyWereTaken()
    {
        using var w = new SupplyWorld();
        // 3002 comes twice to show that a second star adds no second entry and does not move the
        // first one.
        foreach (string key in new[] { "3002", "3101", "3001", "3002" })
        {
            // The class is counted only on the first take, so this check must run before
            // AddTempSupplyTimes makes the count nonzero.
            if (w.Data.GetTempSupplyTimes(key) == 0) w.Data.AddTempSupplyClassTypeTimes(SupplyTemplate.Tem(key)!.ClassType);
            w.Data.AddTempSupplyTimes(key);
        }
        ChooseSkillUI ui = w.Open();
        // Gives one entry per slot, null for an empty one, so the expected lists also fix the
        // number of slots: six in A and four in B.
        static List<string?> Row(Transform container) => Enumerable.Range(0, container.ChildCount)
            .Select(i => container.GetChild(i).ChildCount == 0 ? null : container.GetChild(i).GetChild(0).GameObject.GetComponent<SupplyItemSmall>()?.supplyTem?.key)
            .ToList();
        Assert.Equal(new[] { "3002", "3001", null, null, null, null }, Row(ui.ownSkillContainerA!));
        Assert.Equal(new[] { "3101", null, null, null }, Row(ui.ownSkillContainerB!));
    }
}

public class SeededOfferTests
{
    [Fact]
    public void TheSameSeedOffersTheSameCardsFromTheShippedTable()
    {
        // Every call builds and disposes its own world, so the random stream starts again from the
        // seed and earlier offers cannot shift it.
        List<string> Offer(int seed)
        {
            using var w = new SupplyWorld(seed);
            return SupplyWorld.Keys(w.Open());
        }

        // ToList runs the six offers now and keeps them; the comparison below then runs all six
        // afresh.
        var offers = Enumerable.Range(1, 6).Select(Offer).ToList();
        Assert.All(offers, o => Assert.Equal(3, o.Count));
        Assert.Equal(offers, Enumerable.Range(1, 6).Select(Offer));
        Assert.True(offers.Distinct(new ListEq()).Count() > 1, "different seeds should not all give one offer");
    }

    /// <summary>
    /// Lists compare by reference, so Distinct would count every offer as different without this.
    /// The hash comes from the joined keys, because Distinct calls Equals only on items whose
    /// hashes match.
    /// </summary>
    sealed class ListEq : IEqualityComparer<List<string>>
    {
        public bool Equals(List<string>? a, List<string>? b) => a!.SequenceEqual(b!);
        public int GetHashCode(List<string> l) => string.Join(",", l).GetHashCode();
    }
}

public class SupplyCardTests
{
    static SupplyItem Card(SupplyWorld w, string key)
    {
        SupplyItem card = Hivefront.Game.Util.GameUtils.InstantiateTemplate(SupplyItem.TemplatePath, w.Canvas.GameObject)!.GetComponent<SupplyItem>()!;
        card.InitUI(SupplyTemplate.Tem(key)!);
        w.Host.Step();
        return card;
    }

    /// <summary>
    /// Counts the active slots, and the lit ones among them; a star lit inside a hidden slot is
    /// left out.
    /// </summary>
    static (int Shown, int Lit) Stars(SupplyItem card)
    {
        Transform row = card.starInfoItem!.Transform;
        var slots = Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).GameObject).Where(g => g.ActiveSelf).ToList();
        return (slots.Count, slots.Count(s => s.Transform.Find(StarInfoItem.OnName)!.GameObject.ActiveSelf));
    }

    [Fact]
    public void ACardOffersTheNextStarWithItsUnitTextAndStars()
    {
        using var w = new SupplyWorld();
        SupplyItem fresh = Card(w, "3003");
        Assert.Equal("13031", fresh.unitTem!.key);
        Assert.Equal(Hivefront.Game.Util.GameUtils.GetLocalizeString("@Supply_3003"), fresh.titleText!.Content);
        Assert.Equal(Hivefront.Game.Util.GameUtils.GetLocalizeString("@Supply_3003_1"), fresh.descText!.Content);
        // The star on offer is lit as well: with none taken, 1 of 3 is on.
        Assert.Equal((3, 1), Stars(fresh));
        Assert.NotNull(fresh.iconImg!.Sprite);
        Assert.Same(UiAtlas.GetSprite(AtlasType.Icon, fresh.unitTem.Icon), fresh.iconImg.Sprite);
        Assert.False(fresh.lockedGo!.ActiveSelf);

        w.Data.AddTempSupplyTimes("3003");
        SupplyItem again = Card(w, "3003");
        // One take moves the card to the second unit and the second description, with 2 of 3 stars
        // lit.
        Assert.Equal("13032", again.unitTem!.key);
        Assert.Equal(Hivefront.Game.Util.GameUtils.GetLocalizeString("@Supply_3003_2"), again.descText!.Content);
        Assert.Equal((3, 2), Stars(again));

        // The owned card shows the star the player has now.
        SupplyItemSmall small = Hivefront.Game.Util.GameUtils.InstantiateTemplate(SupplyItemSmall.TemplatePath, w.Canvas.GameObject)!.GetComponent<SupplyItemSmall>()!;
        // After one take the small card still uses unit 13031, the star owned, while the offer
        // card for the same supply has moved on to 13032.
        small.InitUI(SupplyTemplate.Tem("3003")!);
        Assert.Same(UiAtlas.GetSprite(AtlasType.Icon, UnitTemplate.Tem("13031")!.Icon), small.iconImg!.Sprite);
    }
}
