namespace Hivefront.Engine.Core;

/// <summary>
/// Frame time. Game time is scaled by <see cref="TimeScale"/> and clamped per frame like a real engine, so a long
/// stall does not make the battle jump; unscaled and real time keep running while the game is paused.
/// </summary>
public static class Time
{
    /// <summary>Slack for "has this much time passed" checks, so sums of fixed steps land exactly on their marks.</summary>
    internal const double Tolerance = 1e-6;

    static float s_timeScale = 1f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime => (float)GameTimeExact;
    public static float UnscaledTime => (float)UnscaledTimeExact;
    public static float RealtimeSinceStartup => (float)RealtimeExact;
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Largest scaled step a frame may take (in unscaled seconds before scaling).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    public static float FixedTime => (float)FixedTimeExact;
    public static int FrameCount { get; private set; }
    /// <summary>True while fixed steps run, where <see cref="DeltaTime"/> reads the fixed step.</summary>
    public static bool InFixedTimeStep { get; internal set; }

    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            s_timeScale = value;
        }
    }

    internal static double GameTimeExact { get; private set; }
    internal static double UnscaledTimeExact { get; private set; }
    internal static double RealtimeExact { get; private set; }
    internal static double FixedTimeExact { get; set; }
    internal static float FrameDelta { get; private set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = FrameDelta = 0f;
        GameTimeExact = UnscaledTimeExact = RealtimeExact = FixedTimeExact = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        InFixedTimeStep = false;
    }

    /// <summary>Starts a frame: <paramref name="realDelta"/> seconds passed on the host's clock.</summary>
    internal static void BeginFrame(double realDelta, double realNow)
    {
        if (realDelta < 0) realDelta = 0;
        RealtimeExact = realNow;
        float unscaled = (float)realDelta;
        UnscaledDeltaTime = unscaled;
        UnscaledTimeExact += realDelta;
        float clamped = MathF.Min(unscaled, MaximumDeltaTime);
        FrameDelta = clamped * s_timeScale;
        DeltaTime = FrameDelta;
        GameTimeExact += FrameDelta;
        FrameCount++;
    }

    internal static void EnterFixedStep()
    {
        InFixedTimeStep = true;
        DeltaTime = FixedDeltaTime;
    }

    internal static void ExitFixedStep()
    {
        InFixedTimeStep = false;
        DeltaTime = FrameDelta;
    }
}
