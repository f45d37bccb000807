/*
 * Checks how a font chain picks a face for each character, how glyph and line measures follow from
 * that face, and how a face is read out of a font collection. A FontLibrary is built over a folder
 * and hands out chains, and SystemFontMetrics measures through the same library. Some tests write
 * tiny fonts with chosen glyphs and widths into a temporary folder, which is made before each test
 * and deleted after it; the others read installed fonts and first require them to be there.
 */
using System.Buffers.Binary;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Engine.UI.Fonts;

namespace Hivefront.Engine.Tests.UI;

/// <summary>
/// The chain and per-glyph measures on small fonts the tests make, then against the fonts CI installs
/// (fonts-dejavu-core, fonts-droid-fallback, fonts-nanum): no single one draws every language, so the chain must
/// mix them.
/// </summary>
public sealed class FontTests : IDisposable
{
    static readonly string[] Folders = ["/usr/share/fonts"];
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one its own folder
    /// and no library picks up fonts written by another test.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hivefront-font-test-" + Guid.NewGuid().ToString("N"));

    public FontTests()
    {
        _ = new Hosting.HeadlessHost();
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Called before a library is built over the installed fonts: the family names those tests
    /// expect hold only when all three packages are present.
    /// </summary>
    static void RequireInstalledFonts()
    {
        MachineFonts.Require("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "fonts-dejavu-core");
        MachineFonts.Require("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "fonts-droid-fallback");
        MachineFonts.Require("/usr/share/fonts/truetype/nanum/NanumGothic.ttf", "fonts-nanum");
    }

    [Fact]
    public void TheChainTakesEachCharacterFromTheFirstFaceThatDrawsIt()
    {
        // 'A' is in all three fonts, so the order of the chain decides who draws it, while the
        // other characters checked are each in at most one. Widths are in font units.
        TestFonts.Write(_dir, "DejaVu Sans", "AWi", new() { ['W'] = 900, ['i'] = 300 });
        TestFonts.Write(_dir, "Droid Sans Fallback", "中あA");
        TestFonts.Write(_dir, "NanumGothic", "한A", new() { ['A'] = 640 });
        var library = new FontLibrary([_dir], "zh-Hans");
        FontChain chain = library.GetChain(null);
        string Family(int cp)
        {
            Assert.True(chain.Resolve(cp, out FontFace? face, out int glyph), $"no face for U+{cp:X4}");
            // Glyph 0 is a TrueType font's "missing" glyph, so a face that truly draws the
            // character must give a higher index.
            Assert.True(glyph > 0);
            return face!.Family;
        }
        Assert.Equal("DejaVu Sans", Family('A'));
        Assert.Equal("Droid Sans Fallback", Family('中'));
        Assert.Equal("Droid Sans Fallback", Family('あ'));
        Assert.Equal("NanumGothic", Family('한'));
        // None of the three fonts has this letter, so the whole chain is searched and Resolve
        // returns false.
        Assert.False(chain.Resolve('Ж', out _, out _));

        // A requested family leads; what it lacks still comes from the chain.
        FontChain nanum = library.GetChain("NanumGothic");
        Assert.True(nanum.Resolve('A', out FontFace? latin, out _));
        Assert.Equal("NanumGothic", latin!.Family);
        Assert.True(nanum.Resolve('中', out FontFace? han, out _));
        Assert.Equal("Droid Sans Fallback", han!.Family);

        // Measures come per glyph from the face that draws it.
        var metrics = new SystemFontMetrics(library);
        // Advances scale from 1000 font units per em: 900 at size 100 is 90, and 300 is 30. '中'
        // was given no width and measures a full em, 100.
        Assert.Equal(90f, metrics.Advance(Font.Default, FontStyle.Normal, 'W', 100, out int wFace), 1);
        Assert.Equal(30f, metrics.Advance(Font.Default, FontStyle.Normal, 'i', 100, out _), 1);
        Assert.Equal(100f, metrics.Advance(Font.Default, FontStyle.Normal, '中', 100, out int hanFace), 1);
        // The face id returned with each advance tells which font to draw from, and FaceById turns
        // it back into the face.
        Assert.NotEqual(wFace, hanFace);
        Assert.Equal("Droid Sans Fallback", library.FaceById(hanFace)!.Family);
    }

    [SkippableFact]
    public void EachScriptComesFromAFontThatDrawsIt()
    {
        RequireInstalledFonts();
        var library = new FontLibrary(Folders, "en-US");
        FontChain chain = library.GetChain(null);
        string Family(int cp)
        {
            Assert.True(chain.Resolve(cp, out FontFace? face, out int glyph), $"no face for U+{cp:X4}");
            Assert.True(glyph > 0);
            return face!.Family;
        }
        Assert.Equal("DejaVu Sans", Family('A'));
        // The leading face must be the plain cut: "Book" or "Regular" strips down to nothing,
        // while a name such as "Bold" would leave text behind and fail.
        Assert.Equal("", chain.Faces[0].Subfamily.Replace("Book", "").Replace("Regular", ""));
        Assert.Equal("Droid Sans Fallback", Family('中'));
        Assert.Equal("Droid Sans Fallback", Family('あ'));
        Assert.Equal("NanumGothic", Family('한'));
        Assert.Equal("DejaVu Sans", chain.Primary!.Family);

        // A requested family leads; what it lacks still comes from the chain.
        FontChain nanum = library.GetChain("NanumGothic");
        Assert.True(nanum.Resolve('A', out FontFace? latin, out _));
        Assert.Equal("NanumGothic", latin!.Family);
        FontChain bold = library.GetChain("DejaVu Sans", FontStyle.Bold);
        Assert.True(bold.Resolve('A', out FontFace? b, out _));
        Assert.True(b!.IsBold);
    }

    [SkippableFact]
    public void RealMeasuresFollowTheFontsAndAMissingScriptIsReportedOnce()
    {
        RequireInstalledFonts();
        var library = new FontLibrary(Folders, "zh-Hans");
        var metrics = new SystemFontMetrics(library);
        float w = metrics.Advance(Font.Default, FontStyle.Normal, 'W', 100, out int wFace);
        float i = metrics.Advance(Font.Default, FontStyle.Normal, 'i', 100, out _);
        float han = metrics.Advance(Font.Default, FontStyle.Normal, '中', 100, out int hanFace);
        // Real fonts are checked by proportion and range rather than by exact width, apart from
        // the Han character, which fills a full em.
        Assert.True(w > 2 * i, $"W {w} vs i {i}");
        Assert.Equal(100f, han, 1);
        Assert.NotEqual(wFace, hanFace);
        Assert.Equal("Droid Sans Fallback", library.FaceById(hanFace)!.Family);
        LineMetrics line = metrics.Line(Font.Default, FontStyle.Normal, 100);
        Assert.InRange(line.Ascent, 70, 100);
        Assert.InRange(line.LineHeight, 100, 130);

        var warnings = new List<string>();
        void Sink(LogType t, string m)
        {
            if (t == LogType.Warning) warnings.Add(m);
        }
        Debug.MessageLogged += Sink;
        try
        {
            FontChain chain = library.GetChain(null);
            // Both code points are in a private use area that these fonts do not draw. The second
            // miss must stay silent, so the single warning names only the first.
            Assert.False(chain.Resolve(0x10FFFD, out _, out _));
            Assert.False(chain.Resolve(0x10FFFC, out _, out _));
        }
        finally
        {
            // The handler comes off even when an assertion above throws, so it does not go on
            // collecting messages.
            Debug.MessageLogged -= Sink;
        }
        Assert.Single(warnings);
        Assert.Contains("U+10FFFD", warnings[0]);
    }

    /// <summary>
    /// Builds a collection by hand around a known font, reads the face from it, then writes the
    /// face out alone and reads it again. Glyph index and advance must survive both trips.
    /// </summary>
    [Fact]
    public void AFaceInsideACollectionIsReadAndExtractedAsAStandAloneFont()
    {
        byte[] ttf = File.ReadAllBytes(TestFonts.Write(_dir, "Wrapped Sans", "AB", new() { ['A'] = 612 }));
        // Wrap the font in a one-face collection: header, offset, then the font with its table offsets moved.
        const int shift = 16;
        // The font starts at byte 16: a 12-byte collection header (tag, version, face count)
        // followed by one 4-byte offset.
        byte[] ttc = new byte[shift + ttf.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), shift);
        ttf.CopyTo(ttc, shift);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            // The font's own header takes 12 bytes and each table record 16, with the table's
            // offset 8 bytes into the record; the first is at 16 + 12 + 8 = 36. These offsets
            // count from the start of the file, so without the shift they would point 16 bytes too
            // early.
            Span<byte> offset = ttc.AsSpan(shift + 12 + t * 16 + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + shift);
        }
        string ttcPath = Path.Combine(_dir, "Wrapped.ttc");
        File.WriteAllBytes(ttcPath, ttc);
        FontFace face = Assert.Single(FontFace.ReadFaces(ttcPath));
        Assert.Equal("Wrapped Sans", face.Family);
        Assert.True(face.TryGetGlyph('A', out int glyph));
        Assert.Equal(612, face.Advance(glyph));

        string outPath = Path.Combine(_dir, "Extracted.ttf");
        File.WriteAllBytes(outPath, face.ReadStandaloneFile());
        FontFace extracted = Assert.Single(FontFace.ReadFaces(outPath));
        Assert.True(extracted.TryGetGlyph('A', out int again));
        Assert.Equal(glyph, again);
        Assert.Equal(face.Advance(glyph), extracted.Advance(again));
    }
}
