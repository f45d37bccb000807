using Hivefront.Engine.Hosting;

namespace Hivefront.Game;

/// <summary>The game's source of everyday randomness: seeded by --seed for replays and bug reports, else fresh.</summary>
public static class GameRandom
{
    static Random? s_source;

    static GameRandom() => EngineSystems.OnReset(() => s_source = null);

    public static Random Source => s_source ??= LaunchSettings.Seed is int seed ? new Random(seed) : new Random();

    /// <summary>A uniform integer in [0, maxExclusive).</summary>
    public static int Range(int maxExclusive) => Source.Next(maxExclusive);
}
