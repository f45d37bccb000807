using Hivefront.Engine.Storage;
using Raylib_cs;

namespace Hivefront.Desktop;

/// <summary>Tells a real picture from a blank or broken one: the PNG must load and show enough distinct colours.</summary>
public static class ScreenshotCheck
{
    public const int MinDistinctColours = 24;
    public const double MaxDominantShare = 0.9;

    public static unsafe int Run(string path, TextWriter output)
    {
        byte[] data;
        try
        {
            // Read whole and checked first: a pipe in the picture's place would hold the check for ever.
            data = SafeFile.ReadAllBytes(path, followLinks: true);
        }
        catch (FileNotFoundException)
        {
            output.WriteLine($"check-screenshot: '{path}' does not exist.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"check-screenshot: {e.Message}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImageFromMemory(".png", data);
        if (image.Width == 0 || image.Height == 0)
        {
            output.WriteLine($"check-screenshot: '{path}' is not a readable image.");
            return 1;
        }
        Color* pixels = Raylib.LoadImageColors(image);
        int count = image.Width * image.Height;
        var histogram = new Dictionary<int, int>();
        for (int i = 0; i < count; i++)
        {
            Color c = pixels[i];
            int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
            histogram[key] = histogram.GetValueOrDefault(key) + 1;
        }
        Raylib.UnloadImageColors(pixels);
        int width = image.Width, height = image.Height;
        Raylib.UnloadImage(image);
        int dominant = histogram.Values.Max();
        double share = (double)dominant / count;
        bool ok = histogram.Count >= MinDistinctColours && share <= MaxDominantShare;
        output.WriteLine($"check-screenshot: {path}: {width}x{height}, {histogram.Count} distinct colours, most common covers {share:P0}: {(ok ? "looks like a picture" : "BLANK")}.");
        return ok ? 0 : 1;
    }
}
