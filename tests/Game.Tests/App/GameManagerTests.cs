/*
 * Checks the game manager's tables, its coin purse and its state changes against a fresh
 * ManagerWorld for each case. Coins are seeded and read back through PlayerPrefs under "coin", so
 * the tests compare the manager's answer with what is stored. Lists attached to OnCoinChange and
 * OnGameStateChange record what is raised, including that nothing is. ManagerWorld makes the
 * manager on first access to Manager, so settings placed before that access are already there when
 * it is created.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.App;

public class GameManagerTests
{
    [Fact]
    public void CreationKeepsTheTablesOwnRowsAndUsesTheExistingApplicationRoot()
    {
        using var w = new ManagerWorld();
        GameManager gm = w.Manager;
        // The world has already made its application root, so the manager must adopt that one and
        // not make a second.
        Assert.Same(w.App, GameApplication.Instance);
        Assert.Same(UnitTemplate.Dic(), gm.dict_unitTemplate);
        Assert.Same(GlobalTemplate.Dic(), gm.dict_globalTemplateTemp);
        Assert.Same(SupplyTemplate.Dic(), gm.dict_supplyTemplate);
        Assert.NotEmpty(gm.dict_activeSkillTemplate);
        Assert.NotEmpty(gm.dict_activeSkillActionTemplate);
        Assert.NotEmpty(gm.dict_bulletTemplate);
        Assert.NotEmpty(gm.dict_buffTemplate);
        Assert.NotEmpty(gm.dict_mapEventTemplate);
        // Comparing the key sequences checks the order of the list as well as its content.
        Assert.Equal(MapTemplate.Dic().Keys, gm.list_mapTemplate.Select(m => m.key));
        Assert.Equal(SupplyTemplate.Dic().Keys, gm.list_supplyTemplate.Select(s => s.key));
        Assert.Equal(GameState.Prepare, gm.curGameState);
        Assert.Equal(-1, gm.currentStageLevel);
    }

    [Fact]
    public void WithoutAStoredBalanceThePurseReadsTheInitialCoinsAndStoresNothingUntilAChange()
    {
        using var w = new ManagerWorld();
        GameSetting.Instance.initCoin = 1234567;
        Assert.Equal(1234567, w.Manager.GetCurrentCoin());
        Assert.Equal("1,234,567", w.Manager.GetShowCurrentCoin());
        Assert.Equal("0", w.Manager.GetShowCoin(0));
        // The two reads above must not have written the initial balance; the first change then
        // stores 1234567 + 1.
        Assert.False(PlayerPrefs.HasKey("coin"));
        w.Manager.AddCoin(1, false);
        Assert.Equal(1234568, PlayerPrefs.GetInt("coin"));
    }

    // op: add (AddCoin, not smooth), val (AddCoinVal), use (UseCoin). raised: the OnCoinChange values, comma-separated.
    [Theory]
    [InlineData(300, "add", -500, 0, true, "False")]
    [InlineData(int.MaxValue - 7, "add", 10, int.MaxValue, true, "False")]
    [InlineData(int.MaxValue, "add", int.MaxValue, int.MaxValue, true, "False")]
    [InlineData(0, "add", int.MinValue, 0, true, "False")]
    [InlineData(5, "val", 20, 25, true, "")]
    [InlineData(int.MaxValue - 1, "val", 2, int.MaxValue, true, "")]
    [InlineData(300, "use", 301, 300, false, "")]
    [InlineData(300, "use", 300, 0, true, "False")]
    [InlineData(300, "use", 0, 300, true, "False")]
    [InlineData(int.MaxValue - 5, "use", -10, int.MaxValue, true, "False")]
    [InlineData(10, "use", int.MinValue, int.MaxValue, true, "False")]
    public void CoinChangesClampToTheRangeOfTheStoreWithoutWrapping(int start, string op, int amount, int expected, bool answer, string raised)
    {
        using var w = new ManagerWorld();
        // Seeding the store directly allows starts next to the limits. From int.MaxValue - 7,
        // adding 10 would wrap to a negative number, so int.MaxValue is expected. Using a negative
        // amount adds coins: 10 minus int.MinValue also exceeds the range and ends at
        // int.MaxValue.
        PlayerPrefs.SetInt("coin", start);
        GameManager gm = w.Manager;
        var raises = new List<bool>();
        gm.OnCoinChange += raises.Add;
        // Only UseCoin gives an answer; the two adding operations keep this true, which is why
        // their rows expect true.
        bool result = true;
        switch (op)
        {
            case "add": gm.AddCoin(amount, false); break;
            case "val": gm.AddCoinVal(amount); break;
            case "use": result = gm.UseCoin(amount); break;
        }
        Assert.Equal(answer, result);
        Assert.Equal(expected, gm.GetCurrentCoin());
        // The default of -1 lies outside the expected values, so a balance that was never stored
        // cannot pass as 0.
        Assert.Equal(expected, PlayerPrefs.GetInt("coin", -1));
        // An empty string means no raise at all: AddCoinVal changes the balance silently, and a
        // refused UseCoin raises nothing. "False" is a single raise that asks for no smooth
        // counting.
        Assert.Equal(raised, string.Join(",", raises));
    }

    [Fact]
    public void DelayedCoinsArriveAfterTheDelayOfGameTimeAndCountSmoothly()
    {
        using var w = new ManagerWorld(step: 0.1f);
        PlayerPrefs.SetInt("coin", 100);
        GameManager gm = w.Manager;
        var raises = new List<bool>();
        gm.OnCoinChange += raises.Add;
        gm.AddCoinDelaySmooth(50, 1f);
        // Five frames of 0.1 s make 0.5 s, half the delay; the seven further on reach 1.2 s, past
        // it.
        w.World.Host.Step(5);
        Assert.Equal(100, gm.GetCurrentCoin());
        Assert.Empty(raises);
        w.World.Host.Step(7);
        Assert.Equal(150, gm.GetCurrentCoin());
        Assert.Equal(new[] { true }, raises);
    }

    [Fact]
    public void StateChangesRaiseOnlyOnAChangeAndPauseAndResumeRaiseNothing()
    {
        using var w = new ManagerWorld();
        GameManager gm = w.Manager;
        var raised = new List<GameState>();
        gm.OnGameStateChange += raised.Add;

        // The manager starts in Prepare, so this is no change and must stay silent.
        gm.ChangeGameState(GameState.Prepare);
        Assert.Empty(raised);
        gm.ChangeGameState(GameState.Playing);
        gm.ChangeGameState(GameState.Playing);
        Assert.Equal(new[] { GameState.Playing }, raised);

        // A scale other than 1 shows that ResumeGame brings back the earlier value and not a fixed
        // one. Pausing twice checks that the second call does not spoil what is restored.
        Time.TimeScale = 0.5f;
        gm.PauseGame();
        gm.PauseGame();
        Assert.Equal(GameState.Pause, gm.curGameState);
        gm.ResumeGame();
        Assert.Equal(GameState.Playing, gm.curGameState);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(new[] { GameState.Playing }, raised);

        // ResumeGame without a preceding PauseGame must leave the state alone, here End.
        gm.ChangeGameState(GameState.End);
        gm.ResumeGame();
        Assert.Equal(GameState.End, gm.curGameState);

        // A pause through the state (the HUD's button) is not one that ResumeGame undoes.
        gm.ChangeGameState(GameState.Pause);
        gm.ResumeGame();
        Assert.Equal(GameState.Pause, gm.curGameState);
        Assert.Equal(new[] { GameState.Playing, GameState.End, GameState.Pause }, raised);
    }
}
