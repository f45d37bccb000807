using System.Collections.Immutable;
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

    /// <summary>A sprite from a PNG under the asset folder, by resource path ("UI/Textures/txsk1").</summary>
    public static Sprite? Load(string resourcePath) => Assets.Resources.Load<Sprite>(resourcePath);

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

    /// <summary>
    /// The atlas at a resource path ("UI/Icon"): one registered from code under the path, or else the folder of that
    /// name under the asset folder, whose PNG files become sprites named after the files. Null when there is neither.
    /// </summary>
    public static SpriteAtlas? Load(string path)
    {
        SpriteAtlas? registered = Assets.Resources.Load<SpriteAtlas>(path);
        if (registered is not null) return registered;
        Sprite[] sprites = Assets.Resources.LoadAll<Sprite>(path);
        if (sprites.Length == 0) return null;
        var atlas = new SpriteAtlas(Path.GetFileName(path.TrimEnd('/')));
        foreach (Sprite s in sprites) atlas.Add(s);
        return atlas;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every sprite, ordered by name.</summary>
    public void GetSprites(List<Sprite> results)
    {
        results.Clear();
        results.AddRange(_sprites.Values);
        results.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }
}

/// <summary>Teaches <see cref="Assets.Resources"/> to read PNG files as textures and sprites.</summary>
internal static class UiAssetLoaders
{
    public static readonly ImmutableArray<string> Extensions = [".png"];

    public static void Register()
    {
        Assets.Resources.RegisterLoader<Texture2D>(Extensions, static (full, path) => Texture2D.FromFile(full, path));
        Assets.Resources.RegisterLoader<Sprite>(Extensions, static (full, path) =>
            Texture2D.FromFile(full, path) is { } tex ? Sprite.Create(tex, Path.GetFileNameWithoutExtension(full)) : null);
    }
}
