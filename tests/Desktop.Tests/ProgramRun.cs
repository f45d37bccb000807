namespace Hivefront.Desktop.Tests;

/// <summary>Runs the executable's entry point in this process, capturing what it prints.</summary>
public static class ProgramRun
{
    public static (int Code, string Stdout, string Stderr) Start(params string[] args)
    {
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var outW = new StringWriter();
        var errW = new StringWriter();
        Console.SetOut(outW);
        Console.SetError(errW);
        try
        {
            int code = Program.Main(args);
            return (code, outW.ToString(), errW.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}

/// <summary>A fact that needs Linux's own file systems (/proc, /sys); skipped, with the reason, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (/proc and /sys as places nothing can be written)";
    }
}

/// <inheritdoc cref="LinuxFactAttribute"/>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (pipes and links as files)";
    }
}

/// <summary>
/// A folder nothing can be made in, while the files already in it stay writable: read-only for a user, and for
/// root (whom permissions do not stop) immutable.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class ReadOnly
{
    public static IDisposable Folder(string path)
    {
        bool root = Environment.UserName == "root";
        if (root) Tool("chattr", "+i", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() =>
        {
            if (root) Tool("chattr", "-i", path);
            else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    static void Tool(string name, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(name, args) { UseShellExecute = false, RedirectStandardError = true })!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed: {error}");
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
