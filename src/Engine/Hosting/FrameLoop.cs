using System.Diagnostics;
using Hivefront.Engine.Core;
using Debug = Hivefront.Engine.Core.Debug;

namespace Hivefront.Engine.Hosting;

/// <summary>A clock in seconds since the host started.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The wall clock, for the window host.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told: the headless host's, so runs are exact and repeatable.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Draws the world and the interface once per frame.</summary>
public interface IRenderBackend
{
    void Render();
}

/// <summary>
/// One frame, the same for the window and the headless host: input, pointer events, fixed steps (FixedUpdate then
/// physics), Start for new behaviours, Update, coroutines and timed calls, tweens, animators, LateUpdate, final-pose
/// systems, end-of-frame destruction and scene loads, then rendering. A loop runs the world that was current when it
/// was made, on whichever thread calls it.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>
    /// Every engine system, by phase, in the order it runs. Hosts add their own after these
    /// (<see cref="World.AddSystem"/>).
    /// </summary>
    public static readonly IReadOnlyList<FrameSystem> EngineSystems =
    [
        new(FramePhase.BeforeUpdate, "pointer events", UI.EventSystem.Step),
        new(FramePhase.FixedStep, "physics", static w => w.Physics.Step()),
        new(FramePhase.AfterUpdate, "navigation", static w => w.Navigation.Step()),
        new(FramePhase.Tweens, "tweens", static w => w.Tweens.Step()),
        new(FramePhase.Animation, "animators", static w => w.Animators.Step()),
        new(FramePhase.AfterLateUpdate, "particles", Rendering.ParticleSystemManager.Step),
        new(FramePhase.AfterLateUpdate, "trails", Rendering.TrailRenderer.RecordAll),
        new(FramePhase.AfterLateUpdate, "canvas layout", static w => w.Canvases.Refresh()),
        new(FramePhase.AfterLateUpdate, "audio", Audio.AudioSystem.Step),
        new(FramePhase.AfterLateUpdate, "stored settings", Storage.PlayerPrefs.AutoSave),
        new(FramePhase.Quit, "stored settings", Storage.PlayerPrefs.OnQuit),
    ];

    double _fixedAccumulator;
    readonly World _world;

    public FrameLoop(IClock clock)
    {
        Clock = clock;
        _world = World.Current;
    }

    public IClock Clock { get; }
    public World World => _world;
    public IRenderBackend? Renderer { get; set; }
    public long FramesRun { get; private set; }

    /// <summary>Starts a fresh world on this thread: no objects, no scenes, time at zero.</summary>
    public static void ResetWorld(int? seed = null, RunOptions? options = null)
    {
        World w = World.Reset(options, seed);
        w.App.IsPlaying = true;
    }

    /// <summary>
    /// Runs <see cref="Time.FramesPerDraw"/> frames of <paramref name="realDelta"/> each (read again after every one,
    /// so a pause in the first ends the run), then draws once. Each extra frame also moves the game's real time on
    /// by its delta, so the game cannot tell a faster run from one drawn at normal speed: throttles and waits on
    /// real time fall on the same frames.
    /// </summary>
    public void RunFrame(double realDelta)
    {
        World w = _world;
        World.MakeCurrent(w);
        for (int i = 0; i < Math.Max(1, w.Timing.FramesPerDraw); i++)
        {
            if (i > 0) _extraRealtime += Math.Max(0.0, realDelta);
            Simulate(w, realDelta);
        }
        Renderer?.Render();
        if (w.Profile is { } p) FrameProfile.Lap(p, "rendering", _lap);
    }

    long _lap;
    double _extraRealtime;

    void Simulate(World w, double realDelta)
    {
        TimeState time = w.Timing;
        time.BeginFrame(realDelta, Clock.Now + _extraRealtime);
        w.InputState.BeginFrame();
        w.FrameTap?.Invoke(realDelta);
        Dispatcher d = w.Dispatcher;
        SystemTable systems = w.Systems;
        FrameProfile? p = w.Profile;
        long t = FrameProfile.Start(p);
        d.FlushStarts();
        t = FrameProfile.Lap(p, "Start", t);
        t = systems.Run(FramePhase.BeforeUpdate, p, t);

        _fixedAccumulator += time.FrameDelta;
        float step = time.FixedDeltaTime;
        while (step > 0f && _fixedAccumulator + Time.Tolerance >= step)
        {
            _fixedAccumulator -= step;
            time.EnterFixedStep();
            d.RunFixedUpdate();
            t = FrameProfile.Lap(p, "FixedUpdate", t);
            t = systems.Run(FramePhase.FixedStep, p, t);
            time.FixedTimeExact += step;
            w.Scheduler.MarkFixedStep();
            time.ExitFixedStep();
            d.FlushStarts();
            t = FrameProfile.Lap(p, "Start", t);
        }

        // Countdowns held for sleeping behaviours are counted first, so one that runs out wakes its owner for this pass.
        w.Countdowns.Step(time.DeltaTime, time.FrameCount);
        t = FrameProfile.Lap(p, "countdowns", t);
        d.RunUpdate();
        t = FrameProfile.Lap(p, "Update", t);
        t = systems.Run(FramePhase.AfterUpdate, p, t);
        w.Scheduler.Step();
        w.Invokes.Step();
        t = FrameProfile.Lap(p, "routines and timed calls", t);
        t = systems.Run(FramePhase.Tweens, p, t);
        t = systems.Run(FramePhase.Animation, p, t);
        d.RunLateUpdate();
        t = FrameProfile.Lap(p, "LateUpdate", t);
        t = systems.Run(FramePhase.AfterLateUpdate, p, t);
        w.FlushDestroys();
        SceneManager.ProcessPendingLoads();
        _lap = FrameProfile.Lap(p, "destruction and scene loads", t);
        if (p is not null) p.Frames++;
        FramesRun++;
    }

    /// <summary>Tells every active behaviour the application went to (or came back from) the background.</summary>
    public static void SetPaused(bool paused)
    {
        World w = World.Current;
        if (w.App.IsPaused == paused) return;
        w.App.IsPaused = paused;
        w.BroadcastPause(paused);
    }

    public static void SetFocused(bool focused)
    {
        World w = World.Current;
        if (w.App.IsFocused == focused) return;
        w.App.IsFocused = focused;
        w.BroadcastFocus(focused);
    }

    /// <summary>The run ends: every active behaviour hears OnApplicationQuit, then the quit systems run.</summary>
    public static void Quit()
    {
        World w = World.Current;
        w.BroadcastQuit();
        w.Systems.Run(FramePhase.Quit);
        w.App.IsPlaying = false;
    }
}
