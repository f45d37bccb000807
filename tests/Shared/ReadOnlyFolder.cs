using System.Diagnostics;
using System.Runtime.Versioning;

namespace Hivefront.Tests.Shared;

/// <summary>
/// A folder nothing can be made in, while the files already in it stay writable (as on a full or read-only disk
/// around a writable file): read-only for a user, and for root, whom permissions do not stop, immutable.
/// </summary>
[UnsupportedOSPlatform("windows")]
public static class ReadOnlyFolder
{
    public static IDisposable Make(string path)
    {
        bool root = Environment.UserName == "root";
        if (root) Chattr("+i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() =>
        {
            if (root) Chattr("-i", path);
            else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    static void Chattr(string flag, string path)
    {
        using Process p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { UseShellExecute = false, RedirectStandardError = true })!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path} failed: {error}");
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A fact that needs Linux files (pipes, links, folders nothing can be made in); skipped, with the reason, elsewhere.</summary>
public sealed class LinuxOnlyFactAttribute : FactAttribute
{
    public LinuxOnlyFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (pipes, links and read-only folders as files)";
    }
}
