namespace Hivefront.Engine.Core;

/// <summary>Size of the drawing surface in pixels, set by the host (window or headless) of the current world.</summary>
public static class Screen
{
    static ApplicationState S => World.Current.App;

    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
    public static float Dpi { get => S.Dpi; internal set => S.Dpi = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }

    /// <summary>Vertical sync of the window; the window host follows a change at the next frame.</summary>
    public static bool VSync { get => S.VSync; set => S.VSync = value; }

    /// <summary>
    /// Asks the host for full screen or a window of the given size, at the next frame (a host without a window
    /// ignores it). <see cref="Width"/> and <see cref="Height"/> change once the window has.
    /// </summary>
    public static void RequestDisplay(DisplayMode mode) => S.DisplayRequest = mode;

    /// <summary>The display change asked for since the host last looked, taken once.</summary>
    public static DisplayMode? TakeDisplayRequest()
    {
        DisplayMode? r = S.DisplayRequest;
        S.DisplayRequest = null;
        return r;
    }

    /// <summary>Hosts call this when the window is created or resized.</summary>
    public static void SetSize(int width, int height)
    {
        S.ScreenWidth = Math.Max(1, width);
        S.ScreenHeight = Math.Max(1, height);
    }
}

/// <summary>Full screen (over the whole monitor) or a window of <see cref="Width"/>×<see cref="Height"/> pixels.</summary>
public readonly record struct DisplayMode(bool FullScreen, int Width, int Height);
