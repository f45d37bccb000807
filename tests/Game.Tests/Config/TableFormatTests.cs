/*
 * Checks how a table text turns into rows and how those rows are looked up. Each test hands a
 * table its text with SetSerializeCsv, then reads it back through Dic, Lis or Tem; parsing waits
 * for the first such lookup, so a fault in the text surfaces there and not in the set call. Cells
 * are joined by %^% and rows by %-%, either written out or built with Text from the base class.
 * Tests that switch the thread's culture must restore it themselves, because the base class resets
 * only the tables.
 */
using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

public sealed class TableFormatTests : TableTestBase
{
    [Fact]
    public void Rows_are_split_at_the_row_and_cell_separators_and_keep_text_order()
    {
        GlobalTemplate.SetSerializeCsv("a%^%1%-%b%^%2");

        var rows = GlobalTemplate.Lis();

        Assert.Equal(["a", "b"], rows.Select(r => r.key));
        Assert.Equal(["1", "2"], rows.Select(r => r.param));
        Assert.Equal(["a", "b"], GlobalTemplate.Dic().Keys);
    }

    [Fact]
    public void String_cells_are_kept_as_written()
    {
        // The two keys differ only in case. Both rows must survive, and "KEY" must find neither,
        // so key comparison is exact and "key" does not count as a duplicate of "Key".
        GlobalTemplate.SetSerializeCsv(Text(["Key", " two words \nnext line"], ["key", ""]));

        Assert.Equal(" two words \nnext line", GlobalTemplate.Tem("Key")!.param);
        Assert.Equal("", GlobalTemplate.Tem("key")!.param);
        Assert.Null(GlobalTemplate.Tem("KEY"));
    }

    /// <summary>
    /// Spaces around the number and a leading sign are accepted. "1.5" gives 0 rather than a
    /// truncated 1, and 99999999999, which is above int.MaxValue (2147483647), gives 0 rather than
    /// a wrapped value.
    /// </summary>
    public static TheoryData<string, int> IntCells => new()
    {
        { "12", 12 }, { " -7 ", -7 }, { "+3", 3 }, { "abc", 0 }, { "", 0 }, { "1.5", 0 }, { "99999999999", 0 },
    };

    [Theory, MemberData(nameof(IntCells))]
    public void Int_cells_read_as_decimal_integers_or_zero(string cell, int expected)
    {
        MapTemplate.SetSerializeCsv(Text(["x", "base", "e1", "60"]));
        MapEventTemplate.SetSerializeCsv(Text(["e1", cell, "0", "1", "u", "1", "1", "1", ""]));

        Assert.Equal(expected, MapEventTemplate.Tem("e1")!.StartTime);
    }

    /// <summary>
    /// "-1.5e1" shows that exponents are read: -1.5 times 10 is -15. "1,5" must give 0, so the
    /// comma counts neither as a decimal mark (1.5) nor as a thousands mark (15).
    /// </summary>
    public static TheoryData<string, float> FloatCells => new()
    {
        { "0.25", 0.25f }, { "-1.5e1", -15f }, { " 2 ", 2f }, { "", 0f }, { "1,5", 0f }, { "fast", 0f },
    };

    [Theory, MemberData(nameof(FloatCells))]
    public void Float_cells_read_with_a_point_whatever_the_culture(string cell, float expected)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German writes the decimal mark as a comma and groups digits with a point, so a parse
        // that followed the culture would misread "0.25". The lookup has to stay inside the try
        // block, since the cells are parsed there and not when the text is set.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            SoundTemplate.SetSerializeCsv(Text(["s", "Sounds/x", cell, "1", "False"]));
            Assert.Equal(expected, SoundTemplate.Tem("s")!.Delay);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Only the word true counts, in any case and with spaces around it. Other texts, "1" and "yes"
    /// included, read as false without an error.
    /// </summary>
    public static TheoryData<string, bool> BoolCells => new()
    {
        { "True", true }, { "false", false }, { "TRUE", true }, { " true ", true }, { "yes", false }, { "1", false }, { "", false },
    };

    [Theory, MemberData(nameof(BoolCells))]
    public void Bool_cells_read_true_or_false_in_any_case(string cell, bool expected)
    {
        SoundTemplate.SetSerializeCsv(Text(["s", "Sounds/x", "0", "1", cell]));

        Assert.Equal(expected, SoundTemplate.Tem("s")!.IsLoop);
    }

    [Fact]
    public void Extra_cells_beyond_the_columns_are_ignored()
    {
        // Seven cells for a table of five columns. The single row found below shows that the
        // surplus neither fails the parse nor spills into a second row.
        SoundTemplate.SetSerializeCsv(Text(["s", "Sounds/x", "0.5", "0.8", "True", "extra", "more"]));

        SoundTemplate row = Assert.Single(SoundTemplate.Lis());
        Assert.Equal(("Sounds/x", 0.5f, 0.8f, true), (row.ClipPath, row.Delay, row.volume, row.IsLoop));
    }

    /// <summary>
    /// Each case holds the text, the start of the expected message and the keys that survive. Rows
    /// are numbered from 1, and an empty text counts as one row with one empty cell, not as no
    /// rows. Parsing stops at the fault: in the third case "broken" has one cell, so "c" after it
    /// is lost although it is well formed.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenTexts => new()
    {
        // A separator after the last row makes an empty last row.
        { "a%^%1%-%b%^%2%-%", "GlobalTemplate row 3: 1 cell(s), the table needs 2", ["a", "b"] },
        { "", "GlobalTemplate row 1: 1 cell(s)", [] },
        { "a%^%1%-%broken%-%c%^%3", "GlobalTemplate row 2 (key \"broken\"): 1 cell(s)", ["a"] },
        { "a%^%1%-%b%^%2%-%a%^%3", "GlobalTemplate row 3 (key \"a\"): the key is used by an earlier row", ["a", "b"] },
    };

    [Theory, MemberData(nameof(BrokenTexts))]
    public void A_broken_text_fails_its_first_lookup_and_keeps_the_rows_before_the_fault(string text, string message, string[] kept)
    {
        // This call must not throw even for a broken text, since nothing is parsed yet; the
        // exception belongs to the lookup below.
        GlobalTemplate.SetSerializeCsv(text);

        var error = Assert.Throws<ConfigException>(() => GlobalTemplate.Dic());
        Assert.StartsWith(message, error.Message);
        // The table counts as parsed: the next lookup answers the rows read before the fault, without a new attempt.
        Assert.True(GlobalTemplate.sInitialized);
        Assert.Equal(kept, GlobalTemplate.Dic().Keys);
        Assert.Equal(kept, GlobalTemplate.Lis().Select(r => r.key));
    }

    [Fact]
    public void Lis_takes_the_rows_under_a_key_prefix_in_text_order()
    {
        // The keys are chosen to tell a prefix of whole colon-separated parts from a plain text
        // prefix. Prefix 5 takes "5" itself and the keys starting with "5:", but not "51", which
        // only shares the digit, nor "4:5", where the 5 is not the first part.
        GlobalTemplate.SetSerializeCsv(Text(["5", "a"], ["51", "b"], ["5:1", "c"], ["4:5", "d"], ["5:2", "e"], ["5:1:9", "f"], ["5:", "g"]));

        Assert.Equal(["5", "51", "5:1", "4:5", "5:2", "5:1:9", "5:"], GlobalTemplate.Lis().Select(r => r.key));
        Assert.Equal(["5", "5:1", "5:2", "5:1:9", "5:"], GlobalTemplate.Lis(5).Select(r => r.key));
        Assert.Equal(["5:1", "5:1:9"], GlobalTemplate.Lis("5", 1).Select(r => r.key));
        // The parts "5" and "" join to "5:", which matches the key "5:" exactly. "5:1" is left out
        // because a key below this prefix would have to start with "5::".
        Assert.Equal(["5:"], GlobalTemplate.Lis("5", "").Select(r => r.key));
        Assert.Empty(GlobalTemplate.Lis(6));
        // Two calls give two lists, so a caller that changes its result does not change what the
        // other call returned.
        Assert.NotSame(GlobalTemplate.Lis(), GlobalTemplate.Lis());
    }

    [Fact]
    public void Tem_joins_keys_of_any_type_with_colons()
    {
        GlobalTemplate.SetSerializeCsv(Text(["5", "a"], ["5:1", "b"], ["1.5", "c"], ["True:x", "d"]));

        // Numbers are turned into text before the match, so the int 5, the long 5 and the string
        // "5" all reach the same keys, and true becomes "True".
        Assert.Equal("a", GlobalTemplate.Tem(5)!.param);
        Assert.Equal("b", GlobalTemplate.Tem("5", 1)!.param);
        Assert.Equal("b", GlobalTemplate.Tem(5L, "1")!.param);
        Assert.Equal("d", GlobalTemplate.Tem(true, "x")!.param);
        Assert.Null(GlobalTemplate.Tem("5", 2));
        Assert.Null(GlobalTemplate.Tem("5:1:"));
        // An empty array passes no key parts at all, which is refused as an argument error instead
        // of being answered with null.
        Assert.Throws<ArgumentException>(() => GlobalTemplate.Tem(Array.Empty<object>()));

        CultureInfo before = CultureInfo.CurrentCulture;
        // French writes 1.5 as "1,5". If the key were joined with the thread's culture, the lookup
        // would search for "1,5" and miss the row.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            Assert.Equal("c", GlobalTemplate.Tem(1.5)!.param);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_world_reads_its_own_text_from_its_next_lookup_and_other_worlds_keep_the_shipped_rows()
    {
        // Taken before the text is replaced, because from then on Dic answers with this world's
        // own rows.
        int shipped = GlobalTemplate.Dic().Count;
        GlobalTemplate.SetSerializeCsv("a%^%1");
        Assert.False(GlobalTemplate.sInitialized);   // not parsed until looked up
        Assert.Equal(["a"], GlobalTemplate.Dic().Keys);
        Assert.True(GlobalTemplate.sInitialized);

        // A second text replaces the rows already parsed from the first, so "a" must be gone
        // rather than merged with "b" and "c".
        GlobalTemplate.SetSerializeCsv("b%^%2%-%c%^%3");
        Assert.Equal(["b", "c"], GlobalTemplate.Dic().Keys);
        Assert.Equal("b%^%2%-%c%^%3", GlobalTemplate.sCSV);

        // A row put in place is this world's too; another world, on another thread, reads the shipped table.
        GlobalTemplate.Put(new GlobalTemplate { key = "d", param = "4" });
        Assert.Equal(["b", "c", "d"], GlobalTemplate.Dic().Keys);
        // Starts at -1, which no row count can equal, and is compared only after Join, when the
        // thread has finished writing. The assertion stays on the test's thread because an
        // exception thrown inside a raw thread would end the process instead of failing the test.
        int other = -1;
        var thread = new Thread(() =>
        {
            World.MakeCurrent(new World(seed: 1));
            other = GlobalTemplate.Dic().Count;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(shipped, other);
    }

    [Fact]
    public void Each_table_keeps_its_own_rows()
    {
        // Both tables use the same key on purpose: if they shared their rows, one text would
        // replace the other or the key would clash.
        GlobalTemplate.SetSerializeCsv("shared%^%global");
        MapTemplate.SetSerializeCsv("shared%^%base%^%events%^%60");

        Assert.Equal("global", GlobalTemplate.Tem("shared")!.param);
        Assert.Equal("base", MapTemplate.Tem("shared")!.EnemyBaseId);
        Assert.Single(MapTemplate.Dic());
    }
}
