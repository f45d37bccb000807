namespace Hivefront.Tools.SoundGen.Dsp;

/// <summary>
/// SplitMix64: small, fast and the same on every machine, so a recipe's noise is part of its recipe. Seeds come
/// from a stable hash of the clip's path, never from <see cref="string.GetHashCode()"/>, which changes per process.
/// </summary>
public sealed class Rng
{
    ulong _state;

    public Rng(ulong seed) => _state = seed;

    public Rng(string seedText) : this(Hash(seedText)) { }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => Next() * 2.0 - 1.0;

    public double Range(double min, double max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));

    /// <summary>A new generator whose stream does not overlap this one's in practice.</summary>
    public Rng Fork() => new(NextULong() ^ 0xD1B54A32D192ED03UL);

    /// <summary>FNV-1a over the UTF-16 code units: stable across runs, machines and runtimes.</summary>
    public static ulong Hash(string text)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return h;
    }
}
