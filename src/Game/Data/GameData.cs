using System.Globalization;
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;

namespace Hivefront.Game.Data;

/// <summary>
/// The player's data in memory for the whole run: the level record, the tutorial status and the counters of the
/// battle under way, which the battle, the map, the supply offer and the HUD share.
/// </summary>
public class GameData
{
    public const string GuideStatusKey = "GuideStatus";

    static readonly WorldLocal<GameData?> s_instance = new();

    public LevelDataEntity levelDataEntity = new();
    /// <summary>Tutorial status; completed when above 0 (<see cref="GuideStatus"/>).</summary>
    public int guideStatus;

    /// <summary>Supplies bought so far in this battle.</summary>
    public int tempCurBaseCollectLevel;
    /// <summary>Compared with the supply rows' ShowSupplyTimes; reset at battle start.</summary>
    public int tempSupplyTimes;
    /// <summary>Per supply id: times taken in this battle, in order of first taking.</summary>
    public OrderedDictionary<string, int> tempSupplyData = new(StringComparer.Ordinal);
    /// <summary>Per supply class: how many different supplies of it were taken in this battle.</summary>
    public Dictionary<int, int> tempSupplyClassTypeData = new();
    /// <summary>Supply ids confirmed on the supply offer now open.</summary>
    public List<string> tempCurChooseSupplyList = new();
    /// <summary>Unit ids with a unit card, in order of first card; kept from battle to battle.</summary>
    public List<string> tempExistFighterIdList = new();
    /// <summary>Per unit id: units in stock.</summary>
    public Dictionary<string, int> tempExistFighterNumDict = new(StringComparer.Ordinal);

    public static GameData Instance
    {
        get
        {
            if (s_instance.Value is null)
            {
                s_instance.Value = new GameData();
                s_instance.Value.LoadData();
            }
            return s_instance.Value;
        }
    }

    /// <summary>Forgets the data, so the next <see cref="Instance"/> reads storage again (after an import).</summary>
    public static void ClearData() => s_instance.Value = null;

    public void LoadData()
    {
        guideStatus = PlayerPrefs.GetInt(GuideStatusKey, 0);
        levelDataEntity = ReadLevelRecord();
        if (string.IsNullOrEmpty(levelDataEntity.id)) levelDataEntity.InitData();
        else levelDataEntity.RefreshData();
    }

    /// <summary>
    /// The stored level record. A damaged one (not JSON, of the wrong shape, null, or without its id) must not stop
    /// the game: its text is kept aside for the player (or support) to recover and it is reported; the record of
    /// the settings' backup (one save earlier) takes its place and is stored as both the settings and their backup,
    /// so the damaged copy never displaces the last good one. Without a good backup the player starts from a fresh
    /// record, and the log says so.
    /// </summary>
    static LevelDataEntity ReadLevelRecord()
    {
        string? damage;
        LevelDataEntity? record = null;
        if (!PlayerPrefs.HasKey(LevelDataEntity.Key)) return new LevelDataEntity();
        if (PlayerPrefs.GetKind(LevelDataEntity.Key) != PrefKind.String) damage = "it is not a text";
        else
        {
            try
            {
                record = JsonSerializer.Deserialize<LevelDataEntity>(PlayerPrefs.GetString(LevelDataEntity.Key), DataManager.JsonOptions);
                damage = record is null ? "it is null" : string.IsNullOrEmpty(record.id) ? "it has no id" : null;
            }
            catch (Exception e) when (IsDamage(e))
            {
                damage = e.Message;
            }
        }
        if (damage is null)
        {
            record!.FillMissing();
            record.CheckLevels();
            return record;
        }

        string kept = KeepDamaged(LevelDataEntity.Key, StoredText(LevelDataEntity.Key));
        LevelDataEntity? rescued = BackupRecord();
        if (rescued is null)
        {
            DataLog.Warning($"The stored level record \"{LevelDataEntity.Key}\" is damaged ({damage}); {kept} " +
                "and the level progress starts afresh (the settings' backup holds no good record).");
            return new LevelDataEntity();
        }
        DataLog.Warning($"The stored level record \"{LevelDataEntity.Key}\" is damaged ({damage}); {kept} " +
            "and the record of the last save before it was restored from the settings' backup.");
        rescued.CheckLevels();
        rescued.StoreAsGoodCopy();
        return rescued;
    }

    /// <summary>The stored value as text, whatever its type, for keeping a damaged one aside.</summary>
    static string StoredText(string key) => PlayerPrefs.GetKind(key) switch
    {
        PrefKind.Int => PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => PlayerPrefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        _ => PlayerPrefs.GetString(key, ""),
    };

    static bool IsDamage(Exception e) => e is JsonException or NotSupportedException or InvalidOperationException;

    /// <summary>The level record of the settings' backup when it reads as a stored record; null otherwise.</summary>
    static LevelDataEntity? BackupRecord()
    {
        string? text = PlayerPrefs.GetBackupString(LevelDataEntity.Key);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            LevelDataEntity? record = JsonSerializer.Deserialize<LevelDataEntity>(text, DataManager.JsonOptions);
            if (record is null || string.IsNullOrEmpty(record.id)) return null;
            record.FillMissing();
            return record;
        }
        catch (Exception e) when (IsDamage(e))
        {
            return null;
        }
    }

    /// <summary>
    /// Copies damaged text to a new file in the data folder (to the stored key "&lt;key&gt;.damaged" if that
    /// fails); says where it was kept, or that it could not be kept (a full disk), as a clause of a report.
    /// </summary>
    internal static string KeepDamaged(string key, string text)
    {
        string? path = null;
        try
        {
            string folder = Application.PersistentDataPath;
            Directory.CreateDirectory(folder);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            path = Path.Combine(folder, $"{key}.damaged-{stamp}.txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{key}.damaged-{stamp}-{n}.txt");
            using (FileStream fs = SafeFile.OpenWrite(path, FileMode.CreateNew))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            return $"it was kept in '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy cut short is no copy.
            if (path is not null)
            {
                try { File.Delete(path); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            }
            PlayerPrefs.SetString(key + ".damaged", text);
            return PlayerPrefs.Save()
                ? $"it could not be copied to a file ({e.Message}) and was kept in the stored setting \"{key}.damaged\""
                : $"it could not be kept (neither a copy in the data folder nor the stored settings could be written: {e.Message})";
        }
    }

    /// <summary>Battle start: the counters of the last battle go; the card ids stay, counting 0 without a stock entry.</summary>
    public void InitTempData()
    {
        tempCurBaseCollectLevel = 0;
        tempSupplyTimes = 0;
        tempSupplyData.Clear();
        tempSupplyClassTypeData.Clear();
        tempCurChooseSupplyList.Clear();
        tempExistFighterNumDict.Clear();
    }

    public void AddTempSupplyTimes(string supplyId)
        => tempSupplyData[supplyId] = tempSupplyData.TryGetValue(supplyId, out int n) ? n + 1 : 1;

    public int GetTempSupplyTimes(string supplyId) => tempSupplyData.TryGetValue(supplyId, out int n) ? n : 0;

    public void AddTempSupplyClassTypeTimes(int classType)
        => tempSupplyClassTypeData[classType] = tempSupplyClassTypeData.TryGetValue(classType, out int n) ? n + 1 : 1;

    public int GetTempSupplyClassTypeTimes(int classType) => tempSupplyClassTypeData.TryGetValue(classType, out int n) ? n : 0;

    public void AddTempExistFighter(string unitId, int num)
        => tempExistFighterNumDict[unitId] = tempExistFighterNumDict.TryGetValue(unitId, out int n) ? n + num : num;

    public void CostFighter(string unitId)
    {
        if (tempExistFighterNumDict.TryGetValue(unitId, out int n) && n > 0) tempExistFighterNumDict[unitId] = n - 1;
    }

    public int GetTempExistFighterNum(string unitId) => tempExistFighterNumDict.TryGetValue(unitId, out int n) ? n : 0;

    public void SaveGuideStatus() => PlayerPrefs.SetInt(GuideStatusKey, guideStatus);

    public bool IsGuideCompleted() => guideStatus > 0;
}
