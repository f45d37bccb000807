/*
 * Checks how sprites reach the interface: the caching of atlases and names, the generated unit
 * portraits, and the star row that switches its slots on and off. The atlas tests go through
 * UiAtlas, which loads an atlas from the resource registered under its path and remembers both
 * hits and misses. An atlas therefore has to be registered before the first sprite is asked of it.
 * The portraits are judged by their pixels, the star row by the active flags of its objects.
 */
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;
using Hivefront.Tests.Shared;

namespace Hivefront.Game.Tests.UI;

[Collection(ProcessCollection.Name)]
public class AtlasTests
{
    [Fact]
    public void AnAtlasIsLoadedOnceAndEachNameAskedOnceFoundOrNot()
    {
        using var world = new GameWorld();
        int loads = 0;
        var game = new SpriteAtlas("Game");
        var tex = new Texture2D(4, 4, "dot");
        game.Add("dot", Sprite.Create(tex, "dot"));
        // The factory counts its calls, which shows how often the atlas is really loaded.
        Resources.Register("UI/Game", () => { loads++; return game; });
        try
        {
            Sprite? first = UiAtlas.GetSprite(AtlasType.Game, "dot");
            Assert.NotNull(first);
            Assert.Same(first, UiAtlas.GetSprite(AtlasType.Game, "dot"));
            Assert.Null(UiAtlas.GetSprite(AtlasType.Game, "missing"));
            Assert.Null(UiAtlas.GetSprite(AtlasType.Game, "missing"));
            Assert.Equal(1, loads);
            // Four requests make two lookups, one for "dot" and one for "missing", because a miss
            // is remembered just like a hit.
            Assert.Equal(2, game.Lookups);
            // An atlas that is not there at all gives none, and is not looked for again either.
            Resources.Unregister("UI/Background");
            Assert.Null(UiAtlas.GetSprite(AtlasType.Background, "x"));
            Assert.Null(UiAtlas.GetSprite(AtlasType.Background, "x"));
        }
        finally
        {
            // The registration would outlive this world, so it is taken back even when an
            // assertion fails.
            Resources.Unregister("UI/Game");
        }
    }

    [Fact]
    public void EveryUnitIconIsAPortraitOfItsOwnModelInItsTeamsColour()
    {
        using var world = new GameWorld();
        ConfigManager.Reset();
        UiAtlases.Register();
        List<UnitTemplate> units = UnitTemplate.Lis().Where(u => u.Icon.Length > 0).ToList();
        // An empty list would let the loop below pass without checking a single icon.
        Assert.NotEmpty(units);
        foreach (UnitTemplate unit in units)
        {
            Sprite? icon = UiAtlas.GetSprite(AtlasType.Icon, unit.Icon);
            Assert.True(icon is not null, $"no icon {unit.Icon} for {unit.key}");
            Texture2D t = icon!.Texture;
            Assert.Equal(UiAtlases.IconSize, t.Width);
            // The minimum starts beyond the last pixel and the maximum before the first, so the
            // first solid pixel sets both.
            int ink = 0, xMin = t.Width, xMax = -1, yMin = t.Height, yMax = -1;
            float r = 0, b = 0;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    Color c = t.GetPixel(x, y);
                    // Pixels less than half opaque count as background and stay out of the ink
                    // count, the bounds and the colour sums.
                    if (c.A < 0.5f) continue;
                    ink++;
                    r += c.R; b += c.B;
                    (xMin, xMax, yMin, yMax) = (Math.Min(xMin, x), Math.Max(xMax, x), Math.Min(yMin, y), Math.Max(yMax, y));
                }
            Assert.True(ink > t.Width * t.Height / 10, $"{unit.Icon} is almost empty ({ink} pixels)");
            // The model fills its frame: its longer side spans most of the picture.
            Assert.True(Math.Max(xMax - xMin, yMax - yMin) > t.Width * 0.75f, $"{unit.Icon} is drawn too small");
            bool human = unit.Asset.StartsWith("Human", StringComparison.Ordinal);
            // Red and blue are summed over the same pixels, so comparing the sums is the same as
            // comparing the averages. Assets starting with "Human" must lean to blue, the others
            // to red.
            Assert.True(human ? b > r : r > b, $"{unit.Icon} ({unit.Asset}) is not in its team's colour");
        }
        ConfigManager.Reset();
    }

    /// <summary>
    /// With 2 stars of 3, slots 0 to 2 are shown, slots 0 and 1 are lit, and slots 3 and 4 are
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { true, true, true, false, false }, new[] { false, false, false })]
    [InlineData(2, 3, new[] { true, true, true, false, false }, new[] { true, true, false })]
    [InlineData(5, 5, new[] { true, true, true, true, true }, new[] { true, true, true, true, true })]
    public void AStarRowShowsMaxSlotsWithTheFirstStarsLit(int star, int max, bool[] shown, bool[] lit)
    {
        using var world = new GameWorld();
        var row = new GameObject("Stars");
        StarInfoItem stars = row.AddComponent<StarInfoItem>();
        // The row always gets five slots, each with its own light as a child, and they have to
        // exist before the star info is set.
        for (int i = 0; i < 5; i++)
        {
            var slot = new GameObject("slot" + i, row.Transform);
            new GameObject(StarInfoItem.OnName, slot.Transform);
        }
        stars.SetStarInfo(star, max);
        for (int i = 0; i < 5; i++)
        {
            GameObject slot = row.Transform.GetChild(i).GameObject;
            Assert.Equal(shown[i], slot.ActiveSelf);
            // The lit array covers the shown slots alone; the light inside a hidden slot is not
            // checked, as it cannot be seen.
            if (i < lit.Length) Assert.Equal(lit[i], slot.Transform.Find(StarInfoItem.OnName)!.GameObject.ActiveSelf);
        }
    }
}
