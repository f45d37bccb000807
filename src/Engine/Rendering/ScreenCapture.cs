using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>Draws what one camera sees (the world, not the interface) into memory; the window backend provides it.</summary>
public interface ICameraCaptureBackend
{
    /// <summary>
    /// Renders <paramref name="camera"/> at <paramref name="width"/> × <paramref name="height"/> pixels into
    /// <paramref name="rgba"/> (4 bytes a pixel, bottom row first). False when it cannot.
    /// </summary>
    bool Capture(Camera camera, int width, int height, Span<byte> rgba);
}

/// <summary>Renders a camera into pixels for photos and snapshots. Only a windowed run can: headless there is no backend.</summary>
public static class ScreenCapture
{
    /// <summary>Set on its world by the renderer that can capture (the window's), null otherwise.</summary>
    public static ICameraCaptureBackend? Backend { get => World.Current.Capture; set => World.Current.Capture = value; }

    public static bool IsAvailable => Backend is not null;

    /// <summary>Renders <paramref name="camera"/> into <paramref name="rgba"/> (width × height × 4 bytes, bottom row first); false without a backend.</summary>
    public static bool Capture(Camera camera, int width, int height, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A capture needs a positive size.");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"A {width} × {height} capture needs {width * height * 4} bytes.", nameof(rgba));
        return Backend is { } b && b.Capture(camera, width, height, rgba);
    }
}
