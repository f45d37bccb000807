using System.Globalization;
using System.Text.Json;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Levels;

namespace Hivefront.Game.Data;

/// <summary>The level record: current and highest level, wins per level, and the supplies the offer may draw.</summary>
public class LevelDataEntity : DataEntityBase
{
    public const string Key = "LevelData";

    /// <summary>The levels run 1, 2, 1, 2…: a won level 2 leads back to level 1.</summary>
    const int LevelCycle = 2;

    public int maxLevel = 1;
    public int currentLevel = 1;
    /// <summary>Wins per level number ("1", "2").</summary>
    public Dictionary<string, int> levelPassDict = new();
    public List<string> list_unlockSupplyId = new();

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

    /// <summary>A won level: counts the win, moves to the next level of the cycle and stores the record.</summary>
    public void LevelPass()
    {
        string k = currentLevel.ToString(CultureInfo.InvariantCulture);
        levelPassDict[k] = levelPassDict.TryGetValue(k, out int wins) ? wins + 1 : 1;
        currentLevel = currentLevel >= LevelCycle ? 1 : currentLevel + 1;
        if (currentLevel > maxLevel) maxLevel = currentLevel;
        SaveData();
    }

    /// <summary>A level chosen by the player.</summary>
    public void LevelSelect(int level)
    {
        currentLevel = level;
        maxLevel = Math.Max(maxLevel, level);
        SaveData();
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
        list_unlockSupplyId ??= new();
        list_unlockSupplyId.RemoveAll(s => s is null);
    }
}
