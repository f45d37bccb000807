using System.Globalization;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Engine.UI;
using Hivefront.Engine.UI.Fonts;
using Hivefront.Game.Util;

namespace Hivefront.Game.Settings;

/// <summary>A language the tables hold: its code, its own name, and a letter of its script to look for in the fonts.</summary>
public sealed record GameLanguage(string Code, string Name, char Sample);

/// <summary>
/// The player's settings, kept in the stored settings and applied as soon as they change: volumes, language,
/// display (full screen or a window and its size, vertical sync, frame-rate cap), interface size, and whether the
/// battle pauses when the window loses focus.
/// </summary>
public static class PlayerSettings
{
    public const string MasterKey = "MasterVolume", MusicKey = "MusicVolume", EffectsKey = "EffectsVolume";
    public const string LanguageKey = "Language", FullScreenKey = "FullScreen", WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    public const string VSyncKey = "VSync", FrameCapKey = "FrameCap", InterfaceScaleKey = "InterfaceScale", FocusPauseKey = "PauseOnFocusLoss";

    /// <summary>The five languages of the localization table.</summary>
    public static readonly IReadOnlyList<GameLanguage> Languages =
    [
        new("en", "English", 'A'),
        new("zh-Hans", "简体中文", '汉'),
        new("zh-Hant", "繁體中文", '體'),
        new("ja", "日本語", 'あ'),
        new("ko", "한국어", '한'),
    ];

    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        [(1024, 768), (1280, 720), (1280, 1024), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440), (3440, 1440)];

    /// <summary>Frames per second the game may draw; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>Interface sizes in percent of the design, which already fills the screen.</summary>
    public static readonly IReadOnlyList<int> InterfaceScales = [70, 80, 90, 100];

    static readonly WorldLocal<Action?> s_changed = new();

    /// <summary>Raised after any setting of this world changed and was applied.</summary>
    public static event Action? Changed
    {
        add => s_changed.Value += value;
        remove => s_changed.Value -= value;
    }

    public static float MasterVolume { get => Volume(MasterKey); set => SetVolume(MasterKey, value); }
    public static float MusicVolume { get => Volume(MusicKey); set => SetVolume(MusicKey, value); }
    public static float EffectsVolume { get => Volume(EffectsKey); set => SetVolume(EffectsKey, value); }

    /// <summary>The chosen language's code, or "" for the system's (or the --lang option's).</summary>
    public static string Language
    {
        get
        {
            string code = PlayerPrefs.GetString(LanguageKey, "");
            return FindLanguage(code) is { } l ? l.Code : "";
        }
        set
        {
            PlayerPrefs.SetString(LanguageKey, FindLanguage(value)?.Code ?? "");
            ApplyLanguage();
            UI.LocalizedText.RefreshAll();
            Done();
        }
    }

    public static bool FullScreen { get => PlayerPrefs.GetInt(FullScreenKey, 0) == 1; set { PlayerPrefs.SetInt(FullScreenKey, value ? 1 : 0); ApplyDisplay(); Done(); } }

    public static (int Width, int Height) WindowSize
    {
        get
        {
            int w = PlayerPrefs.GetInt(WidthKey, 1280), h = PlayerPrefs.GetInt(HeightKey, 720);
            return w >= 320 && h >= 240 && w <= 16384 && h <= 16384 ? (w, h) : (1280, 720);
        }
        set
        {
            PlayerPrefs.SetInt(WidthKey, value.Width);
            PlayerPrefs.SetInt(HeightKey, value.Height);
            ApplyDisplay();
            Done();
        }
    }

    public static bool VSync { get => PlayerPrefs.GetInt(VSyncKey, 1) == 1; set { PlayerPrefs.SetInt(VSyncKey, value ? 1 : 0); Screen.VSync = value; Done(); } }

    public static int FrameCap
    {
        get => PlayerPrefs.GetInt(FrameCapKey, 60) is int c && FrameCaps.Contains(c) ? c : 60;
        set { PlayerPrefs.SetInt(FrameCapKey, FrameCaps.Contains(value) ? value : 60); Application.TargetFrameRate = FrameCap; Done(); }
    }

    /// <summary>Percent of the designed interface size.</summary>
    public static int InterfaceScale
    {
        get => PlayerPrefs.GetInt(InterfaceScaleKey, 100) is int p && InterfaceScales.Contains(p) ? p : 100;
        set { PlayerPrefs.SetInt(InterfaceScaleKey, InterfaceScales.Contains(value) ? value : 100); CanvasScaler.InterfaceScale = InterfaceScale / 100f; Done(); }
    }

    public static bool PauseOnFocusLoss { get => PlayerPrefs.GetInt(FocusPauseKey, 1) == 1; set { PlayerPrefs.SetInt(FocusPauseKey, value ? 1 : 0); Done(); } }

    /// <summary>The command line chose the window (size, full screen, a screenshot): the stored display mode is not applied at start.</summary>
    public static bool DisplayFromCommandLine => World.Current.Options.WindowGiven;

    /// <summary>The command line chose the language (--lang): it holds until the player picks one in the settings.</summary>
    public static bool LanguageFromCommandLine => World.Current.Options.Culture is not null;

    /// <summary>Applies every stored setting: at the start of the game.</summary>
    public static void ApplyAll()
    {
        ApplyVolumes();
        // Without a stored choice the language is the run's (--lang) or the system's, as it already is.
        if (!LanguageFromCommandLine && Language.Length > 0) ApplyLanguage();
        if (!DisplayFromCommandLine && FullScreen != Screen.FullScreen) ApplyDisplay();
        Screen.VSync = VSync;
        Application.TargetFrameRate = World.Current.Options.FrameCap ?? FrameCap;
        CanvasScaler.InterfaceScale = InterfaceScale / 100f;
    }

    public static GameLanguage? FindLanguage(string? code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        foreach (GameLanguage l in Languages)
            if (string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>
    /// The font package that would draw <paramref name="language"/>, or null when an installed font already does.
    /// </summary>
    public static string? MissingFontPackage(GameLanguage language, FontLibrary? fonts = null)
    {
        FontChain chain = (fonts ?? FontLibrary.Shared).GetChain(null);
        if (chain.Resolve(language.Sample, out FontFace? face, out _) && face is not null) return null;
        return FontLibrary.InstallHint(FontLibrary.ScriptOf(language.Sample));
    }

    /// <summary>The culture of the language in use: the chosen one, else the system's.</summary>
    public static string CurrentLanguageCode()
    {
        string name = Config.Localization.GetLanguage();
        return name switch
        {
            Config.Localization.Chinese => "zh-Hans",
            Config.Localization.ChineseTraditional => "zh-Hant",
            Config.Localization.Japanese => "ja",
            Config.Localization.Korean => "ko",
            _ => "en",
        };
    }

    static float Volume(string key)
    {
        float v = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    static void SetVolume(string key, float value)
    {
        PlayerPrefs.SetFloat(key, float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f), 2) : 1f);
        ApplyVolumes();
        Done();
    }

    // Through the mixer: it scales every source of each group, playing or not, on its next step.
    static void ApplyVolumes()
    {
        AudioMix.MasterVolume = MasterVolume;
        AudioMix.MusicVolume = MusicVolume;
        AudioMix.EffectsVolume = EffectsVolume;
    }

    static void ApplyLanguage()
    {
        string code = Language;
        if (code.Length == 0)
        {
            // The system's (or the command line's) language again.
            Application.SystemCulture = World.Current.Options.Culture ?? CultureInfo.CurrentUICulture;
            return;
        }
        Application.SystemCulture = CultureInfo.GetCultureInfo(code);
        FontLibrary.Shared.Language = code;
    }

    static void ApplyDisplay()
    {
        (int w, int h) = WindowSize;
        Screen.RequestDisplay(new DisplayMode(FullScreen, w, h));
    }

    /// <summary>Full screen changed outside the settings (F11): the stored setting follows.</summary>
    public static void NoteFullScreen(bool fullScreen)
    {
        if (FullScreen != fullScreen) PlayerPrefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    static void Done() => s_changed.Value?.Invoke();
}
