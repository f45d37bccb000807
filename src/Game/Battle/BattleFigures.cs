using Hivefront.Game.Config;

namespace Hivefront.Game.Battle;

/// <summary>A battle's figures for its result screen, kept as the battle goes.</summary>
public sealed class BattleFigures
{
    /// <summary>Fighters deployed and lost per kind (the unit's model), in order of first deployment.</summary>
    public OrderedDictionary<string, (int Deployed, int Lost)> PerKind { get; } = new(StringComparer.Ordinal);
    public int EnemiesDestroyed { get; set; }
    /// <summary>Supplies taken after the starting one.</summary>
    public int SuppliesTaken { get; set; }
    public int Stars { get; set; }
    public bool BaseAboveHalf { get; set; }
    /// <summary>This win beat the level's best time (or was its first).</summary>
    public bool NewBest { get; set; }

    public void CountDeployed(UnitTemplate? unit) => Add(unit, 1, 0);

    public void CountLost(UnitTemplate? unit) => Add(unit, 0, 1);

    void Add(UnitTemplate? unit, int deployed, int lost)
    {
        string kind = unit?.Asset ?? "";
        PerKind.TryGetValue(kind, out (int Deployed, int Lost) n);
        PerKind[kind] = (n.Deployed + deployed, n.Lost + lost);
    }
}
