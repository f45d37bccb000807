using Hivefront.Game.Config;

namespace Hivefront.Game.Battle;

/// <summary>
/// What the player's side did in one battle, by unit kind (the rifleman's three stars are one kind, a tower built
/// counts as one deployed): the figures a balance run compares between plans and levels.
/// </summary>
public sealed class BattleTally
{
    readonly Dictionary<string, int> _deployed = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _lost = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> DeployedByKind => _deployed;
    public IReadOnlyDictionary<string, int> LostByKind => _lost;
    public float EnergyOnUnits { get; internal set; }
    public float EnergyOnSupplies { get; internal set; }
    /// <summary>Supply cards taken from offers (the starting card is not counted).</summary>
    public int SuppliesTaken { get; internal set; }

    internal void Deployed(UnitTemplate row) => Add(_deployed, KindOf(row));

    internal void Lost(UnitTemplate row) => Add(_lost, KindOf(row));

    static void Add(Dictionary<string, int> counts, string kind) => counts[kind] = counts.GetValueOrDefault(kind) + 1;

    /// <summary>A unit's kind: its model's name without the side ("Human_Sniper" is "Sniper"), the same for every star.</summary>
    public static string KindOf(UnitTemplate row)
    {
        string asset = row.Asset;
        int cut = asset.IndexOf('_');
        return cut >= 0 ? asset[(cut + 1)..] : asset;
    }

    /// <summary>Every kind the player can field (fighters and towers), in the shipped table's order.</summary>
    public static List<string> PlayerKinds()
    {
        // The shipped rows, read in a world of its own: a thread between battles has none.
        using Engine.Core.World.CurrentScope _ = Engine.Core.World.Enter(new Engine.Core.World());
        var kinds = new List<string>();
        foreach (UnitTemplate row in UnitTemplate.Lis())
            if (row.key.StartsWith('1') && row.Type is (int)UnitType.Fighter or (int)UnitType.Tower && !kinds.Contains(KindOf(row)))
                kinds.Add(KindOf(row));
        return kinds;
    }
}
