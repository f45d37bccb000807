/*
 * Reads a PNG, decodes it and counts its pixels by coarse colour to judge whether it shows a real
 * picture. A missing, unreadable or undecodable file ends the check early with one line and exit
 * code 1; otherwise the counts decide between 0 and 1.
 */
using Hivefront.Engine.Assets;
using Hivefront.Engine.Storage;

namespace Hivefront.Desktop;

/// <summary>Tells a real picture from a blank or broken one: the PNG must load and show enough distinct colours.</summary>
public static class ScreenshotCheck
{
    /// <summary>
    /// Counted after colours are reduced to five bits per channel, so near-identical shades count
    /// as one.
    /// </summary>
    public const int MinDistinctColours = 24;
    public const double MaxDominantShare = 0.9;

    public static int Run(string path, TextWriter output)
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
        int width, height;
        byte[] rgba;
        try
        {
            (width, height, rgba) = PngCodec.Decode(data);
        }
        catch (InvalidDataException e)
        {
            output.WriteLine($"check-screenshot: '{path}' is not a readable image ({e.Message}).");
            return 1;
        }
        int count = width * height;
        var histogram = new Dictionary<int, int>();
        for (int i = 0; i < count * 4; i += 4)
        {
            // Drops the low three bits of each channel and packs the rest into 15 bits, ignoring
            // alpha: (255, 128, 7) gives 31, 16, 0, so key 32256.
            int key = (rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | (rgba[i + 2] >> 3);
            histogram[key] = histogram.GetValueOrDefault(key) + 1;
        }
        int dominant = histogram.Values.Max();
        double share = (double)dominant / count;
        // Both limits are inclusive: 24 colours with one covering exactly 90 % still pass.
        bool ok = histogram.Count >= MinDistinctColours && share <= MaxDominantShare;
        output.WriteLine($"check-screenshot: {path}: {width}x{height}, {histogram.Count} distinct colours, most common covers {share:P0}: {(ok ? "looks like a picture" : "BLANK")}.");
        return ok ? 0 : 1;
    }
}
