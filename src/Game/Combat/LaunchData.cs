using System.Numerics;

namespace Hivefront.Game.Combat;

/// <summary>How a lobbed shell leaves its muzzle: the starting velocity and the seconds until it comes down on its aim.</summary>
public readonly record struct LaunchData(Vector3 initialVelocity, float timeToTarget)
{
    /// <summary>
    /// The throw that rises <paramref name="h"/> above the start and comes down on the point <paramref name="delta"/>
    /// away, under a vertical gravity <paramref name="g"/> (negative). The time is the climb to the apex plus the fall
    /// from it: T = √(−2h/g) + √(2(Δy − h)/g).
    /// <para>
    /// A point above the apex (or an apex at or below the start) has no such throw; the table check refuses rows
    /// that could meet one. Should a target still sit higher (a flyer bobbing over its ceiling), the apex is raised
    /// to the target's height, so the shell tops out on it instead of flying off with no real solution. No downward
    /// pull at all gives no throw (all zeros), as does a shell already at its aim.
    /// </para>
    /// </summary>
    public static LaunchData Calculate(Vector3 delta, float h, float g)
    {
        if (!(g < 0f)) return default;
        float apex = MathF.Max(h, MathF.Max(delta.Y, 0f));
        float t = MathF.Sqrt(-2f * apex / g) + MathF.Sqrt(2f * (delta.Y - apex) / g);
        if (!(t > 0f)) return default;
        // up × √(−2·g·h) × −sign(g): for a downward pull the shell starts upwards.
        var v = new Vector3(delta.X / t, MathF.Sqrt(-2f * g * apex), delta.Z / t);
        return new LaunchData(v, t);
    }
}
