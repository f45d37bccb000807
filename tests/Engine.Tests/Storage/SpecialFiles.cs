using System.Diagnostics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tests.Storage;

/// <summary>A fact that needs Linux or macOS files (pipes, devices, permissions); skipped, with the reason, elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute(bool needsPermissions = false)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "needs Linux or macOS (pipes and devices as files)";
        else if (needsPermissions && Environment.UserName == "root") Skip = "runs as root, for whom file permissions do not apply";
    }
}

/// <inheritdoc cref="UnixFactAttribute"/>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "needs Linux or macOS (pipes and devices as files)";
    }
}

/// <summary>Things that are not plain files, put where the game expects one.</summary>
public static class SpecialFiles
{
    /// <summary>A named pipe (nothing writes to it: opening it for reading would wait for ever) or a link to an endless device.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "device")
        {
            File.CreateSymbolicLink(path, "/dev/zero");
            return;
        }
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/> in this thread's world, failing (instead of hanging the run) when it has not returned in time.</summary>
    public static T Within<T>(TimeSpan limit, Func<T> action)
    {
        World world = World.Current;
        Task<T> task = Task.Run(() =>
        {
            World.MakeCurrent(world);
            return action();
        });
        Assert.True(task.Wait(limit), $"still blocked after {limit.TotalSeconds} s");
        return task.Result;
    }
}
