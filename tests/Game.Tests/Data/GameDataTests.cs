/*
 * Checks how the player's level record and the tutorial status are loaded, changed, stored and
 * recovered from damage, and how the counters of a battle are reset. Reading w.Manager sets off
 * the start-up load, so a test that needs a certain stored record writes it to PlayerPrefs before
 * that line. Afterwards GameData.Instance gives the record in memory, while StoredRecord shows
 * what PlayerPrefs holds. GameData.ClearData drops the memory copy, so the next use of Instance
 * has to read the stored one again. A damaged record is copied to a file of its own, then replaced
 * from the settings' backup or by a fresh record.
 */
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Tests.App;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.Data;

public class GameDataTests
{
    /// <summary>
    /// The expected unlock list comes from the table row itself, split at its semicolons, so the
    /// tests follow a change of the ids.
    /// </summary>
    static string[] BaseSupplies() => GlobalTemplate.Tem("PlayerBaseSupply")!.param.Split(';');

    /// <summary>
    /// Parses the stored text anew on each call, so an element taken earlier does not follow later
    /// saves. The document is not disposed, because its elements can be read only while it is
    /// alive.
    /// </summary>
    static JsonElement StoredRecord() => JsonDocument.Parse(PlayerPrefs.GetString("LevelData")).RootElement;

    [Fact]
    public void ANewPlayersRecordIsStoredByTheFirstLoadAndItsUnlockListFilledByTheSecond()
    {
        using var w = new ManagerWorld();
        // The value is not needed; reading the property is what makes the first load happen.
        _ = w.Manager;
        JsonElement stored = StoredRecord();
        Assert.Equal("LevelData", stored.GetProperty("id").GetString());
        Assert.Equal(1, stored.GetProperty("currentLevel").GetInt32());
        Assert.Equal(1, stored.GetProperty("maxLevel").GetInt32());
        Assert.Equal(0, stored.GetProperty("list_unlockSupplyId").GetArrayLength());
        Assert.Equal(JsonValueKind.Object, stored.GetProperty("levelPassDict").ValueKind);
        // The element parsed above shows an empty list, while the record read through Instance
        // already holds the ids from the table.
        Assert.Equal(BaseSupplies(), GameData.Instance.levelDataEntity.list_unlockSupplyId);
        Assert.Equal(9, BaseSupplies().Length);
    }

    [Fact]
    public void WinsRunThroughEveryLevelInOrderThenBackToTheFirstAndEveryWinIsStored()
    {
        using var w = new ManagerWorld();
        _ = w.Manager;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        Assert.Equal(6, LevelDataEntity.LevelCount);
        var seen = new List<string>();
        // Seven wins on six levels go once past the end. The sixth win takes the current level
        // from 6 back to 1 while the highest stays at 6, and the seventh wins level 1 again, which
        // is why its count below is 2 and the others are 1.
        for (int i = 0; i < 7; i++)
        {
            record.LevelPass();
            // Flushed to disk at once, not at the end of the frame.
            Assert.Contains($"\"currentLevel\":{record.currentLevel}", File.ReadAllText(PlayerPrefs.FilePath));
            JsonElement s = StoredRecord();
            seen.Add($"{s.GetProperty("currentLevel")}/{s.GetProperty("maxLevel")}");
        }
        Assert.Equal(new[] { "2/2", "3/3", "4/4", "5/5", "6/6", "1/6", "2/6" }, seen);
        Assert.Equal("{\"1\":2,\"2\":1,\"3\":1,\"4\":1,\"5\":1,\"6\":1}", StoredRecord().GetProperty("levelPassDict").GetRawText());

        // A reload reads the record back, with the unlock list it was saved with.
        GameData.ClearData();
        Assert.Equal(2, GameData.Instance.levelDataEntity.currentLevel);
        Assert.Equal(BaseSupplies(), GameData.Instance.levelDataEntity.list_unlockSupplyId);
    }

    [Fact]
    public void OnlyLevelsUpToTheHighestReachedOpenAndAChoiceNeverLowersIt()
    {
        using var w = new ManagerWorld();
        _ = w.Manager;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        Assert.Equal(new[] { true, false, false }, new[] { 1, 2, 7 }.Select(record.IsOpen));
        // A refused choice must leave both numbers alone: level 2 is not reached yet, and 0 lies
        // below the first level.
        Assert.False(record.LevelSelect(2));
        Assert.False(record.LevelSelect(0));
        Assert.Equal((1, 1), (record.currentLevel, record.maxLevel));
        // Two wins raise both numbers from 1 to 3. Choosing level 1 afterwards moves only the
        // current level, so the pair becomes 1 and 3.
        record.LevelPass();
        record.LevelPass();
        Assert.True(record.LevelSelect(1));
        Assert.Equal((1, 3), (record.currentLevel, record.maxLevel));
        Assert.Equal(3, StoredRecord().GetProperty("maxLevel").GetInt32());
        // Level 3 is open but has not been won; the two states are kept apart.
        Assert.True(record.IsWon(1) && record.IsWon(2) && !record.IsWon(3));
        Assert.False(record.LevelSelect(int.MaxValue));
    }

    [Fact]
    public void TheBestStarsAndTheBestWinningTimeAreKeptPerLevel()
    {
        using var w = new ManagerWorld();
        _ = w.Manager;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        // Stars and time are kept independently and may come from different battles. The lost
        // battle's 20 seconds are ignored although they are the shortest, the third result gives
        // the best time of 50, and the last gives the 3 stars although it took 55.
        record.RecordResult(1, true, 2, 60f);
        record.RecordResult(1, false, 0, 20f);
        record.RecordResult(1, true, 1, 50f);
        record.RecordResult(1, true, 3, 55f);
        Assert.Equal((3, 50f), (record.StarsOf(1), record.BestTime(1)));
        Assert.Null(record.BestTime(2));
        // Saving and then clearing forces the second check to read from storage instead of the
        // object still in memory.
        record.SaveData();
        GameData.ClearData();
        LevelDataEntity back = GameData.Instance.levelDataEntity;
        Assert.Equal((3, 50f), (back.StarsOf(1), back.BestTime(1)));
    }

    [Fact]
    public void ARecordWithoutAnIdIsRefusedWithAWarning()
    {
        using var w = new ManagerWorld();
        // A record built directly has no id, and the id is the key it is stored under. Nothing may
        // be written then, neither under the usual key nor under an empty one.
        new LevelDataEntity { currentLevel = 5 }.SaveData();
        Assert.False(PlayerPrefs.HasKey("LevelData"));
        Assert.False(PlayerPrefs.HasKey(""));
        Assert.Contains((LogType.Warning, "SaveData Parameter Error empty id"), w.World.Log);
    }

    /// <summary>
    /// The cases are a text cut off midway, an array instead of an object, a member of the wrong
    /// type, a JSON null and an object without an id. The last two parse without error, so valid
    /// JSON alone does not make a record usable. The flag chooses which of the two report channels
    /// is tested.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"LevelData\",\"currentLevel\":2", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"id\":\"LevelData\",\"maxLevel\":\"two\"}", false)]
    [InlineData("null", false)]
    [InlineData("{\"currentLevel\":3}", false)]
    public void ADamagedRecordIsKeptAsideReportedAndTheGameStartsAfresh(string damaged, bool logOff)
    {
        using var w = new ManagerWorld();
        // No good record was saved beforehand, so there is no backup to restore and the game has
        // to start from a new record.
        PlayerPrefs.SetString("LevelData", damaged);
        var err = new StringWriter();
        TextWriter stderr = Console.Error;
        Console.SetError(err);
        try
        {
            // The game turns its log off at start-up: the report must reach the error stream then.
            Debug.LogEnabled = !logOff;
            _ = w.Manager;
        }
        finally
        {
            // The error stream and the log switch are shared by the whole process. They are
            // restored even if the load throws, or later tests would lose their output.
            Console.SetError(stderr);
            Debug.LogEnabled = true;
        }

        string report = logOff ? err.ToString() : string.Join("\n", w.World.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Text));
        Assert.Contains("\"LevelData\" is damaged", report);
        string[] kept = Directory.GetFiles(w.World.Folder, "LevelData.damaged-*.txt");
        Assert.Single(kept);
        Assert.Equal(damaged, File.ReadAllText(kept[0]));
        // The report must name the full path of the copy, so that the player can find the damaged
        // text again.
        Assert.Contains(kept[0], report);

        Assert.Equal("LevelData", StoredRecord().GetProperty("id").GetString());
        Assert.Equal(1, GameData.Instance.levelDataEntity.currentLevel);
        Assert.Equal(BaseSupplies(), GameData.Instance.levelDataEntity.list_unlockSupplyId);
    }

    /// <summary>
    /// The damage takes four forms: a cut-off text, a wrong member type, an escape for half of a
    /// surrogate pair, which is not a valid character by itself, and an array where a dictionary is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"LevelData\",\"currentLevel\":")]
    [InlineData("{\"id\":\"LevelData\",\"maxLevel\":\"two\"}")]
    [InlineData("{\"id\":\"LevelData\",\"name\":\"\\ud800\"}")]
    [InlineData("{\"id\":\"LevelData\",\"levelPassDict\":[1]}")]
    public void ADamagedRecordIsRestoredFromTheBackupAndOutlivesLaterSaves(string damaged)
    {
        using var w = new ManagerWorld();
        // The first save writes the good record to the settings file. The second save, with the
        // damaged record, moves that version into the backup, so the order of the two decides
        // which copy is the good one.
        PlayerPrefs.SetString("LevelData", "{\"id\":\"LevelData\",\"currentLevel\":2,\"maxLevel\":2,\"levelPassDict\":{\"1\":3}}");
        PlayerPrefs.Save();
        // The settings file itself stays readable; only the record in it is damaged. The backup holds the good one.
        PlayerPrefs.SetString("LevelData", damaged);
        PlayerPrefs.Save();

        _ = w.Manager;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        Assert.Equal((2, 2, 3), (record.currentLevel, record.maxLevel, record.levelPassDict["1"]));
        // The restored text has no unlock list, so this one was filled from the table after the
        // restore.
        Assert.Equal(BaseSupplies(), record.list_unlockSupplyId);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(w.World.Folder, "LevelData.damaged-*.txt"))));
        Assert.Contains(w.World.Log, l => l.Type == LogType.Warning && l.Text.Contains("restored from the settings' backup"));

        // Saves that follow (other settings, a won level) rotate the backup, and the progress goes on from it.
        PlayerPrefs.SetInt("coin", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coin", 2);
        PlayerPrefs.Save();
        Assert.Contains("\"currentLevel\":2,", File.ReadAllText(PlayerPrefs.FilePath));
        record.LevelPass();
        // The win is counted on level 2, the restored current level, and the 3 wins of level 1
        // from the backup are still there.
        Assert.Equal("{\"1\":3,\"2\":1}", StoredRecord().GetProperty("levelPassDict").GetRawText());
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"currentLevel\":1,\"maxLevel\":1}")]
    [InlineData("{\"id\":\"LevelData\",\"currentLevel\":")]
    public void ARestoredRecordIsStoredAsTheBackupTooSoTheDamagedCopyNeverDisplacesTheGoodOne(string damaged)
    {
        using var w = new ManagerWorld();
        const string good = "{\"id\":\"LevelData\",\"currentLevel\":2,\"maxLevel\":2,\"levelPassDict\":{\"1\":3}}";
        PlayerPrefs.SetString("LevelData", good);
        PlayerPrefs.Save();
        PlayerPrefs.SetString("LevelData", damaged);
        PlayerPrefs.Save();

        _ = w.Manager;

        Assert.Equal(2, GameData.Instance.levelDataEntity.currentLevel);
        Assert.Contains(w.World.Log, l => l.Type == LogType.Warning && l.Text.Contains("restored from the settings' backup"));
        // The file and its backup both hold the good record at once, and still after one more save.
        for (int save = 0; save < 2; save++)
        {
            // The first pass checks both files straight after the load. The save at its end
            // rotates the backup, and the second pass checks them again. If only the main file had
            // been repaired, the first pass would find the damaged text in the backup.
            foreach (string file in new[] { PlayerPrefs.FilePath, PlayerPrefs.FilePath + ".bak" })
                Assert.Contains("\"currentLevel\":2,", File.ReadAllText(file));
            // The value differs in each pass, so that each save has a change to write.
            PlayerPrefs.SetInt("coin", 1 + save);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// Levels are brought into the range 1 to 6: 999 and 9 both become 6, while 0 and -3 become 1.
    /// The log line must show the numbers as they were stored, not the corrected ones.
    /// </summary>
    [Theory]
    [InlineData(999, 9, 6, 6)]
    [InlineData(0, 1, 1, 1)]
    [InlineData(-3, -3, 1, 1)]
    public void StoredLevelsOutsideTheGamesAreBroughtInsideWithALogLine(int current, int max, int wantCurrent, int wantMax)
    {
        using var w = new ManagerWorld();
        PlayerPrefs.SetString("LevelData", $"{{\"id\":\"LevelData\",\"currentLevel\":{current},\"maxLevel\":{max}}}");
        _ = w.Manager;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        Assert.Equal((wantCurrent, wantMax), (record.currentLevel, record.maxLevel));
        Assert.Contains(w.World.Log, l => l.Type == LogType.Warning && l.Text.Contains($"current {current}, highest {max}"));
    }

    [LinuxOnlyFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_record_that_cannot_be_kept_aside_nor_stored_is_not_claimed_as_kept()
    {
        using var w = new ManagerWorld();
        _ = w.Manager;
        Directory.CreateDirectory(w.World.Folder);
        // A full disk or a folder turned read-only: no file can be made and no save written.
        PlayerPrefs.SetInt("pending", 1);
        using (ReadOnlyFolder.Make(w.World.Folder))
        {
            // The outcome comes back as text and not as an exception, so the wording is what tells
            // the caller whether a copy exists.
            string kept = GameData.KeepDamaged("LevelData", "{broken");
            Assert.Contains("could not be kept", kept);
            Assert.DoesNotContain("was kept", kept);
        }
    }

    [Fact]
    public void ASecondDamagedRecordDoesNotOverwriteTheFirstOnesCopy()
    {
        using var w = new ManagerWorld();
        string first = GameData.KeepDamaged("LevelData", "one");
        string second = GameData.KeepDamaged("LevelData", "two");
        Assert.NotEqual(first, second);
        // The contents are sorted before the comparison because the order in which GetFiles lists
        // files is not guaranteed.
        Assert.Equal(new[] { "one", "two" },
            Directory.GetFiles(w.World.Folder, "LevelData.damaged-*.txt").Select(File.ReadAllText).Order());
    }

    [Fact]
    public void ReadingMatchesMembersByNameAndNullListsReadAsEmpty()
    {
        using var w = new ManagerWorld();
        // The member "future" is unknown and ignored, and the id may stand anywhere. The missing
        // maxLevel reads as 1, even though the current level is 2.
        PlayerPrefs.SetString("LevelData",
            "{\"future\":[1],\"currentLevel\":2,\"id\":\"LevelData\",\"levelPassDict\":null,\"list_unlockSupplyId\":null}");
        _ = w.Manager;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        Assert.Equal((2, 1), (record.currentLevel, record.maxLevel));
        Assert.Empty(record.levelPassDict);
        Assert.Equal(BaseSupplies(), record.list_unlockSupplyId);
        // A win adds to the pass counts, so it would fail here if the null dictionary had been
        // taken over as it was stored.
        record.LevelPass();
        Assert.Equal(1, StoredRecord().GetProperty("levelPassDict").GetProperty("2").GetInt32());
    }

    [Fact]
    public void BattleCountersResetAtBattleStartButTheCardIdsStay()
    {
        using var w = new ManagerWorld();
        GameData d = GameData.Instance;
        d.AddTempSupplyTimes("3002");
        d.AddTempSupplyTimes("3001");
        d.AddTempSupplyTimes("3002");
        d.AddTempSupplyClassTypeTimes(1);
        d.tempExistFighterIdList.Add("1001");
        // The numbers for one fighter add up: 2 plus 3, less the one spent below, leaves the 4
        // checked further down.
        d.AddTempExistFighter("1001", 2);
        d.AddTempExistFighter("1001", 3);
        d.CostFighter("1001");
        d.tempCurBaseCollectLevel = 4;
        d.tempSupplyTimes = 2;
        d.tempCurChooseSupplyList.Add("3001");
        // Supplies are listed in the order of their first use; the second use of "3002" raises its
        // count without moving it.
        Assert.Equal(new[] { "3002", "3001" }, d.tempSupplyData.Keys);
        Assert.Equal((2, 1, 1, 4), (d.GetTempSupplyTimes("3002"), d.GetTempSupplyTimes("3001"), d.GetTempSupplyClassTypeTimes(1), d.GetTempExistFighterNum("1001")));

        d.InitTempData();
        Assert.Equal((0, 0, 0, 0), (d.GetTempSupplyTimes("3002"), d.GetTempSupplyClassTypeTimes(1), d.GetTempExistFighterNum("1001"), d.tempCurBaseCollectLevel));
        Assert.Equal(0, d.tempSupplyTimes);
        Assert.Empty(d.tempCurChooseSupplyList);
        // The list of card ids is the exception: it survives the reset, although the number
        // counted for the same id is back at 0.
        Assert.Equal(new[] { "1001" }, d.tempExistFighterIdList);

        // Spending must not push a count below zero. It is tried on an id cleared by the reset, an
        // id never added and an id added with 0, and spending on the cleared id must not create an
        // entry for it either.
        d.CostFighter("1001");
        d.CostFighter("none");
        d.AddTempExistFighter("1002", 0);
        d.CostFighter("1002");
        Assert.Equal((0, 0, 0), (d.GetTempExistFighterNum("1001"), d.GetTempExistFighterNum("none"), d.GetTempExistFighterNum("1002")));
        Assert.False(d.tempExistFighterNumDict.ContainsKey("1001"));
    }

    [Fact]
    public void TheTutorialStatusIsStoredWhenSavedAndCompletedAboveZero()
    {
        using var w = new ManagerWorld();
        GameData d = GameData.Instance;
        Assert.False(d.IsGuideCompleted());
        // Setting the status changes only the memory copy, which already counts as completed,
        // while storage has no entry until SaveGuideStatus runs. The value read back after
        // ClearData therefore comes from storage.
        d.guideStatus = (int)GuideStatus.Finish;
        Assert.True(d.IsGuideCompleted());
        Assert.False(PlayerPrefs.HasKey("GuideStatus"));
        d.SaveGuideStatus();
        GameData.ClearData();
        Assert.Equal(1, GameData.Instance.guideStatus);
    }
}
