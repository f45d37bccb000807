namespace Hivefront.Engine.Core;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>
/// Log output, per world: whether the log is on, whether it reaches the console, and who listens are the current
/// world's, so battles side by side never hear each other. A thread without a world logs to the console.
/// </summary>
public static class Debug
{
    static LogState? S => World.CurrentOrNull?.Logging;

    /// <summary>The game switches it off in release; while off only problems reach <see cref="ProblemLogged"/>.</summary>
    public static bool LogEnabled
    {
        get => S?.Enabled ?? true;
        set => World.Current.Logging.Enabled = value;
    }

    /// <summary>Receives every message this world writes while logging is on (the console also does, see <see cref="ConsoleOutput"/>).</summary>
    public static event Action<LogType, string>? MessageLogged
    {
        add => World.Current.Logging.Messages += value;
        remove => World.Current.Logging.Messages -= value;
    }

    /// <summary>
    /// Receives every warning, error and exception of this world, whether the log is on or off: a switched-off log
    /// must not hide what went wrong. The run's own sink (<see cref="Hosting.RunOptions.Log"/>) hears them too.
    /// </summary>
    public static event Action<LogType, string>? ProblemLogged
    {
        add => World.Current.Logging.Problems += value;
        remove => World.Current.Logging.Problems -= value;
    }

    /// <summary>Messages written while the log is on also go to the console (problems to the error stream).</summary>
    public static bool ConsoleOutput
    {
        get => S?.Console ?? true;
        set => World.Current.Logging.Console = value;
    }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    /// <summary>
    /// A warning or error that must never go unsaid (a damaged save, a refused file): logged as usual, and with the
    /// log switched off still written to the error stream.
    /// </summary>
    public static void Alert(LogType type, string text)
    {
        bool on = LogEnabled;
        Write(type, text);
        if (!on) Console.Error.WriteLine(Prefix(type) + text);
    }

    static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "warning: ",
        LogType.Error => "error: ",
        LogType.Exception => "exception: ",
        _ => "",
    };

    static void Write(LogType type, string text)
    {
        World? world = World.CurrentOrNull;
        LogState? s = world?.Logging;
        if (type != LogType.Log)
        {
            s?.Problems?.Invoke(type, text);
            world?.Options.Log?.Invoke(type, text);
        }
        if (s is not null && !s.Enabled) return;
        if (s is null || s.Console)
        {
            TextWriter w = type == LogType.Log ? Console.Out : Console.Error;
            w.WriteLine(Prefix(type) + text);
        }
        s?.Messages?.Invoke(type, text);
    }
}

/// <summary>One world's log switches and listeners.</summary>
internal sealed class LogState
{
    public bool Enabled = true;
    public bool Console = true;
    public Action<LogType, string>? Messages;
    public Action<LogType, string>? Problems;
}
