using System.Globalization;
using Hivefront.Game.Config;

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
