using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Combat;

/// <summary>Shots as units make them in the shipped level 1.</summary>
public class AttackShotTests
{
    static List<DamageObj> Out(string asset) => EasyObjectSystem.Pool!.usedObject!
        .Where(p => p.Active && p.SourceAsset?.Name == asset).Select(p => p.GetComponent<DamageObj>()!).ToList();

    [Fact]
    public void A_minigun_burst_makes_one_round_per_gun_position_from_its_muzzles_aimed_at_the_chase_target()
    {
        using var w = new BattleWorld();
        UnitEntity gunner = w.Map.CreateUnit("13021", UnitCamp.Blue, 1, new Vector3(0f, 0f, -20f))!;
        UnitEntity beetle = w.Map.CreateUnit("23040", UnitCamp.Red, 1, new Vector3(0f, 0f, -15f))!;
        // The gun kicks back right after it fires: hold the model still so the muzzles are where the rounds left them.
        gunner.animator!.AnimatePose = false;

        Assert.True(w.Host.RunUntil(() => Out("dmg_heavy_round").Count > 0, 400));
        List<DamageObj> rounds = Out("dmg_heavy_round");

        // BulletGenPos 0;1;0;1: a position past the unit's muzzles keeps the one before.
        Transform[] muzzles = gunner.bulletOut;
        Assert.NotEmpty(muzzles);
        Vector3[] expected = new[] { 0, 1, 0, 1 }.Select(i => muzzles[Math.Min(i, muzzles.Length - 1)].Position).OrderBy(p => p.X).ToArray();
        Assert.Equal(expected, rounds.Select(r => r.Transform.Position).OrderBy(p => p.X).ToArray());
        Assert.All(rounds, r => Assert.Same(beetle.GameObject, r.aimTarget));
        Assert.All(rounds, r => Assert.Same(gunner.GameObject, r.Owner));
    }

    [Fact]
    public void An_aimed_shot_strikes_on_the_targets_volume_and_hurts_it()
    {
        using var w = new BattleWorld();
        UnitEntity sniper = w.Map.CreateUnit("13031", UnitCamp.Blue, 1, new Vector3(0f, 0f, -20f))!;
        UnitEntity beetle = w.Map.CreateUnit("23040", UnitCamp.Red, 1, new Vector3(0f, 0f, -10f))!;
        int hp = beetle.hpSystem!.curHp;

        Assert.True(w.Host.RunUntil(() => beetle.hpSystem.curHp < hp, 400));

        Assert.Equal(hp - sniper.GetBaseAtk(), beetle.hpSystem.curHp);
    }
}
