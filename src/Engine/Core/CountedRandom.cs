namespace Hivefront.Engine.Core;

/// <summary>
/// A seeded stream that counts its draws, so a battle's checksum can say how far along its randomness is. Every
/// draw is served by a plain <see cref="Random"/> of the same seed: the numbers are exactly that stream's.
/// </summary>
public sealed class CountedRandom : Random
{
    readonly Random _inner;

    public CountedRandom(int seed) : base(seed) => _inner = new Random(seed);

    /// <summary>Draws taken so far (each call counts one, whatever it asked for).</summary>
    public long Draws { get; private set; }

    public override int Next() { Draws++; return _inner.Next(); }
    public override int Next(int maxValue) { Draws++; return _inner.Next(maxValue); }
    public override int Next(int minValue, int maxValue) { Draws++; return _inner.Next(minValue, maxValue); }
    public override long NextInt64() { Draws++; return _inner.NextInt64(); }
    public override long NextInt64(long maxValue) { Draws++; return _inner.NextInt64(maxValue); }
    public override long NextInt64(long minValue, long maxValue) { Draws++; return _inner.NextInt64(minValue, maxValue); }
    public override double NextDouble() { Draws++; return _inner.NextDouble(); }
    public override float NextSingle() { Draws++; return _inner.NextSingle(); }
    public override void NextBytes(byte[] buffer) { Draws++; _inner.NextBytes(buffer); }
    public override void NextBytes(Span<byte> buffer) { Draws++; _inner.NextBytes(buffer); }
    protected override double Sample() { Draws++; return _inner.NextDouble(); }
}
