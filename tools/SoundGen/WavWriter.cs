/*
 * Turns a Clip into the bytes of a complete WAV file, in memory. Encode sizes the buffer from the
 * frame and channel counts, fills the header at fixed offsets, then converts each sample through
 * ToPcm.
 */
using System.Buffers.Binary;

namespace Hivefront.Tools.SoundGen;

/// <summary>
/// Writes a canonical 44-byte-header RIFF/WAVE file: 16-bit PCM, interleaved when stereo. Samples are rounded to
/// the nearest step and limited to full scale; no dither, so the bytes depend on the recipe alone.
/// </summary>
public static class WavWriter
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(Clip clip)
    {
        int channels = clip.Channels.Length;
        int frames = clip.Frames;
        int dataBytes = frames * channels * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        Span<byte> b = bytes;
        Ascii(b, 0, "RIFF");
        // This size leaves out the first 8 bytes, the tag and the size itself, hence 44 - 8 = 36
        // plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(36 + dataBytes));
        Ascii(b, 8, "WAVE");
        Ascii(b, 12, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(clip.SampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        Ascii(b, 36, "data");
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)dataBytes);
        int pos = HeaderBytes;
        for (int i = 0; i < frames; i++)
        {
            // All channels of one frame go out before the next frame, so every channel needs at
            // least Frames samples.
            for (int c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(b[pos..], ToPcm(clip.Channels[c][i]));
                pos += 2;
            }
        }
        return bytes;
    }

    public static short ToPcm(double v)
    {
        // Clamp would pass NaN through, and casting it to short has no defined result.
        if (double.IsNaN(v)) return 0;
        // The range is symmetric, so -32768 never occurs: 1.2 gives 32767 and -1.2 gives -32767.
        return (short)Math.Clamp(Math.Round(v * 32767), -32767, 32767);
    }

    static void Ascii(Span<byte> b, int at, string text)
    {
        for (int i = 0; i < text.Length; i++) b[at + i] = (byte)text[i];
    }
}
