using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>The interface's sprite atlases, each at "UI/" followed by its name.</summary>
public enum AtlasType
{
    Game = 0,
    Background = 1,
    Icon = 2,
}

/// <summary>One loaded atlas and the sprites asked of it so far (a name it lacks is kept as none).</summary>
public sealed class SpriteAtlasInfo
{
    public SpriteAtlas? spriteAtlas;
    public Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
}

/// <summary>
/// Sprites by atlas and name, for the whole run: an atlas is loaded the first time one of its sprites is asked for,
/// and each name is looked up in it once.
/// </summary>
public static class UiAtlas
{
    static readonly WorldLocal<Dictionary<AtlasType, SpriteAtlasInfo>> s_atlas = new(static () => new());

    /// <summary>The atlases loaded in the current world.</summary>
    public static Dictionary<AtlasType, SpriteAtlasInfo> atlas => s_atlas.Value;

    public static Sprite? GetSprite(AtlasType type, string name)
    {
        if (!atlas.TryGetValue(type, out SpriteAtlasInfo? info))
        {
            info = new SpriteAtlasInfo { spriteAtlas = SpriteAtlas.Load("UI/" + type) };
            atlas.Add(type, info);
        }
        if (!info.sprites.TryGetValue(name, out Sprite? sprite))
        {
            sprite = info.spriteAtlas?.GetSprite(name);
            info.sprites.Add(name, sprite);
        }
        return sprite;
    }
}
