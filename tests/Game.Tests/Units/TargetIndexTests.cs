/*
 * Holds the indexed nearest-target search to the answers of the plain scan, which serves as the
 * reference. Both must return the very same object and leave the same castleTargetGo; each search
 * may write that field, so it is cleared before either runs. The first test tries many random
 * layouts within one frame and invalidates the index by hand. The second changes units between
 * frames and relies on the host's step to refresh the lists.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Units;

public class TargetIndexTests
{
    /// <summary>
    /// Builds a unit from its two components alone, without a prefab. The identity is added first
    /// so that it is there when InitUnit runs.
    /// </summary>
    static UnitEntity Bare(string unitId, UnitCamp camp)
    {
        var go = new GameObject(unitId);
        go.AddComponent<UnitIdentity>();
        UnitEntity unit = go.AddComponent<UnitEntity>();
        unit.InitUnit(unitId, camp, 1);
        return unit;
    }

    [Fact]
    public void TheIndexGivesTheScansAnswerOnRandomLayouts()
    {
        using var arena = new UnitArena();
        arena.Manager.ChangeGameState(GameState.Pause);
        // The fixed seed makes every run use the same layouts. Adding or reordering draws changes
        // all later ones, and with them the counts checked at the end.
        var random = new Random(12345);
        var enemies = new List<UnitEntity>();
        // Every sixtieth enemy, five of the 300, is a base; the rest are swarmlings.
        for (int i = 0; i < 300; i++) enemies.Add(Bare(i % 60 == 0 ? "21010" : "23010", UnitCamp.Red));
        var searchers = new List<UnitEntity>();
        for (int i = 0; i < 60; i++) searchers.Add(Bare("13011", UnitCamp.Blue));
        string[][] tagSets = { new[] { "4" }, new[] { "4", "6" }, new[] { "4", "5" }, Array.Empty<string>() };
        string[][] exceptSets = { Array.Empty<string>(), new[] { "6" }, new[] { "5", "6" } };

        int found = 0, ties = 0;
        for (int layout = 0; layout < 40; layout++)
        {
            // Whole-number places on a small lane make equal distances and targets exactly at the range common.
            int spread = layout % 2 == 0 ? 12 : 120;
            foreach (UnitEntity e in enemies)
            {
                e.Transform.Position = new Vector3(random.Next(-spread, spread + 1), random.Next(0, 4), random.Next(-spread * 3, spread * 3 + 1));
                e.unitIdentity!.list_tag = new List<string>(tagSets[random.Next(tagSets.Length)]);
            }
            foreach (UnitEntity s in searchers)
            {
                s.Transform.Position = new Vector3(random.Next(-spread, spread + 1), random.Next(0, 3), random.Next(-spread * 3, spread * 3 + 1));
                // One searcher in four gets a whole-number range from 1 to 19, which can equal a
                // target's distance exactly; the others get a fractional one.
                s.parameter.searchRange = random.Next(0, 4) == 0 ? random.Next(1, 20) : (float)(random.NextDouble() * 20.0);
                s.parameter.searchExceptLogicTags = exceptSets[random.Next(exceptSets.Length)];
            }
            // Places changed within the frame.
            TargetIndex.Invalidate();
            GameObject[] targets = EasyObjectSystem.Finder!.FindTargetTag("RedTeam").Targets;
            foreach (UnitEntity s in searchers)
            {
                s.parameter.castleTargetGo = null;
                GameObject? scan = s.GetNearestTargetByScan();
                // Saved before the field is cleared again, so that the indexed search cannot pass
                // by leaving the scan's value in place.
                GameObject? castleByScan = s.parameter.castleTargetGo;
                s.parameter.castleTargetGo = null;
                GameObject? indexed = s.GetNearestTarget();
                // Compared by identity, so of several targets at one distance both searches must
                // pick the same one.
                Assert.Same(scan, indexed);
                Assert.Same(castleByScan, s.parameter.castleTargetGo);
                // Both searches found nothing, which the comparison above has already accepted;
                // only real answers are counted.
                if (scan is null) continue;
                found++;
                Vector3 me = s.Transform.Position, p = scan.Transform.Position;
                // The target is brought to the searcher's height, so only the flat distance
                // counts.
                float d = Vector3.Distance(me, new Vector3(p.X, me.Y, p.Z));
                // Adds at most one per searcher, however many other targets share the distance
                // exactly; units of type 1 are left out.
                ties += targets.Count(t => t != scan && t.GetComponent<UnitEntity>()!.unitTem!.Type != 1 && MathF.Abs(Vector3.Distance(me, new Vector3(t.Transform.Position.X, me.Y, t.Transform.Position.Z)) - d) == 0f) > 0 ? 1 : 0;
            }
        }
        // The layouts did exercise the search: many answers, equal distances among them.
        Assert.True(found > 500, $"{found} answers");
        Assert.True(ties > 20, $"{ties} ties");
    }

    [Fact]
    public void TheIndexFollowsItsListFromFrameToFrame()
    {
        // What the index keeps per entry between frames must not outlive a change: units leaving and coming back,
        // becoming bases, losing or gaining their identity.
        using var arena = new UnitArena();
        arena.Manager.ChangeGameState(GameState.Pause);
        var random = new Random(99);
        var enemies = new List<UnitEntity>();
        for (int i = 0; i < 80; i++) enemies.Add(Bare("23010", UnitCamp.Red));
        var searchers = new List<UnitEntity>();
        for (int i = 0; i < 30; i++) searchers.Add(Bare("13011", UnitCamp.Blue));
        // Every searcher refuses tag "6", so the retagging below moves an enemy between refused
        // and allowed.
        foreach (UnitEntity s in searchers) s.parameter.searchExceptLogicTags = new[] { "6" };

        for (int frame = 0; frame < 60; frame++)
        {
            foreach (UnitEntity e in enemies) e.Transform.Position = new Vector3(random.Next(-10, 11), 0f, random.Next(-30, 31));
            foreach (UnitEntity s in searchers)
            {
                s.Transform.Position = new Vector3(random.Next(-10, 11), 0f, random.Next(-30, 31));
                s.parameter.searchRange = random.Next(2, 15);
            }
            // Six draws a frame; the same enemy may be drawn more than once, so changes can pile
            // up on it.
            for (int k = 0; k < 6; k++)
            {
                UnitEntity e = enemies[random.Next(enemies.Count)];
                switch (random.Next(4))
                {
                    case 0:
                        e.GameObject.SetActive(!e.GameObject.ActiveSelf);
                        break;
                    case 1:
                        // About one time in three the enemy becomes a base, otherwise a swarmling,
                        // so bases also turn back.
                        e.InitUnit(random.Next(3) == 0 ? "21010" : "23010", UnitCamp.Red, 1);
                        break;
                    case 2:
                        // Destroyed at once rather than at the frame's end, so a later draw in
                        // this loop already finds no identity and may add a new one.
                        if (e.GetComponent<UnitIdentity>() is { } id) EngineObject.DestroyImmediate(id);
                        else e.GameObject.AddComponent<UnitIdentity>();
                        break;
                    default:
                        // An enemy without an identity has no tags to change and is left as it is.
                        if (e.GetComponent<UnitIdentity>() is { } tagged) tagged.list_tag = new List<string> { random.Next(2) == 0 ? "6" : "4" };
                        break;
                }
            }
            // The lists refresh at the end of the frame; the next frame's first search builds the index again.
            arena.Host.Step();
            foreach (UnitEntity s in searchers)
            {
                s.parameter.castleTargetGo = null;
                GameObject? scan = s.GetNearestTargetByScan();
                GameObject? castleByScan = s.parameter.castleTargetGo;
                s.parameter.castleTargetGo = null;
                // Positions, ranges and units have all changed since the last frame, so an entry
                // kept from it would show here as a different answer.
                Assert.Same(scan, s.GetNearestTarget());
                Assert.Same(castleByScan, s.parameter.castleTargetGo);
            }
        }
    }
}
