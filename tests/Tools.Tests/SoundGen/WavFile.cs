/*
 * Turns WAV bytes into one array of samples per channel, for tests that measure sound. Parse
 * asserts each header field before it decodes, so a malformed file fails the calling test at the
 * field that is wrong. Frames, Seconds and Mono then work from the decoded data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hivefront.Tools.Tests.SoundGen;

/// <summary>
/// An independent reader for the files the generator writes, strict about the one layout the game expects:
/// RIFF/WAVE, a 16-byte PCM format chunk, 16-bit samples, one data chunk that matches the header.
/// </summary>
internal sealed class WavFile
{
    public required int Channels { get; init; }
    public required int SampleRate { get; init; }
    public required double[][] Samples { get; init; }
    /// <summary>
    /// Parse gives all channels the same length, so the first one stands for the clip.
    /// </summary>
    public int Frames => Samples[0].Length;
    public double Seconds => (double)Frames / SampleRate;

    public static WavFile Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        // The fixed-offset reads below end at byte 44, so this check keeps them inside the array.
        Assert.True(b.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", Id(b, 0));
        // The RIFF size leaves out the eight bytes of the tag and the size field itself.
        Assert.Equal((uint)(b.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Id(b, 8));
        Assert.Equal("fmt ", Id(b, 12));
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b[20..])); // PCM
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(b[22..]);
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[24..]);
        uint byteRate = BinaryPrimitives.ReadUInt32LittleEndian(b[28..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[32..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(b[34..]);
        Assert.InRange(channels, 1, 2);
        Assert.Contains(rate, new[] { 22050, 44100 });
        Assert.Equal(16, bits);
        Assert.Equal(channels * 2, blockAlign);
        // For 16-bit mono at 44100 Hz this is 44100 · 2 = 88200 bytes per second.
        Assert.Equal((uint)(rate * blockAlign), byteRate);
        Assert.Equal("data", Id(b, 36));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[40..]);
        // The samples must run exactly to the end of the file, so a trailing chunk or a cut file
        // fails.
        Assert.Equal(b.Length - 44, dataBytes);
        Assert.Equal(0, dataBytes % blockAlign);

        int frames = dataBytes / blockAlign;
        var samples = new double[channels][];
        for (int c = 0; c < channels; c++) samples[c] = new double[frames];
        // Samples are interleaved by frame: in stereo, frame 1 of channel 1 is at 44 + (1 · 2 + 1)
        // · 2 = 50. Dividing by 32768 maps them to -1 up to just under 1.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                samples[c][i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + (i * channels + c) * 2)..]) / 32768.0;
        return new WavFile { Channels = channels, SampleRate = rate, Samples = samples };
    }

    /// <summary>The channels averaged.</summary>
    public double[] Mono()
    {
        // A mono clip returns its own sample array, not a copy, so callers must not change it:
        // cached clips are shared between tests.
        if (Channels == 1) return Samples[0];
        var m = new double[Frames];
        for (int i = 0; i < Frames; i++) m[i] = (Samples[0][i] + Samples[1][i]) / 2;
        return m;
    }

    static string Id(ReadOnlySpan<byte> b, int at) => Encoding.ASCII.GetString(b.Slice(at, 4));
}
