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
/// One frame, the same for the window and the headless host: input, fixed steps (FixedUpdate then physics),
/// Start for new behaviours, Update, coroutines and timed calls, tweens, animators, LateUpdate,
/// end-of-frame destruction and scene loads, then rendering.
/// </summary>
public sealed class FrameLoop
{
    double _fixedAccumulator;

    public FrameLoop(IClock clock) => Clock = clock;

    public IClock Clock { get; }
    public IRenderBackend? Renderer { get; set; }
    public long FramesRun { get; private set; }

    /// <summary>Starts a fresh world: no objects, no scenes, time at zero.</summary>
    public static void ResetWorld()
    {
        World.Reset();
        Input.Input.Reset();
        Application.ResetRun();
        Application.IsPlaying = true;
    }

    public void RunFrame(double realDelta)
    {
        Time.BeginFrame(realDelta, Clock.Now);
        Input.Input.BeginFrame();
        Dispatcher d = World.Dispatcher;
        d.FlushStarts();
        EngineSystems.Run(FramePhase.BeforeUpdate);

        _fixedAccumulator += Time.FrameDelta;
        float step = Time.FixedDeltaTime;
        while (step > 0f && _fixedAccumulator + Time.Tolerance >= step)
        {
            _fixedAccumulator -= step;
            Time.EnterFixedStep();
            d.RunFixedUpdate();
            EngineSystems.Run(FramePhase.FixedStep);
            Time.FixedTimeExact += step;
            World.Scheduler.MarkFixedStep();
            Time.ExitFixedStep();
            d.FlushStarts();
        }

        d.RunUpdate();
        EngineSystems.Run(FramePhase.AfterUpdate);
        World.Scheduler.Step();
        World.Invokes.Step();
        EngineSystems.Run(FramePhase.Tweens);
        EngineSystems.Run(FramePhase.Animation);
        d.RunLateUpdate();
        EngineSystems.Run(FramePhase.AfterLateUpdate);
        World.FlushDestroys();
        SceneManager.ProcessPendingLoads();

        Renderer?.Render();
        FramesRun++;
    }

    /// <summary>Tells every active behaviour the application went to (or came back from) the background.</summary>
    public static void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        World.BroadcastPause(paused);
    }

    public static void SetFocused(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        World.BroadcastFocus(focused);
    }

    /// <summary>The run ends: every active behaviour hears OnApplicationQuit, then the world is torn down.</summary>
    public static void Quit()
    {
        World.BroadcastQuit();
        EngineSystems.RunQuit();
        Application.IsPlaying = false;
    }
}
