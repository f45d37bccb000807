using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The base the player returns to between battles: the next battle's level and map, the list of levels (locked
/// beyond the highest reached, open, or won with its stars and best time), the button into the battle, and the
/// menu and quit buttons. Choosing an open level stores it as the next one; a locked one says so. Escape opens the
/// base's menu, F1 the controls.
/// </summary>
public class HomeUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/HomeUI";
    public const string LevelItemPath = "UI/Prefabs/HomeLevelItem";
    public const string LevelTextName = "LevelText", MapNameName = "MapName", LevelListName = "LevelList", StartBtnName = "StartBtn";
    public const string SelectedName = "Selected", ItemTextName = "text", ItemStatusName = "status", ItemStarsName = "Stars";
    public const string VersionTextName = "Version";
    public const string MenuBtnName = "MenuBtn", QuitBtnName = "QuitBtn";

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
        if (GameUtils.FindSceneObjectByNameInAllChildren(GameObject, MenuBtnName) is { } menuBtn)
            GameUtils.AddMissingComponent<CustomButton>(menuBtn).onClick += () => { if (!MenuUI.AnyOpen) GameMenus.OpenBase(); };
        if (GameUtils.FindSceneObjectByNameInAllChildren(GameObject, QuitBtnName) is { } quitBtn)
            GameUtils.AddMissingComponent<CustomButton>(quitBtn).onClick += Application.Quit;
        Settings.PlayerSettings.Changed += Refresh;
        int levels = GameManager.Instance!.list_mapTemplate.Count;
        for (int level = 1; level <= levels && levelList is not null; level++)
        {
            GameObject? item = GameUtils.InstantiateTemplate(LevelItemPath, levelList.GameObject);
            if (item is null) continue;
            int chosen = level;
            GameUtils.AddMissingComponent<CustomButton>(item).onClick += () => OnLevelSelect(chosen);
            _items.Add(item);
        }
        if (versionText is not null) versionText.Content = VersionCaption();
        Refresh();
    }

    protected override void OnDestroy() => Settings.PlayerSettings.Changed -= Refresh;

    protected override void Update()
    {
        if (_started || MenuUI.Busy) return;
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape)) GameMenus.OpenBase();
        else if (Settings.KeyBindings.Down(Settings.GameAction.Controls)) GameMenus.OpenControls(null);
    }

    /// <summary>The player's choice of the next battle: an open or won level; a locked one is refused with a notice.</summary>
    public void OnLevelSelect(int level)
    {
        if (_started) return;
        if (!GameData.Instance.levelDataEntity.LevelSelect(level))
        {
            FlyTipPanel.ShowFlyTipById("@Common_Locked");
            return;
        }
        Refresh();
    }

    public void OnStartBtn()
    {
        if (_started) return;
        _started = true;
        LoadingScene.GotoScene("FightScene", "LoadingScene");
    }

    /// <summary>"Locked", the best time of a won level, or nothing for an open one.</summary>
    public static string StatusText(LevelDataEntity record, int level)
    {
        if (!record.IsOpen(level)) return GameUtils.GetLocalizeString("@Home_Locked");
        return record.BestTime(level) is float best
            ? string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString("@Home_Best"), FormatSeconds(best))
            : "";
    }

    /// <summary>Battle seconds as minutes and seconds with tenths: "1:04.5".</summary>
    public static string FormatSeconds(float seconds)
    {
        double t = Math.Round(Math.Max(0.0, seconds), 1);
        int minutes = (int)(t / 60.0);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{t - minutes * 60.0:00.0}");
    }

    void Refresh()
    {
        int level = GameData.Instance.levelDataEntity.currentLevel;
        if (levelText is not null) levelText.Content = LevelCaption(level);
        if (mapNameText is not null) mapNameText.Content = MapName(level);
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        for (int i = 0; i < _items.Count; i++)
        {
            int n = i + 1;
            GameObject item = _items[i];
            GameUtils.FindSceneObjectByNameInAllChildren(item, SelectedName)?.SetActive(n == level);
            bool open = record.IsOpen(n);
            if (GameUtils.FindComponent<Text>(item, ItemTextName) is { } label)
            {
                label.Content = n.ToString(CultureInfo.InvariantCulture) + "  " + MapName(n);
                label.Color = open ? Content.UI.UiBuild.TextColor : Content.UI.UiBuild.SoftText.WithAlpha(0.6f);
            }
            if (GameUtils.FindComponent<Text>(item, ItemStatusName) is { } status) status.Content = StatusText(record, n);
            if (GameUtils.FindSceneObjectByNameInAllChildren(item, ItemStarsName) is { } stars)
            {
                stars.SetActive(open);
                for (int s = 0; s < stars.Transform.ChildCount; s++)
                    stars.Transform.GetChild(s).Find(StarInfoItem.OnName)?.GameObject.SetActive(s < record.StarsOf(n));
            }
        }
        onLevelShown?.Invoke(level);
    }
}
