using Hivefront.Engine.Hosting;

namespace Hivefront.Game;

/// <summary>
/// The game's randomness, seeded by --seed for replays and bug reports, else fresh. <see cref="Source"/> is the
/// simulation stream: every draw that can change a battle. <see cref="Visual"/> is for what only changes the
/// picture (particles, debris, camera noise), so drawing or not drawing never changes the battle.
/// </summary>
public static class GameRandom
{
    static Random? s_source;
    static Random? s_visual;

    static GameRandom() => EngineSystems.OnReset(() => (s_source, s_visual) = (null, null));

    public static Random Source => s_source ??= LaunchSettings.Seed is int seed ? new Random(seed) : new Random();

    public static Random Visual => s_visual ??= LaunchSettings.Seed is int seed ? new Random(unchecked(seed * 31 + 7)) : new Random();

    /// <summary>A uniform integer in [0, maxExclusive).</summary>
    public static int Range(int maxExclusive) => Source.Next(maxExclusive);
}
