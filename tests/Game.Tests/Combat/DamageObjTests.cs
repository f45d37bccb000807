/*
 * Exercises damage objects and bullets end to end in a headless world. A test builds a
 * CombatWorld, places an owner and some HitRecorder targets, spawns a damage object from a pooled
 * template, steps the host and then reads the recorded hits and the end effects handed out. Spawn
 * already runs InitObj, so fields such as aimTarget, speed and h are set on the returned object
 * before the first step that uses them. Expected contacts follow from sphere radii, speeds and the
 * frame rate, so a change to a default radius in CombatWorld can shift them.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Combat;

// The combat world registers its end effect under the game's effect path: one such world at a time.
[Collection(ProcessCollection.Name)]
public class DamageObjTests
{
    /// <summary>
    /// No step is run and the object stands far from everything, so this checks the arithmetic
    /// alone. An empty ratio leaves the attack as it is. The halves are picked to tell rounding
    /// rules apart: 12.5 giving 12 rules out rounding halves up, and 37.5 giving 38 rules out
    /// cutting the fraction off.
    /// </summary>
    [Theory]
    [InlineData(25, "", 25)]
    [InlineData(25, "0.5", 12)] // 12.5 → the even 12
    [InlineData(25, "1.5", 38)] // 37.5 → the even 38
    [InlineData(40, "1.5", 60)]
    [InlineData(7, "0.5", 4)] // 3.5 → the even 4
    public void One_application_is_the_owners_attack_times_the_ratio_halves_to_even(int attack, string ratio, int expected)
    {
        using var w = new CombatWorld();
        DamageObj d = CombatWorld.Spawn<DamageObj>(w.Template<DamageObj>("dmg"), new Vector3(50f, 0f, 0f),
            CombatWorld.Owner(attack, UnitCamp.Blue), CombatWorld.Bullet(), CombatWorld.Action(ratio));

        Assert.Equal(expected, d.CaculateDamage());
    }

    [Fact]
    public void A_simple_bullet_passes_its_own_camp_hits_the_first_enemy_once_and_ends_with_one_end_effect()
    {
        // The ally stands in the line of fire in front of the enemy, so the bullet must pass
        // through it first. Its life of 5 s outlasts the one second run, which means that the hit
        // ends it and not the clock.
        using var w = new CombatWorld();
        GameObject owner = CombatWorld.Owner(20, UnitCamp.Blue);
        HitRecorder ally = CombatWorld.Target(UnitCamp.Blue, new Vector3(0f, 0f, 2f));
        HitRecorder enemy = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 0f, 4f));
        LineBullet b = CombatWorld.Spawn<LineBullet>(w.Template<LineBullet>("round"), Vector3.Zero, owner, CombatWorld.Bullet(life: 5f), CombatWorld.Action());
        b.aimTarget = enemy.GameObject;
        b.speed = 10f;

        w.Host.RunSeconds(1.0);

        Assert.Empty(ally.hits);
        Assert.Equal(new[] { 20 }, enemy.hits);
        Assert.False(b.GameObject.ActiveSelf);
        GameObject end = Assert.Single(w.EndEffectsOut());
        // The spheres touch when their centres are 0.3 + 0.5 = 0.8 apart, at z = 3.2, and a step
        // covers about 0.17, so the effect must appear where the bullet was stopped and not at the
        // enemy's centre.
        Assert.InRange(end.Transform.Position.Z, 3f, 4f);
    }

    [Fact]
    public void Two_enters_in_one_step_are_both_handled_and_the_bullet_ends_once()
    {
        // Both targets are 0.4 from the centre, well within the touching distance of 0.8, so they
        // enter in the same step. The first hit already finishes a round that does not penetrate,
        // yet the second enter must still deal its damage. The extra steps would show a repeated
        // hit or a second end effect.
        using var w = new CombatWorld();
        HitRecorder a = CombatWorld.Target(UnitCamp.Red, new Vector3(-0.4f, 0f, 0f));
        HitRecorder b = CombatWorld.Target(UnitCamp.Red, new Vector3(0.4f, 0f, 0f));
        DamageObj d = CombatWorld.Spawn<DamageObj>(w.Template<DamageObj>("claw"), Vector3.Zero, CombatWorld.Owner(9, UnitCamp.Blue), CombatWorld.Bullet(), CombatWorld.Action());

        w.Host.Step(3);

        Assert.Equal(new[] { 9 }, a.hits);
        Assert.Equal(new[] { 9 }, b.hits);
        Assert.True(d.IsLifeOver);
        Assert.Single(w.EndEffectsOut());
    }

    /// <summary>A penetrating round through two enemies: the first is hit again as the second comes in only while it is still inside.</summary>
    [Theory]
    [InlineData(1.5f, 2)] // close together: the first is still inside the long round when it meets the second
    [InlineData(6f, 1)]
    public void A_penetrating_round_hits_everything_still_inside_it_when_another_comes_in(float gap, int firstHits)
    {
        // A target is inside while the centres are within 1.2 + 0.5 = 1.7, so the first one, at z
        // = 3, is inside from 1.3 to 4.7. With a gap of 1.5 the second enters when the round is at
        // 2.8 and the first is hit again; with a gap of 6 it enters at 7.3, long after the first
        // has left. A hit is worth 10 × 2 = 20.
        using var w = new CombatWorld();
        HitRecorder first = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 0f, 3f));
        HitRecorder second = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 0f, 3f + gap));
        LineBullet b = CombatWorld.Spawn<LineBullet>(w.Template<LineBullet>("pierce", radius: 1.2f, configure: d => d.isPenetrate = true), Vector3.Zero,
            CombatWorld.Owner(10, UnitCamp.Blue), CombatWorld.Bullet(life: 2f), CombatWorld.Action("2"));
        b.aimTarget = second.GameObject;
        b.speed = 8f;

        // Reaching z = 7.3 at 8 units a second takes about 0.9 s, so both gaps are settled within
        // this run, while the round's life of 2 s has not run out.
        w.Host.RunSeconds(1.5);

        Assert.Equal(Enumerable.Repeat(20, firstHits), first.hits);
        Assert.Equal(new[] { 20 }, second.hits);
        Assert.True(b.GameObject.ActiveSelf, "a penetrating round lives its whole life");
    }

    [Fact]
    public void A_repeating_area_hits_on_entry_then_every_interval_and_stops_once_the_enemy_has_left()
    {
        using var w = new CombatWorld();
        HitRecorder enemy = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 0f, 0.5f));
        // The second action argument is the interval in seconds: one hit comes on entry, then one
        // per 0.5 s. The 1.02 s run below holds two intervals with about a frame to spare, which
        // makes three hits.
        DamageObj area = CombatWorld.Spawn<DamageObj>(w.Template<DamageObj>("pool", radius: 1.5f), Vector3.Zero, CombatWorld.Owner(10, UnitCamp.Blue),
            CombatWorld.Bullet(life: 10f), CombatWorld.Action("1", "0.5"));

        w.Host.Step(2);
        Assert.Single(enemy.hits);
        w.Host.RunSeconds(1.02); // two more intervals
        Assert.Equal(3, enemy.hits.Count);

        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        w.Host.Step(3);
        // The count is taken after the steps that let physics notice the exit, since a last hit
        // may still fall in them. The following 1.5 s would hold three more intervals if the enemy
        // were still listed.
        int afterLeaving = enemy.hits.Count;
        w.Host.RunSeconds(1.5);
        Assert.Equal(afterLeaving, enemy.hits.Count);
        Assert.Empty(area.Targets);
        Assert.False(area.IsLifeOver);
    }

    [Fact]
    public void With_its_owner_gone_a_damage_object_makes_no_camp_test()
    {
        // The ally shares the destroyed owner's camp and would be passed over if the owner were
        // alive. The hit still carries the owner's attack of 15 although the owner went before
        // contact. The object also has a life of 0 and is still there after a step, so 0 does not
        // end it at once.
        using var w = new CombatWorld();
        GameObject owner = CombatWorld.Owner(15, UnitCamp.Blue);
        DamageObj d = CombatWorld.Spawn<DamageObj>(w.Template<DamageObj>("late"), new Vector3(30f, 0f, 0f), owner, CombatWorld.Bullet(), CombatWorld.Action());
        EngineObject.Destroy(owner);
        w.Host.Step();

        HitRecorder ally = CombatWorld.Target(UnitCamp.Blue, new Vector3(30f, 0f, 0.2f));
        w.Host.Step(2);

        Assert.Equal(new[] { 15 }, ally.hits);
        Assert.True(d.IsLifeOver);
    }

    [Fact]
    public void The_end_effect_goes_to_the_ground_below_when_the_template_asks_for_it()
    {
        // Nothing is there to hit, so the life of 0.2 s ends the object within the 0.3 s run. Only
        // the height of the effect changes, from 3 to 0; x and z stay those of the object.
        using var w = new CombatWorld();
        DamageObj d = CombatWorld.Spawn<DamageObj>(w.Template<DamageObj>("airburst", configure: o => o.lifeEndEffOnGround = true), new Vector3(2f, 3f, 5f),
            CombatWorld.Owner(1, UnitCamp.Blue), CombatWorld.Bullet(life: 0.2f), CombatWorld.Action());

        w.Host.RunSeconds(0.3);

        Assert.True(d.IsLifeOver);
        Assert.Equal(new Vector3(2f, 0f, 5f), Assert.Single(w.EndEffectsOut()).Transform.Position);
    }

    [Fact]
    public void A_shell_comes_down_on_its_aim_point_after_the_launch_time()
    {
        // Rising to h = 2 under 9.8 takes √(2 × 2 / 9.8) ≈ 0.639 s and falling back takes as long,
        // hence the 1.278 s expected below. The small radii of 0.05 keep the contact close to the
        // aim point, so that an early touch does not shorten the measured flight.
        using var w = new CombatWorld();
        HitRecorder target = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 0f, 10f), radius: 0.05f);
        ParabolaBullet shell = CombatWorld.Spawn<ParabolaBullet>(w.Template<ParabolaBullet>("shell", radius: 0.05f), new Vector3(0f, 0f, 0f),
            CombatWorld.Owner(1, UnitCamp.Blue), CombatWorld.Bullet(life: 5f), CombatWorld.Action());
        shell.aimTarget = target.GameObject;
        shell.h = 2f;

        w.Host.Step(); // the launch
        double launched = w.Host.Clock.Now;
        Assert.Equal(-9.8f, shell.gravity);
        var peak = 0f;
        // The frame limit, ten seconds of world time, ends the loop when the shell misses, and the
        // assertion on the hits then fails instead of the test hanging.
        while (!target.hits.Any() && w.Host.Loop.FramesRun < 600)
        {
            w.Host.Step();
            peak = MathF.Max(peak, shell.Transform.Position.Y);
        }

        Assert.Single(target.hits);
        Assert.Equal(2f, peak, 0.05f);
        Assert.InRange(w.Host.Clock.Now - launched, 1.278 - 0.05, 1.278 + 0.05);
    }

    [Fact]
    public void A_shot_at_a_units_feet_flies_through_the_level_floor_and_other_shots_to_its_target()
    {
        // The box's centre at -0.5 and height of 1 put the floor's top at y = 0, level with the
        // target's centre. On the straight line down from 1.2, a round of radius 0.25 meets the
        // floor about 1.5 before the target's centre but touches the target only at 0.75, so it
        // must ignore the floor to score.
        using var w = new CombatWorld();
        var floor = new GameObject("Ground") { Layer = DamageObj.GroundLayer };
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        floor.GetComponent<BoxCollider>()!.Center = new Vector3(0f, -0.5f, 0f);
        HitRecorder enemy = CombatWorld.Target(UnitCamp.Red, new Vector3(0f, 0f, 7f));
        Prefab round = w.Template<LineBullet>("round", radius: 0.25f);
        GameObject owner = CombatWorld.Owner(10, UnitCamp.Blue);
        var shots = new List<LineBullet>();
        for (int i = 0; i < 3; i++)
        {
            // Three rounds abreast, so they touch one another all the way.
            LineBullet b = CombatWorld.Spawn<LineBullet>(round, new Vector3(0.1f * i, 1.2f, 0f), owner, CombatWorld.Bullet(life: 2f), CombatWorld.Action());
            b.aimTarget = enemy.GameObject;
            b.speed = 20f;
            shots.Add(b);
        }

        w.Host.RunSeconds(1.0);

        Assert.Equal(new[] { 10, 10, 10 }, enemy.hits);
    }
}
