using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window on a virtual clock with a fixed step: for tests, CI, benchmarks and fast
/// simulation. Creating a host resets the engine's world.
/// </summary>
/// <remarks>
/// Hosts on several threads of one process run their worlds side by side. Such a process wants the server
/// collector with a fixed heap count (<c>System.GC.Server</c> true, <c>System.GC.DynamicAdaptationMode</c> 0): each
/// core then allocates from a heap of its own. With one shared heap, threads that allocate at the same time (worlds
/// being built, units spawning) are handed alternate 8 KB blocks of it, so objects of different worlds that change
/// every frame end up on the same cache lines and each world slows the other down (in the frame bench by 15–45%).
/// </remarks>
public sealed class HeadlessHost
{
    readonly VirtualClock _clock = new();

    /// <param name="seed">Seed of the world's random streams; by default the options' seed, else the clock.</param>
    /// <param name="options">What the run was started with (its world reads them); by default none.</param>
    public HeadlessHost(float stepSeconds = 1f / 60f, int width = 1920, int height = 1080, int? seed = null, RunOptions? options = null)
    {
        if (stepSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        StepSeconds = stepSeconds;
        FrameLoop.ResetWorld(seed, (options ?? RunOptions.Default) with { Headless = true });
        Application.Platform = RuntimePlatform.Headless;
        Screen.SetSize(width, height);
        Loop = new FrameLoop(_clock);
        Hivefront.Engine.Input.Input.Backend = Input;
        AudioSystem.Backend = Audio;
    }

    public float StepSeconds { get; set; }
    public FrameLoop Loop { get; }
    /// <summary>The world this host runs; made current on the thread that steps it.</summary>
    public World World => Loop.World;
    public ScriptedInput Input { get; } = new();
    /// <summary>Plays nothing and records every sound the engine starts, for tests to check.</summary>
    public RecordingAudioBackend Audio { get; } = new();
    public IClock Clock => _clock;

    /// <summary>
    /// Runs <paramref name="frames"/> drawn frames of <see cref="StepSeconds"/> each (each of them
    /// <see cref="Time.FramesPerDraw"/> frames of the game).
    /// </summary>
    public void Step(int frames = 1)
    {
        World.MakeCurrent(World);
        for (int i = 0; i < frames; i++)
        {
            _clock.Advance(StepSeconds);
            Loop.RunFrame(StepSeconds);
        }
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds, the step of a recorded frame, however odd.</summary>
    public void StepBy(double delta)
    {
        World.MakeCurrent(World);
        _clock.Advance(delta);
        Loop.RunFrame(delta);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (virtual) time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = _clock.Now + seconds - 1e-9;
        while (_clock.Now < end) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void SetPaused(bool paused) => FrameLoop.SetPaused(paused);
    public void Quit() => FrameLoop.Quit();
}
