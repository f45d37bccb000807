using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.UI;

namespace Hivefront.Desktop;

/// <summary>
/// Development scenes for the menus and the campaign's base: `--scene PauseDemo` (the pause menu over the HUD
/// demo's battle), `SettingsDemo` and `ControlsDemo` (those pages opened from it), and `CampaignDemo` (the base
/// with levels 1 and 2 won, 3 open and the rest locked; stored in the data folder), and `FullScreenDemo` (the HUD
/// demo switched to full screen a few frames in, the way F11 does).
/// </summary>
public static class MenusDemoScene
{
    public const string Pause = "PauseDemo", Settings = "SettingsDemo", Controls = "ControlsDemo", Campaign = "CampaignDemo", Full = "FullScreenDemo";

    public static void Register()
    {
        SceneManager.Register(Pause, s => Build(s, null));
        SceneManager.Register(Settings, s => Build(s, GameMenus.OpenSettings));
        SceneManager.Register(Controls, s => Build(s, GameMenus.OpenControls));
        SceneManager.Register(Campaign, BuildCampaign);
        SceneManager.Register(Full, s =>
        {
            GameData.Instance.guideStatus = (int)GuideStatus.Finish;
            GameScenes.BuildFight(s);
            new GameObject("HudDemo").AddComponent<HudDemoDriver>();
            new GameObject("FullScreen").AddComponent<GoFullScreen>();
        });
    }

    static void Build(Scene scene, Func<MenuUI?, MenuUI>? page)
    {
        GameData.Instance.guideStatus = (int)GuideStatus.Finish;
        GameScenes.BuildFight(scene);
        new GameObject("HudDemo").AddComponent<HudDemoDriver>();
        new GameObject("MenuDemo").AddComponent<OpenPauseMenu>().page = page;
    }

    static void BuildCampaign(Scene scene)
    {
        // After the manager's own load of the player data, which would replace the record.
        _ = GameManager.Instance;
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        record.RecordResult(1, true, 3, 49.5f);
        record.RecordResult(2, true, 2, 71.2f);
        record.maxLevel = 3;
        record.levelPassDict["1"] = 1;
        record.levelPassDict["2"] = 1;
        record.currentLevel = 3;
        record.SaveData();
        GameScenes.BuildGame(scene);
    }

    /// <summary>Asks the window for full screen on the third frame, as F11 does.</summary>
    sealed class GoFullScreen : MonoBehaviour
    {
        int _frames;

        protected override void Update()
        {
            if (++_frames == 3) Screen.RequestDisplay(new DisplayMode(!Screen.FullScreen, Screen.Width, Screen.Height));
        }
    }

    /// <summary>Once the battle plays, pauses it with its menu (and opens a page of it), as Escape would.</summary>
    sealed class OpenPauseMenu : MonoBehaviour
    {
        public Func<MenuUI?, MenuUI>? page;
        int _frames;

        protected override void Update()
        {
            if (++_frames != 4 || FightScene.Instance?.FightUI is not FightUI ui) return;
            MenuUI? menu = ui.OpenPauseMenu();
            if (page is not null && menu is not null) page(menu);
        }
    }
}
