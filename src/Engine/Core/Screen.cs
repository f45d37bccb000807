namespace Hivefront.Engine.Core;

/// <summary>Size of the drawing surface in pixels, set by the host (window or headless).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1920;
    public static int Height { get; internal set; } = 1080;
    public static float Dpi { get; internal set; } = 96f;
    public static bool FullScreen { get; set; }

    /// <summary>Hosts call this when the window is created or resized.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
