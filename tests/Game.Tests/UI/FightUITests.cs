/*
 * Drives the battle HUD in a headless world and checks its cards, energy bar, pause, camera
 * button, supply button and captions. Each test of FightUITests makes its own Hud, acts on it
 * through method calls, mouse clicks or keys, and steps frames where input or a fade needs them.
 * Stock lives in the GameData singleton, which the tests write directly; a card's count follows
 * only once the change is announced. HudInBattleTests starts a whole battle instead and examines
 * the HUD that the battle opened itself.
 */
using System.Globalization;
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Cameras;
using Hivefront.Game.Combat;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Data;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.UI;

public class FightUITests
{
    /// <summary>The HUD made from its template under "Canvas", with the scene's gestures, in a battle that is playing.</summary>
    sealed class Hud : IDisposable
    {
        /// <summary>
        /// Made by its initializer, so the world already stands when the constructor body asks for
        /// the game manager and the canvas.
        /// </summary>
        public readonly UiWorld W = new();
        public readonly FightUI UI;
        public readonly TouchGestures Gestures;
        public readonly GameManager Gm;

        /// <summary>
        /// The order matters: the culture is set before any caption is made, the templates are
        /// registered before one is instantiated, and the battle data is reset before the HUD is
        /// built. The closing step gives the new HUD one frame in the Playing state.
        /// </summary>
        public Hud(string? culture = null)
        {
            if (culture is not null) Application.SystemCulture = new CultureInfo(culture);
            UiPrefabs.Register();
            Gestures = new GameObject("Gestures").AddComponent<TouchGestures>();
            // Starts switched off, so a test that finds the gestures enabled knows they were
            // turned on after the set-up.
            Gestures.Enabled = false;
            Gm = GameManager.Instance!;
            // GameData is shared between tests, while the tests count cards and stock from
            // nothing.
            GameData.Instance.InitTempData();
            UI = GameUtils.InstantiateTemplate(FightUI.TemplatePath, W.Canvas.GameObject)!.GetComponent<FightUI>()!;
            Gm.ChangeGameState(GameState.Playing);
            W.Step();
        }

        public UnitCardItem Card(int i) => UI._list_cardItem[i];
        /// <summary>
        /// Returns the whole anchored position, X included: callers read .Y for the raise and .X
        /// for the card's place in the row.
        /// </summary>
        public static Vector2 Y(UnitCardItem c) => ((RectTransform)c.Transform).AnchoredPosition;

        /// <summary>Presses and releases the mouse over an object (canvas space is screen pixels here).</summary>
        public void Click(GameObject go)
        {
            Vector3 p = go.Transform.Position;
            W.Input.PressMouse(0, new Vector2(p.X, p.Y));
            // Press and release fall in separate frames so that both are seen as input; the ten
            // frames after the release let the response play out.
            W.Step();
            W.Input.ReleaseMouse(0, new Vector2(p.X, p.Y));
            W.Step(10);
        }

        public void Dispose()
        {
            // The culture is static and would outlive this test, so it is put back whether or not
            // the constructor changed it.
            Application.SystemCulture = CultureInfo.InvariantCulture;
            W.Dispose();
        }
    }

    [Fact]
    public void TheFirstCardIsRaisedCheckedAndSelectedTheNextOnesGoRightOfItUnraised()
    {
        using var h = new Hud();
        h.UI.ObtainNewUnitFighter("13011", "3001");
        UnitCardItem first = h.Card(0);
        Assert.Equal("13011", h.UI.selectUnitId);
        Assert.True(first.isChecked);
        Assert.True(first.choosedGo!.ActiveSelf);
        // The raise is in Y only; the first card's place in the row is X = 0.
        Assert.Equal(new Vector2(0f, h.UI._select_offsetY), Hud.Y(first));
        Assert.Equal(6, GameData.Instance.GetTempExistFighterNum("13011"));
        Assert.Equal("6/6", first.numText!.Content);
        Assert.True(first.numText.GameObject.ActiveSelf);
        Assert.Equal("3", first.costText!.Content);
        Assert.Same(UiAtlas.GetSprite(AtlasType.Icon, "icon_rifleman"), first.unitIcon!.Sprite);
        // The unit has three star slots with one lit; the upgrade test expects a second to light
        // up.
        Assert.Equal(new[] { true, false, false }, Lit(first));

        h.UI.ObtainNewUnitFighter("13021", "3002");
        h.UI.ObtainNewUnitFighter("13031", "3003");
        // An unselected card lies at Y = 0 and card i at i times cardSpace, so the third is two
        // spaces along.
        Assert.Equal(new Vector2(h.UI.cardSpace, 0f), Hud.Y(h.Card(1)));
        Assert.Equal(new Vector2(2 * h.UI.cardSpace, 0f), Hud.Y(h.Card(2)));
        Assert.False(h.Card(1).isChecked);
        Assert.Equal("13011", h.UI.selectUnitId);
        Assert.Equal(new[] { "13011", "13021", "13031" }, GameData.Instance.tempExistFighterIdList);
        // The row stays centred on the screen.
        Assert.Equal(960f, (h.Card(0).Transform.Position.X + h.Card(2).Transform.Position.X) / 2f, 2);
    }

    /// <summary>
    /// Gives one entry per visible star slot, in child order, true where its lit picture is shown.
    /// Hidden slots are dropped, so the array's length is the number of slots the unit has.
    /// </summary>
    static bool[] Lit(UnitCardItem c)
    {
        Transform stars = c.starInfoItem!.Transform;
        return Enumerable.Range(0, stars.ChildCount).Where(i => stars.GetChild(i).GameObject.ActiveSelf)
            .Select(i => stars.GetChild(i).Find(StarInfoItem.OnName)!.GameObject.ActiveSelf).ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TakingTheSupplyAgainUpgradesItsCardInPlaceWithAFullStockOfTheNewUnit(bool selected)
    {
        using var h = new Hud();
        h.UI.ObtainNewUnitFighter("13021", "3002");
        h.UI.ObtainNewUnitFighter("13011", "3001");
        // The first card was selected on arrival, so clicking it deselects it and leaves nothing
        // selected; the other case moves the selection to the card about to be upgraded.
        if (!selected) h.UI.OnCardItemClick(h.Card(0));
        else h.UI.OnCardItemClick(h.Card(1));
        string before = h.UI.selectUnitId;
        // A partly used stock tells a refill from a carry-over: the upgraded unit must show 6, not
        // 2.
        GameData.Instance.tempExistFighterNumDict["13011"] = 2;
        UnitCardItem card = h.Card(1);

        // The supply id 3001 is the one card 1 came with, only the unit id is new, so the existing
        // card must change rather than a third one appear.
        h.UI.ObtainNewUnitFighter("13012", "3001");
        Assert.Equal(2, h.UI._list_cardItem.Count);
        Assert.Equal(2, h.UI.cardLayout!.ChildCount);
        Assert.Same(card, h.Card(1));
        Assert.Equal("13012", card.unitTem!.key);
        // The old unit leaves both the stock and the id list; asking for its number then gives 0
        // rather than failing.
        Assert.Equal(0, GameData.Instance.GetTempExistFighterNum("13011"));
        Assert.DoesNotContain("13011", GameData.Instance.tempExistFighterIdList);
        Assert.Equal(6, GameData.Instance.GetTempExistFighterNum("13012"));
        Assert.Equal("6/6", card.numText!.Content);
        Assert.Equal(new[] { true, true, false }, Lit(card));
        // The selection is held as a unit id, so it has to move to the new id when the upgraded
        // card is the selected one, and stay as it was otherwise.
        Assert.Equal(selected ? "13012" : before, h.UI.selectUnitId);
        Assert.Equal(selected, card.isChecked);
    }

    [Fact]
    public void ClickingTheSelectedCardDeselectsItAndClickingAnotherRaisesOnlyThatOne()
    {
        using var h = new Hud();
        h.UI.ObtainNewUnitFighter("13011", "3001");
        h.UI.ObtainNewUnitFighter("13021", "3002");
        h.UI.ObtainNewUnitFighter("13031", "3003");
        UnitCardItem a = h.Card(0), b = h.Card(1), c = h.Card(2);

        // Card a has been selected since it arrived, so this first click is a deselection.
        h.Click(a.GameObject);
        Assert.Equal("", h.UI.selectUnitId);
        Assert.False(a.isChecked);
        Assert.Equal(0f, Hud.Y(a).Y);
        // With no card selected the gestures are on; selecting one, as the next click does,
        // switches them off again.
        Assert.True(h.Gestures.Enabled);

        h.Click(b.GameObject);
        Assert.Equal("13021", h.UI.selectUnitId);
        Assert.Equal(new[] { 0f, h.UI._select_offsetY, 0f }, new[] { Hud.Y(a).Y, Hud.Y(b).Y, Hud.Y(c).Y });
        Assert.Equal(new[] { false, true, false }, new[] { a.isChecked, b.isChecked, c.isChecked });
        Assert.Equal(h.UI.cardSpace, Hud.Y(b).X);
        Assert.False(h.Gestures.Enabled);

        // The number keys pick the cards in order.
        h.W.Input.TapKey(KeyCode.Alpha3);
        h.W.Step(10);
        // The selection went straight from the second card to the third, with no deselecting step
        // between.
        Assert.Equal("13031", h.UI.selectUnitId);
        Assert.Equal(new[] { false, false, true }, new[] { a.isChecked, b.isChecked, c.isChecked });
        Assert.Equal("3", c.keyText!.Content);

        // The battle can pick a card the same way; a picked card stays picked, a unit without a card is refused.
        Assert.True(h.UI.SelectCard("13011"));
        // Asking twice must not toggle: a second click would deselect the card, while a second
        // SelectCard returns true and leaves it raised.
        Assert.True(h.UI.SelectCard("13011"));
        Assert.Equal("13011", h.UI.selectUnitId);
        Assert.True(a.isChecked);
        // A refusal returns false and leaves the present selection alone.
        Assert.False(h.UI.SelectCard("23010"));
        Assert.Equal("13011", h.UI.selectUnitId);
    }

    [Fact]
    public void ACardsCountFollowsTheStockAnnouncementsForItsOwnUnit()
    {
        using var h = new Hud();
        h.UI.ObtainNewUnitFighter("13011", "3001");
        h.UI.ObtainNewUnitFighter("13021", "3002");
        UnitCardItem rifle = h.Card(0), heavy = h.Card(1);

        // Writing the dictionary announces nothing, so the label below still reads 6/6 until the
        // event is triggered.
        GameData.Instance.tempExistFighterNumDict["13011"] = 5;
        GameData.Instance.tempExistFighterNumDict["13021"] = 1;
        Assert.Equal("6/6", rifle.numText!.Content);
        FighterNumChangeEvent.Trigger("13011");
        Assert.Equal("5/6", rifle.numText.Content);
        // The heavy's stock is already 1 in the dictionary, but the event named the other unit, so
        // its card keeps the old text.
        Assert.Equal("4/4", heavy.numText!.Content);

        GameData.Instance.tempExistFighterNumDict["13021"] = 0;
        FighterNumChangeEvent.Trigger("13021");
        Assert.Equal("0/4", heavy.numText.Content);
        // An empty stock shows twice: the count takes its own colour and the icon loses its plain
        // white tint.
        Assert.Equal(UnitCardItem.EmptyStockColor, heavy.numText.Color);
        Assert.NotEqual(Color.White, heavy.unitIcon!.Color);
    }

    /// <summary>
    /// Ties go to the even number, so 12.5 shows 12, 13.5 shows 14 and a cap of 20.5 shows 20. The
    /// bar uses the unrounded values: 59.6 of 60 reads "60" yet fills only 0.9933. A cap of zero
    /// must give an empty bar, not the result of 0/0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 60f, "12", "MAX:60", 0.208333f)]
    [InlineData(13.5f, 60f, "14", "MAX:60", 0.225f)]
    [InlineData(0.49f, 20.5f, "0", "MAX:20", 0.023902f)]
    [InlineData(59.6f, 60f, "60", "MAX:60", 0.993333f)]
    [InlineData(0f, 0f, "0", "MAX:0", 0f)]
    public void EnergyShowsWholeNumbersWithHalvesToEvenAndTheBarAsAShareOfTheCap(float cur, float max, string shown, string cap, float fill)
    {
        using var h = new Hud();
        h.UI.RefreshEnergyProgress(cur, max);
        Assert.Equal(shown, h.UI.energyNumText!.Content);
        Assert.Equal(cap, h.UI.maxEnergyText!.Content);
        Assert.Equal(fill, h.UI.energyIn!.FillAmount, 4);
        h.UI.RefreshSupplyCost(15);
        Assert.Equal("15", h.UI.supplyCostText!.Content);
    }

    [Fact]
    public void PauseStopsTheClockAndResumesItOnlyWhenTheHudMadeThePause()
    {
        using var h = new Hud();
        var states = new List<GameState>();
        // Records each announced state in order, so that a repeated or missing announcement shows
        // up below.
        h.Gm.OnGameStateChange += states.Add;

        h.Click(h.UI.pauseBtnGo!);
        Assert.Equal(GameState.Pause, h.Gm.curGameState);
        Assert.Equal(0f, Time.TimeScale);
        h.W.Input.TapKey(KeyCode.Escape);
        h.W.Step();
        Assert.Equal(GameState.Playing, h.Gm.curGameState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { GameState.Pause, GameState.Playing }, states);

        // No supply is bought while the HUD holds the pause; a state change by someone else restarts the clock.
        int asks = 0;
        h.UI.OnSupplyClick += () => asks++;
        h.UI.OnPauseBtnClick();
        // The click does reach for the supply button, but the count of requests has to stay at
        // zero.
        h.Click(h.UI.supplyBtnGo!);
        Assert.Equal(0, asks);
        h.Gm.ChangeGameState(GameState.Playing);
        // The HUD gets one frame to notice the outside change before the clock and its own pause
        // flag are checked.
        h.W.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(h.UI.IsPausedByHud);
        h.Click(h.UI.supplyBtnGo!);
        Assert.Equal(1, asks);
        states.Clear();

        // The supply offer's pause is not the HUD's to lift; after the end of the battle nothing happens.
        h.Gm.PauseGame();
        // PauseGame changes the state but leaves the time scale at 1. As the HUD did not make this
        // pause, its button must neither resume the battle nor stop the clock.
        h.UI.OnPauseBtnClick();
        Assert.Equal(GameState.Pause, h.Gm.curGameState);
        Assert.Equal(1f, Time.TimeScale);
        h.Gm.ResumeGame();
        h.Gm.ChangeGameState(GameState.End);
        h.UI.OnPauseBtnClick();
        Assert.Equal(GameState.End, h.Gm.curGameState);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ThePauseVeilFadesInAndOutOnRealTimeWhileTheClockIsStopped()
    {
        using var h = new Hud();
        CanvasGroup veil = h.UI.pausePanel!;
        Assert.False(veil.GameObject.ActiveSelf);
        h.UI.OnPauseBtnClick();
        // The time scale is 0 here, so any progress shows that the fade runs on unscaled time. Six
        // frames land inside the fade, and the wide range avoids depending on its exact curve.
        h.W.Step(6);
        Assert.True(veil.GameObject.ActiveSelf);
        Assert.InRange(veil.Alpha, 0.2f, 0.8f);
        h.W.Step(10);
        Assert.Equal(1f, veil.Alpha, 3);
        h.UI.OnPauseBtnClick();
        // Sixteen frames outlast the fade-out, at whose end the veil's object is switched off, not
        // merely left transparent.
        h.W.Step(16);
        Assert.False(veil.GameObject.ActiveSelf);
        // The HUD itself came in the same way.
        Assert.Equal(1f, h.UI.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void TheCameraButtonAndTheFKeyToggleTheFreeCameraWithTheGesturesAndTheButtonsLook()
    {
        using var h = new Hud();
        Transform cam = h.UI.cameraBtnGo!.Transform;
        Assert.True(cam.Find("Off")!.GameObject.ActiveSelf);
        Assert.False(cam.Find("On")!.GameObject.ActiveSelf);

        // No card is selected in this test, so the gestures change only with the camera mode.
        h.Click(h.UI.cameraBtnGo);
        Assert.True(h.Gm.freeCameraMode);
        Assert.True(h.Gestures.Enabled);
        Assert.True(cam.Find("On")!.GameObject.ActiveSelf);
        Assert.False(cam.Find("Off")!.GameObject.ActiveSelf);
        Assert.True(h.UI.freeCameraPanel!.GameObject.ActiveSelf);

        h.W.Input.TapKey(KeyCode.F);
        // More frames than a single key press needs: the free camera panel must have time to be
        // put away before its object is checked.
        h.W.Step(16);
        Assert.False(h.Gm.freeCameraMode);
        Assert.False(h.Gestures.Enabled);
        Assert.True(cam.Find("Off")!.GameObject.ActiveSelf);
        Assert.False(h.UI.freeCameraPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSupplyButtonCallsTheBattleAndTheCaptionNamesTheLevelInThePlayersLanguage()
    {
        // The culture goes in through the constructor because the caption is expected in Japanese
        // without a later refresh.
        using var h = new Hud("ja-JP");
        int asks = 0;
        h.UI.OnSupplyClick += () => asks++;
        h.Click(h.UI.supplyBtnGo!);
        Assert.Equal(1, asks);
        Assert.Equal("レベル" + GameData.Instance.levelDataEntity.currentLevel, h.UI.levelText!.Content);
        Assert.False(h.UI.TimeText!.GameObject.ActiveSelf);
        // 75 seconds is one minute and 15 seconds, each padded to two digits. Setting the text and
        // showing it are separate calls, and the clock stays hidden until ShowTimeText.
        h.UI.SetTimeText(75);
        h.UI.ShowTimeText(true);
        Assert.Equal("01:15", h.UI.TimeText.Content);
        Assert.True(h.UI.TimeText.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Covers the link between battle and HUD that the tests above replace with direct calls: here the
/// battle hands out the first card itself.
/// </summary>
public class HudInBattleTests
{
    [Fact]
    public void TheBattleOpensTheHudWithItsStartingCardSelectedAndTheCardDrivesTheDeploymentArea()
    {
        using var w = new Hivefront.Game.Tests.Battle.BattleWorld(level: 3);
        w.Host.Step(2);
        FightUI ui = Assert.IsType<FightUI>(w.Battle.FightUI);
        Assert.Same(GameObject.Find("Canvas")!.Transform, ui.Transform.Parent);
        Assert.Equal("Level 3", ui.levelText!.Content);
        UnitCardItem first = Assert.Single(ui._list_cardItem);
        Assert.True(first.isChecked);
        Assert.Equal(first.unitTem!.key, ui.selectUnitId);

        GameObject look = GameUtils.FindSceneObjectByNameInAllChildren(w.Map.GameObject, Hivefront.Game.Battle.MapController.CreateAreaLookName)!;
        // The card starts selected, so this click deselects it, hiding the deployment area and
        // freeing the gestures; the second click restores both.
        ui.OnCardItemClick(first);
        Assert.False(look.ActiveSelf);
        Assert.True(ui._touchGestures!.Enabled);
        ui.OnCardItemClick(first);
        Assert.True(look.ActiveSelf);
        Assert.False(ui._touchGestures.Enabled);

        // The energy the battle collects shows on the bar.
        w.Host.RunSeconds(2);
        // Compared with the battle's current energy through the same rounding, so the test does
        // not depend on how fast energy is gained.
        Assert.Equal(FightUI.RoundText(w.Battle.CurEnergy), ui.energyNumText!.Content);
    }
}
