namespace Hivefront.Engine.Core;

/// <summary>
/// Frame time. Game time is scaled by <see cref="TimeScale"/> and clamped per frame like a real engine, so a long
/// stall does not make the battle jump; unscaled and real time keep running while the game is paused.
/// </summary>
public static class Time
{
    /// <summary>Slack for "has this much time passed" checks, so sums of fixed steps land exactly on their marks.</summary>
    internal const double Tolerance = 1e-6;

    static TimeState S => World.Current.Timing;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime => (float)S.GameTimeExact;
    public static float UnscaledTime => (float)S.UnscaledTimeExact;
    public static float RealtimeSinceStartup => (float)S.RealtimeExact;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    /// <summary>Largest scaled step a frame may take (in unscaled seconds before scaling).</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static float FixedTime => (float)S.FixedTimeExact;
    public static int FrameCount => S.FrameCount;
    /// <summary>True while fixed steps run, where <see cref="DeltaTime"/> reads the fixed step.</summary>
    public static bool InFixedTimeStep => S.InFixedTimeStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            S.TimeScale = value;
        }
    }

    /// <summary>
    /// Whole frames the loop runs for each frame it draws (1 or more): a faster game without a single frame being
    /// other than it would be at normal speed, so the same inputs give the same game at any speed.
    /// </summary>
    public static int FramesPerDraw
    {
        get => S.FramesPerDraw;
        set => S.FramesPerDraw = Math.Clamp(value, 1, MaxFramesPerDraw);
    }

    public const int MaxFramesPerDraw = 8;

    internal static double GameTimeExact => S.GameTimeExact;
    internal static double UnscaledTimeExact => S.UnscaledTimeExact;
    internal static double RealtimeExact => S.RealtimeExact;
    internal static double FixedTimeExact => S.FixedTimeExact;
    internal static float FrameDelta => S.FrameDelta;
}

/// <summary>One world's clock, advanced by the frame loop.</summary>
internal sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime, UnscaledDeltaTime, FrameDelta;
    public double GameTimeExact, UnscaledTimeExact, RealtimeExact, FixedTimeExact;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public int FramesPerDraw = 1;
    public bool InFixedTimeStep;

    /// <summary>Starts a frame: <paramref name="realDelta"/> seconds passed on the host's clock.</summary>
    public void BeginFrame(double realDelta, double realNow)
    {
        if (realDelta < 0) realDelta = 0;
        RealtimeExact = realNow;
        float unscaled = (float)realDelta;
        UnscaledDeltaTime = unscaled;
        UnscaledTimeExact += realDelta;
        float clamped = MathF.Min(unscaled, MaximumDeltaTime);
        FrameDelta = clamped * TimeScale;
        DeltaTime = FrameDelta;
        GameTimeExact += FrameDelta;
        FrameCount++;
    }

    public void EnterFixedStep()
    {
        InFixedTimeStep = true;
        DeltaTime = FixedDeltaTime;
    }

    public void ExitFixedStep()
    {
        InFixedTimeStep = false;
        DeltaTime = FrameDelta;
    }
}
