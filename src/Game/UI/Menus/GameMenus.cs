using System.Collections.Immutable;
using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Game.Battle;
using Hivefront.Game.Settings;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>The game's menus: the battle's pause menu, the base's menu, the settings, the controls and the questions before leaving.</summary>
public static class GameMenus
{
    public const string FightScene = "FightScene", BaseScene = "GameScene", Loading = "LoadingScene";

    static string L(string id) => GameUtils.GetLocalizeString(id);

    static string F(string id, params object[] args) => string.Format(CultureInfo.InvariantCulture, L(id), args);

    /// <summary>
    /// The pause menu over a battle the HUD has paused: Resume, Restart level, Settings, Controls, Back to base,
    /// Quit. Leaving asks first, since the battle's progress would be lost.
    /// </summary>
    public static MenuUI OpenPause(Action resume)
    {
        MenuUI? menu = null;
        menu = MenuUI.Open("@Menu_Paused",
        [
            new MenuItem("@Menu_Resume", () => { menu!.CloseAll(); resume(); }),
            new MenuItem("@Menu_Restart", () => Confirm(menu!, "@Menu_RestartQ", () => Leave(FightScene))),
            new MenuItem("@Menu_Settings", () => OpenSettings(menu)),
            new MenuItem("@Menu_Controls", () => OpenControls(menu)),
            new MenuItem("@Menu_ToBase", () => Confirm(menu!, "@Menu_ToBaseQ", () => Leave(BaseScene))),
            new MenuItem("@Menu_Quit", () => Confirm(menu!, "@Menu_QuitBattleQ", Application.Quit)),
        ], width: 760f);
        menu.onBack = () => { menu.CloseAll(); resume(); };
        return menu;
    }

    /// <summary>The base's menu (Escape or the menu button): Settings, Controls, Quit, and Back.</summary>
    public static MenuUI OpenBase()
    {
        MenuUI? menu = null;
        menu = MenuUI.Open("@Menu_Title",
        [
            new MenuItem("@Menu_Settings", () => OpenSettings(menu)),
            new MenuItem("@Menu_Controls", () => OpenControls(menu)),
            new MenuItem("@Menu_Quit", Application.Quit),
            new MenuItem("@Menu_Back", () => menu!.Close()),
        ], width: 760f);
        return menu;
    }

    /// <summary>A question with Yes and No; No (or Escape) goes back to the menu under it.</summary>
    public static MenuUI Confirm(MenuUI under, string questionId, Action yes)
    {
        MenuUI? q = null;
        q = MenuUI.Open(questionId,
        [
            new MenuItem("@Menu_No", () => q!.Close()),
            new MenuItem("@Menu_Yes", () => { q!.CloseAll(); yes(); }),
        ], under, width: 1100f);
        return q;
    }

    /// <summary>Leaves the battle for a scene: the clock runs again first, so the next scene does not start stopped.</summary>
    static void Leave(string scene)
    {
        Time.TimeScale = 1f;
        Time.FramesPerDraw = 1;
        App.LoadingScene.GotoScene(scene, Loading);
    }

    // ----- settings -----

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    static string OnOff(bool on) => L(on ? "@Menu_On" : "@Menu_Off");

    static float StepVolume(float v, int d) => Math.Clamp(MathF.Round(v * 10f) / 10f + d * 0.1f, 0f, 1f);

    /// <summary>A click or Enter steps a volume up and past full back to silence; Left and Right stop at the ends.</summary>
    static MenuItem VolumeRow(string id, Func<float> get, Action<float> set)
        => new(id, () => set(get() >= 0.999f ? 0f : StepVolume(get(), 1)), () => Percent(get()), d => set(StepVolume(get(), d)));

    static MenuItem Toggle(string id, Func<bool> get, Action<bool> set)
        => new(id, () => set(!get()), () => OnOff(get()), _ => set(!get()));

    static MenuItem Cycle<T>(string id, IReadOnlyList<T> options, Func<T> get, Action<T> set, Func<T, string> show)
    {
        void Step(int d)
        {
            int i = IndexOf(options, get());
            set(options[((i < 0 ? 0 : i + d) % options.Count + options.Count) % options.Count]);
        }
        return new(id, () => Step(1), () => show(get()), Step);
    }

    static int IndexOf<T>(IReadOnlyList<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++)
            if (EqualityComparer<T>.Default.Equals(list[i], value)) return i;
        return -1;
    }

    /// <summary>The language's name, with the font package to install when no installed font draws it.</summary>
    public static string LanguageName(string code)
    {
        if (PlayerSettings.FindLanguage(code) is not { } lang)
            return F("@Menu_LangSystem", PlayerSettings.FindLanguage(PlayerSettings.CurrentLanguageCode())?.Name ?? "English");
        string? missing = PlayerSettings.MissingFontPackage(lang);
        return missing is null ? lang.Name : lang.Name + "  " + F("@Menu_FontMissing", missing);
    }

    static string SizeText((int Width, int Height) s) => s.Width.ToString(CultureInfo.InvariantCulture) + "×" + s.Height.ToString(CultureInfo.InvariantCulture);

    public static MenuUI OpenSettings(MenuUI? under)
    {
        string[] languages = ["", .. PlayerSettings.Languages.Select(l => l.Code)];
        MenuUI? menu = null;
        menu = MenuUI.Open("@Menu_Settings",
        [
            VolumeRow("@Menu_Master", () => PlayerSettings.MasterVolume, v => PlayerSettings.MasterVolume = v),
            VolumeRow("@Menu_Music", () => PlayerSettings.MusicVolume, v => PlayerSettings.MusicVolume = v),
            VolumeRow("@Menu_Effects", () => PlayerSettings.EffectsVolume, v => PlayerSettings.EffectsVolume = v),
            Toggle("@Menu_MusicOn", () => !SampleSound2D.IsBackgroundMute, on => SampleSound2D.IsBackgroundMute = !on),
            Toggle("@Menu_EffectsOn", () => !SampleSound2D.IsSoundEffectMute, on => SampleSound2D.IsSoundEffectMute = !on),
            Cycle("@Menu_Language", languages, () => PlayerSettings.Language, c => PlayerSettings.Language = c, LanguageName),
            Toggle("@Menu_FullScreen", () => PlayerSettings.FullScreen, on => PlayerSettings.FullScreen = on),
            Cycle("@Menu_WindowSize", PlayerSettings.WindowSizes, () => PlayerSettings.WindowSize, s => PlayerSettings.WindowSize = s, SizeText),
            Toggle("@Menu_VSync", () => PlayerSettings.VSync, on => PlayerSettings.VSync = on),
            Cycle("@Menu_FrameCap", PlayerSettings.FrameCaps, () => PlayerSettings.FrameCap, c => PlayerSettings.FrameCap = c,
                c => c == 0 ? L("@Menu_NoCap") : c.ToString(CultureInfo.InvariantCulture)),
            Cycle("@Menu_UiScale", PlayerSettings.InterfaceScales, () => PlayerSettings.InterfaceScale, p => PlayerSettings.InterfaceScale = p,
                p => p.ToString(CultureInfo.InvariantCulture) + "%"),
            Toggle("@Menu_FocusPause", () => PlayerSettings.PauseOnFocusLoss, on => PlayerSettings.PauseOnFocusLoss = on),
            new MenuItem("@Menu_Back", () => menu!.Close()),
        ], under, width: 1300f);
        return menu;
    }

    // ----- controls -----

    static readonly ImmutableArray<(GameAction Action, string LabelId)> Rebindable =
    [
        (GameAction.Camera, "@Menu_KeyCamera"),
        (GameAction.Speed, "@Menu_KeySpeed"),
        (GameAction.Controls, "@Menu_KeyControls"),
    ];

    static string ActionName(GameAction a) => L(Rebindable.FirstOrDefault(r => r.Action == a).LabelId);

    /// <summary>
    /// Every key and mouse action; Enter or a click on an action that can move waits for its new key (Escape
    /// keeps the old one). A key that another action holds, or one with a fixed meaning, is refused with the reason.
    /// </summary>
    public static MenuUI OpenControls(MenuUI? under)
    {
        MenuUI? menu = null;
        var items = new List<MenuItem>
        {
            new("@Menu_KeyPause", () => menu!.SetStatus(L("@Menu_KeyFixed")), () => "Esc"),
        };
        foreach ((GameAction action, string labelId) in Rebindable)
            items.Add(new MenuItem(labelId, () => Rebind(menu!, action), () => KeyBindings.KeyName(KeyBindings.Get(action))));
        items.Add(new MenuItem("@Menu_KeyCards", () => menu!.SetStatus(L("@Menu_KeyFixed")), () => "1–9"));
        items.Add(new MenuItem("@Menu_KeyFull", () => menu!.SetStatus(L("@Menu_KeyFixed")), () => "F11"));
        items.Add(new MenuItem("@Menu_MousePlace", null, () => L("@Menu_MousePlaceKeys")));
        items.Add(new MenuItem("@Menu_MouseView", null, () => L("@Menu_MouseViewKeys")));
        items.Add(new MenuItem("@Menu_KeyMenus", null, () => L("@Menu_KeyMenusKeys")));
        if (BattleLaunch.Development) items.Add(new MenuItem("@Menu_KeyWin", null, () => "F7"));
        items.Add(new MenuItem("@Menu_KeysReset", () => { KeyBindings.Reset(); menu!.SetStatus(""); }));
        items.Add(new MenuItem("@Menu_Back", () => menu!.Close()));
        menu = MenuUI.Open("@Menu_Controls", items, under, width: 1400f);
        return menu;
    }

    static void Rebind(MenuUI menu, GameAction action)
    {
        menu.SetStatus(F("@Menu_PressKey", ActionName(action)));
        menu.capture = key =>
        {
            if (key == KeyCode.Escape)
            {
                menu.SetStatus("");
                return;
            }
            if (KeyBindings.TrySet(action, key, out GameAction? holder))
                menu.SetStatus(F("@Menu_KeySet", ActionName(action), KeyBindings.KeyName(key)));
            else if (holder is GameAction other)
                menu.SetStatus(F("@Menu_KeyTaken", KeyBindings.KeyName(key), ActionName(other)));
            else
                menu.SetStatus(F("@Menu_KeyReserved", KeyBindings.KeyName(key)));
        };
    }
}
