/*
 * Checks how units lose hit points and die: the death state, the onDead announcement, the removal,
 * the health bar and the hit blink. Each test spawns units from their templates in a UnitArena
 * whose frame length suits the times it measures. Damage goes through GetDamage where the unit's
 * death matters, and straight to HpSystem.CostHp where only the points, bar and blink do. Death
 * has stages that the tests keep apart: the state changes with the killing hit, onDead follows
 * during the death animation, and the object is switched off last.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Units;

public class DeathAndHitPointTests
{
    const string Rifleman = "13011", Swarmling = "23010", EnemyBase = "21010";

    /// <summary>Hits its unit from the physics step, as a damage object's trigger does.</summary>
    sealed class PhysicsHit : MonoBehaviour
    {
        public UnitEntity? Target;
        public int Damage;
        protected override void FixedUpdate()
        {
            if (Target is null || Damage == 0) return;
            Target.GetDamage(new DamagePack(Damage));
            // Zero also means "already delivered": without this reset every later physics step
            // would hit again.
            Damage = 0;
        }
    }

    [Fact]
    public void AFighterKilledInAPhysicsStepDiesAtOnceIsAnnouncedAtItsEffectTimeAndReturnsToThePool()
    {
        using var arena = new UnitArena(step: 0.02f);
        UnitEntity unit = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        arena.Host.Step();
        var announced = new List<float>();
        unit.onDead += u => announced.Add(Time.GameTime);
        var hit = new GameObject("hit").AddComponent<PhysicsHit>();
        hit.Target = unit;
        hit.Damage = 10_000;
        // Read before the frame that holds the hit, so the measured delay includes that frame; the
        // 0.1 s of slack below covers it.
        float killedAt = Time.GameTime;
        arena.Host.Step();

        Assert.Equal(StateType.Death, unit.currentStateType);
        Assert.Equal(GameObject.Untagged, unit.Tag);
        Assert.False(unit.Col!.Enabled);
        Assert.Null(unit.hpSystem!._HpBar);
        // The death animation shows from the next animation step: the first death frames read no death time.
        arena.Host.Step();
        Assert.Empty(announced);

        Assert.True(arena.Host.RunUntil(() => announced.Count > 0, 200));
        // The length is read only now because the animator must already be showing the death
        // state; earlier it would give another animation's length.
        float deathLength = unit.animator!.GetCurrentAnimatorStateInfo(0).Length;
        Assert.InRange(announced[0] - killedAt, 0.6f * deathLength, 0.6f * deathLength + 0.1f);
        Assert.True(unit.GameObject.ActiveSelf);
        // The two waits bracket the removal: still active 0.1 s before the delay is over, inactive
        // 0.1 s after it.
        arena.Host.RunSeconds(UnitEntity.FighterRemoveDelay - 0.1);
        Assert.True(unit.GameObject.ActiveSelf);
        arena.Host.RunSeconds(0.2);
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.Single(announced);
    }

    [Fact]
    public void ABaseIsAnnouncedAtHalfItsDeathAndRemovedAtNinetyFivePercentAndDamageAfterDeathIsIgnored()
    {
        using var arena = new UnitArena(step: 0.01f);
        UnitEntity hive = arena.Spawn(EnemyBase, UnitCamp.Red, Vector3.Zero);
        arena.Host.Step();
        float? announcedAt = null;
        hive.onDead += u => announcedAt = hive.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Five points more than the base has, so the count must stop at 0 and not go negative.
        hive.GetDamage(new DamagePack(hive.hpSystem!.curHp + 5));
        Assert.Equal(0, hive.hpSystem.curHp);
        hive.GetDamage(new DamagePack(5));
        Assert.Equal(StateType.Death, hive.currentStateType);

        Assert.True(arena.Host.RunUntil(() => announcedAt is not null, 400));
        Assert.InRange(announcedAt!.Value, 0.5f, 0.52f);
        Assert.True(hive.GameObject.ActiveSelf);
        float last = 0f;
        Assert.True(arena.Host.RunUntil(() =>
        {
            if (!hive.GameObject.ActiveSelf) return true;
            // Stored only while the base is active, so after the run it holds the last reading
            // before the removal.
            last = hive.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            return false;
        }, 400));
        // Removed in the first frame that read at least 0.95 (the reading after the frame before it).
        Assert.InRange(last, 0.95f, 0.95f + 0.01f);
    }

    [Fact]
    public void HitPointsStopAtZeroTheBarGoesWithTheLastHitAndBlinksAreThrottled()
    {
        using var arena = new UnitArena(step: 0.02f);
        UnitEntity unit = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        arena.Host.Step();
        HpSystem hp = unit.hpSystem!;
        hp.SetFirstHp(100, true);
        Assert.NotNull(hp._HpBar);
        Assert.Equal(1.5f, hp.hitBlinkIntensity);

        hp.CostHp(30);
        Assert.Equal(70, hp.curHp);
        Assert.True(hp.IsBlinking);
        arena.Host.Step();
        Assert.InRange(hp.BlinkFactor, 1f, 2.5f);
        // The blink peaks at 1 + 1.5 = 2.5; one 0.02 s frame into its 0.1 s it must still be above
        // 2.
        Assert.True(hp.BlinkFactor > 2f);
        // Two more hits inside 0.2 s of real time start no new blink; it runs out within its 0.1 s.
        hp.CostHp(1);
        hp.CostHp(1);
        arena.Host.RunSeconds(0.12);
        Assert.False(hp.IsBlinking);
        Assert.Equal(1f, hp.BlinkFactor);
        // About 0.26 s have now passed since the first hit, beyond the 0.2 s limit, so the next
        // hit may blink again.
        arena.Host.RunSeconds(0.12);
        hp.CostHp(1);
        Assert.True(hp.IsBlinking);

        // Kept here because the killing hit clears the system's own reference.
        HealthBar bar = hp._HpBar!;
        // 67 points are left after the hits of 30, 1, 1 and 1, so 80 overshoots and the count
        // stops at 0.
        hp.CostHp(80);
        Assert.Equal(0, hp.curHp);
        Assert.Null(hp._HpBar);
        // The reference goes at once, but the bar object itself is gone only after a frame.
        arena.Host.Step();
        Assert.False(EngineObject.Exists(bar));
    }

    [Fact]
    public void ABarShownOnlyWhenHitHidesASecondAfterTheLastHitAndTheTrailFollowsTheGap()
    {
        using var arena = new UnitArena(step: 0.05f);
        UnitEntity unit = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        HpSystem hp = unit.hpSystem!;
        // Set before the first hit points, since SetFirstHp creates the bar.
        hp.showBarWhenHit = true;
        hp.SetFirstHp(100, true);
        HealthBar bar = hp._HpBar!;
        bar.hurtSpeed = 0.001f;
        // Initialised again so that the bar starts from the speed set just above.
        bar.InitHpBar(100);
        Assert.False(bar.GameObject.ActiveSelf);
        hp.CostHp(50);
        Assert.True(bar.GameObject.ActiveSelf);
        // No gap before this hit: the trail keeps the slow start speed.
        Assert.Equal(0.001f, bar._reduceSpeed);
        arena.Host.Step();
        // The bar itself drops to half at once while the trail has barely moved, which leaves the
        // gap that the next hit reads.
        Assert.Equal(0.5f, bar.hpImage!.FillAmount, 3);
        Assert.InRange(bar.hpEffectImage!.FillAmount, 0.99f, 1f);
        hp.CostHp(10);
        // The gap of about a half sets the speed to gap × 100 × hurtSpeed.
        Assert.Equal(0.05f, bar._reduceSpeed, 2);
        // Counted from the second hit: at 0.9 s the bar still shows, at 1.1 s it is hidden.
        arena.Host.RunSeconds(0.9);
        Assert.True(bar.GameObject.ActiveSelf);
        arena.Host.RunSeconds(0.2);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoFightersOfEachCampMeetAndFightUntilOneSideIsDead()
    {
        using var arena = new UnitArena(step: 0.05f);
        var blue = new[] { arena.Spawn(Rifleman, UnitCamp.Blue, new Vector3(-2f, 0f, -4.5f)), arena.Spawn(Rifleman, UnitCamp.Blue, new Vector3(2f, 0f, -4.5f)) };
        var red = new[] { arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(-2f, 0f, 4.5f)), arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(2f, 0f, 4.5f)) };
        int dead = 0;
        foreach (UnitEntity u in blue.Concat(red)) u.onDead += _ => dead++;
        Vector3 start = red[0].Transform.Position;

        // Reads the state, which changes with the killing hit, and not the dead count, which rises
        // only when onDead comes.
        bool SideDown(UnitEntity[] side) => side.All(u => u.currentStateType == StateType.Death);
        Assert.True(arena.Host.RunUntil(() => SideDown(blue) || SideDown(red), 1200));
        // The swarmlings (melee) had to walk up to the riflemen before either side could fall.
        Assert.True(Vector3.Distance(start, red[0].Transform.Position) > 1f);
        // Gives the last deaths time to be announced before they are counted.
        arena.Host.RunSeconds(1.5);
        // At least two, because the winning side may have lost a fighter too.
        Assert.True(dead >= 2);
        Assert.True(SideDown(red) ^ SideDown(blue));
    }
}
