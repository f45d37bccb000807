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
        screen = GameUtils.InstantiateTemplate(template, GameObject.Find("Canvas"))!;
        w.Host.Step(8);
        return w;
    }

    static void RunUntilLoaded(SupplyWorld w) => Assert.True(w.Host.RunUntil(() => !LoadingScene.Loading, 200));

    [Theory]
    [InlineData(WinUI.NextBtnName, GameScenes.Fight)]
    [InlineData(WinUI.CloseBtnName, GameScenes.Game)]
    public void AWinCountsTheLevelOnceThenGoesOnOrBackToTheBase(string button, string scene)
    {
        using SupplyWorld w = AtScreen(WinUI.TemplatePath, out GameObject screen);
        LevelDataEntity record = w.Data.levelDataEntity;
        GameObject btn = GameUtils.FindSceneObjectByNameInAllChildren(screen, button)!;
        w.Click(btn);
        w.Click(btn);
        Assert.True(LoadingScene.Loading);
        Assert.Equal(2, record.currentLevel);
        Assert.Equal(2, record.maxLevel);
        Assert.Equal(1, record.levelPassDict["1"]);
        RunUntilLoaded(w);
        Assert.Equal(scene, Active);
        Assert.Contains("\"currentLevel\":2", Engine.Storage.PlayerPrefs.GetString(LevelDataEntity.Key, ""));
    }

    [Fact]
    public void ALossReplaysTheLevelByCloseOrByAWatchedRevive()
    {
        using (SupplyWorld w = AtScreen(LoseUI.TemplatePath, out GameObject screen))
        {
            w.Data.levelDataEntity.LevelSelect(2);
            GameObject revive = GameUtils.FindSceneObjectByNameInAllChildren(screen, LoseUI.RelifeBtnName)!;
            w.Click(revive);
            // Until the video has played through, the screen stays.
            Assert.False(LoadingScene.Loading);
            w.WatchVideo();
            Assert.Equal(new[] { LoseUI.RelifeVideo }, w.VideosGranted());
            Assert.True(LoadingScene.Loading);
            RunUntilLoaded(w);
            Assert.Equal(GameScenes.Fight, Active);
            Assert.Equal(2, w.Data.levelDataEntity.currentLevel);
            Assert.Empty(w.Data.levelDataEntity.levelPassDict);
        }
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
        w.Data.levelDataEntity.maxLevel = 3;
        GoldPanel panel = Panel(w);
        Assert.Same(panel, GoldPanel.Instance);
        int start = manager.GetCurrentCoin();
        Assert.Equal(start.ToString(), panel.coinText!.Content);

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
        w.Data.levelDataEntity.maxLevel = 6;
        w.WatchVideo();
        Assert.Equal(start + 1500, manager.GetCurrentCoin());
        Assert.Equal((start + 1500).ToString(), panel.coinText.Content);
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
        manager.OnCoinChange += _ => steps.Add((Time.UnscaledTime, manager.GetCurrentCoin(), panel.coinText!.Content));

        GameObject go = GameUtils.InstantiateTemplate(GoldFlyPanel.TemplatePath, w.Canvas.GameObject)!;
        GoldFlyPanel flight = go.GetComponent<GoldFlyPanel>()!;
        flight.goldCount = 120;
        flight.startPoint = new System.Numerics.Vector3(960f, 540f, 0f);
        float t0 = Time.UnscaledTime;
        int most = 0;
        for (int i = 0; i < 70; i++)
        {
            w.Host.Step();
            most = Math.Max(most, flight.particleGo!.currentParticleSystem!.ParticleCount);
        }
        Assert.Equal(50, flight.particleGo!.maxFlyCount);
        Assert.InRange(most, 1, 50);
        Assert.Same(panel.icon!.Transform, flight.particleGo.Target);

        Assert.Equal(start + 120, manager.GetCurrentCoin());
        Assert.True(steps.Count > 5, "the count-up should come in many steps");
        Assert.All(steps, s => Assert.InRange(s.T - t0, 1f - 1e-3f, 2.06f));
        Assert.All(steps, s => Assert.Equal(s.Coins.ToString(), s.Shown));
        Assert.Equal(steps.Select(s => s.Coins).OrderBy(c => c), steps.Select(s => s.Coins));
        Assert.Equal(start + 120, steps[^1].Coins);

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
        Assert.Equal(3, Hivefront.Game.Battle.FightScene.Instance!.CurLevel);
    }
}
