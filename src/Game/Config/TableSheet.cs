using System.Text;

namespace Hivefront.Game.Config;

/// <summary>
/// One fault found in a table source: where it is (file, line, spreadsheet column) and what is wrong, written so
/// that a person can find and fix it without a stack trace.
/// </summary>
public sealed record TableIssue(string File, string Table, int Line, int Column, string ColumnName, string Key, string Message)
{
    /// <summary>"file(line,column): error TP0001: ..." so that build tools and editors link to the cell.</summary>
    public override string ToString()
    {
        var where = new StringBuilder(Table);
        if (Line > 0) where.Append(" row ").Append(Line);
        if (Key.Length > 0) where.Append(" (key \"").Append(Key).Append("\")");
        if (ColumnName.Length > 0) where.Append(", column ").Append(ColumnName);
        string pos = Line > 0 ? Column > 0 ? $"({Line},{Column})" : $"({Line})" : "";
        return $"{File}{pos}: error TP0001: {where}: {Message}";
    }
}

/// <summary>A data row of a table source: its line, its key and its cells by column (notes left out).</summary>
public sealed class SheetRow
{
    internal SheetRow(TableSheet sheet, int line, string[] cells)
    {
        Sheet = sheet;
        Line = line;
        Cells = cells;
    }

    public TableSheet Sheet { get; }

    /// <summary>1-based line in the source file (the header is line 1).</summary>
    public int Line { get; }

    /// <summary>Cell 0 is the key, then one cell per column of the table, in table order.</summary>
    public string[] Cells { get; }

    public string Key => Cells[0];

    public string this[string column]
    {
        get
        {
            int i = Sheet.Table.IndexOf(column);
            if (i < 0) throw new ArgumentException($"{Sheet.Table.Name} has no column {column}", nameof(column));
            return Cells[i];
        }
    }
}

/// <summary>
/// A table source in its spreadsheet form: UTF-8 text, one row per line, cells separated by tabs, a header line
/// naming the columns. The header must be "key" followed by the table's columns in order; columns whose header
/// begins with "#" are notes for the designer and are left out of the packed table. Blank lines are skipped.
/// </summary>
public sealed class TableSheet
{
    public const string RowSeparator = "%-%";
    public const string CellSeparator = "%^%";

    TableSheet(TableDef table, string file)
    {
        Table = table;
        File = file;
    }

    public TableDef Table { get; }

    /// <summary>The name the issues use for the source (a path or a file name).</summary>
    public string File { get; }

    public List<SheetRow> Rows { get; } = [];

    /// <summary>For each packed cell, the 1-based spreadsheet column it came from.</summary>
    int[] _sourceColumn = [];

    public int SourceColumnOf(int cell) => cell < _sourceColumn.Length ? _sourceColumn[cell] : 0;

    /// <summary>Reads a source. Faults of layout (header, cell counts, separators, keys) go to <paramref name="issues"/>.</summary>
    public static TableSheet Read(TableDef table, string file, string text, List<TableIssue> issues)
    {
        var sheet = new TableSheet(table, file);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        string[] lines = text.Split('\n');
        int headerLine = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
            if (headerLine < 0 && lines[i].Length > 0) headerLine = i;
        }
        if (headerLine < 0)
        {
            issues.Add(new TableIssue(file, table.Name, 0, 0, "", "", "the file is empty; it needs a header line and at least one row"));
            return sheet;
        }

        string[] header = lines[headerLine].Split('\t');
        if (!sheet.CheckHeader(header, headerLine + 1, issues)) return sheet;

        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = headerLine + 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            int line = i + 1;
            string[] raw = lines[i].Split('\t');
            if (raw.Length != header.Length)
            {
                int keyColumn = sheet._sourceColumn[0];
                string key = raw.Length >= keyColumn ? raw[keyColumn - 1] : "";
                issues.Add(new TableIssue(file, table.Name, line, Math.Min(raw.Length, header.Length) + 1, "", key,
                    $"the row has {raw.Length} cells but the header has {header.Length}"));
                continue;
            }
            var cells = new string[table.CellCount];
            bool ok = true;
            for (int c = 0; c < cells.Length; c++)
            {
                int col = sheet._sourceColumn[c];
                string cell = raw[col - 1];
                if (cell.Contains(RowSeparator, StringComparison.Ordinal) || cell.Contains(CellSeparator, StringComparison.Ordinal))
                {
                    issues.Add(new TableIssue(file, table.Name, line, col, header[col - 1], raw[sheet._sourceColumn[0] - 1],
                        $"the cell holds \"{RowSeparator}\" or \"{CellSeparator}\", which the table text cannot carry"));
                    ok = false;
                }
                cells[c] = cell;
            }
            if (cells[0].Length == 0)
            {
                issues.Add(new TableIssue(file, table.Name, line, 1, "key", "", "the key is empty"));
                ok = false;
            }
            else if (!keys.Add(cells[0]))
            {
                issues.Add(new TableIssue(file, table.Name, line, 1, "key", cells[0], "the key is used by an earlier row"));
                ok = false;
            }
            if (ok) sheet.Rows.Add(new SheetRow(sheet, line, cells));
        }
        if (sheet.Rows.Count == 0 && !issues.Exists(x => x.File == file))
            issues.Add(new TableIssue(file, table.Name, headerLine + 1, 0, "", "", "the table has no rows"));
        return sheet;
    }

    bool CheckHeader(string[] header, int line, List<TableIssue> issues)
    {
        var columns = new List<int>();
        for (int i = 0; i < header.Length; i++)
            if (!header[i].StartsWith('#')) columns.Add(i + 1);

        int errors = issues.Count;
        int expected = Table.CellCount;
        for (int c = 0; c < Math.Max(expected, columns.Count); c++)
        {
            string want = c == 0 ? "key" : c < expected ? Table.Columns[c - 1].Name : "";
            if (c >= columns.Count)
            {
                issues.Add(new TableIssue(File, Table.Name, line, header.Length + 1, want, "",
                    $"the header lacks column {want} (the table has {expected - 1} columns after the key, the header {columns.Count - 1})"));
                break;
            }
            string got = header[columns[c] - 1];
            if (c >= expected)
            {
                issues.Add(new TableIssue(File, Table.Name, line, columns[c], got, "",
                    $"column \"{got}\" is not a column of {Table.Name} (notes need a header beginning with \"#\")"));
                break;
            }
            if (got != want)
            {
                issues.Add(new TableIssue(File, Table.Name, line, columns[c], got, "",
                    $"the header names \"{got}\" where {Table.Name} has column {want}"));
                break;
            }
        }
        _sourceColumn = [.. columns];
        return issues.Count == errors;
    }

    /// <summary>The packed table text: rows joined by "%-%", cells by "%^%", no separator after the last row.</summary>
    public string Pack()
    {
        var sb = new StringBuilder();
        for (int r = 0; r < Rows.Count; r++)
        {
            if (r > 0) sb.Append(RowSeparator);
            string[] cells = Rows[r].Cells;
            for (int c = 0; c < cells.Length; c++)
            {
                if (c > 0) sb.Append(CellSeparator);
                sb.Append(cells[c]);
            }
        }
        return sb.ToString();
    }
}
