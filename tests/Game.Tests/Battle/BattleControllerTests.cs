/*
 * Plays battles in a BattleWorld and checks the rules of play: energy, placing units by touch,
 * stock, supplies and towers, the fall of a base, level progress and a mother's call. Each test
 * builds its own world, changes template rows or session data, then moves time by running w.Host,
 * so delays are measured in simulated seconds. Touches go in as mouse presses at points that
 * AreaPoint and ScreenOf work out, and results are read back from w.Battle, w.Map and w.Data.
 * After the energy globals are changed, CheckBaseCollectLevel must be called for the battle's
 * figures to follow.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Supply;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Battle;

public class BattleControllerTests
{
    const string Rifleman = "13011";

    /// <summary>
    /// Values are text. A list is written with semicolons, one entry per collect level, as in
    /// "10;20.5".
    /// </summary>
    static void SetGlobal(BattleWorld w, string key, string value) => GlobalTemplate.Own(key).param = value;

    /// <summary>Energy that fills at once, so deployments wait only on the cool-down, the stock and the touch.</summary>
    static void PlentyOfEnergy(BattleWorld w)
    {
        SetGlobal(w, "Battle_GetCrystalNum", "1000");
        // The cap has to rise with the gain: energy stops at Battle_MaxCrystal, so a large gain
        // alone would leave little to spend.
        SetGlobal(w, "Battle_MaxCrystal", "1000");
        w.Battle.CheckBaseCollectLevel();
        w.Host.Step();
    }

    static Vector2 ScreenOf(Vector3 world)
    {
        // The Z of the projected point is dropped, since a mouse position has only X and Y. Needs
        // a main camera in the scene.
        Vector3 s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Gives a point on the top face of the create area, one unit inside its far Z edge. Across
    /// runs from 0 at the smallest X to 1 at the largest: with Min.X -5 and width 10, 0.3 gives -2.
    /// The bounds are read at each call, so the point follows an area that has changed size.
    /// </summary>
    static Vector3 AreaPoint(BattleWorld w, float across)
    {
        Bounds b = w.Map.CreateArea!.GameObject.GetComponent<Collider>()!.Bounds;
        return new Vector3(b.Min.X + b.Size.X * across, b.Max.Y, b.Max.Z - 1f);
    }

    [Fact]
    public void EnergyFillsAtTheCollectRateUpToTheCapAndAPurchaseMovesEveryFigureToTheNextEntry()
    {
        using var w = new BattleWorld();
        SetGlobal(w, "Battle_GetCrystalCD", "2");
        SetGlobal(w, "Battle_GetCrystalNum", "10;20.5");
        SetGlobal(w, "Battle_MaxCrystal", "12;100");
        SetGlobal(w, "Battle_SupplyUpgradeCost", "7;9");
        w.Battle.CheckBaseCollectLevel();
        // 10 energy every 2 s is 5 a second.
        Assert.Equal(5f, w.Battle.CollectSpeed);
        w.Host.RunSeconds(1.0);
        Assert.Equal(5f, w.Battle.CurEnergy, 1);
        w.Host.RunSeconds(3.0);
        // Four seconds at 5 a second would make 20, so the cap of 12 is what holds here.
        Assert.Equal(12f, w.Battle.CurEnergy);

        // Paying pauses the battle under the offer: no energy, no wave clock, while it is open.
        w.Battle.FightUI!.OnSupplyClick!.Invoke();
        Assert.Equal(GameState.Pause, w.Manager.curGameState);
        // The first price, 7, has come off the full 12.
        Assert.Equal(5f, w.Battle.CurEnergy);
        int clock = w.Map.EventCheckTime;
        // Were the battle running, these three seconds would fill the energy to its cap again, so
        // an unchanged 5 proves the pause.
        w.Host.RunSeconds(3.0);
        Assert.Equal(5f, w.Battle.CurEnergy);
        Assert.Equal(clock, w.Map.EventCheckTime);

        ChooseSkillUI offer = EngineObject.FindObjectOfType<ChooseSkillUI>()!;
        offer.onCloseClick!.Invoke();
        Assert.Equal(GameState.Playing, w.Manager.curGameState);
        Assert.Equal(1, w.Data.tempCurBaseCollectLevel);
        // The 5 left after paying does not carry over into the new level.
        Assert.Equal(0f, w.Battle.CurEnergy);
        // Level 1 reads the second entries: 20.5 over 2 s is 10.25 a second, with cap 100 and
        // price 9. The cool-down has a single entry, which serves this level too.
        Assert.Equal((10.25f, 100f, 9), (w.Battle.CollectSpeed, w.Battle.MaxEnergy, w.Battle.SupplyCost));

        // Past the end of the lists the last entries hold.
        w.Data.tempCurBaseCollectLevel = 6;
        w.Battle.CheckBaseCollectLevel();
        Assert.Equal((10.25f, 100f, 9), (w.Battle.CollectSpeed, w.Battle.MaxEnergy, w.Battle.SupplyCost));
    }

    [Fact]
    public void AHeldTouchPlacesOneUnitADragOnePerCoolDownAndRefusalsPlaceNothing()
    {
        using var w = new BattleWorld();
        PlentyOfEnergy(w);
        int Placed() => w.Map.PlayerFighterEntities.Count;
        var input = w.Host.Input;

        // Held still for half a second: one unit.
        input.PressMouse(0, ScreenOf(AreaPoint(w, 0.3f)));
        w.Host.RunSeconds(0.5);
        Assert.Equal(1, Placed());
        // Dragged across the area for half a second: one per 0.1 s cool-down.
        for (int i = 0; i < 10; i++)
        {
            // Moves from 0.34 to 0.7 of the width, a new point in each step, so the touch counts
            // as a drag and not as a hold.
            input.MoveMouse(ScreenOf(AreaPoint(w, 0.3f + 0.04f * (i + 1))));
            w.Host.Step();
        }
        input.ReleaseMouse(0);
        w.Host.Step();
        // The leading 1 is the unit from the held touch. Half a second at one per 0.1 s gives 5
        // more, with one either way allowed for how the cool-down falls against the steps.
        Assert.InRange(Placed(), 1 + 4, 1 + 6);
        // Taken after the last unit is paid for. Nothing below may place another, so the energy
        // must not be lower at the end.
        float energy = w.Battle.CurEnergy;

        // A touch on a unit standing on the area hits the unit, not the area.
        UnitEntity standing = w.Map.PlayerFighterEntities[^1];
        // Without its agent the unit stays where it is, so the touch aimed at it below still meets
        // it.
        standing.navAgent!.Enabled = false;
        // Longer than the 0.1 s cool-down, so the cool-down cannot be what stops the next
        // placement.
        w.Host.RunSeconds(0.2);
        int before = Placed();
        Vector3 lastPoint = w.Battle.LastCreatePoint;
        input.PressMouse(0, ScreenOf(standing.Transform.Position + new Vector3(0f, 1f, 0f)));
        w.Host.Step(3);
        input.ReleaseMouse(0);
        w.Host.Step();
        Assert.Equal(before, Placed());
        // An area touch moves this point even when nothing is placed, as the next case shows, so
        // an unchanged point means the area was not hit.
        Assert.Equal(lastPoint, w.Battle.LastCreatePoint);

        // No card selected: only the remembered point changes.
        FightUI hud = EngineObject.FindObjectOfType<FightUI>()!;
        // Clicking the card that is already selected clears the selection. The same call further
        // down selects it again.
        hud.OnCardItemClick(hud._list_cardItem[0]);
        Assert.Equal("", w.Battle.FightUI!.selectUnitId);
        // Deselecting hands touches to the camera too; keep it still so the touch lands where aimed.
        hud._touchGestures!.Enabled = false;
        Vector3 empty = AreaPoint(w, 0.9f);
        input.PressMouse(0, ScreenOf(empty));
        w.Host.Step(2);
        input.ReleaseMouse(0);
        w.Host.Step();
        Assert.Equal(before, Placed());
        Assert.True(Vector3.Distance(w.Battle.LastCreatePoint, empty) < 0.5f);

        // No stock left: nothing placed, and the waves go on in that frame.
        hud.OnCardItemClick(hud._list_cardItem[0]);
        w.Data.tempExistFighterNumDict[Rifleman] = 0;
        int enemies = 0;
        // UnitCreated is raised for both camps, so only Red units are counted as proof that waves
        // arrive.
        w.Map.UnitCreated += u => enemies += u.unitIdentity!.camp == UnitCamp.Red ? 1 : 0;
        int clock = w.Map.EventCheckTime;
        input.PressMouse(0, ScreenOf(AreaPoint(w, 0.1f)));
        w.Host.RunSeconds(12.0);
        input.ReleaseMouse(0);
        Assert.Equal(before, Placed());
        // The clock counts seconds, so 12 s of battle must add at least 11, whatever fraction it
        // started from.
        Assert.True(w.Map.EventCheckTime >= clock + 11);
        Assert.True(enemies > 0);
        Assert.True(w.Battle.CurEnergy >= energy);
    }

    [Fact]
    public void ADeploymentTakesOneOfTheStockAndTheRefillStartsAgainFromTheWholeUnitsLeft()
    {
        using var w = new BattleWorld();
        PlentyOfEnergy(w);
        UnitTemplate row = UnitTemplate.Own(Rifleman);
        // A unit comes back in RecoveryTime / MaxStock, here 9 / 3 = 3 s. Hence the stock is still
        // 2 after 2.8 s and 3 after 3.1 s.
        row.MaxStock = 3;
        row.RecoveryTime = 9;
        w.Data.tempExistFighterNumDict[Rifleman] = 3;
        var changes = new List<string>();
        // The event is static and outlives this world, so the finally block must take the handler
        // off even when an assert fails. Both uses of changes.Add give delegates with the same
        // target and method, which compare equal, so the second one names the first.
        FighterNumChangeEvent.Register(changes.Add);
        try
        {
            w.Host.Input.PressMouse(0, ScreenOf(AreaPoint(w, 0.5f)));
            w.Host.Step(2);
            w.Host.Input.ReleaseMouse(0);
            w.Host.Step();
            Assert.Equal(2, w.Data.GetTempExistFighterNum(Rifleman));
            // The refill counter stands at the 2 whole units left, with no part of a third carried
            // over from before.
            Assert.Equal(2f, w.Map.RecoveryOf(Rifleman), 1);
            Assert.Contains(Rifleman, changes);
            w.Host.RunSeconds(2.8);
            Assert.Equal(2, w.Data.GetTempExistFighterNum(Rifleman));
            w.Host.RunSeconds(0.3);
            Assert.Equal(3, w.Data.GetTempExistFighterNum(Rifleman));
            // Full: no further refill.
            w.Host.RunSeconds(4.0);
            Assert.Equal(3, w.Data.GetTempExistFighterNum(Rifleman));
        }
        finally
        {
            FighterNumChangeEvent.UnRegister(changes.Add);
        }
    }

    [Fact]
    public void TowersFillTheBuildPointsInOrderAnUpgradeReplacesInPlaceAndAreaBuffsCompound()
    {
        using var w = new BattleWorld();
        MapController map = w.Map;
        float area = map.CreateAreaSize;
        w.Battle.GetOneSupply("3101");
        UnitEntity first = map.list_playerTowerBuildPoint[0].towerEnt!;
        Assert.Equal("12011", first.unitTem!.key);
        // The tower's own area buff widens the area by a tenth.
        Assert.Equal(area * 1.1f, map.CreateAreaSize, 3);

        w.Battle.GetOneSupply("3101");
        // The old tower is looked for only after a step, which gives its removal time to finish.
        w.Host.Step();
        Assert.False(EngineObject.Exists(first.GameObject));
        // The second star takes over point 0. Had it been built as a new tower, point 1 would be
        // filled and the list would hold two.
        Assert.Equal("12012", map.list_playerTowerBuildPoint[0].towerEnt!.unitTem!.key);
        Assert.Null(map.list_playerTowerBuildPoint[1].towerEnt);
        Assert.Single(map.PlayerTowerEntities);

        w.Battle.GetOneSupply("3102");
        w.Battle.GetOneSupply("3103");
        Assert.Equal("12021", map.list_playerTowerBuildPoint[1].towerEnt!.unitTem!.key);
        Assert.Equal("12031", map.list_playerTowerBuildPoint[2].towerEnt!.unitTem!.key);

        // Every point taken: a new tower supply builds nothing and its area buff has no tower to come with.
        SupplyTemplate.Put(new SupplyTemplate { key = "3199", Type = 2, LinkUnit = "12011", LinkBuff = "7005", MaxStars = 1 });
        float full = map.CreateAreaSize;
        w.Battle.GetOneSupply("3199");
        Assert.Equal(3, map.PlayerTowerEntities.Count);
        Assert.Equal(full, map.CreateAreaSize);

        // With every point taken even an upgrade builds nothing.
        w.Battle.GetOneSupply("3101");
        Assert.Equal("12012", map.list_playerTowerBuildPoint[0].towerEnt!.unitTem!.key);

        // Stars past the last clamp to the last: a fourth heavy gunner is the third star again, with a fresh stock.
        for (int i = 0; i < 3; i++) w.Battle.GetOneSupply("3002");
        Assert.Equal(4, w.Data.GetTempExistFighterNum("13023"));
        // Lowered by hand, and no time passes before the check, so a stock of 4 can only come from
        // the fourth supply.
        w.Data.tempExistFighterNumDict["13023"] = 1;
        w.Battle.GetOneSupply("3002");
        Assert.Equal(4, w.Data.GetTempExistFighterNum("13023"));
        // A star past the unit list gives nothing and counts nothing.
        SupplyTemplate.Put(new SupplyTemplate { key = "3098", Type = 1, LinkUnit = "13021", MaxStars = 3, ClassType = 1 });
        w.Battle.GetOneSupply("3098");
        w.Battle.GetOneSupply("3098");
        Assert.Equal(1, w.Data.GetTempSupplyTimes("3098"));

        BuffTemplate.Put(new BuffTemplate { key = "t20", BuffAction = "CreateRange", BuffArgs1 = "20" });
        // Sets a known size, so the buffs the towers brought do not enter the sum. Two buffs of 20
        // percent then give 10 * 1.2 * 1.2 = 14.4, where adding them would give 14.
        map.ChangePlayerCreateArea(10f);
        map.AddMapBuff("t20", null);
        map.AddMapBuff("t20", null);
        Assert.Equal(14.4f, map.CreateAreaSize, 3);
        Assert.Equal(14.4f, map.CreateArea!.LocalScale.X, 3);
        Assert.Equal(14.4f, map.CreateArea.LocalScale.Z, 3);
    }

    /// <summary>
    /// The delay runs from the onDead call, not from the damage, so the test first waits for that
    /// call. Checks at 0.9 s and 1.1 s close in on one second, which needs the fine 0.02 s step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEnemyBaseFallingWinsASecondLaterEvenIfThePlayersFallsWithinIt(bool playerFallsToo)
    {
        using var w = new BattleWorld(step: 0.02f);
        float? announced = null;
        w.Map.enemyBaseEnt!.onDead += _ => announced = Time.GameTime;
        w.Map.enemyBaseEnt.GetDamage(new DamagePack(1_000_000));
        Assert.True(w.Host.RunUntil(() => announced is not null, 500));
        if (playerFallsToo) w.Map.playerBaseEnt!.GetDamage(new DamagePack(1_000_000));
        w.Host.RunSeconds(0.9);
        Assert.Null(w.Battle.Outcome);
        w.Host.RunSeconds(0.2);
        Assert.True(w.Battle.Outcome);
        Assert.Equal(GameState.End, w.Manager.curGameState);
        // Goes past the 3.5 s a loss takes, so a loss still pending from the player's base would
        // have replaced the win by now.
        w.Host.RunSeconds(4.0);
        Assert.True(w.Battle.Outcome);
    }

    /// <summary>
    /// Outcome is null while the battle is undecided and false once it is lost. Checks at 3.4 s and
    /// 3.6 s after onDead close in on 3.5 s.
    /// </summary>
    [Fact]
    public void ThePlayersBaseFallingLosesThreeAndAHalfSecondsLater()
    {
        using var w = new BattleWorld(step: 0.02f);
        float? announced = null;
        w.Map.playerBaseEnt!.onDead += _ => announced = Time.GameTime;
        w.Map.playerBaseEnt.GetDamage(new DamagePack(1_000_000));
        Assert.True(w.Host.RunUntil(() => announced is not null, 500));
        w.Host.RunSeconds(3.4);
        Assert.Null(w.Battle.Outcome);
        w.Host.RunSeconds(0.2);
        Assert.False(w.Battle.Outcome);
    }

    [Fact]
    public void ALaunchIntoALevelPlaysItOnceThenTheResultScreenGoesOnFromIt()
    {
        using var w = new BattleWorld(level: 3, step: 0.05f);
        // Kept so that the wait below can tell the next battle's scene from this one.
        FightScene first = w.Battle;
        Assert.Equal(3, first.CurLevel);
        w.Map.enemyBaseEnt!.GetDamage(new DamagePack(1_000_000));
        Assert.True(w.Host.RunUntil(() => w.Battle.Outcome is not null, 200));
        WinUI win = EngineObject.FindObjectOfType<WinUI>()!;
        w.Host.Step(2);
        // The screen names the level that was fought, and the win is counted for it.
        Assert.Contains(win.GetComponentsInChildren<Text>(), t => t.Content.Contains(HomeUI.MapName(3), StringComparison.Ordinal));
        win.OnNextBtn();
        Assert.Equal(1, w.Data.levelDataEntity.levelPassDict["3"]);
        // "Next" plays the record's next level, not the launch's level again.
        Assert.True(w.Host.RunUntil(() => !LoadingScene.Loading && FightScene.Instance is { } next && next != first && next.CurLevel > 0, 600));
        Assert.Equal(w.Data.levelDataEntity.currentLevel, w.Battle.CurLevel);
        Assert.NotEqual(3, w.Battle.CurLevel);
    }

    /// <summary>
    /// With false no button is pressed at all, so the win has to reach the record without one. With
    /// true the button and the quit both follow the win, and it must still count once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGameClosedOnTheWinScreenKeepsTheWinOnce(bool pressedBaseFirst)
    {
        using var w = new BattleWorld(level: 2, step: 0.05f);
        w.Map.enemyBaseEnt!.GetDamage(new DamagePack(1_000_000));
        Assert.True(w.Host.RunUntil(() => EngineObject.FindObjectOfType<WinUI>() is not null, 400));
        if (pressedBaseFirst) EngineObject.FindObjectOfType<WinUI>()!.OnCloseBtn();
        w.Host.Quit();
        var record = w.Data.levelDataEntity;
        // Counted once either way, and the next level open as the base button leaves it.
        Assert.Equal(1, record.levelPassDict["2"]);
        Assert.Equal(3, record.currentLevel);
        Assert.True(record.IsOpen(3));
    }

    [Fact]
    public void ABroodMothersCallBringsThreeSwarmlingsOfItsLevelRoundIt()
    {
        using var w = new BattleWorld(step: 0.05f);
        var called = new List<UnitEntity>();
        UnitEntity mother = w.Map.CreateUnit("23060", UnitCamp.Red, 3, new Vector3(0f, 0f, 5f))!;
        // Waves may bring the same kind of unit, so only those that appear within 3 units of the
        // mother count as called.
        w.Map.UnitCreated += u => { if (u.unitTem!.key == "23010" && Vector3.Distance(u.Transform.Position, mother.Transform.Position) < 3f) called.Add(u); };
        // Someone to face: its chitin wall goes first (the higher priority), then the call.
        w.Map.CreateUnit("13031", UnitCamp.Blue, 1, new Vector3(0f, 0f, -2f));
        Assert.True(w.Host.RunUntil(() => called.Count >= 3, 400));
        // The wait ends at three or more, so this exact check catches a call that brings too many
        // in one step.
        Assert.Equal(3, called.Count);
        Assert.All(called, u => Assert.Equal(3, u.m_level));
        Assert.All(called, u => Assert.Contains(u, w.Map.EnemyEntities));
    }
}
