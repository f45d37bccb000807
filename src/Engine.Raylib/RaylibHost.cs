using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Raylib.Audio;
using Raylib_cs;

namespace Hivefront.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Window size in pixels; 0 takes the monitor's size (meant for full screen).</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>The window's title: the product name unless given.</summary>
    public string Title { get; init; } = Application.ProductName;
    /// <summary>A PNG for the window's icon (title bar, task bar); none when null or missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>Null: multisampling unless the display is a virtual frame buffer (Xvfb), where context creation can fail.</summary>
    public bool? Msaa { get; init; }
}

/// <summary>
/// The window build of the frame loop: opens the window, runs frames on the wall clock until the window closes or
/// the game quits, keeps <see cref="Screen"/> in step with the window size, and tells the game about focus and
/// minimising (as pause).
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly RealClock _clock = new();
    bool _closed;

    RaylibHost(RaylibRenderer renderer)
    {
        Renderer = renderer;
        Loop = new FrameLoop(_clock) { Renderer = renderer };
        Hivefront.Engine.Input.Input.Backend = Input;
        Audio = RaylibAudioOutput.Open();
        AudioSystem.Backend = Audio;
    }

    public FrameLoop Loop { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; } = new();
    /// <summary>The sound device, or the silent backend when none could be opened.</summary>
    public IAudioBackend Audio { get; }
    public IClock Clock => _clock;

    /// <summary>The frame figures, kept every frame; the renderer waits for the GPU only while they are enabled.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Resets the world and opens the window; false with a reason when no window can be had.</summary>
    /// <param name="run">What the run was started with (its world reads them); by default none.</param>
    public static bool TryOpen(WindowOptions options, out RaylibHost? host, out string error, RunOptions? run = null)
    {
        host = null;
        error = "";
        FrameLoop.ResetWorld(options: run);
        Application.Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        string? noDisplay = DisplayProblem();
        if (noDisplay is not null)
        {
            error = noDisplay;
            return false;
        }
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable(Application.EnvironmentPrefix + "_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning);
            bool msaa = options.Msaa ?? !OnVirtualDisplay();
            if (!Open(options, msaa) && msaa) Open(options, false);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                error = "could not open a window. Is a display available (DISPLAY set, or run under xvfb-run) and are the OpenGL (Mesa) and X11 libraries installed?";
                return false;
            }
        }
        catch (DllNotFoundException e)
        {
            error = $"the window library could not be loaded ({e.Message}). Install the OpenGL (Mesa), X11 and sound libraries named in README.md.";
            return false;
        }
        SetIcon(options.IconPath);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, Application.TargetFrameRate));
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Screen.FullScreen = Raylib_cs.Raylib.IsWindowFullscreen();
        host = new RaylibHost(new RaylibRenderer());
        return true;
    }

    static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path)) return;
        Image icon = Raylib_cs.Raylib.LoadImage(path);
        if (icon.Width <= 0) return;
        // The window system takes 8-bit RGBA; the PNG may be stored otherwise.
        Raylib_cs.Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(icon);
        Raylib_cs.Raylib.UnloadImage(icon);
    }

    static bool Open(WindowOptions o, bool msaa)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (o.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(0, o.Width), Math.Max(0, o.Height), o.Title);
        return Raylib_cs.Raylib.IsWindowReady();
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, <paramref name="maxFrames"/> frames have run or
    /// <paramref name="maxSeconds"/> have passed (when given).
    /// </summary>
    public void Run(long? maxFrames = null, double? maxSeconds = null)
    {
        double start = _clock.Now, last = start;
        long frames = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            if (maxFrames is not null && frames >= maxFrames) break;
            if (maxSeconds is not null && _clock.Now - start >= maxSeconds) break;
            double now = _clock.Now;
            Step(frames == 0 ? 1.0 / 60.0 : now - last);
            last = now;
            frames++;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames (at least one), saving the last one as a PNG; true when written.</summary>
    public bool RunForScreenshot(string path, int frames = 3)
    {
        // Fixed 1/60 s steps, so a screenshot after N frames shows the same moment however fast the machine draws.
        frames = Math.Max(1, frames);
        for (int i = 0; i < frames && !Raylib_cs.Raylib.WindowShouldClose(); i++)
        {
            if (i == frames - 1) Renderer.RequestScreenshot(path);
            Step(1.0 / 60.0);
        }
        return Renderer.LastScreenshotSaved == true;
    }

    /// <summary>One frame: window state, then the engine frame (which draws and presents).</summary>
    public void Step(double delta)
    {
        if (Raylib_cs.Raylib.IsWindowResized() || Screen.Width != Raylib_cs.Raylib.GetScreenWidth() || Screen.Height != Raylib_cs.Raylib.GetScreenHeight())
            Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11))
            Screen.RequestDisplay(new DisplayMode(!Screen.FullScreen, _windowed.Width, _windowed.Height));
        ApplyDisplay();
        FrameLoop.SetFocused(Raylib_cs.Raylib.IsWindowFocused());
        FrameLoop.SetPaused(Raylib_cs.Raylib.IsWindowMinimized());
        Input.BeginDrawnFrame();
        Renderer.FinishEachFrame = Stats.Enabled;
        double start = _clock.Now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Loop.RunFrame(Math.Max(0.0, delta));
        double total = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The frame's drawing ends in the window library's presenting and its wait for the frame cap: neither is
        // simulation, so the simulation is what came before the drawing.
        Stats.Add(start, Math.Max(0.0, total - Renderer.LastRenderMs), Renderer.LastDrawMs, Renderer.DrawCalls, Renderer.Triangles, bytes);
    }

    DisplayMode _windowed = new(false, 1280, 720);
    bool _vsync = true;
    int _frameCap = -1;

    /// <summary>
    /// Follows what the game asked for: full screen as a borderless window over the whole monitor (the drawing
    /// surface takes the monitor's size, so the interface is laid out for it), a window size, vertical sync and the
    /// frame-rate cap.
    /// </summary>
    void ApplyDisplay()
    {
        if (Screen.TakeDisplayRequest() is DisplayMode mode)
        {
            bool full = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowFullscreen();
            if (!full) _windowed = new DisplayMode(false, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            if (mode.Width > 0 && mode.Height > 0) _windowed = new DisplayMode(false, mode.Width, mode.Height);
            if (Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
            if (mode.FullScreen != Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            if (!mode.FullScreen) Raylib_cs.Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Screen.FullScreen = mode.FullScreen;
            Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
        if (Screen.VSync != _vsync)
        {
            _vsync = Screen.VSync;
            if (_vsync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (Application.TargetFrameRate != _frameCap)
        {
            _frameCap = Application.TargetFrameRate;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, _frameCap));
        }
    }

    /// <summary>
    /// Why no window can open on this Linux machine, or null when a display looks reachable. Checked before the
    /// window library starts, because it crashes the process instead of failing when it finds no display.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set. Run from a desktop session, under xvfb-run, or with --headless."
                : "no X display: DISPLAY is not set (the window needs X11 or XWayland).";
        }
        // A local display ":N" is served through the unix socket /tmp/.X11-unix/XN (a file, an abstract name or
        // both); the kernel lists every unix socket, so a missing entry means no X server runs there.
        if (display.StartsWith(':') && File.Exists("/proc/net/unix"))
        {
            string number = display[1..];
            int dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            string socket = "/tmp/.X11-unix/X" + number;
            try
            {
                bool listening = File.ReadLines("/proc/net/unix").Any(l => l.EndsWith(socket, StringComparison.Ordinal));
                if (!listening) return $"no X server answers on DISPLAY={display}. Run from a desktop session, under xvfb-run, or with --headless.";
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>True when DISPLAY is served by an Xvfb process on this machine.</summary>
    public static bool OnVirtualDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux()) return false;
        string number = display[display.IndexOf(':')..];
        int dot = number.IndexOf('.');
        if (dot > 0) number = number[..dot];
        try
        {
            foreach (string dir in Directory.EnumerateDirectories("/proc"))
            {
                string cmd;
                try { cmd = File.ReadAllText(Path.Combine(dir, "cmdline")); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                string[] argv = cmd.Split('\0');
                if (argv.Length > 1 && Path.GetFileName(argv[0]) == "Xvfb" && argv.Contains(number)) return true;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        FrameLoop.Quit();
        Renderer.Dispose();
        // The sources let go of their voices before the device closes.
        AudioSystem.Backend = new SilentAudioBackend();
        Audio.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        Hivefront.Engine.Input.Input.Backend = null;
    }
}
