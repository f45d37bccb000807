using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Hivefront.Bench;

/// <summary>A quick headless measurement: runs, then writes its figures to the report.</summary>
public interface IBench
{
    string Name { get; }
    void Run(BenchReport report);
}

public sealed class BenchReport
{
    /// <summary>The middle value (the mean of the two middle ones for an even count).</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public void Figure(string what, double value, string unit) => Console.WriteLine($"  {what,-48} {value,14:0.###} {unit}");

    /// <summary>Times <paramref name="iterations"/> calls after <paramref name="warmup"/> untimed ones; returns (ns per call, bytes per call).</summary>
    public static (double Nanoseconds, double Bytes) Measure(Action step, int warmup, int iterations)
    {
        for (int i = 0; i < warmup; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < iterations; i++) step();
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return ((t1 - t0) * 1e9 / Stopwatch.Frequency / iterations, (double)bytes / iterations);
    }
}

public static class Program
{
    /// <summary>
    /// No arguments or "quick [name...]": every quick measurement (or those whose name contains one of the words).
    /// "bdn ...": hands the remaining arguments to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WorldsChild.Argument) return WorldsChild.Measure();
        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        string[] filters = args.Length > 0 && args[0] == "quick" ? args[1..] : args;
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(b => b.Name)
            .ToList();
        if (benches.Count == 0)
        {
            Console.Error.WriteLine("No benchmark matches: " + string.Join(' ', filters));
            return 2;
        }
        var report = new BenchReport();
        foreach (IBench b in benches)
        {
            Console.WriteLine(b.Name);
            b.Run(report);
        }
        return 0;
    }
}
