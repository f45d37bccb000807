/*
 * Checks in a running battle where map buffs land and when they end. Each test creates its units,
 * steps the host, and calls AddMapBuff with the unit that becomes the buff's Manager. It then
 * looks for the buff components on the units themselves. Deaths are raised through Die, and one
 * more step runs before a buff is expected to be gone.
 */
using System.Numerics;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Combat;

/// <summary>Map buffs on the shipped level 1: who carries them and whose death ends them.</summary>
public class MapBuffTests
{
    /// <summary>
    /// Raises the onDead callback directly, with no damage dealt, so the buff's end depends on that
    /// callback and not on hit points.
    /// </summary>
    static void Die(UnitEntity unit) => unit.onDead?.Invoke(unit);

    [Fact]
    public void A_buff_for_all_fighters_goes_on_each_fighter_of_the_moment_and_each_ends_with_its_own_fighter()
    {
        using var w = new BattleWorld();
        UnitEntity[] fighters = Enumerable.Range(0, 3).Select(i => w.Map.CreateUnit("13011", UnitCamp.Blue, 1, new Vector3(-3f + 3f * i, 0f, -28f))!).ToArray();
        w.Host.Step();

        w.Map.AddMapBuff("7001", fighters[0]);
        w.Host.RunSeconds(1.0);
        // Created a second after the buff was added, so it must stay without one.
        UnitEntity late = w.Map.CreateUnit("13011", UnitCamp.Blue, 1, new Vector3(0f, 0f, -30f))!;
        w.Host.Step();

        Assert.All(fighters, f => Assert.Same(f, f.GetComponent<AttackRate>()?.Manager));
        Assert.Null(late.GetComponent<BuffBase>());

        Die(fighters[1]);
        w.Host.Step();
        Assert.Null(fighters[1].GetComponent<BuffBase>());
        Assert.NotNull(fighters[0].GetComponent<AttackRate>());
        Assert.NotNull(fighters[2].GetComponent<AttackRate>());
    }

    [Fact]
    public void A_base_buff_from_a_tower_sits_on_the_player_base_and_ends_when_the_tower_dies()
    {
        using var w = new BattleWorld();
        UnitEntity pylon = w.Map.CreateTower("12031", "3103", 1)!;
        UnitEntity playerBase = w.Map.playerBaseEnt!;
        w.Host.Step();

        w.Map.AddMapBuff("7007", pylon);
        HpRate plating = Assert.IsType<HpRate>(playerBase.GetComponent<BuffBase>());
        Assert.Same(pylon, plating.Manager);
        // The component sits on the base, but its effect object stands where the pylon is.
        Assert.Equal(pylon.Transform.Position, plating.EffectObject!.Transform.Position);
        Assert.Null(pylon.GetComponent<BuffBase>());

        w.Host.RunSeconds(20.0);
        Assert.NotNull(playerBase.GetComponent<HpRate>());
        Die(pylon);
        w.Host.Step();
        Assert.Null(playerBase.GetComponent<BuffBase>());
    }
}
