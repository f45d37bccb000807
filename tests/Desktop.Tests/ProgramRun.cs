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
