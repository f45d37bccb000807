using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Hivefront.Desktop.Tests;

/// <summary>
/// The window's draw calls under a big crowd, on an X server of the test's own (software OpenGL): the count is what
/// the readout reports, and it does not depend on the machine's speed.
/// </summary>
public sealed partial class CrowdDrawTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("hivefront-crowd").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [XvfbTheory]
    [InlineData(2000, 150)]
    public void A_crowd_is_drawn_in_a_few_calls_whatever_its_size(int units, int most)
    {
        // The server picks a free display itself and names it: test runs side by side never share one.
        using Process xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            Task<string?> named = xvfb.StandardOutput.ReadLineAsync();
            int display = -1;
            Assert.True(named.Wait(10_000) && int.TryParse(named.Result, out display), "Xvfb did not start");
            var game = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Hivefront.dll"), "--dev", "--scene", "Crowd", "--units", units.ToString(CultureInfo.InvariantCulture),
                "--fps", "--frame-cap", "0", "--seed", "1", "--seconds", "8", "--data-dir", Path.Combine(_root, "data")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            game.Environment["DISPLAY"] = $":{display}";
            using Process p = Process.Start(game)!;
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not end");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
            // Each second's line; the first ones cover the crowd's arrival.
            List<(double Draws, double Triangles)> seconds = Readout().Matches(stdout.Result)
                .Select(m => (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
            Assert.True(seconds.Count >= 4, "too few readout lines:\n" + stdout.Result);
            foreach ((double draws, double triangles) in seconds.Skip(3))
            {
                Assert.InRange(draws, 1, most);
                // Thousands of fighters are on screen, so the calls hold real work.
                Assert.True(triangles > units * 50, $"{triangles} triangles for {units} fighters");
            }
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    [GeneratedRegex(@"^fps: \S+ frame_ms: \S+ sim_ms: \S+ draw_ms: \S+ draws: (\S+) triangles: (\S+)", RegexOptions.Multiline)]
    private static partial Regex Readout();
}
