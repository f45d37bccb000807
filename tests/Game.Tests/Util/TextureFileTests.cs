/*
 * Saves small pictures through GameUtils into a test world's folder, then checks the PNG bytes on
 * disk and what is read back as a texture or a sprite. Each test creates its GameWorld before
 * touching files, because bare names such as "screenShot" become files in that world's folder. The
 * shared picture has a different colour in opposite corners, so a flipped or mirrored image cannot
 * pass.
 */
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class TextureFileTests
{
    static Texture2D Picture()
    {
        var t = new Texture2D(3, 2, "photo");
        t.SetPixel(0, 0, new Color(1f, 0f, 0f, 1f));      // bottom left
        t.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f));    // top right
        t.SetPixel(1, 1, new Color(0f, 1f, 0f, 1f));
        t.Apply();
        return t;
    }

    [Fact]
    public void PicturesRoundTripThroughPngFilesTheRightWayUp()
    {
        using var world = new GameWorld();
        Texture2D picture = Picture();
        Assert.True(GameUtils.SaveTextureToPersistent(picture, "screenShot"));
        string file = Path.Combine(world.Folder, "screenShot.png");

        // The file's first row is the picture's top row.
        (int w, int h, byte[] rgba) = PngCodec.Decode(File.ReadAllBytes(file));
        Assert.Equal((3, 2), (w, h));
        // A row is 3 × 4 = 12 bytes, so bytes 8 to 11 are the third pixel of the top row, (2, 1),
        // whose alpha of 0.5 is stored as 128. Byte 12 starts the bottom row at (0, 0).
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, rgba[8..12]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[12..16]);

        Texture2D back = GameUtils.GetTextureFrom("screenShot")!;
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(picture.GetPixel(x, y), back.GetPixel(x, y));

        Sprite sprite = GameUtils.GetSprite("screenShot")!;
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new Vector2(3, 2), sprite.Size);
    }

    [Fact]
    public void MissingPicturesGiveNothingAndFilesMoveAndGo()
    {
        using var world = new GameWorld();
        Assert.False(GameUtils.SaveTexture(null, Path.Combine(world.Folder, "x.png")));
        Assert.Null(GameUtils.GetTextureFrom("none"));
        Assert.Null(GameUtils.GetSprite("none"));
        Assert.False(GameUtils.RemoveTextureToPersistent("none"));
        Assert.False(GameUtils.RenameTexturePersistent("none", "other"));

        GameUtils.SaveTextureToPersistent(Picture(), "a");
        GameUtils.SaveTextureToPersistent(new Texture2D(1, 1), "b");
        // The name "b" is already taken by a 1×1 picture, so the width of 3 read back proves that
        // the rename replaced it.
        Assert.True(GameUtils.RenameTexturePersistent("a", "b"));
        Assert.Equal(3, GameUtils.GetTextureFrom("b")!.Width);
        Assert.Null(GameUtils.GetTextureFrom("a"));
        Assert.True(GameUtils.RemoveTextureToPersistent("b"));
        Assert.False(File.Exists(Path.Combine(world.Folder, "b.png")));

        // Bytes that are no PNG give null just as a missing file does, but must also log an error
        // that names the file.
        File.WriteAllText(Path.Combine(world.Folder, "junk.png"), "not a picture");
        Assert.Null(GameUtils.GetTextureFrom("junk"));
        Assert.Contains(world.Log, l => l.Type == LogType.Error && l.Text.Contains("junk.png"));
        Assert.False(GameUtils.SaveTextureToPersistent(Picture(), "../outside"));
    }
}
