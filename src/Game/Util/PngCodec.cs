/*
 * Turns raw RGBA pixels into PNG bytes and back, entirely in memory; the texture helpers in
 * GameUtils do the file access. Encode filters each row, compresses the rows as one zlib stream
 * and wraps it in checksummed chunks. Decode walks the chunks, inflates the joined pixel data,
 * undoes the filters row by row and widens each row to RGBA. Both directions share Predict and
 * Crc32, so a change to either alters what is written as well as what is accepted. Bad files
 * surface as InvalidDataException, which GameUtils catches and logs.
 */
using System.Buffers.Binary;
using System.Collections.Immutable;
using System.IO.Compression;

namespace Hivefront.Game.Util;

/// <summary>
/// PNG files of 8-bit RGBA pixels, rows from the top. Writes colour with alpha (or without, for opaque captures);
/// reads the non-interlaced forms image tools write: grey, grey with alpha, RGB, RGBA (8 or 16 bits) and 8-bit
/// palettes with or without transparency.
/// </summary>
public static class PngCodec
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Built once from MakeCrcTable and immutable, since each checksum read or written depends on
    /// it.
    /// </summary>
    static readonly ImmutableArray<uint> s_crcTable = [.. MakeCrcTable()];

    /// <summary>
    /// Entry n is the CRC remainder of the single byte n, found by shifting out its eight bits
    /// lowest first, which lets Crc32 advance a whole byte per lookup.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 that PNG chunks carry (over the chunk type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting here cancels the inversion of the previous result, so calls chain: Crc32(data,
        // Crc32(type)) equals the checksum of type followed by data in one piece.
        uint c = ~crc;
        foreach (byte b in data) c = s_crcTable[(int)((c ^ b) & 0xFF)] ^ (c >> 8);
        return ~c;
    }

    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, top row first); without alpha the A bytes are dropped.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        // Computed as long because 30000 × 30000 × 4 overflows int. Since a span's length is an
        // int, passing this check also keeps the int offsets below in range.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes of RGBA pixels, got {rgba.Length}.", nameof(rgba));

        int channels = withAlpha ? 4 : 3;
        int stride = width * channels;
        var raw = new byte[stride];
        // Starts as zeros, which is what PNG prescribes for the row above the first one.
        var previous = new byte[stride];
        var candidate = new byte[stride + 1];
        var best = new byte[stride + 1];

        var compressed = new MemoryStream();
        // The stream has to be disposed before the compressed bytes are used, because disposal
        // flushes the last block and the zlib trailer; leaveOpen keeps the buffer usable
        // afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = rgba.Slice(y * width * 4, width * 4);
                if (withAlpha) row.CopyTo(raw);
                else
                    for (int x = 0; x < width; x++)
                    {
                        raw[x * 3] = row[x * 4];
                        raw[x * 3 + 1] = row[x * 4 + 1];
                        raw[x * 3 + 2] = row[x * 4 + 2];
                    }
                // The usual heuristic: the filter whose output has the smallest sum of absolute values.
                long bestScore = long.MaxValue;
                // Each of the five filters is tried on the whole row; on equal scores the lower
                // number stays.
                for (byte filter = 0; filter <= 4; filter++)
                {
                    candidate[0] = filter;
                    long score = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        // Neighbours lie one whole pixel back, so red is compared with red; left
                        // of the first pixel they count as zero.
                        byte a = i >= channels ? raw[i - channels] : (byte)0;
                        byte b = previous[i];
                        byte c = i >= channels ? previous[i - channels] : (byte)0;
                        // Predicts from unfiltered bytes, the ones Decode will have rebuilt by
                        // then. The difference wraps modulo 256: 5 - 10 is stored as 251, and 251
                        // + 10 gives 5 again.
                        byte v = (byte)(raw[i] - Predict(filter, a, b, c));
                        candidate[i + 1] = v;
                        // Reads the byte as signed, so 251 costs 5: small steps down are as cheap
                        // as small steps up.
                        score += (sbyte)v < 0 ? -(sbyte)v : v;
                    }
                    if (score < bestScore)
                    {
                        bestScore = score;
                        candidate.CopyTo(best, 0);
                    }
                }
                z.Write(best);
                (previous, raw) = (raw, previous);
            }
        }

        var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB, matching the channel count used for the rows.
        header[9] = (byte)(withAlpha ? 6 : 2);
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);
        // GetBuffer avoids a copy but may be longer than what was written, hence the cut to
        // Length.
        WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>
    /// The length field counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        s.Write(word);
    }

    /// <summary>
    /// Gives the guess that Encode subtracts and Decode adds back. The average is taken in int, so
    /// 255 and 255 yield 255 rather than a wrapped sum.
    /// </summary>
    static int Predict(byte filter, byte a, byte b, byte c) => filter switch
    {
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        4 => Paeth(a, b, c),
        _ => 0,
    };

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 50, b = 100, c =
    /// 60 the estimate is 90, the distances are 40, 10 and 30, and b wins. The tie order is part of
    /// the format.
    /// </summary>
    static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>Decodes a PNG into RGBA bytes (top row first). Throws <see cref="InvalidDataException"/> for a damaged or unsupported file.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        // A colour type of -1 marks that no header has been seen yet.
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each,
            // with no data.
            if (pos + 12 > png.Length) throw new InvalidDataException("The PNG file is cut short.");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The 12L makes the sum long, so a huge declared length is rejected instead of
            // overflowing.
            if (length < 0 || pos + 12L + length > png.Length) throw new InvalidDataException("The PNG file is cut short.");
            ReadOnlySpan<byte> type = png.Slice(pos + 4, 4);
            ReadOnlySpan<byte> data = png.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            if (crc != Crc32(data, Crc32(type))) throw new InvalidDataException($"The PNG chunk {System.Text.Encoding.ASCII.GetString(type)} is damaged.");
            pos += 12 + length;

            // Chunks of other types are skipped once their checksum passes. Pixel data may be
            // split over several IDAT chunks, which are joined in file order into one zlib stream.
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw new InvalidDataException("The PNG header is damaged.");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colorType = data[9];
                if (data[12] != 0) throw new InvalidDataException("Interlaced PNG files are not supported.");
                // The cap is 67,108,864 pixels (8192 × 8192 just fits), which keeps the buffer
                // sizes below within int even at 8 bytes per pixel.
                if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                    throw new InvalidDataException($"A PNG of {width} × {height} pixels is not supported.");
                bool ok = colorType switch
                {
                    0 or 2 or 4 or 6 => bitDepth is 8 or 16,
                    3 => bitDepth == 8,
                    _ => false,
                };
                if (!ok) throw new InvalidDataException($"PNG colour type {colorType} at {bitDepth} bits is not supported.");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        if (colorType < 0) throw new InvalidDataException("The PNG file has no header.");
        if (colorType == 3 && palette is null) throw new InvalidDataException("The PNG file has no palette.");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bytesPerPixel = channels * bitDepth / 8;
        int stride = width * bytesPerPixel;
        // Each row carries one filter byte ahead of its pixels: 2 × 2 RGBA at 8 bits needs 2 × 8 +
        // 2 = 18 bytes.
        var raw = new byte[(long)stride * height + height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                // A single Read may return less than asked, so it repeats until the buffer is full
                // or the stream ends.
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException("The PNG pixel data is damaged.", e);
            }
            if (read < raw.Length) throw new InvalidDataException("The PNG pixel data is cut short.");
        }

        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[(long)width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int rowAt = y * (stride + 1);
            byte filter = raw[rowAt];
            if (filter > 4) throw new InvalidDataException("The PNG pixel data is damaged.");
            for (int i = 0; i < stride; i++)
            {
                // Taken from the row being rebuilt, so bytes must be restored from left to right.
                byte a = i >= bytesPerPixel ? cur[i - bytesPerPixel] : (byte)0;
                byte b = prev[i];
                byte c = i >= bytesPerPixel ? prev[i - bytesPerPixel] : (byte)0;
                cur[i] = (byte)(raw[rowAt + 1 + i] + Predict(filter, a, b, c));
            }
            ExpandRow(cur, rgba.AsSpan(y * width * 4, width * 4), width, colorType, bitDepth, palette, paletteAlpha);
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Widens one unfiltered row to RGBA; alpha stays 255 unless the colour type or the palette's
    /// transparency supplies it.
    /// </summary>
    static void ExpandRow(byte[] row, Span<byte> dst, int width, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha)
    {
        int step = bitDepth / 8; // 16-bit samples keep their high byte
        for (int x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0:
                    r = g = b = row[x * step];
                    break;
                case 2:
                    r = row[x * 3 * step];
                    g = row[(x * 3 + 1) * step];
                    // Offsets count samples, then scale to bytes: at 16 bits, the blue of pixel 1
                    // starts at (3 + 2) × 2 = 10.
                    b = row[(x * 3 + 2) * step];
                    break;
                case 3:
                    int index = row[x];
                    // Tests the entry's last byte, so index 2 needs a palette of at least 9 bytes.
                    if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("A PNG pixel names a colour beyond the palette.");
                    r = palette[index * 3];
                    g = palette[index * 3 + 1];
                    b = palette[index * 3 + 2];
                    // The transparency list may be shorter than the palette; entries past its end
                    // stay opaque.
                    if (paletteAlpha is not null && index < paletteAlpha.Length) a = paletteAlpha[index];
                    break;
                case 4:
                    r = g = b = row[x * 2 * step];
                    a = row[(x * 2 + 1) * step];
                    break;
                default:
                    r = row[x * 4 * step];
                    g = row[(x * 4 + 1) * step];
                    b = row[(x * 4 + 2) * step];
                    a = row[(x * 4 + 3) * step];
                    break;
            }
            dst[x * 4] = r;
            dst[x * 4 + 1] = g;
            dst[x * 4 + 2] = b;
            dst[x * 4 + 3] = a;
        }
    }
}
