/*
 * Tests the capture helpers of GameUtils against a fake backend that paints known pixels and notes
 * the mask and size it was asked for. The constructor gives each test a 4 × 2 screen and a main
 * camera with mask 0b1111. The backend is static, so tests that want one set it themselves and
 * Dispose clears it.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public sealed class CaptureTests : IDisposable
{
    /// <summary>Stands in for the window's renderer: paints pixel i with the bytes i, 2i, 3i, and alpha 10.</summary>
    sealed class FakeBackend : ICameraCaptureBackend
    {
        public readonly List<(Camera Camera, int Mask, int W, int H)> Calls = new();

        public bool Capture(Camera camera, int width, int height, Span<byte> rgba)
        {
            // The mask is noted during the call because the camera has its old mask back once the
            // helper returns.
            Calls.Add((camera, camera.CullingMask, width, height));
            for (int i = 0; i < width * height; i++)
            {
                rgba[i * 4] = (byte)i;
                rgba[i * 4 + 1] = (byte)(2 * i);
                rgba[i * 4 + 2] = (byte)(3 * i);
                rgba[i * 4 + 3] = 10;
            }
            return true;
        }
    }

    readonly GameWorld _world = new();
    readonly FakeBackend _backend = new();
    readonly Camera _camera;

    public CaptureTests()
    {
        Screen.SetSize(4, 2);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        _camera.CullingMask = 0b1111;
    }

    public void Dispose()
    {
        // Left in place, the static backend would still be there for tests that expect no window.
        ScreenCapture.Backend = null;
        _world.Dispose();
    }

    [Fact]
    public void WithoutAWindowNothingIsCapturedAndThatIsSaid()
    {
        Assert.Null(GameUtils.DoSnapshot());
        Assert.Null(GameUtils.TakePhoto());
        Assert.Contains(_world.Log, l => l.Type == LogType.Warning && l.Text.Contains("captured"));
        Assert.Equal(0b1111, _camera.CullingMask);
    }

    [Fact]
    public void CapturesFillOneReusedScreenSizedTextureWithTheMaskAskedFor()
    {
        ScreenCapture.Backend = _backend;
        Texture2D opaque = GameUtils.CaptureScreen(_camera, false, 0b0101)!;
        Assert.Equal((4, 2), (opaque.Width, opaque.Height));
        Assert.Equal(0b0101, _backend.Calls[0].Mask);
        Assert.Equal(0b1111, _camera.CullingMask);
        // Pixel 5 is x 1 of the second row from the bottom.
        Assert.Equal(Color.FromBytes(5, 10, 15, 255), opaque.GetPixel(1, 1));

        Texture2D clear = GameUtils.CaptureScreen(_camera, true, -1)!;
        Assert.Same(opaque, clear);
        // A mask of -1 leaves the camera's own mask in force.
        Assert.Equal(0b1111, _backend.Calls[1].Mask);
        Assert.Equal(Color.FromBytes(5, 10, 15, 10), clear.GetPixel(1, 1));

        // The kept texture is reused only while the screen size stays the same.
        Screen.SetSize(2, 2);
        Texture2D resized = GameUtils.DoSnapshot()!;
        Assert.NotSame(opaque, resized);
        Assert.Equal((2, 2), (_backend.Calls[2].W, _backend.Calls[2].H));
    }

    [Fact]
    public void APhotoLeavesTheInterfaceOutIsKeptAndSaved()
    {
        ScreenCapture.Backend = _backend;
        // The constructor's mask lacks bit 5. With all bits set, the photo's clearing of that bit
        // becomes visible.
        _camera.CullingMask = -1;
        Texture2D first = GameUtils.TakePhoto()!;
        Assert.Equal(~(1 << 5), _backend.Calls[0].Mask);
        Assert.Equal(-1, _camera.CullingMask);
        Assert.Same(first, GameUtils.lastTakePhotoTexture);
        Assert.True(File.Exists(Path.Combine(_world.Folder, "screenShot.png")));
        // Pixel (3, 1) is the last one, number 7, and must survive being written to and read from
        // the PNG.
        Assert.Equal(first.GetPixel(3, 1), GameUtils.GetTextureFrom("screenShot")!.GetPixel(3, 1));

        // Each photo is its own texture; the one before is let go.
        Texture2D second = GameUtils.TakePhoto()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // Snapshots use the shared screen texture, so taking one must not hand out or overwrite
        // the photo.
        Assert.NotSame(GameUtils.DoSnapshot(), second);
    }
}
