using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The base the player returns to between battles: the next battle's level and map, a choice of any map, and the
/// button into the battle. Choosing a level stores it as the next one (and as reached).
/// </summary>
public class HomeUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/HomeUI";
    public const string LevelItemPath = "UI/Prefabs/HomeLevelItem";
    public const string LevelTextName = "LevelText", MapNameName = "MapName", LevelListName = "LevelList", StartBtnName = "StartBtn";
    public const string SelectedName = "Selected", ItemTextName = "text", VersionTextName = "Version";

    public Text? levelText;
    public Text? mapNameText;
    public Transform? levelList;
    public GameObject? startBtnGo;
    /// <summary>The game's version in a corner.</summary>
    public Text? versionText;
    /// <summary>Told the level whenever the next battle's level is shown (at start and after a choice).</summary>
    public Action<int>? onLevelShown;

    readonly List<GameObject> _items = new();
    bool _started;

    /// <summary>"Level 2" in the player's language.</summary>
    public static string LevelCaption(int level)
        => string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString("@Common_LevelN"), level);

    /// <summary>"Version 1.2-3-gabc1234" in the player's language.</summary>
    public static string VersionCaption()
        => string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString("@Common_Version"), Application.Version);

    /// <summary>The map's name of a level: the text "@Level_&lt;n&gt;".</summary>
    public static string MapName(int level) => GameUtils.GetLocalizeString("@Level_" + level.ToString(CultureInfo.InvariantCulture));

    protected override void Awake()
    {
        levelText ??= GameUtils.FindComponent<Text>(GameObject, LevelTextName);
        mapNameText ??= GameUtils.FindComponent<Text>(GameObject, MapNameName);
        levelList ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, LevelListName)?.Transform;
        startBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, StartBtnName);
        versionText ??= GameUtils.FindComponent<Text>(GameObject, VersionTextName);
    }

    protected override void Start()
    {
        if (startBtnGo is not null) GameUtils.AddMissingComponent<CustomButton>(startBtnGo).onClick += OnStartBtn;
        int levels = GameManager.Instance!.list_mapTemplate.Count;
        for (int level = 1; level <= levels && levelList is not null; level++)
        {
            GameObject? item = GameUtils.InstantiateTemplate(LevelItemPath, levelList.GameObject);
            if (item is null) continue;
            Text? label = GameUtils.FindComponent<Text>(item, ItemTextName);
            if (label is not null) label.Content = level.ToString(CultureInfo.InvariantCulture) + "  " + MapName(level);
            int chosen = level;
            GameUtils.AddMissingComponent<CustomButton>(item).onClick += () => OnLevelSelect(chosen);
            _items.Add(item);
        }
        if (versionText is not null) versionText.Content = VersionCaption();
        Refresh();
    }

    /// <summary>The player's choice of the next battle.</summary>
    public void OnLevelSelect(int level)
    {
        if (_started) return;
        GameData.Instance.levelDataEntity.LevelSelect(level);
        Refresh();
    }

    public void OnStartBtn()
    {
        if (_started) return;
        _started = true;
        LoadingScene.GotoScene("FightScene", "LoadingScene");
    }

    void Refresh()
    {
        int level = GameData.Instance.levelDataEntity.currentLevel;
        if (levelText is not null) levelText.Content = LevelCaption(level);
        if (mapNameText is not null) mapNameText.Content = MapName(level);
        for (int i = 0; i < _items.Count; i++)
            GameUtils.FindSceneObjectByNameInAllChildren(_items[i], SelectedName)?.SetActive(i + 1 == level);
        onLevelShown?.Invoke(level);
    }
}
