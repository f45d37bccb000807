/*
 * Checks that BattleHash is a dependable fingerprint of a battle: equal seeds give equal checksums
 * over time, and a change to the state shows in it. Sequence plays a battle and gathers its
 * checksums second by second for comparing whole runs. The other test stops a battle and alters it
 * by hand without stepping, so nothing but the alteration can move the checksum.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Game.Battle;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Battle;

public class BattleHashTests
{
    static List<(int, ulong)> Sequence(int seed)
    {
        using var b = new BattleWorld(2, "greedy", seed: seed);
        var seen = new List<(int, ulong)>();
        BattleHash.Every(b.Host.World, 1, (t, v) => seen.Add((t, v)));
        // Stops on reaching 20 s, so the list holds seconds 1 to 20, one pair each. The limit of
        // 1000 steps ends a run that does not get there.
        b.Host.RunUntil(() => b.Battle.BattleTime >= 20f, 1000);
        return seen;
    }

    [Fact]
    public void The_same_seed_gives_the_same_checksum_every_second_and_another_seed_parts()
    {
        List<(int, ulong)> a = Sequence(7), again = Sequence(7), other = Sequence(8);
        Assert.Equal(Enumerable.Range(1, 20), a.Select(x => x.Item1));
        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
    }

    [Fact]
    public void Each_part_of_the_state_moves_the_checksum()
    {
        using var b = new BattleWorld(1, "greedy");
        // Both sides need a unit on the field, so that the checksum covers a battle under way.
        b.Host.RunUntil(() => b.Map.PlayerFighterEntities.Count > 0 && b.Map.EnemyEntities.Count > 0, 2000);
        UnitEntity unit = b.Map.PlayerFighterEntities[0];
        ulong before = BattleHash.Of(b.Host.World)!.Value;
        Assert.Equal(before, BattleHash.Of(b.Battle));

        // The state change and the random draw have empty undos. That does no harm, as each round
        // takes a new starting checksum, but it means the battle does not return to where it
        // began.
        var changes = new (string What, Action Do, Action Undo)[]
        {
            ("a unit moved 1 mm", () => unit.Transform.Position += new Vector3(0.001f, 0, 0), () => unit.Transform.Position -= new Vector3(0.001f, 0, 0)),
            ("a hit point", () => unit.hpSystem!.curHp--, () => unit.hpSystem!.curHp++),
            ("a state", () => unit.currentStateType = unit.currentStateType == StateType.Idle ? StateType.Chase : StateType.Idle, () => { }),
            ("a stock", () => b.Data.AddTempExistFighter("x", 1), () => b.Data.tempExistFighterNumDict.Remove("x")),
            ("a draw of the simulation stream", () => b.Host.World.Simulation.Next(), () => { }),
        };
        foreach ((string what, Action doIt, Action undo) in changes)
        {
            ulong start = BattleHash.Of(b.Battle);
            doIt();
            Assert.True(BattleHash.Of(b.Battle) != start, what);
            undo();
        }
        // Below a millimetre is the same position.
        ulong now = BattleHash.Of(b.Battle);
        Vector3 p = unit.Transform.Position;
        unit.Transform.Position = p + new Vector3(0.00001f, 0, 0);
        Assert.Equal(now, BattleHash.Of(b.Battle));
    }
}
