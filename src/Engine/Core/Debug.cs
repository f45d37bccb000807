namespace Hivefront.Engine.Core;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>Log output. The game switches it off in release; sinks (console, tests) receive every line written while it is on.</summary>
public static class Debug
{
    public static bool LogEnabled { get; set; } = true;

    /// <summary>Receives every message written while logging is on. The console sink is installed by default.</summary>
    public static event Action<LogType, string>? MessageLogged;

    static Debug() => MessageLogged += WriteConsole;

    public static bool ConsoleOutput { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    static void Write(LogType type, string text)
    {
        if (!LogEnabled) return;
        MessageLogged?.Invoke(type, text);
    }

    static void WriteConsole(LogType type, string text)
    {
        if (!ConsoleOutput) return;
        TextWriter w = type == LogType.Log ? Console.Out : Console.Error;
        w.WriteLine(type switch
        {
            LogType.Warning => "warning: " + text,
            LogType.Error => "error: " + text,
            LogType.Exception => "exception: " + text,
            _ => text,
        });
    }
}
