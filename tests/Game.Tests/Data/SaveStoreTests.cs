/*
 * Tests two ways of turning settings into JSON. TavikPrefs keeps typed values in one JSON object
 * in memory, while SaveTool exports chosen PlayerPrefs keys as a list of Key/Value pairs and
 * imports such a list. TavikPrefs holds its root in a static field, so the root is cleared before
 * and after each test to keep values from leaking between them. PlayerPrefs work in the folder of
 * a GameWorld that belongs to the test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Game.Data;

namespace Hivefront.Game.Tests.Data;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, and this initializer runs
    /// before the constructor body, so each case has its own world from the start.
    /// </summary>
    readonly GameWorld _w = new();

    public SaveStoreTests() => TavikPrefs.sJsonRoot = null;

    public void Dispose()
    {
        TavikPrefs.sJsonRoot = null;
        _w.Dispose();
    }

    // ----- TavikPrefs -----

    [Fact]
    public void ReadsAreTypedAndASetOfAnotherTypeReplacesTheValue()
    {
        // Reading a missing key gives zero or empty text, and the check below shows that it does
        // not create the key.
        Assert.Equal((0, 0f, ""), (TavikPrefs.GetInt("k"), TavikPrefs.GetFloat("k"), TavikPrefs.GetString("k")));
        Assert.False(TavikPrefs.HasKey("k"));

        TavikPrefs.SetInt("k", 5);
        Assert.Equal(5, TavikPrefs.GetInt("k"));
        // Kinds are not converted into each other: the stored int 5, read as a float or as text,
        // gives the caller's default.
        Assert.Equal(2.5f, TavikPrefs.GetFloat("k", 2.5f));
        Assert.Equal("d", TavikPrefs.GetString("k", "d"));

        TavikPrefs.SetString("k", "five");
        Assert.Equal(7, TavikPrefs.GetInt("k", 7));
        Assert.Equal("five", TavikPrefs.GetString("k"));

        // A whole float is kept with its fraction, so it still reads as a float and not as an int.
        TavikPrefs.SetFloat("k", 2f);
        Assert.Equal(2f, TavikPrefs.GetFloat("k", -1f));
        Assert.Equal(-1, TavikPrefs.GetInt("k", -1));
        Assert.Equal("{\"k\":2.0}", TavikPrefs.ToJson());

        Assert.True(TavikPrefs.HasKey("k"));
        TavikPrefs.Clear();
        Assert.False(TavikPrefs.HasKey("k"));
        Assert.Equal("{}", TavikPrefs.ToJson());
        // JSON has no form for NaN, so it is refused when set and not later, when the store is
        // written out.
        Assert.Throws<ArgumentOutOfRangeException>(() => TavikPrefs.SetFloat("nan", float.NaN));
    }

    [Fact]
    public void TheStoreBecomesOneJsonTextAndBack()
    {
        TavikPrefs.SetInt("level", 3);
        TavikPrefs.SetString("name", "a \"quoted\" 名前");
        TavikPrefs.SetFloat("volume", 0.1f);
        string json = TavikPrefs.ToJson();
        using (JsonDocument doc = JsonDocument.Parse(json))
            Assert.Equal(new[] { "level", "name", "volume" }, doc.RootElement.EnumerateObject().Select(p => p.Name));

        TavikPrefs.Clear();
        TavikPrefs.Serialize(json);
        Assert.Equal((3, "a \"quoted\" 名前", 0.1f), (TavikPrefs.GetInt("level"), TavikPrefs.GetString("name"), TavikPrefs.GetFloat("volume")));

        // Text that is not JSON throws and leaves the store as it was.
        Assert.ThrowsAny<JsonException>(() => TavikPrefs.Serialize("{\"level\":"));
        Assert.Equal(3, TavikPrefs.GetInt("level"));

        // Read from another text, numbers keep their kind by their form: 1e3 and 4.0 are floats, 7 an int.
        TavikPrefs.Serialize(JsonNode.Parse("{\"a\":1e3,\"b\":4.0,\"c\":7,\"d\":true,\"e\":12345678901}"));
        Assert.Equal((1000f, 4f, 7), (TavikPrefs.GetFloat("a"), TavikPrefs.GetFloat("b"), TavikPrefs.GetInt("c")));
        // 1e3 is a whole number but has a float's form, true is no number, and 12345678901 is
        // beyond int.MaxValue (2147483647). All three give the default instead of a converted or
        // overflowed value.
        Assert.Equal((-1, -1, -1), (TavikPrefs.GetInt("a", -1), TavikPrefs.GetInt("d", -1), TavikPrefs.GetInt("e", -1)));

        // A store read from a value that is not an object holds no keys until the first set makes it one.
        TavikPrefs.Serialize("[1,2]");
        Assert.False(TavikPrefs.HasKey("0"));
        // The first set replaces the list by an object, so 1 and 2 are gone from the text.
        TavikPrefs.SetInt("x", 1);
        Assert.Equal("{\"x\":1}", TavikPrefs.ToJson());
    }

    // ----- SaveTool -----

    [Fact]
    public void TheExportHoldsOnlyTheListedKeysThatAreStored()
    {
        // "coin" is stored but is not on the export's key list, so only SaveVersion comes out.
        PlayerPrefs.SetInt("SaveVersion", 3);
        PlayerPrefs.SetInt("coin", 500);
        Assert.Equal("[{\"Key\":\"SaveVersion\",\"Value\":3}]", SaveTool.GetSaveJson());
    }

    [Fact]
    public void TheExportFollowsTheKeyListWritesEachKindInItsFormAndLeavesOutMinusOneAndEmptyText()
    {
        PlayerPrefs.SetInt("GoldCount", 250);
        PlayerPrefs.SetString("LDEMain", "{\"a\":1}");
        PlayerPrefs.SetFloat("CurLevel", 2f);
        PlayerPrefs.SetFloat("CurCheckPoint", 0.5f);
        PlayerPrefs.SetInt("MaxLevel", -1);
        PlayerPrefs.SetFloat("MaxCheckPoint", -1f);
        PlayerPrefs.SetString("playerLevel", "");
        PlayerPrefs.SetFloat("BindAndroid", float.NaN);
        // The order is that of the key list: GoldCount was set first but comes last. CurCheckPoint
        // appears twice because the list yields it twice. Left out are -1 as int or float, the
        // empty text and NaN. The whole float is written as 2.0, which lets an import store it as
        // a float again.
        Assert.Equal(
            "[{\"Key\":\"LDEMain\",\"Value\":\"{\\\"a\\\":1}\"}," +
            "{\"Key\":\"CurLevel\",\"Value\":2.0}," +
            "{\"Key\":\"CurCheckPoint\",\"Value\":0.5},{\"Key\":\"CurCheckPoint\",\"Value\":0.5}," +
            "{\"Key\":\"GoldCount\",\"Value\":250}]",
            SaveTool.GetSaveJson());
    }

    [Fact]
    public void AnImportStoresEachPairByItsKindSkipsOtherValuesAndFlushes()
    {
        SaveTool.LoadSaveByJson(
            "[{\"Key\":\"GoldCount\",\"Value\":250},{\"Key\":\"BindAndroid\",\"Value\":true},{\"Key\":\"CurLevel\",\"Value\":2.0}," +
            "{\"Key\":\"MaxLevel\",\"Value\":1e2},{\"Key\":\"LDEMain\",\"Value\":\"text\"},{\"Key\":\"unlockSkillIds\",\"Value\":[1]}," +
            "{\"Key\":\"carSkinIdList\"}]");
        // The form of a number decides its kind: 250 becomes an int, 2.0 and 1e2 become floats. A
        // boolean, a list or a missing Value is passed over without an error, and the pairs after
        // it are still read.
        Assert.Equal((PrefKind.Int, 250), (PlayerPrefs.GetKind("GoldCount"), PlayerPrefs.GetInt("GoldCount")));
        Assert.Equal((PrefKind.Float, 2f), (PlayerPrefs.GetKind("CurLevel"), PlayerPrefs.GetFloat("CurLevel")));
        Assert.Equal((PrefKind.Float, 100f), (PlayerPrefs.GetKind("MaxLevel"), PlayerPrefs.GetFloat("MaxLevel")));
        Assert.Equal("text", PlayerPrefs.GetString("LDEMain"));
        Assert.False(PlayerPrefs.HasKey("BindAndroid"));
        Assert.False(PlayerPrefs.HasKey("unlockSkillIds"));
        Assert.False(PlayerPrefs.HasKey("carSkinIdList"));
        Assert.Contains("GoldCount", File.ReadAllText(PlayerPrefs.FilePath));
        Assert.DoesNotContain(_w.Log, l => l.Type == LogType.Error);
    }

    /// <summary>
    /// The faults are a pair without a Key, a whole number too large for an int, and an element
    /// that is no pair. Pairs are counted from 1 in the message. GoldCount, which comes before the
    /// fault, stays and is written to disk, while CurLevel after it is not reached.
    /// </summary>
    [Theory]
    [InlineData("[{\"Key\":\"GoldCount\",\"Value\":1},{\"Value\":2},{\"Key\":\"CurLevel\",\"Value\":3}]", "pair 2")]
    [InlineData("[{\"Key\":\"GoldCount\",\"Value\":1},{\"Key\":\"MaxLevel\",\"Value\":99999999999},{\"Key\":\"CurLevel\",\"Value\":3}]", "MaxLevel")]
    [InlineData("[{\"Key\":\"GoldCount\",\"Value\":1},5,{\"Key\":\"CurLevel\",\"Value\":3}]", "pair 2")]
    public void AFaultEndsTheImportWithAnErrorAndKeepsThePairsBeforeIt(string json, string named)
    {
        SaveTool.LoadSaveByJson(json);
        Assert.Equal(1, PlayerPrefs.GetInt("GoldCount"));
        Assert.False(PlayerPrefs.HasKey("CurLevel"));
        Assert.Contains(_w.Log, l => l.Type == LogType.Error && l.Text.Contains(named));
        Assert.Contains("GoldCount", File.ReadAllText(PlayerPrefs.FilePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("{\"Key\":\"GoldCount\",\"Value\":1}")]
    public void ADocumentThatIsNotAListOfPairsStoresNothing(string json)
    {
        SaveTool.LoadSaveByJson(json);
        Assert.Empty(PlayerPrefs.GetAllKeys());
        // Empty text and a JSON null count as nothing to import and are silent. Broken text, or a
        // single pair outside a list, logs exactly one error.
        Assert.Equal(json is "" or "null" ? 0 : 1, _w.Log.Count(l => l.Type == LogType.Error));
    }

    [Fact]
    public void AnExportImportedIntoAnEmptyStoreGivesTheSameSettings()
    {
        PlayerPrefs.SetInt("SaveVersion", 4);
        PlayerPrefs.SetFloat("CurCheckPoint", 1.25f);
        PlayerPrefs.SetString("LDEShop", "shop\tline\n2 商店");
        string json = SaveTool.GetSaveJson();
        Assert.Contains("商店", json);
        // Emptying the store first proves that the values checked below come from the imported
        // text.
        PlayerPrefs.DeleteAll();
        SaveTool.LoadSaveByJson(json);
        Assert.Equal((4, 1.25f, "shop\tline\n2 商店"), (PlayerPrefs.GetInt("SaveVersion"), PlayerPrefs.GetFloat("CurCheckPoint"), PlayerPrefs.GetString("LDEShop")));
        Assert.Equal(json, SaveTool.GetSaveJson());
    }
}
