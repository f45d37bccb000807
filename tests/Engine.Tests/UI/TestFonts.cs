/*
 * Builds minimal TrueType files in memory and writes them to disk, and guards tests that depend on
 * installed fonts. Write sorts the wanted characters, asks one method per table for its bytes and
 * passes them to Assemble, which lays out the directory and the padded table data. The character
 * map, the metrics and the glyph counts share one numbering: glyph 0 is the fallback and character
 * i of the sorted list is glyph i + 1. A change to that numbering has to be made in all of them
 * together.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hivefront.Engine.Tests.UI;

/// <summary>
/// Small TrueType files made on the spot: a family name and the characters the face draws, each one em wide
/// unless given. Enough tables for the library to find, name and measure them; no outlines.
/// </summary>
static class TestFonts
{
    /// <summary>
    /// Written to the head table and used as the default advance, which is what makes a character
    /// one em wide.
    /// </summary>
    public const int UnitsPerEm = 1000;

    /// <summary>
    /// Returns the path of the written file. The folder must exist already, and a second call with
    /// the same family overwrites the first file.
    /// </summary>
    public static string Write(string folder, string family, string characters, Dictionary<char, int>? advances = null)
    {
        // Runes keep a surrogate pair together as one code point. Duplicates are dropped and the
        // rest sorted because format 12 groups must ascend without overlapping, and the index in
        // this array decides the glyph id.
        int[] cps = characters.EnumerateRunes().Select(r => r.Value).Distinct().Order().ToArray();
        // Ordinal sorting gives the ascending tag order that the table directory needs. The counts
        // passed below are one higher than the number of characters, to make room for glyph 0.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(cps),
            ["head"] = Head(),
            ["hhea"] = Hhea(cps.Length + 1),
            ["hmtx"] = Hmtx(cps, advances),
            ["maxp"] = Maxp(cps.Length + 1),
            ["name"] = Name(family),
        };
        string path = Path.Combine(folder, family.Replace(' ', '_') + ".ttf");
        File.WriteAllBytes(path, Assemble(tables));
        return path;
    }

    static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        // The table data starts after a 12 byte header and one 16 byte record per table: with six
        // tables, at 12 + 96 = 108.
        int offset = 12 + n * 16;
        var file = new MemoryStream();
        var header = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)n);
        int i = 0;
        var body = new MemoryStream();
        foreach ((string tag, byte[] data) in tables)
        {
            Span<byte> rec = header.AsSpan(12 + i++ * 16, 16);
            Encoding.ASCII.GetBytes(tag, rec);
            // The offset is taken before the data is appended, so it points at the table's first
            // byte. The length leaves out the padding that keeps the next table on a four byte
            // boundary: a head table of 54 bytes at 160 puts the next one at 216.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)(offset + body.Length));
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)data.Length);
            body.Write(data);
            while (body.Length % 4 != 0) body.WriteByte(0);
        }
        // The header can only be written now, since the loop above fills in its records.
        file.Write(header);
        body.WriteTo(file);
        return file.ToArray();
    }

    // Format 12: one group per character, glyph ids from 1 in code point order.
    static byte[] Cmap(int[] cps)
    {
        // A 4 byte table header, one 8 byte encoding record, a 16 byte subtable header and 12
        // bytes per group. The subtable therefore begins at byte 12, the offset stored in the
        // encoding record.
        var d = new byte[4 + 8 + 16 + cps.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(2), 1);
        // Platform 3 with encoding 10 is Windows with full Unicode, so characters beyond 0xFFFF
        // can be mapped too.
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(8), 12);
        Span<byte> sub = d.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], (uint)cps.Length);
        for (int i = 0; i < cps.Length; i++)
        {
            Span<byte> g = sub.Slice(16 + i * 12, 12);
            // First and last code point are the same, so a group covers one character. For "AB"
            // the groups are 65 to glyph 1 and 66 to glyph 2.
            BinaryPrimitives.WriteUInt32BigEndian(g, (uint)cps[i]);
            BinaryPrimitives.WriteUInt32BigEndian(g[4..], (uint)cps[i]);
            BinaryPrimitives.WriteUInt32BigEndian(g[8..], (uint)(i + 1));
        }
        return d;
    }

    static byte[] Head()
    {
        var d = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        // The fixed magic number of the head table.
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(18), UnitsPerEm);
        return d;
    }

    static byte[] Hhea(int metrics)
    {
        var d = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        // Ascent and descent add up to one em of 1000 units, and the line gap adds a tenth.
        BinaryPrimitives.WriteInt16BigEndian(d.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(d.AsSpan(6), -200);
        BinaryPrimitives.WriteInt16BigEndian(d.AsSpan(8), 100);
        // Must equal the number of entries Hmtx writes, glyph 0 included, or widths would be read
        // from the wrong place.
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(34), (ushort)metrics);
        return d;
    }

    static byte[] Hmtx(int[] cps, Dictionary<char, int>? advances)
    {
        // Four bytes per glyph: the advance, then a left side bearing that stays zero. Glyph 0
        // gets half an em, which tells it apart from a drawn character of default width.
        var d = new byte[(cps.Length + 1) * 4];
        BinaryPrimitives.WriteUInt16BigEndian(d, UnitsPerEm / 2);
        for (int i = 0; i < cps.Length; i++)
        {
            // The range test comes before the cast, which would cut a larger code point down to an
            // unrelated char, such as 0x1F600 to 0xF600. Such characters therefore get the default
            // of one em.
            int advance = advances is not null && cps[i] < 0x10000 && advances.TryGetValue((char)cps[i], out int a) ? a : UnitsPerEm;
            BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan((i + 1) * 4), (ushort)advance);
        }
        return d;
    }

    static byte[] Maxp(int glyphs)
    {
        var d = new byte[6];
        // Version 0.5, the short form of the table, which holds just the version and the glyph
        // count.
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), (ushort)glyphs);
        return d;
    }

    // Windows English family (1) and subfamily (2).
    static byte[] Name(string family)
    {
        byte[] fam = Encoding.BigEndianUnicode.GetBytes(family), sub = Encoding.BigEndianUnicode.GetBytes("Regular");
        var d = new byte[6 + 2 * 12 + fam.Length + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(4), 6 + 2 * 12);
        // The offset is relative to the string storage, which begins at byte 30, after the 6 byte
        // header and two 12 byte records. A two-letter family takes 4 bytes, so "Regular" has
        // offset 4 and lands at byte 34.
        void Record(int i, int id, int length, int offset)
        {
            Span<byte> r = d.AsSpan(6 + i * 12, 12);
            BinaryPrimitives.WriteUInt16BigEndian(r, 3);
            BinaryPrimitives.WriteUInt16BigEndian(r[2..], 1);
            BinaryPrimitives.WriteUInt16BigEndian(r[4..], 0x409);
            BinaryPrimitives.WriteUInt16BigEndian(r[6..], (ushort)id);
            BinaryPrimitives.WriteUInt16BigEndian(r[8..], (ushort)length);
            BinaryPrimitives.WriteUInt16BigEndian(r[10..], (ushort)offset);
        }
        Record(0, 1, fam.Length, 0);
        Record(1, 2, sub.Length, fam.Length);
        fam.CopyTo(d, 6 + 24);
        sub.CopyTo(d, 6 + 24 + fam.Length);
        return d;
    }
}

/// <summary>
/// Tests that read the machine's own fonts skip, naming what is missing, unless HIVEFRONT_REQUIRE_FONTS=1 (set by
/// CI, which installs them): then a missing font fails.
/// </summary>
static class MachineFonts
{
    /// <summary>
    /// Returns only if the file exists; otherwise it ends the test by throwing. Only the exact
    /// value 1 turns the skip into a failure, and that check has to come first because Skip.If
    /// leaves the method.
    /// </summary>
    public static void Require(string path, string package)
    {
        if (File.Exists(path)) return;
        string reason = $"{path} is not installed (Debian package {package})";
        if (Environment.GetEnvironmentVariable("HIVEFRONT_REQUIRE_FONTS") == "1") Assert.Fail(reason + " and HIVEFRONT_REQUIRE_FONTS=1");
        Skip.If(true, reason);
    }
}
