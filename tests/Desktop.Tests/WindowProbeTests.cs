using System.Diagnostics;

namespace Hivefront.Desktop.Tests;

/// <summary>The game started as a program on displays that give no window: one line, the cause, --headless, code 2.</summary>
public sealed class WindowProbeTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("hivefront-display").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [XvfbTheory]
    [InlineData("no GLX", "-extension GLX", false, "has no OpenGL")]
    [InlineData("8-bit screen", "", false, "has no OpenGL")]
    [InlineData("not authorised", "", true, "refused the connection")]
    public void A_display_that_refuses_the_window_gets_one_line_naming_the_cause_and_code_2(string _, string extra, bool auth, string cause)
    {
        string depth = _ == "8-bit screen" ? "8" : "24";
        string authFile = Path.Combine(_root, "auth");
        // The server picks a free display itself and names it: a number chosen here could be taken by another
        // test run before the server starts, and the game would then ask that run's display for its window.
        var args = new List<string> { "-displayfd", "1", "-screen", "0", $"1280x720x{depth}", "-nolisten", "tcp" };
        if (extra.Length > 0) args.AddRange(extra.Split(' '));
        if (auth)
        {
            // The server takes every cookie of the file, whatever display it names: a client without one is refused.
            Run("xauth", ["-f", authFile, "add", ":0", ".", "0123456789abcdef0123456789abcdef"]);
            args.AddRange(["-auth", authFile]);
        }
        using Process xvfb = Process.Start(new ProcessStartInfo("Xvfb", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        try
        {
            Task<string?> named = xvfb.StandardOutput.ReadLineAsync();
            int display = -1;
            Assert.True(named.Wait(10_000) && int.TryParse(named.Result, out display), "Xvfb did not start");

            var game = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Hivefront.dll"), "--frames", "5", "--data-dir", Path.Combine(_root, "data")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            game.Environment["DISPLAY"] = $":{display}";
            game.Environment["XAUTHORITY"] = "/dev/null";
            using Process p = Process.Start(game)!;
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not end");
            string[] lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);

            Assert.Equal(2, p.ExitCode);
            Assert.Equal("", stdout.Result);
            string line = Assert.Single(lines);
            Assert.Contains(cause, line);
            Assert.Contains("--headless", line);
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    static void Run(string name, string[] args)
    {
        using Process p = Process.Start(new ProcessStartInfo(name, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A theory that starts its own X servers: skipped, with the reason, where Xvfb or xauth is missing, unless CI requires them.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        bool have = OperatingSystem.IsLinux() && OnPath("Xvfb") && OnPath("xauth");
        if (!have && Environment.GetEnvironmentVariable("HIVEFRONT_REQUIRE_XVFB") != "1") Skip = "needs Linux with Xvfb and xauth (apt install xvfb xauth)";
    }

    static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
