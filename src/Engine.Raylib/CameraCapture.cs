/*
 * Renders one camera into a temporary render texture, reads the result back as an image and copies
 * its RGBA bytes into the caller's span. Nested finally blocks release the image first and the
 * target last, on early returns as well.
 */
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;

namespace Hivefront.Engine.Raylib;

/// <summary>Renders a camera's world passes into an offscreen target and reads the pixels back.</summary>
internal sealed class CameraCapture : ICameraCaptureBackend
{
    public unsafe bool Capture(Camera camera, int width, int height, Span<byte> rgba)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        // Quads already waiting in the batch belong to the current target, so they are drawn and
        // counted before the switch.
        DrawCounter.Flush();
        RenderTexture2D target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(Convert.ToRl(camera.BackgroundColor));
            RaylibRenderer.DrawWorld(camera);
            Raylib_cs.Raylib.EndTextureMode();

            // GL keeps the bottom row first, as the engine's textures do.
            Image image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                if (image.Width != width || image.Height != height) return false;
                // The span must hold at least width * height * 4 bytes, 230,400 for 320 by 180;
                // CopyTo throws if it is shorter.
                new ReadOnlySpan<byte>(image.Data, width * height * 4).CopyTo(rgba);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }
}
