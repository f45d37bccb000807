/*
 * Works the menus by keyboard as a player would and checks what reaches the settings, key
 * bindings, battle and open screens. Tap sends a key and runs one frame; Pick builds on it to
 * reach a row by its label id and press Enter, so the tests do not depend on where a row stands.
 * Much of the state is static, such as stored preferences, time scale, window focus and the font
 * library's language. The steps within a test therefore build on each other, and the tests that
 * change the language put the font library's back in a finally block.
 */
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Storage;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Settings;
using Hivefront.Game.Supply;
using Hivefront.Game.Tests.App;
using Hivefront.Game.Tests.Battle;
using Hivefront.Game.Tests.Supply;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.UI;

public class MenuTests
{
    static void Tap(Engine.Hosting.HeadlessHost host, KeyCode key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Each tap gets a frame of its own, so repeated taps arrive as separate presses.
            host.Input.TapKey(key);
            host.Step();
        }
    }

    /// <summary>Moves the top menu's choice to the row of <paramref name="labelId"/> by arrow keys and presses Enter.</summary>
    static void Pick(Engine.Hosting.HeadlessHost host, string labelId)
    {
        MenuUI menu = MenuUI.Top!;
        int row = menu.IndexOf(labelId);
        Assert.True(row >= 0, labelId);
        // Counts the steps down, wrapping past the last row. With 8 rows, row 6 selected and row 1
        // wanted, (1 - 6 + 8) % 8 = 3 presses go through 7 and 0 to 1. Adding the count keeps C#'s
        // remainder from turning negative.
        Tap(host, KeyCode.DownArrow, (row - menu.Selected + menu.Items.Count) % menu.Items.Count);
        // Checked before Enter, which would otherwise act on the wrong row and make a later
        // assertion fail for no clear reason.
        Assert.Equal(row, MenuUI.Top!.Selected);
        Tap(host, KeyCode.Return);
    }

    [Fact]
    public void SettingsAreStoredAppliedAtOnceAndReadBackAfterARestart()
    {
        // The language and frame rate are the test world's; the machine's font library is the process's.
        string fontLanguage = Engine.UI.Fonts.FontLibrary.Shared.Language;
        try
        {
            using var w = new ManagerWorld(0.05f);
            // The value is dropped; the property is read only so that the manager exists before
            // the menu opens.
            _ = w.Manager;
            Engine.Hosting.HeadlessHost host = w.World.Host;
            MenuUI settings = GameMenus.OpenSettings(null);
            host.Step();
            // By keys: Master volume down twice, music off, language to Japanese, full screen on, a smaller interface.
            Tap(host, KeyCode.LeftArrow, 2);
            Pick(host, "@Menu_MusicOn");
            Pick(host, "@Menu_Language");
            // Enter changes a row's value by itself, as the interface scale and frame cap rows
            // below rely on, so these three presses carry on from the language that Pick has left.
            Tap(host, KeyCode.RightArrow, 3);
            Pick(host, "@Menu_FullScreen");
            Pick(host, "@Menu_UiScale");
            Pick(host, "@Menu_FrameCap");
            Pick(host, "@Menu_FocusPause");

            // Two presses to the left end at 0.8, both in the stored setting and in the mixer that
            // plays the sound.
            Assert.Equal(0.8f, PlayerSettings.MasterVolume, 3);
            Assert.Equal(0.8f, AudioMix.MasterVolume, 3);
            Assert.True(SampleSound2D.IsBackgroundMute);
            Assert.Equal("ja", PlayerSettings.Language);
            Assert.Equal("ja", Application.SystemCulture.Name);
            Assert.Equal("設定", settings.Title);
            // Full screen is not switched here but left as a request to be taken, which is how a
            // headless run can check it.
            Assert.Equal(new DisplayMode(true, 1280, 720), Screen.TakeDisplayRequest());
            Assert.Equal(70, PlayerSettings.InterfaceScale);
            Assert.Equal(0.7f, CanvasScaler.InterfaceScale, 3);
            Assert.Equal(120, Application.TargetFrameRate);
            Assert.False(PlayerSettings.PauseOnFocusLoss);

            // What a restart reads: the file on disk, with every setting in it, and damaged values read as defaults.
            PlayerPrefs.Save();
            string file = File.ReadAllText(PlayerPrefs.FilePath);
            // The tabs on both sides make the whole key match, so a key that is merely part of a
            // longer one does not count.
            foreach (string key in new[] { PlayerSettings.MasterKey, PlayerSettings.LanguageKey, PlayerSettings.FullScreenKey, PlayerSettings.InterfaceScaleKey, PlayerSettings.FrameCapKey, PlayerSettings.FocusPauseKey, Sound2D.BackgroundMuteKey })
                Assert.Contains("\t" + key + "\t", file);
            // Spoils the live values first. Without this, ApplyAll could do nothing and the checks
            // below would still pass.
            Application.SystemCulture = new System.Globalization.CultureInfo("en-US");
            CanvasScaler.InterfaceScale = 1f;
            PlayerSettings.ApplyAll();
            Assert.Equal("ja", Application.SystemCulture.Name);
            Assert.Equal(0.7f, CanvasScaler.InterfaceScale, 3);

            PlayerPrefs.SetInt(PlayerSettings.FrameCapKey, 37);
            PlayerPrefs.SetFloat(PlayerSettings.MusicKey, 5f);
            PlayerPrefs.SetString(PlayerSettings.LanguageKey, "de");
            PlayerPrefs.SetInt(PlayerSettings.InterfaceScaleKey, 400);
            // Only the getters are asked, so bad stored values are corrected on reading: a cap of
            // 37 comes back as 60, a volume of 5 as 1 and a scale of 400 as 100.
            Assert.Equal((60, 1f, "", 100), (PlayerSettings.FrameCap, PlayerSettings.MusicVolume, PlayerSettings.Language, PlayerSettings.InterfaceScale));
        }
        finally
        {
            // The font library is shared by the whole process, so a language left behind here
            // would reach other tests.
            Engine.UI.Fonts.FontLibrary.Shared.Language = fontLanguage;
        }
    }

    [Fact]
    public void ARebindIsStoredAndAKeyAnotherActionHoldsOrAFixedKeyIsRefused()
    {
        using var w = new ManagerWorld(0.05f);
        _ = w.Manager;
        Engine.Hosting.HeadlessHost host = w.World.Host;
        MenuUI controls = GameMenus.OpenControls(null);
        host.Step();
        Pick(host, "@Menu_KeySpeed");
        // Enter on a key row waits for the next key press, and the status names the action being
        // bound.
        Assert.Contains(GameUtils.GetLocalizeString("@Menu_KeySpeed"), controls.Status);
        Tap(host, KeyCode.F);
        // F belongs to the camera action, so Speed keeps S and the status names the action that
        // holds the key.
        Assert.Equal(KeyCode.S, KeyBindings.Get(GameAction.Speed));
        Assert.Contains(GameUtils.GetLocalizeString("@Menu_KeyCamera"), controls.Status);

        // The refusal ended the wait, so Enter is needed again. The choice is still on the same
        // row.
        Tap(host, KeyCode.Return);
        // The digit 3 is a fixed key that no action can take over, and the status shows it as the
        // reason.
        Tap(host, KeyCode.Alpha3);
        Assert.Equal(KeyCode.S, KeyBindings.Get(GameAction.Speed));
        Assert.Contains("3", controls.Status);

        Tap(host, KeyCode.Return);
        Tap(host, KeyCode.G);
        Assert.Equal(KeyCode.G, KeyBindings.Get(GameAction.Speed));
        // Stored as the key's name under the prefix plus the action's name, so renaming an action
        // would lose its saved key.
        Assert.Equal("G", PlayerPrefs.GetString(KeyBindings.KeyPrefix + GameAction.Speed));
        // The freed key can go to another action; the rows show the keys.
        Assert.True(KeyBindings.TrySet(GameAction.Camera, KeyCode.S, out _));
        // The camera key was set directly and not through the menu, so the rows are refreshed by
        // hand.
        controls.Refresh();
        Assert.Contains(controls.Items, i => i.Id == "@Menu_KeySpeed" && i.Value!() == "G");

        // Reset keys puts every action back.
        Pick(host, "@Menu_KeysReset");
        // Camera held S and Speed held G until now, so the reset has to give S back to Speed
        // although another action had it.
        Assert.Equal((KeyCode.F, KeyCode.S), (KeyBindings.Get(GameAction.Camera), KeyBindings.Get(GameAction.Speed)));
        // The development row is there only with the development option.
        Assert.Equal(-1, controls.IndexOf("@Menu_KeyWin"));
    }

    [Fact]
    public void EscapeInABattleOpensThePauseMenuWhichResumesAndLeavesForTheBaseAfterAsking()
    {
        using var b = new BattleWorld(1, step: 0.05f);
        Engine.Hosting.HeadlessHost host = b.Host;
        // Double speed is set first, so that pausing can be seen to drop FramesPerDraw to 1 and
        // resuming to bring back 2.
        BattleSpeed.Current = 2;
        Tap(host, KeyCode.Escape);
        Assert.Equal(GameState.Pause, b.Manager.curGameState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, Time.FramesPerDraw);
        Assert.Equal(GameUtils.GetLocalizeString("@Menu_Paused"), MenuUI.Top!.Title);
        Pick(host, "@Menu_Resume");
        Assert.Null(MenuUI.Top);
        Assert.Equal(GameState.Playing, b.Manager.curGameState);
        Assert.Equal(2, Time.FramesPerDraw);

        // F7 wins only with the development option.
        Tap(host, KeyCode.F7);
        Assert.Null(b.Battle.Outcome);

        Tap(host, KeyCode.Escape);
        Pick(host, "@Menu_ToBase");
        Assert.Equal(GameUtils.GetLocalizeString("@Menu_ToBaseQ"), MenuUI.Top!.Title);
        // Escape on the question goes back one menu and not into the battle, so the way to the
        // base is picked a second time.
        Tap(host, KeyCode.Escape);
        Assert.Equal(GameUtils.GetLocalizeString("@Menu_Paused"), MenuUI.Top!.Title);
        Pick(host, "@Menu_ToBase");
        Pick(host, "@Menu_Yes");
        // Loading takes many frames, so the wait needs both the flag down and the base's scene
        // active, for at most 400 frames.
        Assert.True(host.RunUntil(() => !LoadingScene.Loading && SceneManager.GetActiveScene().Name == GameScenes.Game, 400));
        // The battle was left while paused at a time scale of 0, which would freeze the base if it
        // were carried over.
        Assert.Equal(1f, Time.TimeScale);

        // In the base, Escape opens the base's menu.
        host.Step(2);
        Tap(host, KeyCode.Escape);
        Assert.Equal(GameUtils.GetLocalizeString("@Menu_Title"), MenuUI.Top!.Title);
        Assert.True(MenuUI.Top.IndexOf("@Menu_Quit") >= 0);
        Tap(host, KeyCode.Escape);
        Assert.Null(MenuUI.Top);
    }

    [Fact]
    public void ANewLanguageRelabelsTheScreensAlreadyOpen()
    {
        string fontLanguage = Engine.UI.Fonts.FontLibrary.Shared.Language;
        try
        {
            using var w = new SupplyWorld();
            // The flag is static and may carry a value from an earlier test, so it is set before
            // the scene loads.
            LoadingScene.Loading = false;
            SceneManager.LoadSceneImmediate(GameScenes.Game);
            w.Host.Step(2);
            HomeUI home = EngineObject.FindObjectOfType<HomeUI>()!;
            Text deploy = GameUtils.FindComponent<Text>(home.startBtnGo!, "text")!;
            Assert.Equal("Deploy", deploy.Content);
            PlayerSettings.Language = "ko";
            // The same Text object is read again with no frame in between, so setting the language
            // has to relabel open screens at once.
            Assert.Equal("출격", deploy.Content);
            Assert.Equal("레벨 1", home.levelText!.Content);
            PlayerSettings.Language = "";
            Assert.Equal("Deploy", deploy.Content);
        }
        finally
        {
            Engine.UI.Fonts.FontLibrary.Shared.Language = fontLanguage;
        }
    }

    [Fact]
    public void LosingTheWindowsFocusPausesTheBattleUnlessTheSettingsSayNot()
    {
        using var b = new BattleWorld(1, step: 0.05f);
        Engine.Hosting.FrameLoop.SetFocused(false);
        b.Host.Step();
        Assert.Equal(GameState.Pause, b.Manager.curGameState);
        Assert.NotNull(MenuUI.Top);
        // The window still lacks focus here, yet Escape resumes the battle: the pause answers the
        // moment of losing focus, not the state of being without it.
        Tap(b.Host, KeyCode.Escape);
        Assert.Equal(GameState.Playing, b.Manager.curGameState);

        // Focus is given back first so that the next call is a new loss. Without it nothing would
        // change, and the check would pass whatever the setting did.
        Engine.Hosting.FrameLoop.SetFocused(true);
        PlayerSettings.PauseOnFocusLoss = false;
        Engine.Hosting.FrameLoop.SetFocused(false);
        b.Host.Step();
        Assert.Equal(GameState.Playing, b.Manager.curGameState);
        Assert.Null(MenuUI.Top);
    }

    [Fact]
    public void ALanguageNoInstalledFontDrawsIsMarkedWithThePackageToInstall()
    {
        // A fresh name for each run keeps runs at the same time out of each other's folder.
        string empty = Path.Combine(Path.GetTempPath(), "hivefront-nofonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        // A folder whose only "font" is no font: nothing draws any script (and the machine's fonts are not asked).
        File.WriteAllText(Path.Combine(empty, "broken.ttf"), "not a font");
        try
        {
            var none = new Engine.UI.Fonts.FontLibrary([empty]);
            Assert.Contains("fonts-nanum", PlayerSettings.MissingFontPackage(PlayerSettings.FindLanguage("ko")!, none));
            Assert.Contains("fonts-droid-fallback", PlayerSettings.MissingFontPackage(PlayerSettings.FindLanguage("zh-Hant")!, none));
            // Even English is reported, because this library has only the one folder and no usable
            // font in it.
            Assert.Equal("fonts-dejavu-core", PlayerSettings.MissingFontPackage(PlayerSettings.FindLanguage("en")!, none));
        }
        finally
        {
            // Recursive, because the folder still holds broken.ttf.
            Directory.Delete(empty, recursive: true);
        }
    }
}
