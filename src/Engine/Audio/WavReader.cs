/*
 * Turns the bytes of a whole WAV file into float samples, interleaved as they were stored, and
 * wraps them in a clip. Read checks the header, then walks the chunks until it meets the sample
 * data. The format chunk must come first, because Check judges its fields and Decode uses them to
 * pick a conversion. The walk ends at the first data chunk, so whatever follows it is not looked
 * at. Nothing is kept between calls, and refusals are built by Fail.
 */
using System.Buffers.Binary;

namespace Hivefront.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE data into an <see cref="AudioClip"/>. Every way a file can be wrong ends in an
/// <see cref="InvalidDataException"/> that names the file and what is wrong with it.
/// </summary>
internal static class WavReader
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> file, string clipName, string source)
    {
        // The length test has to stay first, since Is indexes the span without checking bounds
        // itself.
        if (file.Length < 12 || !Is(file, 0, "RIFF") || !Is(file, 8, "WAVE"))
            throw Fail(source, "not a WAV file (no RIFF/WAVE header)");

        bool haveFormat = false;
        int format = 0, channels = 0, frequency = 0, bits = 0, blockAlign = 0;
        int pos = 12;
        // Eight bytes are a chunk's id and size. The size in the RIFF header is not consulted; the
        // span's own length is the limit.
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            // Held as a long so that comparing it with the unsigned size cannot wrap; a size that
            // passes also fits the int casts below.
            long available = file.Length - body;
            if (Is(file, pos, "fmt "))
            {
                if (size < 16) throw Fail(source, $"format chunk is {size} bytes, expected at least 16");
                if (size > available) throw Fail(source, "truncated in the format chunk");
                ReadOnlySpan<byte> f = file.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // A rate above int.MaxValue is capped instead of turning negative, and reaches
                // Check as a large positive number.
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (size < 40) throw Fail(source, "extensible format chunk is too short");
                    // Replacing the tag lets Check and Decode treat an extensible file like a
                    // plain one.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (Is(file, pos, "data"))
            {
                if (!haveFormat) throw Fail(source, "data chunk comes before the format chunk");
                // Must precede the division by blockAlign: passing it means at least one channel
                // of 8 bits or more, so the block size is not zero.
                Check(source, format, channels, frequency, bits, blockAlign);
                if (size > available)
                    throw Fail(source, $"truncated: the data chunk declares {size} bytes but only {available} follow");
                // A trailing partial frame cannot be played; drop it.
                int frames = (int)(size / (uint)blockAlign);
                // With 16-bit stereo, blockAlign is 4: 10 data bytes give 2 frames, so 8 bytes are
                // decoded into 4 samples.
                float[] samples = Decode(file.Slice(body, frames * blockAlign), format, bits, frames * channels);
                return AudioClip.Wrap(clipName, samples, channels, frequency);
            }
            else if (size > available)
            {
                throw Fail(source, $"truncated in the '{Id(file, pos)}' chunk");
            }
            // Chunks are padded to an even size.
            long next = (long)body + size + (size & 1);
            if (next > int.MaxValue) break;
            // A chunk at 12 with size 5 has its body at 20 and the next header at 26.
            pos = (int)next;
        }
        // One to seven stray bytes count as a cut header. An odd-sized last chunk without its
        // padding byte leaves pos one past the end, which is not treated as truncation.
        if (pos < file.Length) throw Fail(source, "truncated in a chunk header");
        throw Fail(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    static void Check(string source, int format, int channels, int frequency, int bits, int blockAlign)
    {
        if (format != FormatPcm && format != FormatFloat)
            throw Fail(source, $"unsupported encoding (format tag {format}); only PCM and float WAV files are read");
        if (format == FormatPcm && bits is not (8 or 16 or 24 or 32))
            throw Fail(source, $"unsupported PCM sample size of {bits} bits (8, 16, 24 or 32)");
        if (format == FormatFloat && bits is not (32 or 64))
            throw Fail(source, $"unsupported float sample size of {bits} bits (32 or 64)");
        if (channels < 1 || channels > AudioClip.MaxChannels)
            throw Fail(source, $"{channels} channels; only mono and stereo are supported");
        if (frequency < 1 || frequency > AudioClip.MaxFrequency)
            throw Fail(source, $"sample rate of {frequency} Hz is out of range");
        if (blockAlign != channels * bits / 8)
            throw Fail(source, $"block size {blockAlign} does not match {channels} channels of {bits} bits");
    }

    /// <summary>
    /// Relies on Check having limited the format and bits pairs; count is samples over all
    /// channels, not frames.
    /// </summary>
    static float[] Decode(ReadOnlySpan<byte> d, int format, int bits, int count)
    {
        var s = new float[count];
        switch (format, bits)
        {
            case (FormatPcm, 8):
                // 8-bit samples are unsigned around 128: 0 becomes -1, 128 becomes 0 and 255 about
                // 0.992.
                for (int i = 0; i < count; i++) s[i] = (d[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                for (int i = 0; i < count; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(d[(i * 2)..]) / 32768f;
                break;
            case (FormatPcm, 24):
                for (int i = 0; i < count; i++)
                {
                    int o = i * 3;
                    // Only the top byte is cast to sbyte, so it carries the sign: bytes 00 00 80
                    // give -8388608, which is -1 after scaling.
                    int v = d[o] | d[o + 1] << 8 | (sbyte)d[o + 2] << 16;
                    s[i] = v / 8388608f;
                }
                break;
            case (FormatPcm, 32):
                for (int i = 0; i < count; i++) s[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(d[(i * 4)..]) / 2147483648.0);
                break;
            case (FormatFloat, 32):
                for (int i = 0; i < count; i++) s[i] = Clean(BinaryPrimitives.ReadSingleLittleEndian(d[(i * 4)..]));
                break;
            default:
                // Only 64-bit float gets here. A double too large for a float becomes infinity in
                // the cast, and Clean then makes it 0, whereas 2.0 is clamped to 1.
                for (int i = 0; i < count; i++) s[i] = Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(d[(i * 8)..]));
                break;
        }
        return s;
    }

    // A damaged float file must not feed NaN or infinities to the mixer.
    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    static bool Is(ReadOnlySpan<byte> b, int at, string id)
        => b[at] == id[0] && b[at + 1] == id[1] && b[at + 2] == id[2] && b[at + 3] == id[3];

    /// <summary>
    /// Unprintable bytes become question marks, keeping the error message readable for a damaged
    /// id.
    /// </summary>
    static string Id(ReadOnlySpan<byte> b, int at)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = b[at + i] is >= 32 and < 127 ? (char)b[at + i] : '?';
        return new string(c);
    }

    static InvalidDataException Fail(string source, string what) => new($"'{source}' is not a readable WAV file: {what}.");
}
