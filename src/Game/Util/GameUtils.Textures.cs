using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.Util;

// Pictures saved as PNG files: full paths, or names in the persistent folder ("screenShot" → <data>/screenShot.png).
public static partial class GameUtils
{
    /// <summary>Writes <paramref name="texture"/> as a PNG at the path (replacing the file); false without a texture.</summary>
    public static bool SaveTexture(Texture2D? texture, string toFileNameFullPath)
    {
        if (texture is null) return false;
        byte[] rgba;
        try
        {
            rgba = TopDownPixels(texture);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"The picture '{texture.Name}' cannot be read: {e.Message}");
            return false;
        }
        WriteReplacing(toFileNameFullPath, PngCodec.Encode(texture.Width, texture.Height, rgba));
        return true;
    }

    /// <summary>A new readable texture with the PNG file's pixels; null when the file is missing or no PNG we can read.</summary>
    public static Texture2D? GetTexture(string toFileNameFullPath)
    {
        if (!File.Exists(toFileNameFullPath)) return null;
        try
        {
            (int w, int h, byte[] rgba) = PngCodec.Decode(Hivefront.Engine.Storage.SafeFile.ReadAllBytes(toFileNameFullPath));
            var texture = new Texture2D(w, h, Path.GetFileNameWithoutExtension(toFileNameFullPath));
            for (int y = 0; y < h; y++)
            {
                // PNG rows run from the top, texture rows from the bottom.
                int row = (h - 1 - y) * w * 4;
                for (int x = 0; x < w; x++)
                {
                    int i = row + x * 4;
                    texture.SetPixel(x, y, new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f));
                }
            }
            texture.Apply();
            return texture;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"'{toFileNameFullPath}' cannot be read as a picture: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"'{toFileNameFullPath}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes the file; false when it is not there.</summary>
    public static bool RemoveTexture(string toFileNameFullPath)
    {
        if (!File.Exists(toFileNameFullPath)) return false;
        File.Delete(toFileNameFullPath);
        return true;
    }

    /// <summary>Moves the file (replacing the target); false when the source is not there.</summary>
    public static bool RenameTexture(string fromFileNameFullPath, string toFileNameFullPath)
    {
        if (!File.Exists(fromFileNameFullPath)) return false;
        File.Move(fromFileNameFullPath, toFileNameFullPath, overwrite: true);
        return true;
    }

    public static bool SaveTextureToPersistent(Texture2D? texture, string name)
        => PersistentPath(name, ".png") is { } full && SaveTexture(texture, full);

    public static Texture2D? GetTextureFrom(string name) => PersistentPath(name, ".png") is { } full ? GetTexture(full) : null;

    public static bool RemoveTextureToPersistent(string name) => PersistentPath(name, ".png") is { } full && RemoveTexture(full);

    public static bool RenameTexturePersistent(string fromName, string toName)
        => PersistentPath(fromName, ".png") is { } from && PersistentPath(toName, ".png") is { } to && RenameTexture(from, to);

    /// <summary>A sprite over the whole persistent picture <paramref name="name"/>, pivot at its centre; null without the picture.</summary>
    public static Sprite? GetSprite(string name)
    {
        Texture2D? texture = GetTextureFrom(name);
        return texture is null ? null : Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>RGBA bytes top row first: from memory for a texture made in code, from its file otherwise.</summary>
    static byte[] TopDownPixels(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        if (!texture.IsReadable && texture.FilePath is { } file) return PngCodec.Decode(File.ReadAllBytes(file)).Rgba;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int row = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                Color c = texture.GetPixel(x, y);
                int i = row + x * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }
        return rgba;

        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
