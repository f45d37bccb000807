/*
 * Checks how table texts reach the row classes: when the loader runs, which paths it refuses, how
 * it behaves under parallel lookups and whether the row classes match TableSchema. The loader and
 * the tables are reached through static members, so some tests spoil that state on purpose, by
 * replacing a table's text or clearing sInitialized, and watch whether it is restored. The schema
 * tests walk TableSchema.All by reflection, so a new table is covered at once if its row class
 * bears the table's name in the Config namespace.
 */
using System.Globalization;
using System.Reflection;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

public sealed class ConfigManagerTests : TableTestBase
{
    [Fact]
    public void Initialize_hands_out_every_table_once_with_the_language_first()
    {
        Application.SystemCulture = new CultureInfo("ko-KR");
        var seen = new List<string>();
        ConfigManager.onLanguageConvert = seen.Add;
        // This marker text shows whether the loader writes the table: it must survive Initialize,
        // which has already run, and be replaced by the shipped text on Reset.
        GlobalTemplate.SetSerializeCsv("a%^%1");

        ConfigManager.Initialize();     // already done this run: nothing is handed out again
        Assert.Empty(seen);
        Assert.Equal("a%^%1", GlobalTemplate.sCSV);

        ConfigManager.Reset();
        Assert.Equal(["korean"], seen);
        Assert.Equal(ConfigManager.GetConfigText("GlobalTemplate"), GlobalTemplate.sCSV);
        Assert.True(GlobalTemplate.Dic().Count > 0);
    }

    [Fact]
    public void The_first_lookup_of_any_table_starts_the_loader()
    {
        // With the flag cleared and the text emptied, the player base row can be found only if the
        // lookup itself runs the loader first.
        ConfigManager.sInitialized = false;
        UnitTemplate.SetSerializeCsv("");

        Assert.NotNull(UnitTemplate.Tem(TableCheck.PlayerBaseUnitId));
        Assert.True(ConfigManager.sInitialized);
    }

    [Fact]
    public void A_missing_table_text_is_an_error_naming_it()
    {
        var e = Assert.Throws<ConfigException>(() => ConfigManager.GetConfigText("NoSuchTemplate"));
        Assert.Contains("\"NoSuchTemplate\"", e.Message);
    }

    [Fact]
    public void Worlds_on_many_threads_looking_up_at_once_each_see_every_shipped_row()
    {
        int units = UnitTemplate.Dic().Count, supplies = SupplyTemplate.Dic().Count;
        const int Threads = 8;
        for (int round = 0; round < 20; round++)
        {
            // The barrier holds every iteration until all eight have arrived, so the lookups start
            // together and compete for the first load in a new world. It also forces eight
            // threads, since a waiting iteration cannot share its thread. The rounds repeat the
            // race because one pass may miss a bad interleaving.
            using var start = new Barrier(Threads);
            var seen = new (int Units, int Supplies)[Threads];
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, i =>
            {
                World.MakeCurrent(new World(seed: i));
                start.SignalAndWait();
                // Each iteration writes its own slot, so the array needs no lock.
                seen[i] = (UnitTemplate.Dic().Count, SupplyTemplate.Lis().Count);
            });
            Assert.All(seen, s => Assert.Equal((units, supplies), s));
        }
    }

    [Theory]
    [InlineData("../GlobalTemplate")]
    [InlineData("/etc/passwd")]
    [InlineData("Tables/../../x")]
    [InlineData("a\\b")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void Table_paths_cannot_leave_the_asset_folder(string path)
    {
        // A missing table throws the same exception type, so the message is checked too, to prove
        // that the path itself was refused.
        var e = Assert.Throws<ConfigException>(() => ConfigManager.GetConfigText(path));
        Assert.Contains("not a resource path", e.Message);
    }

    /// <summary>The row classes must agree with the column list the build checks the sources against.</summary>
    [Fact]
    public void Every_row_class_has_the_tables_columns_as_fields_in_cell_order()
    {
        foreach (TableDef table in TableSchema.All)
        {
            Type row = typeof(TableDef).Assembly.GetType("Hivefront.Game.Config." + table.Name, throwOnError: true)!;
            // Reflection promises no order for fields, so they are sorted by metadata token, which
            // follows their declaration. The key is left out because the schema's columns start
            // after it.
            FieldInfo[] fields = row.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.Name != "key").OrderBy(f => f.MetadataToken).ToArray();
            Assert.Equal(table.Columns.Select(c => c.Name), fields.Select(f => f.Name));
            Assert.Equal(table.Columns.Select(c => ClrType(c.Type)), fields.Select(f => f.FieldType));
        }
    }

    [Fact]
    public void Every_row_class_reads_cell_i_into_column_i()
    {
        foreach (TableDef table in TableSchema.All)
        {
            // A distinct value per cell: the n-th column gets n (or a text naming n; bools alternate).
            var cells = new List<string> { "k" };
            // Counting starts at 1 because cell 0 holds the key. An Int in column 3 gets 3 and a
            // Float there gets 3.5, so a cell read into its neighbour's field shows up.
            for (int i = 1; i <= table.Columns.Count; i++)
            {
                cells.Add(table.Columns[i - 1].Type switch
                {
                    CellType.Int => i.ToString(CultureInfo.InvariantCulture),
                    CellType.Float => (i + 0.5f).ToString(CultureInfo.InvariantCulture),
                    CellType.Bool => i % 2 == 0 ? "True" : "False",
                    _ => "c" + i,
                });
            }
            Type row = typeof(TableDef).Assembly.GetType("Hivefront.Game.Config." + table.Name, throwOnError: true)!;
            // The static methods are declared on the base class, and GetMethod on the row class
            // would not return inherited static ones.
            Type family = row.BaseType!;
            family.GetMethod("SetSerializeCsv")!.Invoke(null, [string.Join("%^%", cells)]);
            object? parsed = family.GetMethod("Tem", [typeof(string)])!.Invoke(null, ["k"]);
            Assert.NotNull(parsed);
            for (int i = 1; i <= table.Columns.Count; i++)
            {
                ColumnDef col = table.Columns[i - 1];
                object? value = row.GetField(col.Name)!.GetValue(parsed);
                object expected = col.Type switch
                {
                    CellType.Int => i,
                    CellType.Float => i + 0.5f,
                    CellType.Bool => i % 2 == 0,
                    _ => "c" + i,
                };
                // Equals on boxed values compares the type as well, so an int 3 read where a float
                // is expected fails.
                Assert.True(expected.Equals(value), $"{table.Name}.{col.Name}: expected {expected}, read {value}");
            }
        }
    }

    /// <summary>
    /// Cell types other than these three are kept as text, including cells that name an enumeration
    /// member.
    /// </summary>
    static Type ClrType(CellType t) => t switch
    {
        CellType.Int => typeof(int),
        CellType.Float => typeof(float),
        CellType.Bool => typeof(bool),
        _ => typeof(string),
    };
}
