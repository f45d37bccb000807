using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using RlColor = Raylib_cs.Color;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Draws a frame: clears to the main camera's background, runs the World passes inside the camera's view and
/// projection, then the Overlay passes in screen pixels. Adds its own passes for lit meshes and blob shadows.
/// </summary>
/// <remarks>
/// The engine is left-handed and its projection keeps +X at the right of the screen, so the view and projection go
/// to rlgl as they are (no mirrored camera). That flips the on-screen winding of every front face relative to
/// OpenGL's default, so inside the World stage the culled face is swapped to GL's "front". Raylib's own shape
/// functions, written for a right-handed world, come out mirrored in winding too, so they remain visible.
/// </remarks>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    const int CullFaceFront = 0, CullFaceBack = 1;
    readonly GpuMeshCache _meshes = new();
    readonly TextureCache _textures = new();
    readonly InstancedShader _instancedShader = new();
    readonly MeshPass _meshPass;
    readonly BlobShadowPass _shadowPass;
    readonly EffectsPass _effectsPass = new();
    readonly UiOverlayPass _uiPass;
    readonly CameraCapture _capture = new();
    string? _screenshotPath;

    public RaylibRenderer()
    {
        _meshPass = new MeshPass(_meshes, _textures, _instancedShader);
        _shadowPass = new BlobShadowPass(_meshes, _instancedShader);
        RenderPasses.Add(_meshPass);
        RenderPasses.Add(_shadowPass);
        RenderPasses.Add(_effectsPass);
        _uiPass = UiOverlayPass.Install();
        ScreenCapture.Backend = _capture;
    }

    /// <summary>Meshes drawn by the lit pass in the last frame.</summary>
    public int MeshesDrawn => _meshPass.DrawCount;

    /// <summary>Meshes skipped in the last frame as outside the camera's view.</summary>
    public int MeshesCulled => _meshPass.CulledCount;
    public int MeshUploads => _meshes.UploadCount;

    /// <summary>Set by the last screenshot: true when the file was written.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    /// <summary>Saves the next rendered frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        LastScreenshotSaved = null;
    }

    /// <summary>Called after the frame is drawn and before it is shown, with the frame still readable.</summary>
    public event Action? FrameDrawn;

    /// <summary>Set, the frame's drawing ends by waiting for the GPU, so <see cref="LastDrawMs"/> holds all of it.</summary>
    public bool FinishEachFrame { get; set; }

    /// <summary>Milliseconds the last frame took from the start of its drawing until it was ready to present.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>Milliseconds of the last whole render call: drawing, presenting and the wait for the frame cap.</summary>
    public double LastRenderMs { get; private set; }

    /// <summary>Draw calls and triangles the last frame sent to the GPU.</summary>
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public unsafe void Render()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _meshes.NextFrame();
        DrawCounter.Install();
        DrawCounter.BeginFrame();
        Raylib_cs.Raylib.BeginDrawing();
        Camera? camera = Camera.Main ?? FirstCamera();
        Raylib_cs.Raylib.ClearBackground(camera is null ? RlColor.Black : Convert.ToRl(camera.BackgroundColor));
        if (camera is not null)
        {
            IReadOnlyList<IRenderPass> passes = RenderPasses.All;
            DrawWorld(camera);
            for (int i = 0; i < passes.Count; i++)
                if (passes[i].Stage == RenderStage.Overlay) RunPass(passes[i], camera);
        }
        else
        {
            // A scene without a camera (a loading screen) still shows its interface.
            _uiPass.DrawCanvases();
        }
        DrawCounter.Flush();
        FrameDrawn?.Invoke();
        if (_screenshotPath is not null) SaveScreenshot();
        DrawCalls = DrawCounter.Draws;
        Triangles = DrawCounter.Triangles;
        if (FinishEachFrame)
        {
            // Reading a pixel back waits until the GPU has drawn everything before it.
            byte* pixel = Rlgl.ReadScreenPixels(1, 1);
            Raylib_cs.Raylib.MemFree(pixel);
        }
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib_cs.Raylib.EndDrawing();
        LastRenderMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The World passes inside the camera's view and projection (also for captures into a target).</summary>
    internal static void DrawWorld(Camera camera)
    {
        IReadOnlyList<IRenderPass> passes = RenderPasses.All;
        BeginWorld(camera);
        for (int i = 0; i < passes.Count; i++)
            if (passes[i].Stage == RenderStage.World) RunPass(passes[i], camera);
        EndWorld();
    }

    static void RunPass(IRenderPass pass, Camera camera)
    {
        try { pass.Draw(camera); }
        catch (Exception e) { Core.Debug.LogException(e); }
        DrawCounter.Flush();
    }

    static Camera? FirstCamera()
    {
        IReadOnlyList<Camera> all = Camera.AllCameras;
        return all.Count > 0 ? all[0] : null;
    }

    static void BeginWorld(Camera camera)
    {
        DrawCounter.Flush();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // rlgl takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFaceFront);
    }

    static void EndWorld()
    {
        DrawCounter.Flush();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullFaceBack);
    }

    /// <summary>The frame on screen as an opaque PNG.</summary>
    static unsafe byte[] ScreenPng()
    {
        Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return PngCodec.Encode(image.Width, image.Height, rgba, withAlpha: false);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    void SaveScreenshot()
    {
        string path = _screenshotPath!;
        _screenshotPath = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            byte[] png = ScreenPng();
            // Written beside it and renamed into place: a reader never sees half a picture, and whatever stood at
            // the path (a link, a pipe) is replaced, not written through.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
            LastScreenshotSaved = true;
        }
        catch (Exception e)
        {
            Core.Debug.LogError($"Screenshot '{path}' failed: {e.Message}");
            LastScreenshotSaved = false;
        }
        if (LastScreenshotSaved == false) Core.Debug.LogError($"Screenshot '{path}' could not be written.");
    }

    public void Dispose()
    {
        if (ScreenCapture.Backend == _capture) ScreenCapture.Backend = null;
        RenderPasses.Remove(_meshPass);
        RenderPasses.Remove(_shadowPass);
        RenderPasses.Remove(_effectsPass);
        _uiPass.Dispose();
        _effectsPass.Dispose();
        _meshPass.Dispose();
        _shadowPass.Dispose();
        _instancedShader.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        DrawCounter.Uninstall();
    }
}
