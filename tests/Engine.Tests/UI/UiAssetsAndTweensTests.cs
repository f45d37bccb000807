/*
 * Checks loading of sprites and atlases, painting of procedural textures, UI tweens, and placing a
 * UI element over a point in the 3D world. The constructor makes a host before each test, so
 * textures have a world to belong to; tests that need frames or a given screen size make their
 * own. The asset test points the shared asset root at a temporary folder and registers an atlas,
 * and undoes both at the end.
 */
using System.Buffers.Binary;
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Tests.Shared;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

/// <summary>
/// The asset root is a static that the whole process shares, and a test here changes it, so the
/// class runs in the collection kept for such tests.
/// </summary>
[Collection(ProcessCollection.Name)]
public class UiAssetsAndTweensTests
{
    // Textures are engine objects: they belong to a world.
    public UiAssetsAndTweensTests() => _ = new HeadlessHost();

    /// <summary>Enough of a PNG for its size to be read: the signature and the header chunk.</summary>
    static void WritePngHeader(string file, int width, int height)
    {
        // 8 bytes of signature, 4 of chunk length, 4 of chunk type, 13 of header data and 4 of
        // checksum make 33. Only the size is filled in, so the file suits readers that stop there
        // and could not be decoded as a picture.
        byte[] b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        // PNG numbers are big-endian; the header data starts at 8 + 4 + 4 = 16 with the width, and
        // the height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, b);
    }

    [Fact]
    public void AtlasesComeFromCodeOrFromAFolderOfPicturesAndLookSpritesUpByName()
    {
        new HeadlessHost();
        string root = Path.Combine(Path.GetTempPath(), "hivefront-ui-assets-" + Environment.ProcessId);
        string oldRoot = Resources.AssetRoot;
        try
        {
            WritePngHeader(Path.Combine(root, "UI", "Icon", "11010.png"), 64, 48);
            WritePngHeader(Path.Combine(root, "UI", "Icon", "21010.png"), 32, 32);
            WritePngHeader(Path.Combine(root, "UI", "Textures", "txsk1.png"), 20, 10);
            Resources.AssetRoot = root;

            SpriteAtlas icons = SpriteAtlas.Load("UI/Icon")!;
            Assert.Equal(2, icons.SpriteCount);
            Sprite s = icons.GetSprite("11010")!;
            Assert.Equal(new Vector2(64, 48), s.Size);
            Assert.EndsWith(Path.Combine("UI", "Icon", "11010.png"), s.Texture.FilePath);
            // An unknown sprite name gives null, as does a missing folder below, whereas a path
            // that leads out of the asset root throws.
            Assert.Null(icons.GetSprite("nope"));
            Assert.Equal(new Vector2(20, 10), Sprite.Load("UI/Textures/txsk1")!.Size);
            // Loading the same path twice must give the same object, not an equal copy.
            Assert.Same(Texture2D.Load("UI/Textures/txsk1"), Texture2D.Load("UI/Textures/txsk1"));
            Assert.Null(SpriteAtlas.Load("UI/Missing"));

            var game = new SpriteAtlas("Game");
            game.Add("panel", Sprite.Create(Texture2D.RoundedPanel(16, 16, 4, Color.White)));
            Resources.Register("UI/Game", game);
            // A registered path is answered with the very atlas built in code; there is no such
            // folder under the root.
            Assert.Same(game, SpriteAtlas.Load("UI/Game"));
            Assert.NotNull(game.GetSprite("panel"));

            Assert.Throws<ArgumentException>(() => SpriteAtlas.Load("../outside"));
            Assert.Throws<ArgumentException>(() => Sprite.Load("/etc/passwd"));
        }
        finally
        {
            // The root and the registrations outlive this test's world, so they are put back even
            // after a failure; otherwise later tests would look in a deleted folder.
            Resources.AssetRoot = oldRoot;
            Resources.Unregister("UI/Game");
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ProceduralTexturesPaintSoftShapes()
    {
        var t = new Texture2D(32, 32);
        t.FillRoundedRect(0, 0, 32, 32, 8, Color.Red);
        Assert.Equal(1f, t.GetPixel(16, 16).A, 3);
        Assert.Equal(0f, t.GetPixel(0, 0).A, 3);
        // The corner's arc is centred on (8, 8) with radius 8. The middle of pixel (2, 2) is about
        // 7.8 away, within half a pixel of the edge, so it is partly covered; pixel (0, 0) is
        // about 10.6 away and stays empty.
        Assert.InRange(t.GetPixel(2, 2).A, 0.01f, 0.99f);
        int before = t.Version;
        t.Apply();
        // Apply raises the version by exactly one, which lets a holder of the texture see that it
        // changed.
        Assert.Equal(before + 1, t.Version);
        t.FillCircle(16, 16, 4, Color.Blue);
        Assert.Equal(new Color(0, 0, 1, 1), t.GetPixel(16, 16));
    }

    [Fact]
    public void FadesAndFillsTweenAndRunOnRealTimeWhenAsked()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Image bar = Image("bar", canvas.Transform, new Vector2(100, 10));
        bar.Type = Hivefront.Engine.UI.Image.ImageType.Filled;
        bar.FillMethod = Hivefront.Engine.UI.Image.FillMethodKind.Horizontal;
        CanvasGroup group = bar.GameObject.AddComponent<CanvasGroup>();
        bar.TweenFillAmount(0.5f, 1f).SetEase(Ease.Linear);
        bar.TweenFade(0f, 1f).SetEase(Ease.Linear);
        Time.TimeScale = 0f;
        // SetUpdate(true) puts this tween on real time, so it runs while the time scale is 0.
        group.TweenFade(0.3f, 0.1f).SetEase(Ease.Linear).SetUpdate(true);
        host.RunSeconds(0.2);
        Assert.Equal(0.3f, group.Alpha, 3);
        // After 0.2 s the 0.1 s group fade is done, but the fill, on scaled time, has not moved.
        Assert.Equal(1f, bar.FillAmount, 3);
        Time.TimeScale = 1f;
        host.RunSeconds(1.1);
        Assert.Equal(0.5f, bar.FillAmount, 3);
        Assert.Equal(0f, bar.Color.A, 3);
        // Finished tweens are no longer attached to the bar, so there is nothing left to kill.
        Assert.Equal(0, bar.KillTweens());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void AnElementFollowsAWorldPointOnTheScreen(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 10, -10);
        camGo.Transform.LookAt(Vector3.Zero);
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform bar = Rect("bar", canvas.Transform, new Vector2(80, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        host.Step();

        AssertNear(new Vector2(width / 2f, height / 2f), RectTransformUtility.WorldToScreenPoint(cam, Vector3.Zero), 0.5f);
        var unit = new Vector3(3, 0, 2);
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(Camera.Main, unit);
        // The null camera means that canvas positions are already screen pixels. The local point
        // counts from the canvas centre, so subtracting Rect.Min makes it count from the
        // lower-left corner: on a 1920×1080 canvas, (0, 0) becomes (960, 540).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, screen, null, out Vector2 local));
        // Anchored at the canvas's lower-left corner, the bar's anchored position is the point in canvas units.
        bar.AnchoredPosition = local - canvas.RectTransform.Rect.Min;
        AssertNear(screen, RectTransformUtility.WorldToScreenPoint(null, bar.Position), 0.01f);
        // The point lies to the right of the camera's target and beyond it, so it must show up
        // right of and above the centre.
        Assert.True(screen.X > width / 2f && screen.Y > height / 2f);
    }
}
