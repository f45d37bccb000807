using StbImageSharp;
using StbImageWriteSharp;

namespace Hivefront.Engine.Assets;

/// <summary>
/// PNG files of 8-bit RGBA pixels, rows from the top, through the stb image reader and writer: writes colour with
/// alpha (or without, for opaque captures); reads every PNG form (grey, palettes, 16 bits, interlaced) as RGBA.
/// </summary>
public static class PngCodec
{
    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, top row first); without alpha the A bytes are dropped.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}×{height} RGBA pixels are {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        byte[] pixels;
        if (withAlpha) pixels = rgba.ToArray();
        else
        {
            pixels = new byte[width * height * 3];
            for (int i = 0, o = 0; i < rgba.Length; i += 4, o += 3)
            {
                pixels[o] = rgba[i];
                pixels[o + 1] = rgba[i + 1];
                pixels[o + 2] = rgba[i + 2];
            }
        }
        using var buffer = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, buffer);
        return buffer.ToArray();
    }

    /// <summary>The image's size and RGBA pixels; <see cref="InvalidDataException"/> when it is no PNG that reads.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!png.StartsWith(signature)) throw new InvalidDataException("not a PNG file (its signature is missing)");
        try
        {
            ImageResult image = ImageResult.FromMemory(png.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (image.Width, image.Height, image.Data);
        }
        // The reader reports damage with plain exceptions of several kinds; each means the same to the caller.
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"not a readable PNG ({e.Message})", e);
        }
    }
}
