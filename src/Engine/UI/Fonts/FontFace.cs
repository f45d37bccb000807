/*
 * Parses TrueType and OpenType files in two stages. ReadFaces opens a file and builds a FontFace
 * for each usable face from its table directory and name table alone. The first TryGetGlyph or
 * Advance then goes through EnsureLoaded to Load, which reopens the file and fills the character
 * map, the advance widths and the line measures together under a lock. A face that fails to load
 * stays in its library but reports no glyphs, so callers move on to another. ReadStandaloneFile
 * works apart from that state and reads the file afresh.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hivefront.Engine.UI.Fonts;

/// <summary>
/// One face of an installed TrueType or OpenType font file (a collection file holds several). Names are read when
/// fonts are discovered; the character map and advance widths only when the face is first asked for a glyph.
/// </summary>
public sealed class FontFace
{
    readonly object _gate = new();
    /// <summary>
    /// Doubles as the loaded flag: null means not read yet, or failed when _loadFailed is set,
    /// while an empty map is a face that loaded but has no character table this code can use.
    /// </summary>
    Dictionary<int, ushort>? _cmap;
    ushort[]? _advances;
    /// <summary>
    /// Set once and not cleared, so a broken file costs one attempt and one warning, not one for
    /// each character looked up.
    /// </summary>
    bool _loadFailed;

    FontFace(string path, int index, uint tableDirOffset, string family, string subfamily, string[] allFamilies)
    {
        Path = path;
        Index = index;
        TableDirectoryOffset = tableDirOffset;
        Family = family;
        Subfamily = subfamily;
        AllFamilies = allFamilies;
    }

    public string Path { get; }
    /// <summary>Face number inside a collection file (0 for plain files).</summary>
    public int Index { get; }
    public string Family { get; }
    public string Subfamily { get; }
    /// <summary>Every family name the face gives, in every language (for matching a requested name).</summary>
    public string[] AllFamilies { get; }
    internal uint TableDirectoryOffset { get; }
    /// <summary>Position in its library, used by text layouts to name the face that draws a glyph.</summary>
    public int Id { get; internal set; } = -1;

    /// <summary>
    /// This and the next three measures keep their defaults (1000 and 0) until Load has run, and
    /// reading them does not start it. Ask for a glyph or an advance first, as FontChain.Primary
    /// does by resolving 'A'.
    /// </summary>
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    public int GlyphCount => _advances?.Length ?? 0;

    /// <summary>
    /// Judged by a substring, so "SemiBold" and "ExtraBold" count as bold too; FontLibrary's style
    /// score ranks them below a plain "Bold".
    /// </summary>
    public bool IsBold => Subfamily.Contains("Bold", StringComparison.OrdinalIgnoreCase);
    public bool IsItalic => Subfamily.Contains("Italic", StringComparison.OrdinalIgnoreCase) || Subfamily.Contains("Oblique", StringComparison.OrdinalIgnoreCase);

    public override string ToString() => $"{Family} {Subfamily} ({System.IO.Path.GetFileName(Path)}#{Index})";

    // ----- discovery -----

    /// <summary>The faces of a font file, or none when it is not a readable TrueType/OpenType file.</summary>
    public static List<FontFace> ReadFaces(string path)
    {
        var faces = new List<FontFace>();
        try
        {
            using SafeFileHandle h = File.OpenHandle(path);
            long length = RandomAccess.GetLength(h);
            if (length < 12) return faces;
            Span<byte> head = stackalloc byte[12];
            RandomAccess.Read(h, head, 0);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (tag == Tag("ttcf"))
            {
                uint count = BinaryPrimitives.ReadUInt32BigEndian(head[8..]);
                // The count comes from the file, so the cap bounds the allocation a damaged header
                // can cause: at most 64 faces, or 256 bytes of offsets.
                count = Math.Min(count, 64);
                byte[] offsets = new byte[count * 4];
                RandomAccess.Read(h, offsets, 12);
                for (int i = 0; i < count; i++)
                {
                    uint off = BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(i * 4));
                    // The index passed on is the position in the file, not in the result. If face
                    // 1 of 3 is unusable, the list holds faces with Index 0 and 2.
                    FontFace? f = ReadFaceNames(h, path, i, off, length);
                    if (f is not null) faces.Add(f);
                }
            }
            else
            {
                FontFace? f = ReadFaceNames(h, path, 0, 0, length);
                if (f is not null) faces.Add(f);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return faces;
    }

    static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    static bool IsSfnt(uint v) => v == 0x00010000 || v == Tag("OTTO") || v == Tag("true");

    static FontFace? ReadFaceNames(SafeFileHandle h, string path, int index, uint dirOffset, long length)
    {
        Span<byte> offsetTable = stackalloc byte[12];
        if (RandomAccess.Read(h, offsetTable, dirOffset) < 12) return null;
        if (!IsSfnt(BinaryPrimitives.ReadUInt32BigEndian(offsetTable))) return null;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(offsetTable[4..]);
        byte[] dir = new byte[numTables * 16];
        if (RandomAccess.Read(h, dir, dirOffset + 12) < dir.Length) return null;
        if (!FindTable(dir, numTables, "name", out uint nameOff, out uint nameLen)) return null;
        // Without a character map or advance widths the face could not serve text, so it is
        // dropped now instead of failing later in Load.
        if (!FindTable(dir, numTables, "cmap", out _, out _) || !FindTable(dir, numTables, "hmtx", out _, out _)) return null;
        if (nameOff + nameLen > length || nameLen > 1 << 20) return null;
        byte[] name = new byte[nameLen];
        RandomAccess.Read(h, name, nameOff);
        ParseNames(name, out string family, out string subfamily, out string[] all);
        // Gives a face without readable names something to be found by. AllFamilies is empty in
        // that case, so only the file name matches it.
        if (family.Length == 0) family = System.IO.Path.GetFileNameWithoutExtension(path);
        return new FontFace(path, index, dirOffset, family, subfamily, all);
    }

    /// <summary>
    /// Takes the first record with the tag. Each record is 16 bytes, with the offset at byte 8 and
    /// the length at byte 12. The offset counts from the start of the file, in a collection as
    /// well, so callers do not add the face's directory position.
    /// </summary>
    static bool FindTable(ReadOnlySpan<byte> dir, int numTables, string tag, out uint offset, out uint length)
    {
        uint t = Tag(tag);
        for (int i = 0; i < numTables; i++)
        {
            ReadOnlySpan<byte> rec = dir.Slice(i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(rec) != t) continue;
            offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            return true;
        }
        offset = length = 0;
        return false;
    }

    static void ParseNames(byte[] data, out string family, out string subfamily, out string[] allFamilies)
    {
        family = subfamily = "";
        var all = new List<string>();
        if (data.Length < 6)
        {
            allFamilies = [];
            return;
        }
        ReadOnlySpan<byte> d = data;
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[2..]);
        int storage = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        // Best English name per id: typographic family/subfamily (16/17) beat the legacy ones (1/2).
        string? fam1 = null, fam16 = null, sub2 = null, sub17 = null;
        int fam1Score = -1, fam16Score = -1, sub2Score = -1, sub17Score = -1;
        for (int i = 0; i < count; i++)
        {
            // Records are 12 bytes each after a 6-byte header, so record 2 starts at 30. A table
            // cut short ends the loop and keeps the names read so far.
            int rec = 6 + i * 12;
            if (rec + 12 > d.Length) break;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 2)..]);
            int language = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 4)..]);
            int nameId = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 6)..]);
            int len = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 8)..]);
            int off = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 10)..]);
            if (nameId is not (1 or 2 or 16 or 17)) continue;
            int start = storage + off;
            if (start + len > d.Length) continue;
            string? text = Decode(d.Slice(start, len), platform, encoding);
            if (string.IsNullOrWhiteSpace(text)) continue;
            // Windows US English (0x409) scores 3, Macintosh English 2, other Windows languages 1
            // and the rest 0. A Japanese Windows name met first (1) is thus replaced by a later
            // English one (3), while equal scores keep the first because the tests below are
            // strict.
            int score = platform == 3 && language == 0x409 ? 3 : platform == 3 ? 1 : platform == 1 && language == 0 ? 2 : 0;
            // Collected whatever the score, so a font can also be requested by its localised name.
            if (nameId is 1 or 16 && !all.Contains(text)) all.Add(text);
            switch (nameId)
            {
                case 1 when score > fam1Score: fam1 = text; fam1Score = score; break;
                case 16 when score > fam16Score: fam16 = text; fam16Score = score; break;
                case 2 when score > sub2Score: sub2 = text; sub2Score = score; break;
                case 17 when score > sub17Score: sub17 = text; sub17Score = score; break;
            }
        }
        family = fam16 ?? fam1 ?? "";
        // Name 17 counts only beside name 16. With 1 = "Foo Light", 2 = "Regular", 16 = "Foo" and
        // 17 = "Light" the face is Foo / Light; without 16 it would be Foo Light / Regular.
        subfamily = fam16 is not null ? sub17 ?? sub2 ?? "" : sub2 ?? "";
        allFamilies = all.ToArray();
    }

    /// <summary>
    /// Unicode and Windows names are UTF-16 big-endian; Macintosh Roman ones are read one byte per
    /// character. Null for other encodings makes ParseNames skip the record.
    /// </summary>
    static string? Decode(ReadOnlySpan<byte> bytes, int platform, int encoding)
    {
        if (platform == 0 || platform == 3) return Encoding.BigEndianUnicode.GetString(bytes).Trim('\0', ' ');
        if (platform == 1 && encoding == 0) return Encoding.Latin1.GetString(bytes).Trim('\0', ' ');
        return null;
    }

    // ----- glyph data -----

    /// <summary>The glyph drawing <paramref name="codepoint"/>, or false when the face has none.</summary>
    public bool TryGetGlyph(int codepoint, out int glyph)
    {
        EnsureLoaded();
        // Glyph 0 is the font's missing-character shape, so a mapping to it counts as no glyph and
        // lets the caller try its next face.
        if (_cmap is not null && _cmap.TryGetValue(codepoint, out ushort g) && g != 0)
        {
            glyph = g;
            return true;
        }
        glyph = 0;
        return false;
    }

    public bool HasGlyph(int codepoint) => TryGetGlyph(codepoint, out _);

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        EnsureLoaded();
        ushort[]? a = _advances;
        if (a is null || a.Length == 0) return UnitsPerEm / 2;
        // Numbers past the table get the last width. The glyph should come from TryGetGlyph, which
        // does not give negative ones.
        return a[Math.Min(glyph, a.Length - 1)];
    }

    void EnsureLoaded()
    {
        if (_cmap is not null || _loadFailed) return;
        lock (_gate)
        {
            // Tested again inside the lock, so a thread that waited for another's load does not
            // repeat it.
            if (_cmap is not null || _loadFailed) return;
            try
            {
                Load();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                // Besides I/O errors, the filter takes the range exceptions raised by slicing past
                // the end of a damaged table, which is how Load and ParseCmap can read most fields
                // without testing each offset.
                _loadFailed = true;
                Core.Debug.LogWarning($"Font '{this}' could not be read ({e.Message}); it is skipped.");
            }
        }
    }

    void Load()
    {
        using SafeFileHandle h = File.OpenHandle(Path);
        Span<byte> offsetTable = stackalloc byte[12];
        RandomAccess.Read(h, offsetTable, TableDirectoryOffset);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(offsetTable[4..]);
        byte[] dir = new byte[numTables * 16];
        RandomAccess.Read(h, dir, TableDirectoryOffset + 12);

        byte[] head = ReadTable(h, dir, numTables, "head") ?? throw new IOException("no head table");
        // Advances and line measures are divided by this, so a damaged 0 is raised to 16.
        UnitsPerEm = Math.Max(16, (int)BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(18)));
        byte[] hhea = ReadTable(h, dir, numTables, "hhea") ?? throw new IOException("no hhea table");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(8));
        int numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.AsSpan(34));
        byte[]? maxp = ReadTable(h, dir, numTables, "maxp");
        int numGlyphs = maxp is { Length: >= 6 } ? BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(4)) : numberOfHMetrics;
        byte[] hmtx = ReadTable(h, dir, numTables, "hmtx") ?? throw new IOException("no hmtx table");
        var advances = new ushort[Math.Max(numGlyphs, 1)];
        ushort last = 0;
        // An hmtx entry is 4 bytes, an advance and a side bearing, and only the first
        // numberOfHMetrics glyphs have one. Later glyphs repeat the last advance: with 600 and 500
        // stored for 4 glyphs, the array becomes 600, 500, 500, 500.
        for (int i = 0; i < advances.Length; i++)
        {
            if (i < numberOfHMetrics && i * 4 + 2 <= hmtx.Length) last = BinaryPrimitives.ReadUInt16BigEndian(hmtx.AsSpan(i * 4));
            advances[i] = last;
        }
        byte[] cmap = ReadTable(h, dir, numTables, "cmap") ?? throw new IOException("no cmap table");
        _advances = advances;
        // Assigned last, because a non-null map tells EnsureLoaded's unlocked test that the widths
        // and measures are ready.
        _cmap = ParseCmap(cmap);
    }

    static byte[]? ReadTable(SafeFileHandle h, byte[] dir, int numTables, string tag)
    {
        if (!FindTable(dir, numTables, tag, out uint off, out uint len)) return null;
        byte[] data = new byte[len];
        RandomAccess.Read(h, data, off);
        return data;
    }

    static Dictionary<int, ushort> ParseCmap(byte[] cmap)
    {
        ReadOnlySpan<byte> d = cmap;
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[2..]);
        int best = -1, bestScore = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 2)..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            if (offset + 2 > d.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[offset..]);
            // Format 12 covers all of Unicode and outranks format 4, which stops at U+FFFF, so
            // characters such as U+20000 are kept when a font has both. Unsupported combinations
            // score -1, which does not beat the starting bestScore, so best stays negative if
            // nothing fits.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore)
            {
                bestScore = score;
                best = offset;
            }
        }
        var map = new Dictionary<int, ushort>();
        if (best < 0) return map;
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(d[best..]);
        if (fmt == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(d[(best + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                // Groups of 12 bytes give first character, last character and first glyph. A group
                // from 0x4E00 to 0x4E02 with glyph 100 maps to 100, 101 and 102.
                int p = best + 16 + g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(d[p..]);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(d[(p + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d[(p + 8)..]);
                if (end > 0x10FFFF || end < start) continue;
                for (uint c = start; c <= end; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
        }
        else if (fmt == 4)
        {
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(best + 6)..]);
            // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first. With
            // 4 segments segX2 is 8, so they start at best + 14, 24, 32 and 40.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + s * 2)..]);
                short delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + s * 2)..]);
                int rangeOffsetPos = ranges + s * 2;
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(d[rangeOffsetPos..]);
                // 0xFFFF is left out because the format ends its segment list with a dummy segment
                // at that value.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // The sum is modulo 65536: 'A' (65) with delta -29 is glyph 36, and 44032
                        // with delta 30000 wraps to 8496.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The range offset counts from the position of its own entry, not from the
                        // start of the subtable, and leads to 2 bytes per character.
                        int p = rangeOffsetPos + rangeOffset + (c - start) * 2;
                        if (p + 2 > d.Length) continue;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(d[p..]);
                        // A stored 0 means no glyph and must stay 0; adding the delta would turn
                        // it into some unrelated glyph.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map[c] = (ushort)glyph;
                }
            }
        }
        return map;
    }

    /// <summary>
    /// The face as a stand-alone font file, as rasterisers that take one font per buffer need: the file itself,
    /// or for a face of a collection a new file with the face's tables.
    /// </summary>
    public byte[] ReadStandaloneFile()
    {
        byte[] file = File.ReadAllBytes(Path);
        if (TableDirectoryOffset == 0) return file;
        ReadOnlySpan<byte> src = file;
        int dirStart = (int)TableDirectoryOffset;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(src[(dirStart + 4)..]);
        int headerLen = 12 + numTables * 16;
        long total = headerLen;
        for (int i = 0; i < numTables; i++)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(src[(dirStart + 12 + i * 16 + 12)..]);
            // Tables are padded to 4 bytes, so a length of 10 takes (10 + 3) & ~3 = 12. The copy
            // loop must round in the same way, or its positions no longer fit the buffer.
            total += (len + 3) & ~3u;
        }
        byte[] result = new byte[total];
        src.Slice(dirStart, 12).CopyTo(result);
        int pos = headerLen;
        for (int i = 0; i < numTables; i++)
        {
            int rec = dirStart + 12 + i * 16;
            uint off = BinaryPrimitives.ReadUInt32BigEndian(src[(rec + 8)..]);
            uint len = BinaryPrimitives.ReadUInt32BigEndian(src[(rec + 12)..]);
            Span<byte> outRec = result.AsSpan(12 + i * 16, 16);
            src.Slice(rec, 16).CopyTo(outRec);
            // Tag, checksum and length are copied unchanged; only the offset is replaced, since it
            // pointed into the collection file.
            BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)pos);
            src.Slice((int)off, (int)len).CopyTo(result.AsSpan(pos));
            pos += (int)((len + 3) & ~3u);
        }
        return result;
    }
}
