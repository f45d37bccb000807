/*
 * Runs the build's table check on the shipped sources, first untouched and then with one fault at
 * a time. A fault test loads fresh copies through Sources, alters one table's text in memory with
 * SetCell or Lines, and passes the whole set to TableCheck.Check, because many rules compare one
 * table with another. It then looks for the issue by a piece of its message and compares the place
 * reported. The edits name real keys and values, so changing a shipped table can break a case here
 * though the check itself still works.
 */
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

/// <summary>The build's table check: the shipped sources pass, and each kind of fault names its table, row and column.</summary>
public sealed class TableCheckTests : TableTestBase
{
    /// <summary>
    /// Reads the files anew on every call, so a test may replace or remove entries without touching
    /// another test or the disk. The file name travels with the text because issues print it.
    /// </summary>
    static Dictionary<string, (string File, string Text)> Sources()
    {
        string dir = SourceTablesDir();
        return TableSchema.All.ToDictionary(t => t.Name, t => (t.Name + ".tsv", File.ReadAllText(Path.Combine(dir, t.Name + ".tsv"))));
    }

    [Fact]
    public void The_shipped_sources_pass_and_pack_to_the_texts_the_game_loads()
    {
        // Besides finding no issue, the sheets must pack to exactly the texts the loader returns.
        // That fails when a source was edited but the packed text the game reads was not brought
        // up to date.
        List<TableIssue> issues = TableCheck.CheckDirectory(SourceTablesDir(), out var sheets);

        Assert.Empty(issues);
        Assert.Equal(TableSchema.All.Count, sheets.Count);
        foreach (TableSheet sheet in sheets.Values)
            Assert.Equal(sheet.Pack(), ConfigManager.GetConfigText(sheet.Table.Name));
    }

    /// <summary>A change to one cell of a shipped source: the row is found by its key, the cell by its header.</summary>
    public sealed record Edit(string Table, string Key, string Column, string Value);

    /// <summary>
    /// Each case holds the edit, the column the issue must name and a piece of its message. Where a
    /// rule spans tables, the issue belongs to the edited cell: an arc height of 2.5 on bullet
    /// 130402 is too low for unit 23030 flying at 3, and the bullet's cell is reported. In list
    /// cells ';' parts the entries, so "13011;13012" is two units where the supply needs three, one
    /// per star. In LinkBuff a ',' further parts the buffs within one entry, which is how 7999 in
    /// "7005,7999" is found.
    /// </summary>
    public static TheoryData<Edit, string, string> Faults => new()
    {
        { new("UnitTemplate", "13011", "HP", "110;x"), "HP", "\"x\" in \"110;x\" is not a whole number" },
        { new("UnitTemplate", "13011", "ActiveSkill", "130101;999999"), "ActiveSkill", "skill \"999999\" is not a key of ActiveSkillTemplate" },
        { new("UnitTemplate", "13011", "ActiveSkill", "130101;130101"), "ActiveSkill", "a skill is listed twice" },
        { new("UnitTemplate", "13011", "DeathSFX", "2401;nope"), "DeathSFX", "sound key \"nope\" is not a key of SoundTemplate" },
        { new("UnitTemplate", "13011", "DeathSFX", "2401; 2402"), "DeathSFX", "without spaces" },
        { new("UnitTemplate", "13011", "MoveType", "3"), "MoveType", "3 is not one of 1 Ground, 2 Air" },
        { new("UnitTemplate", "13011", "ShowHP", "yes"), "ShowHP", "\"yes\" is neither True nor False" },
        { new("UnitTemplate", "12011", "MoveSpeed", "2"), "MoveSpeed", "bases and towers stand still" },
        { new("UnitTemplate", "21010", "DeadEffectShowTime", "0.97"), "DeadEffectShowTime", "removed at 0.95" },
        { new("ActiveSkillTemplate", "130101", "RangeType", "circle"), "RangeType", "\"circle\" is not one of Circle, FullRange, Ring" },
        { new("ActiveSkillTemplate", "120201", "Range", "16"), "Range", "a Ring takes two radii" },
        { new("ActiveSkillTemplate", "120201", "Range", "4;16"), "Range", "outer > inner" },
        { new("ActiveSkillTemplate", "130101", "Range", "far"), "Range", "\"far\" is not a number" },
        { new("ActiveSkillTemplate", "130101", "ActiontList", "1301011;1305021"), "ActiontList", "never fires" },
        { new("ActiveSkillTemplate", "130101", "FrontTime", "0.5"), "FrontTime", "before the attack ends" },
        { new("ActiveSkillTemplate", "130101", "SFX", "9999"), "SFX", "sound key \"9999\"" },
        { new("ActiveSkillActionTemplate", "1301011", "TriggerTime", "OnHit"), "TriggerTime", "is not one of OnBulletHit, OnFrontTimeEnd" },
        { new("ActiveSkillActionTemplate", "1301011", "BulletId", "nobullet"), "BulletId", "bullet \"nobullet\" is not a key of BulletTemplate" },
        { new("ActiveSkillActionTemplate", "1305021", "ActionArgs1", "7999"), "ActionArgs1", "buff \"7999\"" },
        { new("ActiveSkillActionTemplate", "1305021", "ActionArgs1", "7005"), "ActionArgs1", "link it to a supply instead" },
        { new("ActiveSkillActionTemplate", "1305031", "ActionArgs2", "0"), "ActionArgs2", "the shield time must be above 0" },
        { new("ActiveSkillActionTemplate", "1305031", "ActionSFX", "2109"), "ActionSFX", "only a NormalAttack plays its ActionSFX" },
        { new("ActiveSkillActionTemplate", "2306032", "ActionArgs1", "99999"), "ActionArgs1", "summoned unit \"99999\"" },
        { new("BulletTemplate", "130102", "BulletParam", ""), "BulletParam", "a PointParabola takes its arc height" },
        { new("BulletTemplate", "130402", "BulletParam", "2.5"), "BulletParam", "the arc height 2.5 is below the flying height 3 of unit \"23030\"" },
        { new("BulletTemplate", "130402", "BulletParam", "0"), "BulletParam", "the arc height must be above 0" },
        { new("BulletTemplate", "130101", "BulletType", "Beam"), "BulletType", "is not one of Empty, Track, PointParabola, Laser" },
        { new("BuffTemplate", "7001", "Target", "3"), "Target", "3 is not one of 0 Self, 1 PlayerAllFigher, 2 PlayerBase" },
        { new("SupplyTemplate", "3001", "LinkUnit", "13011;13012"), "LinkUnit", "2 units for 3 stars" },
        { new("SupplyTemplate", "3001", "LinkUnit", "13011;13012;12011"), "LinkUnit", "\"12011\" is not a fighter" },
        { new("SupplyTemplate", "3101", "LinkBuff", "7005;;7004"), "LinkBuff", "empty entries" },
        { new("SupplyTemplate", "3101", "LinkBuff", "7005;7004;7005,7999"), "LinkBuff", "buff \"7999\"" },
        { new("SupplyTemplate", "3001", "Info", "@Supply_3001_1;@Supply_3001_2;@Missing"), "Info", "text id \"@Missing\"" },
        { new("SupplyTemplate", "3001", "Type", "3"), "Type", "3 is not one of 1 Fighter, 2 Building, 999" },
        { new("MapTemplate", "101", "EnemyBaseId", "23010"), "EnemyBaseId", "\"23010\" is not a base" },
        { new("MapTemplate", "101", "EventList", "10101;19999"), "EventList", "map event \"19999\"" },
        { new("MapTemplate", "101", "StarTime", "0"), "StarTime", "0 is not a time above 0" },
        { new("MapEventTemplate", "10101", "EnemyLevel", "7"), "EnemyLevel", "levels 1 to 6 only" },
        { new("MapEventTemplate", "10101", "StartTime", "ten"), "StartTime", "\"ten\" is not a whole number" },
        { new("MapEventTemplate", "10101", "CreatCD", "0"), "CreatCD", "must be above 0" },
        { new("GlobalTemplate", "Battle_SupplyUpgradeCost", "param", "40;30;40;50;60;70;80;90;100;110;120"), "param", "could never be bought" },
        { new("GlobalTemplate", "Battle_GetCrystalNum", "param", "2;2.3;2.6"), "param", "3 collect levels" },
        { new("GlobalTemplate", "PlayerBaseUnit", "param", "3101"), "param", "must give a unit card" },
        { new("LocalizationTemplate", "@3001", "English", "a%-%b"), "English", "which the table text cannot carry" },
        { new("LocalizationTemplate", "@3001", "Korean", ""), "Korean", "the text is empty" },
        { new("SoundTemplate", "1002", "volume", "1.5"), "volume", "outside 0 to 1" },
        { new("SoundTemplate", "1002", "ClipPath", "../music"), "ClipPath", "not a relative resource path" },
        // What the loader refuses at run time is refused at build time.
        { new("SoundTemplate", "1002", "ClipPath", "Sounds:alt"), "ClipPath", "contains ':'" },
        { new("SoundTemplate", "1002", "ClipPath", "Sounds/\u0001bell"), "ClipPath", "control character" },
        { new("SoundTemplate", "1002", "ClipPath", "./."), "ClipPath", "names no resource" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_bad_cell_is_reported_with_its_table_row_and_column(Edit edit, string column, string message)
    {
        var sources = Sources();
        var (file, text) = sources[edit.Table];
        // SetCell also returns where the edited cell stands, so the expected place follows the
        // shipped file and no line numbers need keeping in the cases.
        sources[edit.Table] = (file, SetCell(text, edit.Key, edit.Column, edit.Value, out int line, out int col));

        List<TableIssue> issues = TableCheck.Check(sources, out _);

        // One bad cell may break several rules, so other issues are allowed, but exactly one must
        // carry this message.
        TableIssue issue = Assert.Single(issues, i => i.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((edit.Table, line, column, col), (issue.Table, issue.Line, issue.ColumnName, issue.Column));
        // The form file(line,column): error code: text is the one MSBuild recognises, so a build
        // can show the fault at its cell. The prefix is compared in full for that reason.
        Assert.StartsWith($"{file}({line},{col}): error TP0001: {edit.Table} row {line} (key \"{edit.Key}\"), column {column}: ", issue.ToString());
    }

    public static TheoryData<string, Func<string, string>, int, string> LayoutFaults => new()
    {
        { "UnitTemplate", t => t.Replace("\tAttack\t", "\tAttak\t"), 1, "the header names \"Attak\" where UnitTemplate has column Attack" },
        { "SoundTemplate", t => Lines(t, ls => ls[0] = ls[0].Replace("\tIsLoop", "")), 1, "the header lacks column IsLoop" },
        { "MapTemplate", t => Lines(t, ls => ls[0] += "\tExtra"), 1, "column \"Extra\" is not a column of MapTemplate" },
        { "BuffTemplate", t => Lines(t, ls => ls[2] = ls[2][..ls[2].LastIndexOf('\t')]), 3, "the row has 13 cells but the header has 14" },
        { "BuffTemplate", t => Lines(t, ls => ls.Add(ls[1])), 11, "the key is used by an earlier row" },
        { "GlobalTemplate", t => Lines(t, ls => ls.Add("\tnote\t5")), 9, "the key is empty" },
        { "MapTemplate", t => Lines(t, ls => ls.RemoveRange(1, ls.Count - 1)), 1, "the table has no rows" },
        { "SoundTemplate", t => Lines(t, ls => ls.RemoveAll(l => l.StartsWith("tape\t"))), 0, "the sound \"tape\" is missing" },
        { "LocalizationTemplate", t => Lines(t, ls => ls.RemoveAll(l => l.StartsWith("@4072\t"))), 0, "the text \"@4072\" is missing" },
        { "UnitTemplate", t => Lines(t, ls => ls.RemoveAll(l => l.StartsWith("11010\t"))), 0, "the player base \"11010\" is missing" },
        { "GlobalTemplate", t => Lines(t, ls => ls.RemoveAll(l => l.StartsWith("PlayerBaseSupply\t"))), 0, "\"PlayerBaseSupply\" is missing" },
    };

    [Theory, MemberData(nameof(LayoutFaults))]
    public void A_bad_layout_is_reported_with_its_table_and_line(string table, Func<string, string> change, int line, string message)
    {
        var sources = Sources();
        // Only the text is replaced; the file name stays, as the issue still has to name its
        // source.
        sources[table] = (sources[table].File, change(sources[table].Text));

        List<TableIssue> issues = TableCheck.Check(sources, out _);

        TableIssue issue = Assert.Single(issues, i => i.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal((table, line), (issue.Table, issue.Line));
        // The printed form must name the table even when the line is 0 and gives no place to look.
        Assert.Contains(table, issue.ToString());
    }

    [Fact]
    public void A_missing_source_is_named()
    {
        var sources = Sources();
        sources.Remove("BulletTemplate");

        // Single without a filter means the missing table yields this one issue and nothing more,
        // though action rows refer to bullets by key and could each have complained. The text has
        // no line or column, as there is no file to point into.
        TableIssue issue = Assert.Single(TableCheck.Check(sources, out _));
        Assert.Equal("BulletTemplate.tsv: error TP0001: BulletTemplate: the table source is missing", issue.ToString());
    }

    [Fact]
    public void Note_columns_and_blank_lines_stay_out_of_the_packed_text()
    {
        var issues = new List<TableIssue>();
        // One small text gathers the awkward cases: a byte order mark before the key, two note
        // columns marked with '#', an empty note cell, a blank line between the rows, and both
        // kinds of line ending.
        TableSheet sheet = TableSheet.Read(TableSchema.Map, "m.tsv",
            "\uFEFFkey\t#Name\tEnemyBaseId\t#Why\tEventList\tStarTime\r\n101\tFirst\t21010\tnote\t10101;10102\t60\r\n\r\n102\tSecond\t21020\t\t10201\t75\n", issues);

        Assert.Empty(issues);
        // In packed text "%^%" parts the cells and "%-%" parts the rows, with no header and no
        // note cells left.
        Assert.Equal("101%^%21010%^%10101;10102%^%60%-%102%^%21020%^%10201%^%75", sheet.Pack());
        // Kept columns map back to their places in the source, counted from 1: the key is column
        // 1, EnemyBaseId 3 and EventList 5, since the notes at 2 and 4 still count. Issues need
        // this to point at the right cell.
        Assert.Equal([1, 3, 5], Enumerable.Range(0, 3).Select(sheet.SourceColumnOf));
        Assert.Equal([2, 4], sheet.Rows.Select(r => r.Line));
    }

    /// <summary>
    /// Applies a change to the list of lines, where index 0 is the header and index i is line i +
    /// 1. The closing newline is trimmed first, or the split would leave an empty last entry and an
    /// added row would come after a blank line; it is put back at the end.
    /// </summary>
    static string Lines(string text, Action<List<string>> change)
    {
        var lines = text.TrimEnd('\n').Split('\n').ToList();
        change(lines);
        return string.Join('\n', lines) + "\n";
    }

    static string SetCell(string text, string key, string column, string value, out int line, out int col)
    {
        string[] lines = text.Split('\n');
        string[] header = lines[0].Split('\t');
        col = Array.IndexOf(header, column) + 1;
        // IndexOf gives -1 for an unknown header, which makes col 0. Failing here, or on the
        // unknown key below, points to an edit that no longer fits the shipped table and not to a
        // fault in the check.
        Assert.True(col > 0, $"no column {column}");
        for (int i = 1; i < lines.Length; i++)
        {
            string[] cells = lines[i].Split('\t');
            if (cells[0] != key) continue;
            cells[col - 1] = value;
            lines[i] = string.Join('\t', cells);
            line = i + 1;
            return string.Join('\n', lines);
        }
        throw new ArgumentException($"no row {key}");
    }
}
