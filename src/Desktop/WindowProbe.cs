using System.Diagnostics;
using System.Reflection;
using Raylib_cs;

namespace Hivefront.Desktop;

/// <summary>
/// Opens a small hidden window in a child process before the game opens its own. The window library cannot be
/// asked whether a display will take a window: when the display refuses (no permission, no OpenGL, a colour depth
/// it cannot draw in) it may crash the process or end it, rather than return. The child takes that fall, and the
/// game says why in one line instead.
/// </summary>
public static class WindowProbe
{
    /// <summary>Set in the child's environment: the child opens the probe window and ends.</summary>
    public const string Variable = "HIVEFRONT_WINDOW_PROBE";
    const string ReadyLine = "window probe: ready";
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>The child's whole run: 0 when a window with an OpenGL context opened.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "probe");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        Console.Out.WriteLine(ReadyLine);
        return 0;
    }

    /// <summary>
    /// Null when a window can be opened (or the probe cannot be run here: not started as the game's own program),
    /// else the reason, for the player.
    /// </summary>
    public static string? Problem()
    {
        ProcessStartInfo? start = ChildStart();
        if (start is null) return null;
        start.Environment[Variable] = "1";
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using Process? child = Process.Start(start);
        if (child is null) return null;
        Task<string> stdout = child.StandardOutput.ReadToEndAsync();
        Task<string> stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            try { child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            return $"the display did not answer within {Limit.TotalSeconds:0} s when asked for a window";
        }
        child.WaitForExit();
        if (child.ExitCode == 0 && stdout.Result.Contains(ReadyLine, StringComparison.Ordinal)) return null;
        return Cause(stderr.Result + stdout.Result, child.ExitCode);
    }

    /// <summary>What the window library's messages say went wrong.</summary>
    internal static string Cause(string output, int exitCode)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"DISPLAY={d}" : "the display";
        if (output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("Authorization required", StringComparison.Ordinal))
            return $"{display} refused the connection (no X server there, or this user may not use it: check XAUTHORITY)";
        if (output.Contains("GLX", StringComparison.Ordinal))
            return $"{display} has no OpenGL (its X server lacks the GLX extension, or its screen's colour depth has none)";
        if (output.Contains("visual", StringComparison.OrdinalIgnoreCase) || output.Contains("pixel format", StringComparison.OrdinalIgnoreCase)
            || output.Contains("context", StringComparison.OrdinalIgnoreCase))
            return $"{display} offers no OpenGL 3.3 window at its colour depth (24-bit colour is needed)";
        string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        string code = exitCode > 128 ? $"the window library crashed (signal {exitCode - 128})" : $"the window library gave up (exit code {exitCode})";
        return $"{display} gave no window: {code}{(last.Length > 0 ? $"; its last word: {last}" : "")}";
    }

    /// <summary>How to start this program again; null when it is not running as itself (inside a test host).</summary>
    static ProcessStartInfo? ChildStart()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        string? exe = Environment.ProcessPath;
        if (entry != typeof(WindowProbe).Assembly || exe is null) return null;
        var start = new ProcessStartInfo(exe);
        // Under "dotnet Hivefront.dll" the process is the dotnet host: it is given the program's file.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry.Location);
        return start;
    }
}
