/*
 * Brings a level 1 battle to a known state and reads what the HUD shows: texts, colours, alpha
 * values and the sounds started. Hud finds the FightUI in the scene, and Click sends a press and a
 * release at a world point, then lets the battle run on. Sound counts add up over a whole test, so
 * the order of the clicks and hits decides the numbers expected.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Battle;
using Hivefront.Game.Data;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.Battle;

/// <summary>What the battle HUD tells the player: prices against energy, refusals, the base alarm, waves and health.</summary>
public class BattleFeedbackTests
{
    const string Rifleman = "13011";

    static FightUI Hud() => EngineObject.FindObjectOfType<FightUI>()!;

    /// <summary>
    /// The 20 steps after the release leave the HUD time to answer. The battle goes on meanwhile,
    /// so energy and waves move too.
    /// </summary>
    static void Click(BattleWorld w, Vector3 world)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(world);
        w.Host.Input.PressMouse(0, new Vector2(s.X, s.Y));
        w.Host.Step();
        w.Host.Input.ReleaseMouse(0, new Vector2(s.X, s.Y));
        w.Host.Step(20);
    }

    /// <summary>
    /// The shortfall is rounded up to whole energy: at 2.2 the card lacks 0.8 and says 1, and the
    /// button lacks 27.8 and says 28. At exactly the price nothing is missing.
    /// </summary>
    [Theory]
    // energy, what the rifleman's card (3) and the supply button (30) say is missing
    [InlineData(0f, 3, 30)]
    [InlineData(2.2f, 1, 28)]
    [InlineData(3f, 0, 27)]
    [InlineData(45f, 0, 0)]
    public void CardsAndTheSupplyButtonShowTheEnergyStillMissing(float energy, int cardMissing, int supplyMissing)
    {
        using var w = new BattleWorld(1);
        FightUI hud = Hud();
        UnitCardItem card = hud._list_cardItem.Single(c => c.unitTem!.key == Rifleman);
        // Price and energy are handed straight to the HUD and no step follows, so the battle's own
        // energy cannot overwrite them before the checks.
        hud.RefreshSupplyCost(30);
        hud.RefreshEnergyProgress(energy, 45f);

        Assert.Equal(cardMissing > 0, card.needText!.GameObject.ActiveSelf);
        Assert.Equal(cardMissing > 0 ? UnitCardItem.CostBadgeShort : UnitCardItem.CostBadgeReady, card.costBadge!.Color);
        // The text is hidden when nothing is missing, so its wording counts only while it shows.
        if (cardMissing > 0) Assert.Equal($"Need {cardMissing}", card.needText.Content);
        Assert.Equal(supplyMissing > 0, hud.supplyNeedText!.GameObject.ActiveSelf);
        Assert.Equal(supplyMissing > 0 ? FightUI.RimShort : FightUI.RimReady, hud.supplyRim!.Color);
        if (supplyMissing > 0) Assert.Equal($"Need {supplyMissing}", hud.supplyNeedText.Content);
    }

    [Fact]
    public void ARefusedPlacementSaysWhyWithASoundAndAPlacedOneSaysNothing()
    {
        using var w = new BattleWorld(1);
        BattleStatus status = Hud().status!;
        Bounds area = w.Map.CreateArea!.GameObject.GetComponent<Hivefront.Engine.Physics.Collider>()!.Bounds;
        Vector3 inArea = area.Center with { Y = area.Max.Y, Z = area.Max.Z - 1f };

        Click(w, new Vector3(0f, 0f, 0f));
        Assert.Equal(PlacementRefusal.OutsideArea, status.LastRefusal);
        Assert.Equal("Place fighters inside the blue area", status.noticeText!.Content);
        Assert.True(status.notice!.Alpha > 0f);

        // The battle starts with no energy: the rifleman costs 3.
        Click(w, inArea);
        Assert.Equal(PlacementRefusal.NoEnergy, status.LastRefusal);
        Assert.StartsWith("Not enough energy: ", status.noticeText.Content);
        // One sound for the touch outside the area and one for the missing energy.
        Assert.Equal(2, w.Host.Audio.StartCount("ui_refuse"));

        w.Host.RunUntil(() => w.Battle.CurEnergy >= 3f, 400);
        int deployed = w.Battle.Deployed;
        // One unit to the side, as the later click is to the other side: a touch that meets a
        // standing unit does not reach the area.
        Click(w, inArea + new Vector3(1f, 0f, 0f));
        Assert.Equal(deployed + 1, w.Battle.Deployed);
        Assert.Equal(2, w.Host.Audio.StartCount("ui_refuse"));

        GameData.Instance.tempExistFighterNumDict[Rifleman] = 0;
        // The price must be covered again, or the refusal could be for energy and not for stock.
        w.Host.RunUntil(() => w.Battle.CurEnergy >= 3f, 400);
        Click(w, inArea + new Vector3(-1f, 0f, 0f));
        Assert.Equal(PlacementRefusal.NoStock, status.LastRefusal);
        Assert.Equal(deployed + 1, w.Battle.Deployed);
        Assert.Equal(3, w.Host.Audio.StartCount("ui_refuse"));
    }

    [Fact]
    public void HitsOnTheBaseFlashTheEdgesAndSoundTheAlarmAtMostOncePerCooldown()
    {
        using var w = new BattleWorld(1);
        BattleStatus status = Hud().status!;
        Hivefront.Game.Units.HpSystem home = w.Map.playerBaseEnt!.hpSystem!;
        w.Host.Step();
        Assert.Equal(0f, status.alarmFlash!.Alpha);

        // Of three hits, the first sounds the alarm, the second falls within the cool-down and
        // stays silent, and the third comes after it and sounds again.
        home.CostHp(10);
        w.Host.Step(2);
        Assert.True(status.alarmFlash.Alpha > 0f);
        Assert.Equal((home.maxHp - 10).ToString(), status.playerBaseHpText!.Content);
        home.CostHp(10);
        w.Host.Step(20);
        Assert.Equal(1, w.Host.Audio.StartCount("ui_alarm"));
        // Turns the cool-down from seconds into steps. The cast drops a fraction, but the steps
        // already run since the first hit more than make up for it.
        w.Host.Step((int)(BattleStatus.AlarmCooldown / w.Host.StepSeconds));
        Assert.Equal(0f, status.alarmFlash.Alpha);
        home.CostHp(10);
        w.Host.Step(2);
        Assert.Equal(2, w.Host.Audio.StartCount("ui_alarm"));
    }

    [Fact]
    public void TheWaveLineAndTheClockFollowTheSchedule()
    {
        using var w = new BattleWorld(1);
        BattleStatus status = Hud().status!;
        int total = w.Map.MapEvents.Count;
        // Level 1's waves begin every 30 s or so, the first at once.
        w.Host.Step();
        Assert.Equal($"Wave 1/{total} · next in 30 s", status.waveText!.Content);
        // 45 s lies about midway between the second wave's start and the third's, so small shifts
        // in the schedule do not matter.
        w.Host.RunUntil(() => w.Battle.BattleTime >= 45f, 2000);
        (int current, _, float next) = w.Map.WaveState();
        Assert.Equal(2, current);
        // The wait is rounded up, so 14.2 s left reads as 15. It is taken from WaveState because
        // the waves are not exactly 30 s apart.
        Assert.Equal($"Wave 2/{total} · next in {(int)MathF.Ceiling(next)} s", status.waveText.Content);
        Assert.Equal("00:45", status.clockText!.Content);
        Assert.Equal(w.Map.enemyBaseEnt!.hpSystem!.curHp.ToString(), status.enemyBaseHpText!.Content);
    }
}
