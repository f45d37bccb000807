/*
 * Checks the two file formats the game reads and writes: XML records kept in the world's data
 * folder through GameUtils, and PNG images through PngCodec. The XML tests save, load and
 * overwrite a Record, then try damaged content and paths that leave the folder. The PNG tests
 * encode and decode pixels, corrupt the encoded bytes, and decode images of kinds that the Encode
 * calls here do not request. Those images are assembled by Png, which writes each piece through
 * Chunk, which in turn takes its checksum from Crc32.
 */
using System.IO.Compression;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Util;

public class FileTests
{
    public class Record
    {
        public string Name { get; set; } = "";
        public int Level { get; set; }
        public List<int> Stars { get; set; } = new();
    }

    [Fact]
    public void XmlFilesRoundTripInTheDataFolder()
    {
        using var world = new GameWorld();
        // The braces after Stars add to the list that the property's initializer created; they do
        // not assign a new one.
        var saved = new Record { Name = "Hive", Level = 7, Stars = { 1, 3 } };
        GameUtils.SaveToXml("saves/record", saved);
        Assert.True(File.Exists(Path.Combine(world.Folder, "saves", "record.xml")));
        Assert.Contains(world.Log, l => l.Text.EndsWith("record.xml"));

        var loaded = (Record)GameUtils.LoadFromXml("saves/record", typeof(Record))!;
        Assert.Equal("Hive", loaded.Name);
        Assert.Equal(7, loaded.Level);
        Assert.Equal(new[] { 1, 3 }, loaded.Stars);

        // Saving again replaces the file; nothing is written for none.
        GameUtils.SaveToXml("saves/record", new Record { Name = "Two" });
        // Saving null leaves the file alone, so the load below still finds "Two".
        GameUtils.SaveToXml("saves/record", null);
        Assert.Equal("Two", ((Record)GameUtils.LoadFromXml("saves/record", typeof(Record))!).Name);
        Assert.Contains("<Name>Two</Name>", GameUtils.Serializer(new Record { Name = "Two" }));

        Assert.Null(GameUtils.LoadFromXml("saves/none", typeof(Record)));
    }

    [Fact]
    public void DamagedXmlReadsAsNothingAndNamesOutsideTheDataFolderAreRefused()
    {
        using var world = new GameWorld();
        // The text stops inside the Name element, so parsing fails. The caller gets null, and the
        // error log names the file.
        File.WriteAllText(Path.Combine(world.Folder, "broken.xml"), "<Record><Name>cut");
        Assert.Null(GameUtils.LoadFromXml("broken", typeof(Record)));
        Assert.Contains(world.Log, l => l.Type == LogType.Error && l.Text.Contains("broken.xml"));

        // This is a sibling of the data folder, exactly where "../escaped" would land if the name
        // were followed.
        string outside = Path.Combine(Path.GetDirectoryName(world.Folder)!, "escaped");
        GameUtils.SaveToXml("../escaped", new Record());
        Assert.False(File.Exists(outside + ".xml"));
        Assert.Null(GameUtils.PersistentPath("/etc/passwd", ".xml"));
        Assert.Null(GameUtils.PersistentPath("a/../../b", ".xml"));
        // What counts is where the path ends, not whether it contains "..": a/../b resolves to b
        // inside the folder, while a/../../b climbs one level above it.
        Assert.NotNull(GameUtils.PersistentPath("a/../b", ".xml"));
    }

    [Fact]
    public void PngsRoundTripWithAndWithoutAlpha()
    {
        const int w = 5, h = 3;
        var rgba = new byte[w * h * 4];
        // The cast wraps past 255, giving varied bytes in all four channels: for i = 7, 259 + 11 =
        // 270 becomes 14.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + (i / 4) * 11);

        (int W, int H, byte[] Rgba) back = PngCodec.Decode(PngCodec.Encode(w, h, rgba));
        Assert.Equal((w, h), (back.W, back.H));
        Assert.Equal(rgba, back.Rgba);

        (_, _, byte[] opaque) = PngCodec.Decode(PngCodec.Encode(w, h, rgba, withAlpha: false));
        // Each fourth byte is alpha. An image stored without it decodes as fully opaque, with the
        // colours unchanged.
        for (int i = 0; i < rgba.Length; i++) Assert.Equal(i % 4 == 3 ? (byte)255 : rgba[i], opaque[i]);

        // A 5 × 3 image needs 60 bytes, so a buffer of 3 is rejected before anything is encoded.
        Assert.Throws<ArgumentException>(() => PngCodec.Encode(w, h, new byte[3]));
    }

    [Fact]
    public void DamagedPngsAreRefused()
    {
        byte[] png = PngCodec.Encode(2, 2, new byte[16]);
        // The signature takes bytes 0 to 7 and the chunk length 8 to 11, so the type name sits at
        // 12 to 15.
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        byte[] damaged = (byte[])png.Clone();
        // Byte 20 is the top byte of the height in the header. Flipping one bit changes the data
        // while the stored checksum stays the same.
        damaged[20] ^= 0x40;
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(damaged));
        // Signature and header chunk take 8 + 25 = 33 bytes, so cutting at 40 ends inside the next
        // chunk's length and type.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png.AsSpan(0, 40)));
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode("not a png at all"u8));
    }

    [Fact]
    public void PalettedAndGreyPngsDecode()
    {
        // A 2 × 1 paletted image with a transparent second entry, and a 1 × 1 grey-with-alpha one, built by hand.
        byte[] paletted = Png(2, 1, colorType: 3, rows: [0, 0, 1],
            extra: [("PLTE", [255, 0, 0, 0, 0, 255]), ("tRNS", [255, 0])]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 0 }, PngCodec.Decode(paletted).Rgba);

        // After the filter byte come grey 90 and alpha 128; decoding repeats the grey in red,
        // green and blue.
        byte[] grey = Png(1, 1, colorType: 4, rows: [0, 90, 128]);
        Assert.Equal(new byte[] { 90, 90, 90, 128 }, PngCodec.Decode(grey).Rgba);
    }

    static byte[] Png(int w, int h, byte colorType, byte[] rows, (string Type, byte[] Data)[]? extra = null)
    {
        var s = new MemoryStream();
        s.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height are four-byte big-endian numbers with just the low byte filled, so this
        // builder handles sizes up to 255. The 8 is the bit depth.
        byte[] header = [0, 0, 0, (byte)w, 0, 0, 0, (byte)h, 8, colorType, 0, 0, 0];
        Chunk(s, "IHDR", header);
        // Extra chunks go before the image data because a palette has to be known before the
        // indices that use it.
        foreach ((string type, byte[] data) in extra ?? []) Chunk(s, type, data);
        var z = new MemoryStream();
        // Disposing the compressor writes out its remaining data and trailer, so this has to
        // finish before the buffer is copied into the chunk.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(rows);
        Chunk(s, "IDAT", z.ToArray());
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    /// <summary>The CRC-32 a PNG chunk carries over its type and data.</summary>
    static uint Crc32(byte[] data)
    {
        uint c = ~0u;
        foreach (byte b in data)
        {
            c ^= b;
            // Handles one bit per pass, lowest first: the bit is shifted out, and the polynomial
            // is mixed in if it was 1.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        byte[] t = System.Text.Encoding.ASCII.GetBytes(type);
        // The length is big-endian and counts the data alone, neither type nor checksum; three
        // bytes of data give 0, 0, 0, 3.
        s.Write([(byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
        s.Write(t);
        s.Write(data);
        // The checksum spans type and data but leaves out the length.
        uint crc = Crc32([.. t, .. data]);
        s.Write([(byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc]);
    }
}
