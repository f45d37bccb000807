using System.Globalization;

namespace Hivefront.Engine.Core;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>Facts about the running program and its host: data folder, language, pause and quit.</summary>
public static class Application
{
    static string s_productName = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    /// <summary>
    /// The program's name, which the host gives (by default the entry assembly's): it names the user's data folder and
    /// the environment variables that override paths (<see cref="EnvironmentPrefix"/>_DATA_DIR and others).
    /// </summary>
    public static string ProductName
    {
        get => s_productName;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_productName = value;
        }
    }

    /// <summary>The product name in capitals, leading the names of the environment variables the engine reads.</summary>
    public static string EnvironmentPrefix => ProductName.ToUpperInvariant();

    /// <summary>
    /// This world's folder for the player's saves: the run's <see cref="Hosting.RunOptions.DataFolder"/> (--data-dir),
    /// else PRODUCT_DATA_DIR, else the user's data folder. A test may point its world elsewhere.
    /// </summary>
    public static string PersistentDataPath
    {
        get => S.DataPath ??= DataPathFor(World.Current.Options.DataFolder);
        set => S.DataPath = Path.GetFullPath(value);
    }

    /// <summary>The data folder a run given <paramref name="folder"/> (or none) uses; needs no world.</summary>
    public static string DataPathFor(string? folder)
    {
        if (folder is not null) return Path.GetFullPath(folder);
        string? env = Environment.GetEnvironmentVariable(EnvironmentPrefix + "_DATA_DIR");
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : DefaultDataPath();
    }

    static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(root, ProductName);
    }

    /// <summary>This world's language: the run's <see cref="Hosting.RunOptions.Culture"/> (--lang), else the system's.</summary>
    public static CultureInfo SystemCulture
    {
        get => S.Culture ??= World.Current.Options.Culture ?? CultureInfo.CurrentUICulture;
        set => S.Culture = value;
    }

    public static NetworkReachability InternetReachability { get => S.Reachability; set => S.Reachability = value; }
    static ApplicationState S => World.Current.App;

    /// <summary>Where the current world runs; its host says.</summary>
    public static RuntimePlatform Platform { get => S.Platform; set => S.Platform = value; }
    public static bool IsPlaying { get => S.IsPlaying; internal set => S.IsPlaying = value; }
    public static bool IsFocused { get => S.IsFocused; internal set => S.IsFocused = value; }
    public static bool IsPaused { get => S.IsPaused; internal set => S.IsPaused = value; }
    public static bool QuitRequested => S.QuitRequested;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>
    /// The build a player runs, as quoted in bug reports: the executable stamps it at build from `git describe` (a
    /// tag, or the commit); "unknown" when built without git and in hosts that set none (tests, tools). The log,
    /// analytics, the base screen and the window title read it here.
    /// </summary>
    public static string Version { get; set; } = UnknownVersion;
    public const string UnknownVersion = "unknown";
    public static string Identifier => ProductName.ToLowerInvariant();

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit() => S.QuitRequested = true;
}

/// <summary>One world's run: where it runs, whether it plays, is paused, has focus, was asked to quit.</summary>
internal sealed class ApplicationState
{
    public RuntimePlatform Platform = RuntimePlatform.Headless;
    public bool IsPlaying, IsPaused, QuitRequested;
    public bool IsFocused = true;
    public int ScreenWidth = 1920, ScreenHeight = 1080;
    public string? DataPath;
    public NetworkReachability Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int TargetFrameRate = 60;
    public CultureInfo? Culture;
    public float Dpi = 96f;
    public bool FullScreen;
    public DisplayMode? DisplayRequest;
    public bool VSync = true;
}
