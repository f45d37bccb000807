namespace Hivefront.Engine.Core;

/// <summary>Size of the drawing surface in pixels, set by the host (window or headless) of the current world.</summary>
public static class Screen
{
    static ApplicationState S => World.Current.App;

    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
    public static float Dpi { get => S.Dpi; internal set => S.Dpi = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }

    /// <summary>Hosts call this when the window is created or resized.</summary>
    public static void SetSize(int width, int height)
    {
        S.ScreenWidth = Math.Max(1, width);
        S.ScreenHeight = Math.Max(1, height);
    }
}
