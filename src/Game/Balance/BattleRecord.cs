using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Hivefront.Game.Battle;

namespace Hivefront.Game.Balance;

/// <summary>The figures of one played battle: one row of a balance run and of its CSV file.</summary>
public sealed record BattleRecord
{
    public required BattleSetup Setup { get; init; }
    /// <summary>"win", "lose" or "unfinished".</summary>
    public required string Outcome { get; init; }
    public float Seconds { get; init; }
    public int Deployed { get; init; }
    public int Lost { get; init; }
    public float EnergyOnUnits { get; init; }
    public float EnergyOnSupplies { get; init; }
    public int SuppliesTaken { get; init; }
    public IReadOnlyDictionary<string, int> DeployedByKind { get; init; } = new Dictionary<string, int>();
    public IReadOnlyDictionary<string, int> LostByKind { get; init; } = new Dictionary<string, int>();

    public bool Won => Outcome == "win";

    /// <summary>The outcome of a battle that failed to start.</summary>
    public const string Error = "error";

    public static string OutcomeOf(bool? outcome) => outcome switch { true => "win", false => "lose", _ => "unfinished" };

    public static BattleRecord Of(BattleSetup setup, FightScene? battle) => new()
    {
        Setup = setup,
        Outcome = OutcomeOf(battle?.Outcome),
        // Kept as the CSV keeps it, so a table made from the rows in memory and one read back from CSV agree.
        Seconds = MathF.Round(battle?.BattleTime ?? 0f, 2),
        Deployed = battle?.Deployed ?? 0,
        Lost = battle?.Lost ?? 0,
        EnergyOnUnits = battle?.Tally.EnergyOnUnits ?? 0f,
        EnergyOnSupplies = battle?.Tally.EnergyOnSupplies ?? 0f,
        SuppliesTaken = battle?.Tally.SuppliesTaken ?? 0,
        DeployedByKind = new Dictionary<string, int>(battle?.Tally.DeployedByKind ?? new Dictionary<string, int>(), StringComparer.Ordinal),
        LostByKind = new Dictionary<string, int>(battle?.Tally.LostByKind ?? new Dictionary<string, int>(), StringComparer.Ordinal),
    };

    /// <summary>
    /// The line a scripted headless battle prints at its end: level, outcome, battle seconds, fighters deployed and
    /// lost, energy spent, seed.
    /// </summary>
    public static string ResultLine(FightScene? battle, int level, int? seed, string? outcome = null) => string.Create(CultureInfo.InvariantCulture,
        $"result: level={battle?.CurLevel ?? level} outcome={outcome ?? OutcomeOf(battle?.Outcome)} seconds={battle?.BattleTime ?? 0f:0.0} deployed={battle?.Deployed ?? 0} lost={battle?.Lost ?? 0} energy={battle?.EnergySpent ?? 0f:0} seed={seed}");

    // ----- CSV: one header, one row per battle; shards of a sweep concatenate (their headers skipped) -----

    static readonly ImmutableArray<string> Fixed = ["level", "plan", "seed", "outcome", "seconds", "deployed", "lost", "energy_units", "energy_supplies", "supplies"];

    public static string CsvHeader(IReadOnlyList<string> kinds)
    {
        var sb = new StringBuilder(string.Join(',', Fixed));
        foreach (string k in kinds) sb.Append(",deployed_").Append(k);
        foreach (string k in kinds) sb.Append(",lost_").Append(k);
        return sb.ToString();
    }

    public string CsvRow(IReadOnlyList<string> kinds)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"{Setup.Level},{Setup.Plan},{Setup.Seed},{Outcome},{Seconds:0.00},{Deployed},{Lost},{EnergyOnUnits:0.##},{EnergyOnSupplies:0.##},{SuppliesTaken}");
        foreach (string k in kinds) sb.Append(',').Append(DeployedByKind.GetValueOrDefault(k).ToString(inv));
        foreach (string k in kinds) sb.Append(',').Append(LostByKind.GetValueOrDefault(k).ToString(inv));
        return sb.ToString();
    }

    /// <summary>
    /// The battles of CSV text (a header, then rows; repeated headers of concatenated shards are skipped).
    /// Throws <see cref="FormatException"/> naming the line of a row that does not read.
    /// </summary>
    public static List<BattleRecord> ReadCsv(TextReader reader)
    {
        var rows = new List<BattleRecord>();
        string[]? header = null;
        int lineNo = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNo++;
            if (line.Length == 0) continue;
            string[] cells = line.Split(',');
            if (cells[0] == Fixed[0])
            {
                header = cells;
                continue;
            }
            if (header is null || cells.Length != header.Length)
                throw new FormatException($"line {lineNo}: a row of {cells.Length} cells does not match the header.");
            rows.Add(FromCells(header, cells, lineNo));
        }
        return rows;
    }

    static BattleRecord FromCells(string[] header, string[] cells, int lineNo)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        int I(int i) => int.TryParse(cells[i], NumberStyles.Integer, inv, out int v) ? v : throw Bad(i);
        float F(int i) => float.TryParse(cells[i], NumberStyles.Float, inv, out float v) ? v : throw Bad(i);
        FormatException Bad(int i) => new($"line {lineNo}: {header[i]} '{cells[i]}' is not a number.");
        var deployed = new Dictionary<string, int>(StringComparer.Ordinal);
        var lost = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = Fixed.Length; i < header.Length; i++)
        {
            int n = I(i);
            if (n == 0) continue;
            if (header[i].StartsWith("deployed_", StringComparison.Ordinal)) deployed[header[i]["deployed_".Length..]] = n;
            else if (header[i].StartsWith("lost_", StringComparison.Ordinal)) lost[header[i]["lost_".Length..]] = n;
        }
        return new BattleRecord
        {
            Setup = new BattleSetup(I(0), cells[1], I(2)),
            Outcome = cells[3],
            Seconds = F(4),
            Deployed = I(5),
            Lost = I(6),
            EnergyOnUnits = F(7),
            EnergyOnSupplies = F(8),
            SuppliesTaken = I(9),
            DeployedByKind = deployed,
            LostByKind = lost,
        };
    }
}
