using System.Globalization;
using System.Text;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Config;

/// <summary>
/// The template family: every table's row class derives from this with itself as <typeparamref name="T"/>. The
/// shipped rows are parsed once per process, on the first look-up of any world, and published whole: a world on
/// another thread never sees them half-built. A world can be handed a text of its own (<see cref="SetSerializeCsv"/>,
/// for tests); it then reads its own rows, parsed on its next look-up, and every other world still reads the shipped
/// ones. Lookups hand out the row objects themselves: callers read them and do not change them.
/// </summary>
public abstract class TemplateBase<T> where T : TemplateBase<T>, new()
{
    /// <summary>Cell 0 of the row.</summary>
    public string key = "";

    static readonly TableDef s_table = TableSchema.Find(typeof(T).Name)
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not a table");

    // ExecutionAndPublication: one thread parses, the others wait for the finished map.
    static readonly Lazy<Rows> s_shipped = new(() => Rows.ParsedFrom(ConfigManager.GetShippedText(typeof(T).Name)),
        LazyThreadSafetyMode.ExecutionAndPublication);

    // A world's own text and rows, when it was handed one; else it reads the shipped rows.
    static readonly WorldLocal<Rows?> s_own = new();

    /// <summary>A table text and its rows, parsed on the first look-up (a world's own) or at once (the shipped).</summary>
    sealed class Rows
    {
        public readonly string Text;
        readonly OrderedDictionary<string, T> _map = new(StringComparer.Ordinal);
        public bool Parsed { get; private set; }

        public Rows(string text) => Text = text;

        public static Rows CopyOf(string text, OrderedDictionary<string, T> rows)
        {
            var copy = new Rows(text) { Parsed = true };
            foreach (KeyValuePair<string, T> kv in rows) copy._map.Add(kv.Key, kv.Value);
            return copy;
        }

        public static Rows ParsedFrom(string text)
        {
            var rows = new Rows(text);
            rows.Parse();
            return rows;
        }

        public OrderedDictionary<string, T> Map
        {
            get
            {
                if (!Parsed) Parse();
                return _map;
            }
        }

        /// <summary>
        /// A short row or a repeated key stops the parse with a <see cref="ConfigException"/>; the rows before it
        /// stay and the text counts as parsed.
        /// </summary>
        void Parse()
        {
            Parsed = true;
            _map.Clear();
            string[] rows = Text.Split(TableSheet.RowSeparator);
            for (int r = 0; r < rows.Length; r++)
            {
                string[] cells = rows[r].Split(TableSheet.CellSeparator);
                if (cells.Length < s_table.CellCount)
                    throw new ConfigException($"{s_table.Name} row {r + 1}{Quote(cells[0])}: {cells.Length} cell(s), " +
                        $"the table needs {s_table.CellCount} (the key and {s_table.Columns.Count} columns)");
                var row = new T { key = cells[0] };
                row.ReadCells(cells);
                if (!_map.TryAdd(row.key, row))
                    throw new ConfigException($"{s_table.Name} row {r + 1}{Quote(row.key)}: the key is used by an earlier row");
            }
        }
    }

    /// <summary>The table text this world reads: its own, else the shipped one.</summary>
    public static string sCSV => s_own.Value?.Text ?? s_shipped.Value.Text;

    /// <summary>The rows of <see cref="sCSV"/> have been parsed.</summary>
    public static bool sInitialized => s_own.Value is { } own ? own.Parsed : s_shipped.IsValueCreated;

    /// <summary>Reads cells 1 onwards into the row's fields; <paramref name="cells"/> holds at least one per column.</summary>
    protected abstract void ReadCells(string[] cells);

    protected static int ReadInt(string cell) => CellParse.Int(cell);

    protected static float ReadFloat(string cell) => CellParse.Float(cell);

    protected static bool ReadBool(string cell) => CellParse.Bool(cell);

    /// <summary>Hands this world's table a text of its own, parsed on the next look-up; other worlds are not touched.</summary>
    public static void SetSerializeCsv(string csv) => s_own.Value = new Rows(csv ?? "");

    /// <summary>
    /// Adds <paramref name="row"/> (or puts it in place of the row with its key) to this world's own copy of the
    /// table, made from the rows it reads now: the shipped rows, which other worlds read, stay as they are.
    /// </summary>
    public static void Put(T row) => OwnRows().Map[row.key] = row;

    /// <summary>
    /// This world's own copy of the row with <paramref name="key"/>, to change: the table is copied for this world
    /// first, and the row too, so the shipped row that other worlds read stays as it is.
    /// </summary>
    public static T Own(string key)
    {
        OrderedDictionary<string, T> map = OwnRows().Map;
        if (!map.TryGetValue(key, out T? row)) throw new KeyNotFoundException($"{s_table.Name} has no row \"{key}\"");
        if (!row._ownCopy)
        {
            row = (T)row.MemberwiseClone();
            row._ownCopy = true;
            map[key] = row;
        }
        return row;
    }

    // Set on a row copied for one world (by Own): changing it changes no other world's.
    bool _ownCopy;

    static Rows OwnRows()
    {
        if (s_own.Value is { } own) return own;
        OrderedDictionary<string, T> current = Map();
        own = Rows.CopyOf(sCSV, current);
        s_own.Value = own;
        return own;
    }

    /// <summary>This world reads the shipped rows again.</summary>
    internal static void UseShipped() => s_own.Value = null;

    /// <summary>
    /// The shipped rows, in text order, whatever the current world reads (or with no world at all): what the
    /// process-wide registries (unit templates) are built from.
    /// </summary>
    public static IReadOnlyCollection<T> ShippedRows() => s_shipped.Value.Map.Values;

    /// <summary>This world's rows, the loader having run for it first.</summary>
    static OrderedDictionary<string, T> Map()
    {
        ConfigManager.Initialize();
        return (s_own.Value ?? s_shipped.Value).Map;
    }

    static string Quote(string key) => key.Length == 0 ? "" : $" (key \"{(key.Length > 40 ? key[..40] + "…" : key)}\")";

    /// <summary>Every row by key, in text order: the table's own map, not a copy, and not to be changed.</summary>
    public static IReadOnlyDictionary<string, T> Dic() => Map();

    /// <summary>
    /// A new list of the rows whose key is the given keys joined by ":" or begins with them and a ":" (the key 5
    /// takes 5, 5:1 and 5:2 but not 51), in text order. No keys: every row.
    /// </summary>
    public static List<T> Lis(params object?[] keys)
    {
        OrderedDictionary<string, T> map = Map();
        var result = new List<T>();
        if (keys.Length == 0)
        {
            result.AddRange(map.Values);
            return result;
        }
        var sb = new StringBuilder();
        foreach (object? k in keys) sb.Append(KeyText(k)).Append(':');
        string prefix = sb.ToString();
        foreach (T row in map.Values)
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
    public static T? Tem(string key) => Map().TryGetValue(key ?? "", out T? row) ? row : null;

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
