using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;

namespace Hivefront.Game.Util;

// Photos of the battlefield: what a camera sees, without the interface, into a texture.
public static partial class GameUtils
{
    /// <summary>The last photo of <see cref="TakePhoto"/>.</summary>
    public static Texture2D? lastTakePhotoTexture { get => s_world.Value.LastPhoto; set => s_world.Value.LastPhoto = value; }

    /// <summary>
    /// What <paramref name="camera"/> sees at screen size, as a texture the next capture overwrites; opaque unless
    /// <paramref name="isTransparent"/>. A <paramref name="cullingMask"/> other than −1 replaces the camera's for
    /// this capture. Null when this run cannot render (headless) or there is no camera.
    /// </summary>
    public static Texture2D? CaptureScreen(Camera? camera, bool isTransparent, int cullingMask)
    {
        if (camera is null) return null;
        int w = Screen.Width, h = Screen.Height;
        int oldMask = camera.CullingMask;
        if (cullingMask != -1) camera.CullingMask = cullingMask;
        try
        {
            if (s_world.Value.LastCSRender is null || s_world.Value.LastCSRender.Length != w * h * 4) s_world.Value.LastCSRender = new byte[w * h * 4];
            if (!ScreenCapture.Capture(camera, w, h, s_world.Value.LastCSRender))
            {
                Debug.LogWarning("The screen cannot be captured in this run (no window renders it).");
                return null;
            }
        }
        finally
        {
            camera.CullingMask = oldMask;
        }
        if (s_world.Value.LastCSTexture is null || s_world.Value.LastCSTexture.Width != w || s_world.Value.LastCSTexture.Height != h)
            s_world.Value.LastCSTexture = new Texture2D(w, h, "ScreenCapture");
        CopyInto(s_world.Value.LastCSTexture, s_world.Value.LastCSRender, isTransparent);
        return s_world.Value.LastCSTexture;
    }

    /// <summary>What the main camera sees, opaque.</summary>
    public static Texture2D? DoSnapshot() => CaptureScreen(Camera.Main, false, -1);

    /// <summary>
    /// A photo of the main camera's view without the "UI" layer, kept in <see cref="lastTakePhotoTexture"/> (the
    /// previous one is let go) and saved as the persistent picture "screenShot".
    /// </summary>
    public static Texture2D? TakePhoto()
    {
        Camera? main = Camera.Main;
        if (main is null) return null;
        int ui = LayerMask.NameToLayer("UI");
        int mask = ui >= 0 ? main.CullingMask & ~(1 << ui) : main.CullingMask;
        if (lastTakePhotoTexture is not null) EngineObject.DestroyImmediate(lastTakePhotoTexture);
        lastTakePhotoTexture = null;
        Texture2D? shot = CaptureScreen(main, false, mask);
        if (shot is null) return null;
        var photo = new Texture2D(shot.Width, shot.Height, "screenShot");
        CopyInto(photo, s_world.Value.LastCSRender!, false);
        lastTakePhotoTexture = photo;
        SaveTextureToPersistent(photo, "screenShot");
        return photo;
    }

    static void CopyInto(Texture2D texture, byte[] rgba, bool keepAlpha)
    {
        int w = texture.Width, h = texture.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float a = keepAlpha ? rgba[i + 3] / 255f : 1f;
                texture.SetPixel(x, y, new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, a));
            }
        }
        texture.Apply();
    }
}
