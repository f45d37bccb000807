namespace Hivefront.Engine.Core;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>Log output. The game switches it off in release; sinks (console, tests) receive every line written while it is on.</summary>
public static class Debug
{
    public static bool LogEnabled { get; set; } = true;

    /// <summary>Receives every message written while logging is on. The console sink is installed by default.</summary>
    public static event Action<LogType, string>? MessageLogged;

    /// <summary>
    /// Receives every warning, error and exception, whether the log is on or off: a switched-off log must not hide
    /// what went wrong (the game's log file listens here).
    /// </summary>
    public static event Action<LogType, string>? ProblemLogged;

    static Debug() => MessageLogged += WriteConsole;

    public static bool ConsoleOutput { get; set; } = true;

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
        if (type != LogType.Log) ProblemLogged?.Invoke(type, text);
        if (!LogEnabled) return;
        MessageLogged?.Invoke(type, text);
    }

    static void WriteConsole(LogType type, string text)
    {
        if (!ConsoleOutput) return;
        TextWriter w = type == LogType.Log ? Console.Out : Console.Error;
        w.WriteLine(Prefix(type) + text);
    }
}
