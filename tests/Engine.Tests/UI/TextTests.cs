/*
 * Checks line breaking, alignment, truncation and measuring of text against fixed character
 * widths, so the expected values can be worked out by hand. Lay runs the text generator directly
 * with the simple metrics, while the component test goes through a Text on a canvas. That last
 * test also swaps the shared FontMetrics.Current and puts it back, since other text reads the same
 * setting.
 */
using System.Numerics;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

/// <summary>Layout with the headless measures at size 20: Latin 10 wide, space 5, East Asian 20; ascent 16, descent 4.</summary>
public class TextTests
{
    /// <summary>
    /// Passes the simple metrics explicitly, so these layouts do not depend on what
    /// FontMetrics.Current holds. The defaults wrap lines at the rectangle's width and let them run
    /// past its height.
    /// </summary>
    static TextLayout Lay(string text, Rect rect, TextAnchor anchor = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow, int size = 20)
    {
        var layout = new TextLayout();
        var settings = new TextSettings
        {
            Text = text,
            Font = Font.Default,
            FontSize = size,
            LineSpacing = 1f,
            Alignment = anchor,
            HorizontalOverflow = wrap,
            VerticalOverflow = vertical,
        };
        TextGenerator.Populate(settings, rect, SimpleFontMetrics.Instance, layout);
        return layout;
    }

    /// <summary>
    /// Widths decide each break. "hello world" needs 50 + 5 + 50 = 105, over 100, so it breaks at
    /// the space, which is then dropped. "go 你好" takes 20 + 5 + 40 = 65 of 70 and another character
    /// would make 85; no space is needed to break there. A word longer than the line is cut after
    /// the tenth letter.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 100, "hello\nworld foo")]
    [InlineData("abcdefghijklmno", 100, "abcdefghij\nklmno")]
    [InlineData("你好世界你好", 100, "你好世界你\n好")]
    [InlineData("go 你好世界", 70, "go 你好\n世界")]
    [InlineData("a\n\nb", 100, "a\n\nb")]
    [InlineData("trailing     spaces", 100, "trailing\nspaces")]
    [InlineData("세계 안녕하세요", 90, "세계 안녕\n하세요")]
    public void LinesBreakAtSpacesBetweenEastAsianCharactersAndInsideLongWords(string text, float width, string expected)
        => Assert.Equal(expected, Lay(text, new Rect(0, 0, width, 500)).VisibleText());

    /// <summary>
    /// The block is 50 wide and 20 high, and y runs upwards. At the top the baseline is 100 - 16 =
    /// 84, at the bottom it is the descent, 4, and in the middle the block starts at 40, which
    /// gives 44. Centring leaves (200 - 50) / 2 = 75 on the left.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 84f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 44f)]
    [InlineData(TextAnchor.LowerRight, 150f, 4f)]
    [InlineData(TextAnchor.UpperRight, 150f, 84f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 44f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor anchor, float x, float baseline)
    {
        TextLayout l = Lay("hello", new Rect(0, 0, 200, 100), anchor);
        Assert.Equal(x, l.Glyphs[0].X, 3);
        Assert.Equal(baseline, l.Glyphs[0].Baseline, 3);
        // The fifth letter starts four advances of 10 after the first.
        Assert.Equal(x + 40, l.Glyphs[4].X, 3);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitAndOverflowKeepsThem()
    {
        // Two lines take 40 of the 45 units and a third would need 60, so it is dropped whole.
        TextLayout cut = Lay("one\ntwo\nthree", new Rect(0, 0, 200, 45), vertical: VerticalWrapMode.Truncate);
        Assert.Equal("one\ntwo", cut.VisibleText());
        Assert.True(cut.Truncated);
        // The height still covers the three lines of the full text, not just the two that are
        // shown.
        Assert.Equal(60, cut.Height, 3);
        TextLayout all = Lay("one\ntwo\nthree", new Rect(0, 0, 200, 45));
        Assert.Equal(3, all.Lines.Count);
        TextLayout noWrap = Lay("hello world foo", new Rect(0, 0, 50, 100), wrap: HorizontalWrapMode.Overflow);
        Assert.Single(noWrap.Lines);
        // Three words of 50, 50 and 30 and two spaces of 5 make 140, well past the width of 50.
        Assert.Equal(140, noWrap.Width, 3);
    }

    [Fact]
    public void TextComponentMeasuresPreferredSizesAndFindsTheBestFit()
    {
        var host = new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Text label = Rect("label", canvas.Transform, new Vector2(60, 100)).GameObject.AddComponent<Text>();
        label.FontSize = 20;
        label.Content = "hello world";
        // The preferred width ignores wrapping, hence 105 in a label 60 wide; the preferred height
        // is that of the text wrapped at the current width, two lines of 20.
        Assert.Equal(105, label.PreferredWidth, 3);
        Assert.Equal(40, label.PreferredHeight, 3);
        Assert.Equal("hello\nworld", label.Layout.VisibleText());

        label.RectTransform.SizeDelta = new Vector2(100, 20);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 10;
        label.ResizeTextMaxSize = 40;
        // The text is 5.25 times the font size wide: 19 gives 99.75, which fits in 100, while 20
        // gives 105 and would wrap to a second line that the height of 20 cannot hold.
        Assert.Equal(19, label.Layout.FontSize);
        Assert.Equal("hello world", label.Layout.VisibleText());

        // A change of measures (fonts installed by the window backend) lays the text out again.
        label.ResizeTextForBestFit = false;
        // Wide enough for the text at double width too, so the next change shows in the width and
        // not as a wrap.
        label.RectTransform.SizeDelta = new Vector2(500, 100);
        Assert.Equal(105, label.Layout.Width, 3);
        // Nothing on the label itself changes between the two reads, so the new width proves that
        // the layout notices the swapped metrics. The setting is shared, so the finally block must
        // restore it even when the assertion fails.
        FontMetrics.Current = new DoubleWidth();
        try
        {
            Assert.Equal(210, label.Layout.Width, 3);
        }
        finally
        {
            FontMetrics.Current = SimpleFontMetrics.Instance;
        }
        host.Step();
    }

    /// <summary>
    /// Doubles the advances but keeps the line metrics, so only widths differ from the simple
    /// measures.
    /// </summary>
    sealed class DoubleWidth : IFontMetrics
    {
        public float Advance(Font font, FontStyle style, int codepoint, float size, out int faceId)
            => SimpleFontMetrics.Instance.Advance(font, style, codepoint, size, out faceId) * 2;

        public LineMetrics Line(Font font, FontStyle style, float size) => SimpleFontMetrics.Instance.Line(font, style, size);
    }
}
