/*
 * Checks what the player sees after a battle and at the base: the win and defeat screens, the coin
 * panel with its video offer and coin flight, and the level list that deploys the next battle.
 * Each test builds a SupplyWorld, puts up the template or scene it needs, clicks through the
 * world's scripted input and steps frames by hand. It then compares the level record, the coin
 * total, the active scene or the saved preferences with the expected outcome. Scene changes take
 * several frames, so a test that follows one waits for LoadingScene.Loading to clear before it
 * reads the new scene. That flag is static and outlives a world, which is why it is reset before
 * the base scene is loaded.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.Supply;
using Hivefront.Game.Tests.Supply;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.UI;

public class ResultScreenTests
{
    static string Active => SceneManager.GetActiveScene().Name;

    /// <summary>A result screen over the base scene, as the battle leaves one; runs until the next scene has loaded.</summary>
    static SupplyWorld AtScreen(string template, out GameObject screen)
    {
        var w = new SupplyWorld();
        LoadingScene.Loading = false;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        w.Host.Step(2);
        // The screen is parented to the base scene's own "Canvas", so the scene must be loaded and
        // stepped before this line.
        screen = GameUtils.InstantiateTemplate(template, GameObject.Find("Canvas"))!;
        // Past the screen's half second of ignored clicks.
        w.Host.Step(12);
        return w;
    }

    [Fact]
    public void AResultScreenIgnoresClicksForHalfASecondAndAPressHeldFromBeforeIt()
    {
        using (SupplyWorld w = AtBase())
        {
            // ShowWin has run one frame, so the half second has just begun when the clicks arrive.
            GameObject next = ShowWin(w);
            // Clicks and Enter within the first half second (0.05 s frames) do nothing.
            for (int i = 0; i < 3; i++) w.Click(next);
            w.Host.Input.TapKey(Engine.Input.KeyCode.Return);
            w.Host.Step();
            Assert.False(LoadingScene.Loading);
            Assert.Equal(1, w.Data.levelDataEntity.currentLevel);
            // Four more frames carry the screen past its half second, and the same button then
            // works: the level goes from 1 to 2.
            w.Host.Step(4);
            w.Click(next);
            Assert.True(LoadingScene.Loading);
            Assert.Equal(2, w.Data.levelDataEntity.currentLevel);
        }
        using (SupplyWorld w = AtBase())
        {
            // A deploy click held down where the button will be, as the battle ends: its release is no click.
            GameObject probe = ShowWin(w);
            System.Numerics.Vector2 at = Center(probe);
            // The first screen serves to measure where the button lands. Destroying the button
            // alone would leave the rest of the screen up, so the whole screen goes unless the
            // button is itself the root.
            EngineObject.Destroy(probe.Transform.Root.GameObject == probe ? probe : FindScreen(probe));
            w.Host.Step();
            // The order matters: the mouse goes down while no screen is there, the screen then
            // opens under it, and 12 frames (0.6 s) pass before the release. The half-second rule
            // is over by then, so it cannot be what blocks the release.
            w.Host.Input.PressMouse(0, at);
            w.Host.Step();
            GameObject next = ShowWin(w);
            w.Host.Step(12);
            w.Host.Input.ReleaseMouse(0, at);
            w.Host.Step(2);
            Assert.False(LoadingScene.Loading);
            // A full press and release on the same button does load, so the screen was working and
            // had refused just the old press.
            w.Click(next);
            Assert.True(LoadingScene.Loading);
        }
    }

    /// <summary>
    /// Stops at the base without a result screen, so that a test can open one itself and decide how
    /// old it is when the clicks come.
    /// </summary>
    static SupplyWorld AtBase()
    {
        var w = new SupplyWorld();
        LoadingScene.Loading = false;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        w.Host.Step(2);
        return w;
    }

    /// <summary>
    /// Returns the "next" button of a win screen that is one frame old and therefore still ignores
    /// clicks. A caller that wants it to react must step past the half second first.
    /// </summary>
    static GameObject ShowWin(SupplyWorld w)
    {
        GameObject screen = GameUtils.InstantiateTemplate(WinUI.TemplatePath, GameObject.Find("Canvas"))!;
        w.Host.Step();
        return GameUtils.FindSceneObjectByNameInAllChildren(screen, WinUI.NextBtnName)!;
    }

    static GameObject FindScreen(GameObject button) => button.GetComponentInParent<WinUI>()!.GameObject;

    static System.Numerics.Vector2 Center(GameObject go)
    {
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre: (860, 500) and
        // (1060, 580) give (960, 540). The result is used directly as a mouse position, which
        // needs canvas world units to equal screen pixels.
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        ((Engine.UI.RectTransform)go.Transform).GetWorldCorners(c);
        return new System.Numerics.Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    [Fact]
    public void DefeatOffersTheWayBackToTheBase()
    {
        using SupplyWorld w = AtScreen(LoseUI.TemplatePath, out GameObject screen);
        w.Click(GameUtils.FindSceneObjectByNameInAllChildren(screen, LoseUI.HomeBtnName)!);
        RunUntilLoaded(w);
        Assert.Equal(GameScenes.Game, Active);
        // Going home after a defeat must not enter the level as passed.
        Assert.Empty(w.Data.levelDataEntity.levelPassDict);
    }

    /// <summary>
    /// Waits for the flag to clear and fails if the limit of 200 runs out first. A load must
    /// already have been started, since a clear flag ends the wait at once.
    /// </summary>
    static void RunUntilLoaded(SupplyWorld w) => Assert.True(w.Host.RunUntil(() => !LoadingScene.Loading, 200));

    /// <summary>
    /// Both buttons record the win in the same way and differ in where they lead: "next" to the
    /// following battle, "close" to the base.
    /// </summary>
    [Theory]
    [InlineData(WinUI.NextBtnName, GameScenes.Fight)]
    [InlineData(WinUI.CloseBtnName, GameScenes.Game)]
    public void AWinCountsTheLevelOnceThenGoesOnOrBackToTheBase(string button, string scene)
    {
        using SupplyWorld w = AtScreen(WinUI.TemplatePath, out GameObject screen);
        LevelDataEntity record = w.Data.levelDataEntity;
        GameObject btn = GameUtils.FindSceneObjectByNameInAllChildren(screen, button)!;
        w.Click(btn);
        // The second click lands while the load is under way. If it counted too, currentLevel
        // would be 3 and the pass count of level 1 would be 2.
        w.Click(btn);
        Assert.True(LoadingScene.Loading);
        Assert.Equal(2, record.currentLevel);
        Assert.Equal(2, record.maxLevel);
        Assert.Equal(1, record.levelPassDict["1"]);
        RunUntilLoaded(w);
        Assert.Equal(scene, Active);
        // Reads the stored text as well as the object in memory, so a win that was counted but not
        // saved fails here.
        Assert.Contains("\"currentLevel\":2", Engine.Storage.PlayerPrefs.GetString(LevelDataEntity.Key, ""));
    }

    [Fact]
    public void ALossReplaysTheLevelByCloseOrByAWatchedRevive()
    {
        using (SupplyWorld w = AtScreen(LoseUI.TemplatePath, out GameObject screen))
        {
            // Level 2 is opened before it is chosen. Playing a level other than the first lets the
            // later check tell a replay from a fall back to level 1.
            w.Data.levelDataEntity.maxLevel = 2;
            w.Data.levelDataEntity.LevelSelect(2);
            GameObject revive = GameUtils.FindSceneObjectByNameInAllChildren(screen, LoseUI.RelifeBtnName)!;
            w.Click(revive);
            // Until the video has played through, the screen stays.
            Assert.False(LoadingScene.Loading);
            w.WatchVideo();
            // Comparing the whole list proves that one video was granted, and that it was the
            // revive one.
            Assert.Equal(new[] { LoseUI.RelifeVideo }, w.VideosGranted());
            Assert.True(LoadingScene.Loading);
            RunUntilLoaded(w);
            Assert.Equal(GameScenes.Fight, Active);
            Assert.Equal(2, w.Data.levelDataEntity.currentLevel);
            Assert.Empty(w.Data.levelDataEntity.levelPassDict);
        }
        // Closing the defeat screen replays the same level without a video, so the battle scene
        // loads with currentLevel still at 1.
        using (SupplyWorld w = AtScreen(LoseUI.TemplatePath, out GameObject screen))
        {
            w.Click(GameUtils.FindSceneObjectByNameInAllChildren(screen, LoseUI.CloseBtnName)!);
            RunUntilLoaded(w);
            Assert.Equal(GameScenes.Fight, Active);
            Assert.Equal(1, w.Data.levelDataEntity.currentLevel);
        }
    }
}

public class GoldTests
{
    static GoldPanel Panel(SupplyWorld w)
    {
        GoldPanel panel = GameUtils.InstantiateTemplate(GoldPanel.TemplatePath, w.Canvas.GameObject)!.GetComponent<GoldPanel>()!;
        w.Host.Step(2);
        return panel;
    }

    [Fact]
    public void TheVideoOfferNamesFiveHundredCoinsPerLevelReachedAndAddsThemOnceWatched()
    {
        using var w = new SupplyWorld();
        GameManager manager = w.Manager.Manager;
        // The offer is 500 coins for each level reached, so a maxLevel of 3 must offer 1500.
        w.Data.levelDataEntity.maxLevel = 3;
        GoldPanel panel = Panel(w);
        Assert.Same(panel, GoldPanel.Instance);
        int start = manager.GetCurrentCoin();
        Assert.Equal(start.ToString(), panel.coinText!.Content);

        // Opens the offer and returns its dialog. Assert.Single demands exactly one ConfirmUI, so
        // an earlier dialog must be gone before this is called again. The dialog belongs under
        // "CanvasTop", not under the panel's own canvas.
        ConfirmUI Ask()
        {
            w.Click(panel.BtnWatch!);
            ConfirmUI dialog = Assert.Single(EngineObject.FindObjectsOfType<ConfirmUI>());
            Assert.Same(GameObject.Find("CanvasTop")!.Transform, dialog.Transform.Parent);
            return dialog;
        }

        ConfirmUI no = Ask();
        Assert.Equal(string.Format(GameUtils.GetLocalizeString("@4052"), 1500), no.tipText!.Content);
        Assert.Contains("1500", no.tipText.Content);
        w.Click(no.btnBGo!);
        w.Host.Step();
        Assert.True(no.IsDestroyed);
        Assert.Equal(start, manager.GetCurrentCoin());

        ConfirmUI yes = Ask();
        Assert.Equal(GameUtils.GetLocalizeString("@3001"), GameUtils.FindComponent<Engine.UI.Text>(yes.btnAGo, ConfirmUI.TextName)!.Content);
        w.Click(yes.btnAGo!);
        w.Host.Step();
        // The dialog goes at once; the video goes on without it.
        Assert.True(yes.IsDestroyed);
        Assert.Equal(start, manager.GetCurrentCoin());
        // The level rises between accepting and finishing the video. Working the reward out again
        // at the end would give 3000, but the 1500 that was offered has to be paid.
        w.Data.levelDataEntity.maxLevel = 6;
        w.WatchVideo();
        Assert.Equal(start + 1500, manager.GetCurrentCoin());
        Assert.Equal((start + 1500).ToString(), panel.coinText.Content);
        // Three more seconds would expose a reward paid twice.
        w.Host.RunSeconds(3);
        Assert.Equal(start + 1500, manager.GetCurrentCoin());
        Assert.Equal(new[] { GoldPanel.AddGoldVideo }, w.VideosGranted());
    }

    [Fact]
    public void ACoinFlightShowsAtMostFiftyCoinsAndCountsTheWholeAmountUpOverTheSecondSecond()
    {
        using var w = new SupplyWorld();
        GameManager manager = w.Manager.Manager;
        GoldPanel panel = Panel(w);
        int start = manager.GetCurrentCoin();
        var steps = new List<(float T, int Coins, string Shown)>();
        // Added after the panel has been set up, this handler reads the label at the moment of
        // each change. The label must therefore already show the new total when the handler runs.
        manager.OnCoinChange += _ => steps.Add((Time.UnscaledTime, manager.GetCurrentCoin(), panel.coinText!.Content));

        GameObject go = GameUtils.InstantiateTemplate(GoldFlyPanel.TemplatePath, w.Canvas.GameObject)!;
        GoldFlyPanel flight = go.GetComponent<GoldFlyPanel>()!;
        flight.goldCount = 120;
        flight.startPoint = new System.Numerics.Vector3(960f, 540f, 0f);
        float t0 = Time.UnscaledTime;
        int most = 0;
        // 70 frames of 0.05 s make 3.5 s, which covers the whole count-up. The particle count is
        // sampled each frame because the coins vanish again and the end value would not show the
        // peak.
        for (int i = 0; i < 70; i++)
        {
            w.Host.Step();
            most = Math.Max(most, flight.particleGo!.currentParticleSystem!.ParticleCount);
        }
        // 120 coins are earned but the flight is capped at 50 particles, so the cap must not
        // reduce the amount paid.
        Assert.Equal(50, flight.particleGo!.maxFlyCount);
        Assert.InRange(most, 1, 50);
        Assert.Same(panel.icon!.Transform, flight.particleGo.Target);

        Assert.Equal(start + 120, manager.GetCurrentCoin());
        Assert.True(steps.Count > 5, "the count-up should come in many steps");
        // The count-up runs from 1 s to 2 s after the start. The lower bound allows for float
        // rounding, the upper one for a last frame of 0.05 s and a little slack.
        Assert.All(steps, s => Assert.InRange(s.T - t0, 1f - 1e-3f, 2.06f));
        Assert.All(steps, s => Assert.Equal(s.Coins.ToString(), s.Shown));
        // A sequence equal to its own sorted copy never falls, so the total may pause but not drop
        // on its way up.
        Assert.Equal(steps.Select(s => s.Coins).OrderBy(c => c), steps.Select(s => s.Coins));
        Assert.Equal(start + 120, steps[^1].Coins);

        // With the 3.5 s already run, this ends 0.1 s past the flight's lifetime, when the object
        // must be gone.
        w.Host.RunSeconds(GoldFlyPanel.LifeSeconds - 3.4);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void AFlightWithATargetOfItsOwnOnlyShowsTheCoins()
    {
        using var w = new SupplyWorld();
        GameManager manager = w.Manager.Manager;
        int start = manager.GetCurrentCoin();
        var target = Engine.UI.CanvasFactory.CreateRect("Target", w.Canvas.Transform, new System.Numerics.Vector2(10f, 10f));
        GoldFlyPanel flight = GameUtils.InstantiateTemplate(GoldFlyPanel.TemplatePath, w.Canvas.GameObject)!.GetComponent<GoldFlyPanel>()!;
        flight.goldCount = 30;
        // With a target set, the flight is for show: after 3 s, well past the time of a count-up,
        // the total is unchanged, though the sound still plays. 30 coins are below the cap of 50,
        // so the limit equals the count.
        flight.flyTargetTrans = target;
        w.Host.RunSeconds(3);
        Assert.Equal(30, flight.particleGo!.maxFlyCount);
        Assert.Equal(start, manager.GetCurrentCoin());
        Assert.Contains(w.Host.Audio.Voices, v => v.ClipName.Contains("ui_coins_fly"));
    }
}

public class HubTests
{
    [Fact]
    public void TheBaseListsEveryMapAChoiceBecomesTheNextBattleAndDeployStartsIt()
    {
        using var w = new SupplyWorld();
        LoadingScene.Loading = false;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        w.Host.Step(5);
        HomeUI home = EngineObject.FindObjectOfType<HomeUI>()!;
        Assert.NotNull(GoldPanel.Instance);
        Assert.Equal(w.Manager.Manager.list_mapTemplate.Count, home.levelList!.ChildCount);
        Assert.Equal(HomeUI.LevelCaption(1), home.levelText!.Content);
        Assert.Equal(HomeUI.VersionCaption(), home.versionText!.Content);
        Assert.Contains(Application.Version, home.versionText.Content);
        GameObject stage = GameObject.Find("HubStage")!;
        Assert.True(stage.Transform.ChildCount > 0);

        // A new player: only level 1 is open; a click on a locked level changes nothing.
        LevelDataEntity record = w.Data.levelDataEntity;
        // Rows count from 0 and levels from 1, so row 2 is level 3.
        string Status(int i) => GameUtils.FindComponent<Engine.UI.Text>(home.levelList.GetChild(i).GameObject, HomeUI.ItemStatusName)!.Content;
        // Counts the "on" images that are really visible; one under a hidden parent does not count
        // as lit.
        int Lit(int i) => GameUtils.FindSceneObjectByNameInAllChildren(home.levelList.GetChild(i).GameObject, HomeUI.ItemStarsName)!
            .GetComponentsInChildren<Engine.UI.Image>().Count(img => img.GameObject.Name == StarInfoItem.OnName && img.GameObject.ActiveInHierarchy);
        Assert.Equal(GameUtils.GetLocalizeString("@Home_Locked"), Status(2));
        w.Click(home.levelList.GetChild(2).GameObject);
        w.Host.Step();
        Assert.Equal((1, 1), (record.currentLevel, record.maxLevel));

        // Level 1 won with two stars in 49.5 s, level 2 reached: both open, level 1 shows its stars and time, 3 stays locked.
        record.RecordResult(1, true, 2, 49.54f);
        // LevelPass opens level 2, and OnLevelSelect(1) puts the choice back on level 1, which the
        // check after the refused click relies on.
        record.LevelPass();
        home.OnLevelSelect(1);
        w.Host.Step();
        // 49.54 s is shown as 0:49.5, with one decimal and, through the invariant culture, a point
        // on any machine.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, GameUtils.GetLocalizeString("@Home_Best"), "0:49.5"), Status(0));
        Assert.Equal((2, 0), (Lit(0), Lit(1)));
        Assert.Equal("", Status(1));
        Assert.Equal(GameUtils.GetLocalizeString("@Home_Locked"), Status(2));
        w.Click(home.levelList.GetChild(2).GameObject);
        Assert.Equal(1, record.currentLevel);

        // Opens level 3 directly, so the row that refused the click a moment ago must now accept
        // it, save the choice and move the selection mark.
        record.maxLevel = 3;
        w.Click(home.levelList.GetChild(2).GameObject);
        w.Host.Step();
        Assert.Equal(3, w.Data.levelDataEntity.currentLevel);
        Assert.Equal(3, w.Data.levelDataEntity.maxLevel);
        Assert.Contains("\"currentLevel\":3", Engine.Storage.PlayerPrefs.GetString(LevelDataEntity.Key, ""));
        Assert.Equal(HomeUI.LevelCaption(3), home.levelText.Content);
        Assert.Equal(GameUtils.GetLocalizeString("@Level_3"), home.mapNameText!.Content);
        bool Selected(int i) => GameUtils.FindSceneObjectByNameInAllChildren(home.levelList.GetChild(i).GameObject, HomeUI.SelectedName)!.ActiveSelf;
        Assert.True(Selected(2));
        Assert.False(Selected(0));

        w.Click(home.startBtnGo!);
        Assert.True(w.Host.RunUntil(() => !LoadingScene.Loading, 200));
        Assert.Equal(GameScenes.Fight, SceneManager.GetActiveScene().Name);
        w.Host.Step(2);
        // The battle must start on the level chosen in the list, which proves the choice survived
        // the scene change.
        Assert.Equal(3, Hivefront.Game.Battle.FightScene.Instance!.CurLevel);
    }
}
