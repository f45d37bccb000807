using System.Diagnostics;

namespace Hivefront.Engine.Hosting;

/// <summary>
/// Where a world's frames spend their time: each step of the frame (the behaviour walks, each system, the
/// countdowns, destruction, rendering) summed over the frames run while the profile is attached to the world
/// (<see cref="Core.World.Profile"/>). With none attached the frame only checks for one.
/// </summary>
public sealed class FrameProfile
{
    readonly List<string> _order = new();
    readonly Dictionary<string, long> _ticks = new();

    /// <summary>Frames run since the profile was attached or cleared.</summary>
    public int Frames { get; internal set; }

    /// <summary>Milliseconds per frame of each step, in the order the steps first ran.</summary>
    public IEnumerable<(string Step, double Milliseconds)> PerFrame()
    {
        foreach (string step in _order)
            yield return (step, Frames == 0 ? 0.0 : _ticks[step] * 1000.0 / Stopwatch.Frequency / Frames);
    }

    public void Clear()
    {
        foreach (string step in _order) _ticks[step] = 0;
        Frames = 0;
    }

    internal static long Start(FrameProfile? p) => p is null ? 0 : Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="step"/>; returns now.</summary>
    internal static long Lap(FrameProfile? p, string step, long since)
    {
        if (p is null) return 0;
        long now = Stopwatch.GetTimestamp();
        if (!p._ticks.TryGetValue(step, out long sum)) p._order.Add(step);
        p._ticks[step] = sum + (now - since);
        return now;
    }
}
