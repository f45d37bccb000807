using System.Collections.Immutable;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Audio;

/// <summary>
/// Sound data in memory: interleaved float samples in [-1, 1], one or two channels. <see cref="Samples"/> counts
/// sample frames (one per channel per tick), so <see cref="Length"/> is <c>Samples / Frequency</c> seconds.
/// Made from WAV files or from samples built in code.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public const int MaxChannels = 2;
    public const int MaxFrequency = 384_000;

    readonly float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        Length = (float)((double)Samples / frequency);
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds without float rounding: what playback counts against.</summary>
    public double LengthExact => (double)Samples / Frequency;

    /// <summary>The interleaved samples, for backends.</summary>
    /// <summary>The samples, channels interleaved.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>The samples themselves, for the mixer, which reads them on the output's thread; never written.</summary>
    internal float[] DataArray => _data;

    /// <summary>
    /// A clip from interleaved <paramref name="samples"/> (copied). Its length must be a whole number of frames.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1 || channels > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip has one or two channels.");
        if (frequency < 1 || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Frequency must be 1 to {MaxFrequency} Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into whole frames of {channels} channels.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>Takes ownership of <paramref name="data"/> (already checked by the caller).</summary>
    internal static AudioClip Wrap(string name, float[] data, int channels, int frequency) => new(name, data, channels, frequency);

    /// <summary>
    /// Copies samples into <paramref name="data"/> starting at frame <paramref name="offsetSamples"/>; false when the
    /// offset lies outside the clip.
    /// </summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        ReadOnlySpan<float> from = _data.AsSpan(offsetSamples * Channels);
        int n = Math.Min(from.Length, data.Length);
        from[..n].CopyTo(data);
        return true;
    }

    /// <summary>
    /// Reads a WAV file: PCM 8, 16, 24 or 32 bit, or 32/64-bit float; mono or stereo. The clip is named after the file.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a WAV this engine reads, or it is damaged.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static AudioClip LoadWav(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        return WavReader.Read(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads WAV data from memory; <paramref name="name"/> names the clip and the errors.</summary>
    /// <exception cref="InvalidDataException">The data is not a WAV this engine reads, or it is damaged.</exception>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name) => WavReader.Read(bytes, name, name);

    /// <summary>File kinds the resource system loads as audio clips (through <see cref="LoadWav"/>).</summary>
    public static readonly ImmutableArray<string> Extensions = [".wav"];
}
