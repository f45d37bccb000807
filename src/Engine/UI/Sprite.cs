using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

/// <summary>
/// A part of a texture used as a picture: its rectangle in texture pixels (y up), a pivot (fractions of the
/// rectangle) and a border (left, bottom, right, top in pixels) that sliced images keep unstretched.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        TextureRect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    public Texture2D Texture { get; }
    public Rect TextureRect { get; }
    /// <summary>Alias of <see cref="TextureRect"/>.</summary>
    public Rect Rect => TextureRect;
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }
    public Vector2 Size => TextureRect.Size;

    /// <summary>The rectangle in texture coordinates (0–1, v up).</summary>
    public Rect Uv => new(TextureRect.X / Texture.Width, TextureRect.Y / Texture.Height,
        TextureRect.Width / Texture.Width, TextureRect.Height / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} lies outside the {texture.Width}×{texture.Height} texture.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null, Vector4 border = default)
    {
        Sprite s = Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), 100f, border);
        if (name is not null) s.Name = name;
        return s;
    }
}

/// <summary>A named set of sprites, looked up by sprite name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name = "") => Name = name;

    public int SpriteCount => _sprites.Count;

    /// <summary>How many times <see cref="GetSprite"/> was asked: lets callers see that their cache works.</summary>
    public int Lookups { get; private set; }

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public void Add(string name, Sprite sprite)
    {
        sprite.Name = name;
        _sprites[name] = sprite;
    }

    /// <summary>The sprite called <paramref name="name"/>, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name)
    {
        Lookups++;
        return _sprites.TryGetValue(name, out Sprite? s) ? s : null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every sprite, ordered by name.</summary>
    public void GetSprites(List<Sprite> results)
    {
        results.Clear();
        results.AddRange(_sprites.Values);
        results.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }
}

/// <summary>
/// Sprites and atlases by resource path ("UI/Icon", "UI/Textures/txsk1"): registered from code (the game draws many
/// of its pictures in code), or read from the asset folder: a sprite from "path.png", an atlas from the folder
/// "path/" whose PNG files become its sprites (named after the file). Paths may not leave the asset folder.
/// </summary>
public static class UiResources
{
    static readonly Dictionary<string, Func<SpriteAtlas>> s_atlasFactories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<Sprite>> s_spriteFactories = new(StringComparer.Ordinal);

    public static void RegisterAtlas(string path, Func<SpriteAtlas> factory) => s_atlasFactories[path] = factory;
    public static void RegisterAtlas(string path, SpriteAtlas atlas) => s_atlasFactories[path] = () => atlas;
    public static void RegisterSprite(string path, Func<Sprite> factory) => s_spriteFactories[path] = factory;
    public static void RegisterSprite(string path, Sprite sprite) => s_spriteFactories[path] = () => sprite;

    public static void ClearRegistrations()
    {
        s_atlasFactories.Clear();
        s_spriteFactories.Clear();
    }

    /// <summary>A fresh atlas each call (callers cache it); null when neither code nor the asset folder has one.</summary>
    public static SpriteAtlas? LoadAtlas(string path)
    {
        if (s_atlasFactories.TryGetValue(path, out Func<SpriteAtlas>? make)) return make();
        string? dir = ResolveOrReport(path);
        if (dir is null || !Directory.Exists(dir)) return null;
        var atlas = new SpriteAtlas(Path.GetFileName(path));
        foreach (string file in Directory.EnumerateFiles(dir, "*.png").Order(StringComparer.Ordinal))
        {
            string rel = path.TrimEnd('/') + "/" + Path.GetFileName(file);
            Texture2D? tex = Texture2D.FromFile(rel);
            if (tex is not null) atlas.Add(Sprite.Create(tex, Path.GetFileNameWithoutExtension(file)));
        }
        return atlas;
    }

    public static Sprite? LoadSprite(string path)
    {
        if (s_spriteFactories.TryGetValue(path, out Func<Sprite>? make)) return make();
        string? full = ResolveOrReport(path);
        if (full is null) return null;
        string rel = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".png";
        Texture2D? tex = Texture2D.FromFile(rel);
        return tex is null ? null : Sprite.Create(tex, Path.GetFileNameWithoutExtension(rel));
    }

    static string? ResolveOrReport(string path)
    {
        string? full = UiAssets.Resolve(path);
        if (full is null) Debug.LogError($"Resource path '{path}' is refused: it must be relative and stay inside the asset folder.");
        return full;
    }
}
