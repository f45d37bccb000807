/*
 * Follows buffs and shields from their start to their end, on table rows and registered templates
 * in a small combat world. Each test opens its own world, registers the combat templates before
 * anything is made from them, creates its units and then lets game time run. A death is played by
 * raising the unit's onDead callback, through which buffs and shields learn that the unit they
 * depend on is gone. Time limits are tested by looking just before and just after the moment.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Combat;
using Hivefront.Game.Units;
using Hivefront.Game.Util;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Combat;

/// <summary>Buffs and shields on the shipped rows and templates: rally (8 s), base plating (no time limit), the medics' barrier.</summary>
// The combat world registers its end effect under the game's effect path: one such world at a time.
[Collection(ProcessCollection.Name)]
public class BuffAndShieldTests
{
    static UnitEntity Unit(Vector3 at) => CombatWorld.Owner(10, UnitCamp.Blue, at).GetComponent<UnitEntity>()!;

    /// <summary>
    /// Raises the callback alone and leaves hit points untouched. With no listener the delegate is
    /// null and nothing happens, which is also why a null onDead in the tests proves that every
    /// handler was taken off.
    /// </summary>
    static void Die(UnitEntity unit) => unit.onDead?.Invoke(unit);

    [Fact]
    public void A_timed_buff_leaves_its_effect_where_the_unit_stood_and_takes_it_back_with_itself_when_its_time_is_up()
    {
        using var w = new CombatWorld();
        CombatPrefabs.Register();
        UnitEntity unit = Unit(new Vector3(3f, 0f, 4f));
        BuffBase buff = BuffBase.AddTo(unit.GameObject, BuffAction.AttackRate)!;
        buff.InitBuff("7001", unit);
        GameObject effect = buff.EffectObject!;
        Assert.Equal(new Vector3(3f, 0f, 4f), effect.Transform.Position);

        // The unit walks away so that an effect attached to it would be caught moving; the effect
        // has to stay at the starting point.
        unit.Transform.Position = new Vector3(-5f, 0f, 0f);
        // 7.9 s is just short of the rally's 8 s; the 0.2 s further down bring the total to 8.1 s,
        // just past it.
        w.Host.RunSeconds(7.9);
        Assert.Equal(new Vector3(3f, 0f, 4f), effect.Transform.Position);
        Assert.True(effect.ActiveSelf);
        Assert.NotNull(unit.GetComponent<AttackRate>());

        w.Host.RunSeconds(0.2);
        Assert.False(effect.ActiveSelf, "the effect goes back to the pool");
        Assert.Null(unit.GetComponent<BuffBase>());
    }

    [Fact]
    public void A_buff_without_a_time_limit_ends_with_its_managers_death_and_ending_twice_is_harmless()
    {
        using var w = new CombatWorld();
        CombatPrefabs.Register();
        // Carrier and manager are two units here: the buff component sits on the carrier, while
        // its effect stands at the pylon and its life hangs on the pylon.
        UnitEntity carrier = Unit(Vector3.Zero), pylon = Unit(new Vector3(6f, 0f, 0f));
        BuffBase buff = BuffBase.AddTo(carrier.GameObject, BuffAction.HPRate)!;
        buff.InitBuff("7007", pylon);
        GameObject effect = buff.EffectObject!;
        Assert.Equal(pylon.Transform.Position, effect.Transform.Position);

        w.Host.RunSeconds(30.0);
        Assert.NotNull(carrier.GetComponent<HpRate>());

        Die(pylon);
        // The pylon's death has already ended the buff, so this is the second ending.
        buff.LifeOver();
        w.Host.Step();
        Assert.Null(carrier.GetComponent<HpRate>());
        Assert.False(effect.ActiveSelf);
        Assert.Null(pylon.onDead);
    }

    [Fact]
    public void A_shield_whose_caster_dies_shows_its_dismissal_at_once_and_is_gone_two_seconds_later()
    {
        using var w = new CombatWorld();
        CombatPrefabs.Register();
        UnitEntity medic = Unit(new Vector3(1f, 0f, 2f));
        GameObject go = GameUtils.InstantiateTemplateCheckPool(CombatPaths.Shield(ShieldPrefabs.Barrier), DynamicItemRoot.GetInstance()!.Transform, medic.Transform.Position, medic.Transform.Rotation)!;
        ShieldObj shield = go.GetComponent<ShieldObj>()!;
        shield.InitShield(3f, medic);
        Assert.True(shield.activeGo!.ActiveSelf);
        Assert.False(shield.disappearGo!.ActiveSelf);

        // The caster dies at 1 s. The object must still exist 1.9 s after that and be gone after
        // 2.1 s, which brackets the two seconds of the dismissal.
        w.Host.RunSeconds(1.0);
        Die(medic);
        Assert.False(shield.isActive);
        Assert.False(shield.activeGo.ActiveSelf);
        Assert.True(shield.disappearGo.ActiveSelf);

        w.Host.RunSeconds(1.9);
        Assert.True(EngineObject.Exists(go));
        w.Host.RunSeconds(0.2);
        // Unlike a buff's effect, which is only switched off for the pool, the shield object is
        // destroyed.
        Assert.False(EngineObject.Exists(go));
        Assert.Null(medic.onDead);
    }

    [Fact]
    public void A_shield_stops_the_other_sides_shots_and_lets_its_own_through()
    {
        using var w = new CombatWorld();
        CombatPrefabs.Register();
        UnitEntity medic = Unit(Vector3.Zero);
        GameObject go = GameUtils.InstantiateTemplateCheckPool(CombatPaths.Shield(ShieldPrefabs.Barrier), null, Vector3.Zero, Quaternion.Identity)!;
        go.GetComponent<ShieldObj>()!.InitShield(10f, medic);
        // Both targets stand at the same point inside the barrier, so the outcome differs only by
        // the side of the shot. The shots start 8 units away at speed 20 and need about 0.4 s,
        // well within the second that is run.
        HitRecorder blue = CombatWorld.Target(UnitCamp.Blue, new Vector3(0f, 1f, 0f));
        HitRecorder red = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 1f, 0f));
        BulletTemplate row = BulletTemplate.Tem("230201")!; // the spitter's acid, a red single-hit shot
        ActiveSkillActionTemplate act = CombatWorld.Action();

        LineBullet acid = Shoot("dmg_acid_spit", new Vector3(0f, 1f, -8f), UnitCamp.Red, blue.GameObject, row, act);
        LineBullet round = Shoot("dmg_rifle_round", new Vector3(0f, 1f, 8f), UnitCamp.Blue, red.GameObject, BulletTemplate.Tem("130101")!, act);
        w.Host.RunSeconds(1.0);

        Assert.Empty(blue.hits);
        // The shot is over although its target was never hit, so the barrier must have ended it.
        Assert.True(acid.IsLifeOver);
        Assert.Single(red.hits);
        Assert.True(round.IsLifeOver);
    }

    /// <summary>
    /// Takes the shot from the pool and launches it at the given target. Target and speed are set
    /// after InitObj, so nothing written there can replace them.
    /// </summary>
    static LineBullet Shoot(string asset, Vector3 from, UnitCamp camp, GameObject at, BulletTemplate row, ActiveSkillActionTemplate act)
    {
        GameObject go = EasyObjectSystem.Pool!.Instantiate(Resources.Load<Prefab>(CombatPaths.Damage(asset)), from, Quaternion.Identity)!;
        LineBullet b = go.GetComponent<LineBullet>()!;
        b.InitObj(act, row, CombatWorld.Owner(5, camp, from));
        b.aimTarget = at;
        b.speed = 20f;
        return b;
    }

    /// <summary>The caster's first buff against a new row: the rally (type 1, replaces), the brood fury (type 1, replaces), harden (type 2, overlays).</summary>
    [Theory]
    [InlineData(null, "7001", true, false)]
    [InlineData("7001", "7101", true, true)] // same type, the new row replaces: the old one ends
    [InlineData("7101", "7102", false, false)] // another type keeps the slot
    [InlineData("7102", "7102", false, false)] // same type, but the new row overlays: nothing is added
    public void A_skill_buff_gets_the_casters_slot_only_when_it_is_free_or_the_new_row_replaces_one_of_its_type(string? present, string incoming, bool added, bool oldEnded)
    {
        using var w = new CombatWorld();
        CombatPrefabs.Register();
        UnitEntity caster = Unit(Vector3.Zero);
        BuffBase? old = null;
        if (present is not null)
        {
            old = BuffBase.AddTo(caster.GameObject, BuffAction.AttackRate)!;
            old.InitBuff(present, caster);
        }

        // The call answers whether the new buff may be added and ends the old one if it has to go,
        // but adds nothing itself. With 7001 present, 7101 gets true and the old buff is
        // destroyed; with 7102 present, a second 7102 gets false and the old one stays.
        Assert.Equal(added, BuffBase.MakeRoomFor(caster, BuffTemplate.Tem(incoming)!));
        // One frame passes before the old buff is checked for destruction.
        w.Host.Step();
        if (old is not null) Assert.Equal(oldEnded, old.IsDestroyed);
    }
}
