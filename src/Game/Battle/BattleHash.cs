using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Data;
using Hivefront.Game.Units;

namespace Hivefront.Game.Battle;

/// <summary>
/// A checksum of where a battle stands: every unit's kind, camp, position (to the millimetre), hit points and
/// state, the energy, the card stocks, the wave clock and how many draws the simulation stream has served. Two
/// runs of one seed and one input agree on it every second, so the first second they differ is where they parted.
/// Cheap enough to take every simulated second (no allocation; a walk over the living units).
/// </summary>
public static class BattleHash
{
    /// <summary>The checksum of <paramref name="world"/>'s battle, or null when it has none (yet).</summary>
    public static ulong? Of(World world)
    {
        using World.CurrentScope _ = World.Enter(world);
        return FightScene.Instance is { } battle ? Of(battle, world) : null;
    }

    /// <summary>The checksum of <paramref name="battle"/>, which runs in the current world.</summary>
    public static ulong Of(FightScene battle) => Of(battle, World.Current);

    static ulong Of(FightScene battle, World world)
    {
        var h = new Fnv();
        h.Add(battle.CurLevel);
        h.Add(Milli(battle.CurEnergy));
        h.Add(battle.Outcome switch { null => 0, true => 1, false => 2 });
        if (battle.MapController is { } map)
        {
            h.Add(map.EventCheckTime);
            h.Add(Milli(map.WaveTimer));
            h.Add(Milli(map.GroupTimer));
            AddUnit(ref h, map.playerBaseEnt);
            AddUnit(ref h, map.enemyBaseEnt);
            AddUnits(ref h, map.PlayerTowerEntities);
            AddUnits(ref h, map.PlayerFighterEntities);
            AddUnits(ref h, map.EnemyEntities);
        }
        // The stocks in key order: the dictionary's own order depends on what was ever in it.
        Dictionary<string, int> stocks = GameData.Instance.tempExistFighterNumDict;
        h.Add(stocks.Count);
        foreach (string id in SortedKeys(stocks))
        {
            h.Add(id);
            h.Add(stocks[id]);
        }
        h.Add(world.SimulationDraws);
        return h.Value;
    }

    static IEnumerable<string> SortedKeys(Dictionary<string, int> stocks)
    {
        if (stocks.Count <= 1) return stocks.Keys;
        var keys = new List<string>(stocks.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    static void AddUnits(ref Fnv h, IReadOnlyList<UnitEntity> units)
    {
        h.Add(units.Count);
        for (int i = 0; i < units.Count; i++) AddUnit(ref h, units[i]);
    }

    static void AddUnit(ref Fnv h, UnitEntity? unit)
    {
        if (unit is null || unit.IsDestroyed)
        {
            h.Add(-1);
            return;
        }
        h.Add(unit.configId);
        h.Add((int)(unit.unitIdentity?.camp ?? unit.configCamp));
        Vector3 p = unit.Transform.Position;
        h.Add(Milli(p.X));
        h.Add(Milli(p.Y));
        h.Add(Milli(p.Z));
        h.Add(unit.hpSystem?.curHp ?? 0);
        h.Add((int)unit.currentStateType);
    }

    static long Milli(float v) => float.IsFinite(v) ? (long)MathF.Round(v * 1000f) : long.MinValue;

    /// <summary>
    /// Takes the checksum of <paramref name="world"/>'s battle each time its battle clock passes a multiple of
    /// <paramref name="everySeconds"/> (at the end of that frame's late update) and hands it over with that second.
    /// </summary>
    public static void Every(World world, int everySeconds, Action<int, ulong> onHash)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(everySeconds, 1);
        ArgumentNullException.ThrowIfNull(onHash);
        FightScene? seen = null;
        int next = everySeconds;
        world.AddSystem(FramePhase.AfterLateUpdate, "battle hash", () =>
        {
            FightScene? battle = FightScene.Instance;
            if (battle is null) return;
            // A new battle (a retry, the next level) counts its seconds from its own start.
            if (!ReferenceEquals(battle, seen))
            {
                seen = battle;
                next = everySeconds;
            }
            while (battle.BattleTime >= next)
            {
                onHash(next, Of(battle, world));
                next += everySeconds;
            }
        });
    }

    /// <summary>The line a headless run prints for the checksum at battle second <paramref name="second"/>.</summary>
    public static string Line(int second, ulong value) => $"hash: t={second} value={value:x16}";

    // 64-bit FNV-1a over the fields, each as its bytes.
    struct Fnv
    {
        const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

        ulong _h;

        public Fnv() => _h = Offset;

        public readonly ulong Value => _h;

        void Byte(byte b) => _h = (_h ^ b) * Prime;

        public void Add(long v)
        {
            for (int i = 0; i < 8; i++) Byte((byte)(v >> (8 * i)));
        }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char c in s)
            {
                Byte((byte)c);
                Byte((byte)(c >> 8));
            }
        }
    }
}
