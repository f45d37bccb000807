using System.Globalization;
using System.Text.Json;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Levels;

namespace Hivefront.Game.Data;

/// <summary>
/// The level record: current and highest level reached, wins, best stars and best battle time per level, and the
/// supplies the offer may draw. Levels beyond the highest reached are locked.
/// </summary>
public class LevelDataEntity : DataEntityBase
{
    public const string Key = "LevelData";
    public const int MaxStars = 3;

    public int maxLevel = 1;
    public int currentLevel = 1;
    /// <summary>Wins per level number ("1", "2").</summary>
    public Dictionary<string, int> levelPassDict = new();
    /// <summary>The most stars earned in one battle, per level number.</summary>
    public Dictionary<string, int> levelStarDict = new();
    /// <summary>The shortest winning battle in seconds, per level number.</summary>
    public Dictionary<string, float> bestTimeDict = new();
    public List<string> list_unlockSupplyId = new();

    /// <summary>Levels the game has: one per map row.</summary>
    public static int LevelCount => Math.Max(1, MapTemplate.Lis().Count);

    static string K(int level) => level.ToString(CultureInfo.InvariantCulture);

    public bool IsWon(int level) => levelPassDict.TryGetValue(K(level), out int wins) && wins > 0;

    /// <summary>Only levels up to the highest reached can be played.</summary>
    public bool IsOpen(int level) => level >= 1 && level <= Math.Min(maxLevel, LevelCount);

    public int StarsOf(int level) => levelStarDict.TryGetValue(K(level), out int stars) ? stars : 0;

    /// <summary>The best winning time of the level, or null before its first win.</summary>
    public float? BestTime(int level) => bestTimeDict.TryGetValue(K(level), out float t) ? t : null;

    /// <summary>Sets up the record of a new player and stores it.</summary>
    public void InitData()
    {
        id = Key;
        currentLevel = 1;
        SaveData();
    }

    /// <summary>A record without unlocked supplies gets the new player's set (in memory; stored with the next save).</summary>
    public void RefreshData()
    {
        if (list_unlockSupplyId.Count > 0) return;
        GlobalTemplate? row = GlobalTemplate.Tem("PlayerBaseSupply")
            ?? throw new ConfigException("GlobalTemplate has no row \"PlayerBaseSupply\" (the supplies a new player may be offered)");
        foreach (string id in row.param.Split(';'))
        {
            string supply = id.Trim();
            if (supply.Length > 0) list_unlockSupplyId.Add(supply);
        }
    }

    /// <summary>
    /// A won level: counts the win and moves on to the next level, after the last map back to the first (every
    /// map is played in order), opening it; the record is stored.
    /// </summary>
    public void LevelPass()
    {
        string k = K(currentLevel);
        levelPassDict[k] = levelPassDict.TryGetValue(k, out int wins) ? wins + 1 : 1;
        currentLevel = currentLevel >= LevelCount ? 1 : currentLevel + 1;
        if (currentLevel > maxLevel) maxLevel = currentLevel;
        SaveData();
    }

    /// <summary>Keeps the level's best stars and best winning time (only a win has a time); stored with the next save.</summary>
    public void RecordResult(int level, bool won, int stars, float seconds)
    {
        string k = K(level);
        if (stars > StarsOf(level)) levelStarDict[k] = Math.Clamp(stars, 0, MaxStars);
        if (won && float.IsFinite(seconds) && (BestTime(level) is not float best || seconds < best)) bestTimeDict[k] = seconds;
    }

    /// <summary>A level chosen by the player: an open one becomes the next battle; a locked one is refused (false).</summary>
    public bool LevelSelect(int level)
    {
        if (!IsOpen(level)) return false;
        currentLevel = level;
        SaveData();
        return true;
    }

    /// <summary>Stores the record as the settings and their backup both (after it was restored from the backup).</summary>
    internal void StoreAsGoodCopy()
    {
        PlayerPrefs.SetString(id, JsonSerializer.Serialize(this, DataManager.JsonOptions));
        if (!PlayerPrefs.SaveAsBackupToo()) DataLog.Warning($"The restored level record \"{Key}\" could not be stored; it holds for this run.");
    }

    /// <summary>
    /// Stored levels outside the game's are brought back inside with a log line: a level without a map cannot
    /// be played, and the base would name it.
    /// </summary>
    internal void CheckLevels()
    {
        int last = LevelLayouts.Count;
        int current = Math.Clamp(currentLevel, 1, last), max = Math.Clamp(maxLevel, 1, last);
        if (current == currentLevel && max == maxLevel) return;
        DataLog.Warning($"The stored level record \"{Key}\" names levels the game does not have (current {currentLevel}, highest {maxLevel}; " +
            $"the levels are 1 to {last}); it goes on at level {current}, highest {max}.");
        currentLevel = current;
        maxLevel = max;
    }

    /// <summary>Members stored as JSON null read as absent, so later code never meets a missing list or map.</summary>
    internal void FillMissing()
    {
        id ??= "";
        name ??= "";
        levelPassDict ??= new();
        levelStarDict ??= new();
        bestTimeDict ??= new();
        list_unlockSupplyId ??= new();
        list_unlockSupplyId.RemoveAll(s => s is null);
    }
}
