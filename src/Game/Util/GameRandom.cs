using Hivefront.Engine.Core;

namespace Hivefront.Game;

/// <summary>
/// The game's randomness: the current world's streams, seeded by --seed for replays and bug reports, else from
/// the clock (the seed used is logged at start). <see cref="Source"/> is the simulation stream: every draw that can
/// change a battle. <see cref="Visual"/> is for what only changes the picture (particles, debris, camera noise), so
/// drawing or not drawing never changes the battle. <see cref="Sound"/> varies what is heard (each play's pitch and
/// loudness) and moves neither of the others.
/// </summary>
public static class GameRandom
{
    public static Random Source => World.Current.Simulation;

    public static Random Visual => World.Current.Visual;

    public static Random Sound => World.Current.Sound;

    static readonly WorldLocal<Random?> s_hitShake = new();

    /// <summary>
    /// The hit shake's own stream, from the world's seed: a shaken model carries its muzzles, so where its shots
    /// start follows the shake, and the shake must not follow how many pictures drew from <see cref="Visual"/>.
    /// </summary>
    public static Random HitShake => s_hitShake.Value ??= new Random(unchecked(World.Current.Seed * 131 + 17));

    /// <summary>A uniform integer in [0, maxExclusive).</summary>
    public static int Range(int maxExclusive) => Source.Next(maxExclusive);
}
