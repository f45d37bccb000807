/*
 * Checks how units measure range, order and cool their skills, find targets, change state and
 * fire. Each test builds its own UnitArena, places units in it, and either calls a unit's methods
 * directly or steps frames until the behaviour shows. Range tests use bare units of known size,
 * while the others spawn from templates. Skill and unit rows made for a test must be in the tables
 * before the unit is spawned or initialised, because that is when they are looked up. Target
 * searches also need a frame between placing units and reading the answer.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Units;

public class UnitBehaviourTests
{
    /// <summary>
    /// Keys into the shipped unit table. Some checks below rest on those rows, such as the 46 hit
    /// points of a level 2 Swarmling.
    /// </summary>
    const string Rifleman = "13011", Swarmling = "23010", Spitter = "23020", EnemyBase = "21010";

    /// <summary>A bare unit of known ground size: a sphere collider of the given radius.</summary>
    static UnitEntity Sized(string name, Vector3 at, float radius)
    {
        // Skips the templates and InitUnit, so the unit has a size and a position but no table
        // data. The collider goes on before EntitySize and UnitEntity so that it is there for them
        // to measure.
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        go.AddComponent<EntitySize>();
        return go.AddComponent<UnitEntity>();
    }

    /// <summary>
    /// At distance 4 with both radii 0.5, the one-range form leaves 4 - 0.5 - 0.5 = 3, which just
    /// fits a range of 3, while 4.01 does not. The ring form leaves 4 - 0.5 = 3.5, which is too far
    /// for 3 and just fits 3.5. Both limits are inclusive.
    /// </summary>
    [Theory]
    // The unit's own size counts in the one-range form, only the target's in the ring form.
    [InlineData(4f, 0f, 3f, false, true)]
    [InlineData(4f, 1f, 3f, true, false)]
    [InlineData(4f, 1f, 3.5f, true, true)]
    [InlineData(4.01f, 0f, 3f, false, false)]
    public void RangeTestsSubtractTheSizesTheirFormSays(float distance, float min, float max, bool ring, bool expected)
    {
        using var arena = new UnitArena();
        UnitEntity me = Sized("me", Vector3.Zero, 0.5f);
        // The target hangs 7 units up. With height counted it would be about 8 away and every row
        // would fail, so the true rows also prove that distance is taken on the ground.
        UnitEntity target = Sized("target", new Vector3(distance, 7f, 0f), 0.5f);
        bool result = ring ? me.CheckInDistance(target.Transform, min, max, true) : me.CheckInDistance(target.Transform, max, true);
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// For the range "8;3" the target's radius of 0.5 comes off first: 2.5 becomes 2, inside the
    /// hole; 5.5 becomes 5, in the ring; 9.5 becomes 9, beyond it. Read the other way round, with 3
    /// as the outer radius, the middle case would fail.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(5.5f, true)]
    [InlineData(9.5f, false)]
    public void ARingRangeListsTheOuterRadiusFirst(float distance, bool inRange)
    {
        using var arena = new UnitArena();
        ActiveSkillTemplate ring = arena.AddSkill("ring", 1, 1f, rangeType: "Ring", range: "8;3");
        UnitEntity me = Sized("me", Vector3.Zero, 0.5f);
        UnitEntity target = Sized("target", new Vector3(distance, 0f, 0f), 0.5f);
        Assert.Equal(inRange, ChaseState.InRange(me, ring, target.Transform));
        // A range type the check does not know counts as out of range, while an empty one counts
        // as in range at all three distances.
        Assert.False(ChaseState.InRange(me, arena.AddSkill("odd", 1, 1f, rangeType: "Cone"), target.Transform));
        Assert.True(ChaseState.InRange(me, arena.AddSkill("all", 1, 1f, rangeType: ""), target.Transform));
    }

    /// <summary>
    /// The higher number comes first, so priorities 1 and 5 turn "a;b" into b,a. On a tie the order
    /// of the unit's ActiveSkill list stands.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "a,b")]
    [InlineData(1, 5, "b,a")]
    [InlineData(7, 2, "a,b")]
    public void SkillsAreOrderedByPriorityAndStablyOnTies(int pa, int pb, string order)
    {
        using var arena = new UnitArena();
        arena.AddSkill("a", pa, 1f);
        arena.AddSkill("b", pb, 1f);
        UnitTemplate.Put(new UnitTemplate { key = "t", Type = 3, HP = "100", Attack = "5", SearchRange = 10, ActiveSkill = "a;b", MoveSpeed = 3, MoveType = 1, Asset = "Human_Rifleman" });
        UnitEntity unit = arena.Spawn("t", UnitCamp.Blue, Vector3.Zero);
        Assert.Equal(order, string.Join(",", unit.dict_skillInstData.Keys));
    }

    [Fact]
    public void AChoiceWithEverySkillCoolingKeepsTheLastAndACooldownEndsWhenItsTimeAddsUp()
    {
        // A 0.03 s frame does not divide 2 s evenly: 66 frames add up to 1.98 s and 67 to 2.01 s,
        // so the cooldown has to end on the 67th.
        using var arena = new UnitArena(step: 0.03f);
        arena.AddSkill("a", 5, 2f);
        arena.AddSkill("b", 1, 0.5f);
        UnitTemplate.Put(new UnitTemplate { key = "t", Type = 3, HP = "100", Attack = "5", SearchRange = 10, ActiveSkill = "a;b", Asset = "Human_Rifleman" });
        UnitEntity unit = arena.Spawn("t", UnitCamp.Blue, Vector3.Zero);
        SkillInstData a = unit.dict_skillInstData["a"], b = unit.dict_skillInstData["b"];

        // The choice goes to a, then to b once a is cooling. With both cooling, b stays chosen
        // although it is not ready, so a chosen skill is no proof of a ready one.
        unit.ChooseSkill();
        Assert.Same(a, unit.parameter.skillInstData);
        unit.SetSkillInCD("a");
        unit.ChooseSkill();
        Assert.Same(b, unit.parameter.skillInstData);
        unit.SetSkillInCD("b");
        unit.ChooseSkill();
        Assert.Same(b, unit.parameter.skillInstData);

        // Ready on the first frame whose summed frame times reach the CD, as the skill sums them.
        float sum = 0f;
        int frames = 0;
        while (sum < 2f)
        {
            sum += 0.03f;
            frames++;
        }
        // Stops one frame short to show the skill still cooling. The next frame ends the cooldown
        // and sets the timer back to 0 for the next use.
        arena.Host.Step(frames - 1);
        Assert.True(a.inCD);
        arena.Host.Step();
        Assert.False(a.inCD);
        Assert.Equal(0f, a._inCDtimer);
    }

    [Fact]
    public void ANewLifeKeepsWhatTheLastLeftInTheSharedParameters()
    {
        using var arena = new UnitArena();
        UnitEntity unit = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        var old = new GameObject("old base");
        unit.parameter.castleTargetGo = old;
        unit.parameter.returnFirstLook = true;
        unit.parameter.target = old;
        SkillInstData oldSkill = unit.dict_skillInstData.Values.First();
        unit.parameter.skillInstData = oldSkill;

        // The same object starts again as another unit type in the other camp. InitUnit rebuilds
        // the skill dictionary but leaves these four parameters alone, so the chosen skill still
        // points to an instance the new dictionary does not hold. Code that needs them cleared has
        // to do it itself.
        unit.InitUnit(Swarmling, UnitCamp.Red, 2);
        Assert.Same(old, unit.parameter.castleTargetGo);
        Assert.Same(old, unit.parameter.target);
        Assert.True(unit.parameter.returnFirstLook);
        Assert.Same(oldSkill, unit.parameter.skillInstData);
        Assert.DoesNotContain(oldSkill, unit.dict_skillInstData.Values);
        // What InitUnit does rewrite.
        Assert.Equal("BlueTeam", unit.parameter.searchObjectTag);
        Assert.Equal("RedTeam", unit.Tag);
        Assert.Equal(46, unit.hpSystem!.maxHp);
        Assert.Equal(StateType.Idle, unit.currentStateType);
    }

    [Fact]
    public void TheSearchIsStrictAtTheRangeOnTheGroundPlaneSkipsExceptedTagsAndNeverReturnsABase()
    {
        using var arena = new UnitArena();
        // Paused, so that the frames stepped for the finder's sake do not set the placed units
        // moving.
        arena.Manager.ChangeGameState(GameState.Pause);
        UnitEntity me = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        float range = me.parameter.searchRange;

        UnitEntity hive = arena.Spawn(EnemyBase, UnitCamp.Red, new Vector3(0f, 0f, 30f));
        // The finder refreshes the tags asked for during a frame at its end.
        void Refresh()
        {
            me.GetNearestTarget();
            arena.Host.Step();
        }
        Refresh();
        // The enemy base is the one enemy present. The search returns null for it but stores it in
        // castleTargetGo.
        Assert.Null(me.GetNearestTarget());
        Assert.Same(hive.GameObject, me.parameter.castleTargetGo);

        // One enemy stands exactly at the range and must be left out. The other is at 0.999 of it
        // along the ground and 40 units up, and must be found, since height does not count.
        UnitEntity atEdge = arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(range, 0f, 0f));
        UnitEntity high = arena.Spawn(Swarmling, UnitCamp.Red, Vector3.Zero);
        high.Transform.Position = new Vector3(0f, 40f, -range * 0.999f);
        Refresh();
        Assert.Same(high.GameObject, me.GetNearestTarget());

        // A flyer tag the unit may not target: the nearer flyer is passed over.
        me.parameter.searchExceptLogicTags = new[] { "6" };
        UnitEntity gnat = arena.Spawn("23030", UnitCamp.Red, new Vector3(0f, 3f, 2f));
        Refresh();
        Assert.Same(high.GameObject, me.GetNearestTarget());
        // No refresh is needed here: the excepted tags are read on each search, so clearing them
        // makes the flyer 2 units away the nearest at once.
        me.parameter.searchExceptLogicTags = Array.Empty<string>();
        Assert.Same(gnat.GameObject, me.GetNearestTarget());
        Assert.NotSame(atEdge.GameObject, me.GetNearestTarget());
    }

    [Fact]
    public void ASearchThatLooksNearItsLastTargetFirstGivesTheWholeRangesAnswer()
    {
        using var arena = new UnitArena();
        arena.Manager.ChangeGameState(GameState.Pause);
        UnitEntity me = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        UnitEntity a = arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(1.5f, 0f, 0f));
        UnitEntity b = arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(0f, 0f, 30f));
        UnitEntity c = arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(0f, 0f, 40f));
        // Refreshes the finder, then compares the quick search with the plain scan over the same
        // list. Each call thus proves that the shortcut changes nothing in the answer.
        GameObject? Search()
        {
            me.GetNearestTarget();
            arena.Host.Step();
            GameObject? byScan = me.GetNearestTargetByScan();
            GameObject? found = me.GetNearestTarget();
            Assert.Same(byScan, found);
            return found;
        }
        Assert.Same(a.GameObject, Search());

        // The last target close by, the next one far off but in range: the near look finds nothing, the whole range does.
        a.Transform.Position = new Vector3(0f, 0f, -9.5f);
        b.Transform.Position = new Vector3(9f, 0f, 0f);
        Assert.Same(b.GameObject, Search());

        // Close again, then two at one distance within the near look: the one listed first, as the whole search picks.
        a.Transform.Position = new Vector3(1.5f, 0f, 0f);
        Assert.Same(a.GameObject, Search());
        // All three stand at 1.75. Search has already checked that both ways pick the same one;
        // which of them is listed first is not fixed here, so any of the three will do.
        a.Transform.Position = new Vector3(0f, 0f, 1.75f);
        b.Transform.Position = new Vector3(0f, 0f, -1.75f);
        c.Transform.Position = new Vector3(1.75f, 0f, 0f);
        GameObject? tie = Search();
        Assert.True(tie == a.GameObject || tie == b.GameObject || tie == c.GameObject);
    }

    [Fact]
    public void ATransitionInsideAFrameStillRunsTheRestOfTheOldStatesCode()
    {
        using var arena = new UnitArena();
        UnitEntity me = arena.Spawn(Rifleman, UnitCamp.Blue, Vector3.Zero);
        arena.Spawn(Swarmling, UnitCamp.Red, new Vector3(0f, 0f, 5f));
        arena.Host.Step();
        // The frame before may already have moved the unit on, so it is put back into Idle.
        // OnUpdate is then called by hand to see both transitions happen within a single call.
        me.TransitionState(StateType.Idle);
        me.parameter.getHit = true;
        me.states[StateType.Idle].OnUpdate();
        // Idle asked for Hit, then went on to find the enemy and asked for Chase; leaving Hit cleared the request.
        Assert.Equal(StateType.Chase, me.currentStateType);
        Assert.False(me.parameter.getHit);
    }

    [Fact]
    public void TheFirstFiringFrameFiresEveryDueActionStartsTheCooldownAndSoundsOncePerLaterAction()
    {
        using var arena = new UnitArena(step: 0.01f);
        int shields = 0, flashes = 0;
        // The builders count how often each prefab is made, which is how the test learns what was
        // fired.
        Resources.Register(CombatPaths.Shield("TestShield"), new Prefab("TestShield", go =>
        {
            go.AddComponent<ObjectPool>();
            shields++;
        }));
        // The muzzle flash of every shot made, pooled or not: a fresh object per shot.
        Resources.Register(CombatPaths.Effect("TestFlash"), new Prefab("TestFlash", go => flashes++));
        var m = arena.Manager;
        ActiveSkillActionTemplate.Put(new ActiveSkillActionTemplate { key = "hit", SkillAction = "NormalAttack", TriggerTime = "OnBulletHit", BulletId = "230101", Muzzle = "TestFlash" });
        ActiveSkillActionTemplate.Put(new ActiveSkillActionTemplate { key = "shield", SkillAction = "AddShield", ActionArgs1 = "TestShield", ActionArgs2 = "6" });
        // The attack is due at half the animation; the shield fires at once, so the attack never does.
        arena.AddSkill("late", 9, 5f, "hit;shield", front: 0.3f, length: 0.6f, range: "20", sfx: "2101");
        // Both attacks are due at once: both fire in the first frame.
        arena.AddSkill("double", 9, 5f, "hit;hit", front: 0f, length: 0.6f, range: "20");
        UnitTemplate.Put(new UnitTemplate { key = "t", Type = 3, HP = "100", Attack = "7", SearchRange = 30, ActiveSkill = "late", Asset = "Human_Rifleman" });
        UnitTemplate.Put(new UnitTemplate { key = "u", Type = 3, HP = "100", Attack = "7", SearchRange = 30, ActiveSkill = "double", Asset = "Human_Rifleman" });

        UnitEntity enemy = arena.Spawn(Spitter, UnitCamp.Red, new Vector3(0f, 0f, 8f));
        // With no search range the enemy does not find the caster, so it cannot interrupt the
        // attack being measured.
        enemy.parameter.searchRange = 0f;
        UnitEntity caster = arena.Spawn("t", UnitCamp.Blue, Vector3.Zero);
        int soundsBefore = RifleSounds(arena);
        Assert.True(arena.Host.RunUntil(() => caster.currentStateType == StateType.Attack, 50));
        // The wait ends on entering Attack, and this further frame is the one that fires. The 5 s
        // cooldown must already run here, not after the animation. Two actions give one sound, as
        // the first action makes none.
        arena.Host.Step();
        Assert.Equal(1, shields);
        Assert.True(caster.dict_skillInstData["late"].inCD);
        Assert.Equal(1, RifleSounds(arena) - soundsBefore);
        // 100 frames are 1 s, enough for the 0.6 s animation to end. The attack was due at 0.3 s,
        // so a flash count of 0 afterwards shows that it was dropped, not merely late.
        Assert.True(arena.Host.RunUntil(() => caster.currentStateType != StateType.Attack, 100));
        Assert.Equal(0, flashes);

        // The caster is reused with the second skill. InitUnit puts it back to Idle, so it has to
        // reach Attack again, and as no flash was counted before, the 2 below belongs to this
        // skill alone.
        caster.InitUnit("u", UnitCamp.Blue, 1);
        Assert.True(arena.Host.RunUntil(() => caster.currentStateType == StateType.Attack, 50));
        arena.Host.Step();
        Assert.Equal(2, flashes);
        Assert.True(caster.dict_skillInstData["double"].inCD);
    }

    /// <summary>
    /// Counts the rifle sounds played since the arena was built, so a caller takes a count
    /// beforehand and compares the difference.
    /// </summary>
    static int RifleSounds(UnitArena arena)
        => arena.Host.Audio.Calls.Count(c => c.Kind == AudioCallKind.Play && c.ClipName.Contains("fire_rifle"));
}
