using System.Globalization;
using System.Text;

namespace Hivefront.Game.Config;

/// <summary>
/// The template family: every table's row class derives from this with itself as <typeparamref name="T"/>, so
/// each table keeps its own static rows, text and parse flag. The loader hands a table its text once per run
/// (<see cref="SetSerializeCsv"/>); the first lookup afterwards parses it. Lookups hand out the row objects
/// themselves: callers read them and do not change them.
/// </summary>
public abstract class TemplateBase<T> where T : TemplateBase<T>, new()
{
    /// <summary>Cell 0 of the row.</summary>
    public string key = "";

    static readonly TableDef s_table = TableSchema.Find(typeof(T).Name)
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not a table");

    /// <summary>The parsed rows by key, in text order; the same map object for the whole run.</summary>
    public static readonly OrderedDictionary<string, T> msData = new(StringComparer.Ordinal);

    /// <summary>The table text last handed over.</summary>
    public static string sCSV { get; private set; } = "";

    /// <summary>The text in <see cref="sCSV"/> has been parsed into <see cref="msData"/>.</summary>
    public static bool sInitialized { get; private set; }

    /// <summary>Reads cells 1 onwards into the row's fields; <paramref name="cells"/> holds at least one per column.</summary>
    protected abstract void ReadCells(string[] cells);

    protected static int ReadInt(string cell) => CellParse.Int(cell);

    protected static float ReadFloat(string cell) => CellParse.Float(cell);

    protected static bool ReadBool(string cell) => CellParse.Bool(cell);

    /// <summary>Hands the table a new text; the rows in <see cref="msData"/> stay until the next lookup parses it.</summary>
    public static void SetSerializeCsv(string csv)
    {
        sCSV = csv ?? "";
        sInitialized = false;
    }

    /// <summary>
    /// Parses <see cref="sCSV"/> unless done already. A short row or a repeated key stops the parse with a
    /// <see cref="ConfigException"/>; the rows before it stay and the table counts as parsed.
    /// </summary>
    internal static void Serialize()
    {
        ConfigManager.Initialize();
        if (sInitialized) return;
        sInitialized = true;
        msData.Clear();
        string[] rows = sCSV.Split(TableSheet.RowSeparator);
        for (int r = 0; r < rows.Length; r++)
        {
            string[] cells = rows[r].Split(TableSheet.CellSeparator);
            if (cells.Length < s_table.CellCount)
                throw new ConfigException($"{s_table.Name} row {r + 1}{Quote(cells[0])}: {cells.Length} cell(s), " +
                    $"the table needs {s_table.CellCount} (the key and {s_table.Columns.Count} columns)");
            var row = new T { key = cells[0] };
            row.ReadCells(cells);
            if (!msData.TryAdd(row.key, row))
                throw new ConfigException($"{s_table.Name} row {r + 1}{Quote(row.key)}: the key is used by an earlier row");
        }
    }

    static string Quote(string key) => key.Length == 0 ? "" : $" (key \"{(key.Length > 40 ? key[..40] + "…" : key)}\")";

    /// <summary>Every row by key, in text order: the table's own map, not a copy.</summary>
    public static OrderedDictionary<string, T> Dic()
    {
        Serialize();
        return msData;
    }

    /// <summary>
    /// A new list of the rows whose key is the given keys joined by ":" or begins with them and a ":" (the key 5
    /// takes 5, 5:1 and 5:2 but not 51), in text order. No keys: every row.
    /// </summary>
    public static List<T> Lis(params object?[] keys)
    {
        Serialize();
        var result = new List<T>();
        if (keys.Length == 0)
        {
            result.AddRange(msData.Values);
            return result;
        }
        var sb = new StringBuilder();
        foreach (object? k in keys) sb.Append(KeyText(k)).Append(':');
        string prefix = sb.ToString();
        foreach (T row in msData.Values)
        {
            // The row's key followed by ":" must begin with the prefix.
            string rk = row.key;
            if (rk.Length + 1 < prefix.Length) continue;
            if (rk.Length + 1 == prefix.Length ? string.CompareOrdinal(rk, 0, prefix, 0, rk.Length) == 0
                : rk.StartsWith(prefix, StringComparison.Ordinal))
                result.Add(row);
        }
        return result;
    }

    /// <summary>The row whose key is exactly <paramref name="key"/>, or none.</summary>
    public static T? Tem(string key)
    {
        Serialize();
        return msData.TryGetValue(key ?? "", out T? row) ? row : null;
    }

    /// <summary>The row whose key is the keys joined by ":" (Tem("5", 1) finds "5:1"), or none.</summary>
    public static T? Tem(params object?[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("Tem needs at least one key", nameof(keys));
        if (keys.Length == 1) return Tem(KeyText(keys[0]));
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) sb.Append(':');
            sb.Append(KeyText(keys[i]));
        }
        return Tem(sb.ToString());
    }

    /// <summary>A key's text form, the same on every machine (12 is "12", 1.5 is "1.5").</summary>
    static string KeyText(object? key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
}
