using System.Diagnostics;
using System.Text.RegularExpressions;
using Hivefront.Tests.Shared;

namespace Hivefront.Desktop.Tests;

[Collection(ProcessCollection.Name)]
public sealed class VersionTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hivefront-version-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static string PrintedVersion()
    {
        (int code, string stdout, string stderr) = ProgramRun.Start("--version");
        Assert.Equal((0, ""), (code, stderr));
        Match m = Regex.Match(stdout, @"^Hivefront (\S+)\r?\n$");
        Assert.True(m.Success, $"--version printed '{stdout}'");
        return m.Groups[1].Value;
    }

    [Fact]
    public void The_version_heads_the_log_of_a_run()
    {
        string version = PrintedVersion();
        Assert.Equal(0, ProgramRun.Start("--headless", "--frames", "2", "--data-dir", _dir).Code);
        string first = File.ReadLines(Path.Combine(_dir, "log.txt")).First();
        Assert.Contains($" Hivefront {version} log (process ", first);
    }

    [GitFact]
    public void A_build_from_a_clone_carries_the_commit_git_describes()
    {
        // Uncommitted edits since the build may add or drop "-dirty"; the tag or commit must be the tree's.
        string described = GitFactAttribute.Git("describe --tags --always")!;
        string version = PrintedVersion();
        Assert.True(version == described || version == described + "-dirty", $"built as '{version}', the tree is '{described}'");
    }
}

/// <summary>
/// A fact about the build of this source tree: needs git and the clone. Skipped, with the reason, without them;
/// under CI (CI=true), which always builds from a clone, it runs and fails instead.
/// </summary>
public sealed class GitFactAttribute : FactAttribute
{
    public GitFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (Git("rev-parse --is-inside-work-tree") != "true") Skip = "needs git and the source tree's clone";
    }

    /// <summary>What git prints for the source tree, trimmed; null when it cannot run or fails.</summary>
    public static string? Git(string arguments)
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Hivefront.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        if (root is null) return null;
        try
        {
            using Process p = Process.Start(new ProcessStartInfo("git", arguments)
            {
                WorkingDirectory = root,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
