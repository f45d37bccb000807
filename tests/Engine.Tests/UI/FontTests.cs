using System.Buffers.Binary;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Engine.UI.Fonts;

namespace Hivefront.Engine.Tests.UI;

/// <summary>
/// Against the fonts installed on the build machines (fonts-dejavu-core, fonts-droid-fallback, fonts-nanum on the
/// Debian images): no single one draws every language, so the chain must mix them.
/// </summary>
public class FontTests
{
    static readonly string[] Folders = ["/usr/share/fonts"];

    [Fact]
    public void EachScriptComesFromAFontThatDrawsIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = new FontLibrary(Folders, "en-US");
        FontChain chain = library.GetChain(null);
        string Family(int cp)
        {
            Assert.True(chain.Resolve(cp, out FontFace? face, out int glyph), $"no face for U+{cp:X4}");
            Assert.True(glyph > 0);
            return face!.Family;
        }
        Assert.Equal("DejaVu Sans", Family('A'));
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

    [Fact]
    public void RealMeasuresFollowTheFontsAndAMissingScriptIsReportedOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = new FontLibrary(Folders, "zh-Hans");
        var metrics = new SystemFontMetrics(library);
        float w = metrics.Advance(Font.Default, FontStyle.Normal, 'W', 100, out int wFace);
        float i = metrics.Advance(Font.Default, FontStyle.Normal, 'i', 100, out _);
        float han = metrics.Advance(Font.Default, FontStyle.Normal, '中', 100, out int hanFace);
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
            Assert.False(chain.Resolve(0x10FFFD, out _, out _));
            Assert.False(chain.Resolve(0x10FFFC, out _, out _));
        }
        finally
        {
            Debug.MessageLogged -= Sink;
        }
        Assert.Single(warnings);
        Assert.Contains("U+10FFFD", warnings[0]);
    }

    [Fact]
    public void AFaceInsideACollectionIsReadAndExtractedAsAStandAloneFont()
    {
        const string source = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(source)) return;
        byte[] ttf = File.ReadAllBytes(source);
        // Wrap the font in a one-face collection: header, offset, then the font with its table offsets moved.
        const int shift = 16;
        byte[] ttc = new byte[shift + ttf.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), shift);
        ttf.CopyTo(ttc, shift);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            Span<byte> offset = ttc.AsSpan(shift + 12 + t * 16 + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + shift);
        }
        string dir = Path.Combine(Path.GetTempPath(), "hivefront-font-test-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            string ttcPath = Path.Combine(dir, "Wrapped.ttc");
            File.WriteAllBytes(ttcPath, ttc);
            FontFace face = Assert.Single(FontFace.ReadFaces(ttcPath));
            Assert.Equal("DejaVu Sans", face.Family);
            Assert.True(face.TryGetGlyph('A', out int glyph));

            string outPath = Path.Combine(dir, "Extracted.ttf");
            File.WriteAllBytes(outPath, face.ReadStandaloneFile());
            FontFace extracted = Assert.Single(FontFace.ReadFaces(outPath));
            Assert.True(extracted.TryGetGlyph('A', out int again));
            Assert.Equal(glyph, again);
            Assert.Equal(face.Advance(glyph), extracted.Advance(again));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
