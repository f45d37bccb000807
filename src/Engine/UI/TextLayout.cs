using System.Text;

namespace Hivefront.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One placed character: its face (from the measures), the left end of its baseline and its advance.</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public int FaceId;
    /// <summary>Left end of the glyph's baseline in the text's local space (y up).</summary>
    public float X, Baseline;
    public float Advance;
    /// <summary>Index of the first UTF-16 unit of the character in the text.</summary>
    public int CharIndex;
}

/// <summary>One line of a layout: its glyphs, width (trailing spaces excluded) and baseline.</summary>
public struct TextLine
{
    public int FirstGlyph, GlyphCount;
    public float X, Width, Baseline;
}

/// <summary>What to lay out.</summary>
public struct TextSettings
{
    public string Text;
    public Font Font;
    public FontStyle Style;
    public int FontSize;
    public float LineSpacing;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool BestFit;
    public int MinSize, MaxSize;
}

/// <summary>
/// The result of laying out a text in a rectangle: visible glyphs (spaces and line breaks are not listed) and the
/// lines. <see cref="Width"/> is the widest line and <see cref="Height"/> the height of all lines, visible or not.
/// </summary>
public sealed class TextLayout
{
    public readonly List<PlacedGlyph> Glyphs = new();
    public readonly List<TextLine> Lines = new();
    /// <summary>The size laid out (the best-fit size when best fit is on).</summary>
    public int FontSize { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public int TotalLines { get; internal set; }
    public LineMetrics Metrics { get; internal set; }
    public bool Truncated { get; internal set; }

    public void Clear()
    {
        Glyphs.Clear();
        Lines.Clear();
        Width = Height = 0;
        TotalLines = 0;
        Truncated = false;
    }

    /// <summary>The visible text, line by line joined with '\n' (for tests and logs).</summary>
    public string VisibleText()
    {
        var sb = new StringBuilder();
        for (int l = 0; l < Lines.Count; l++)
        {
            if (l > 0) sb.Append('\n');
            TextLine line = Lines[l];
            for (int i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                if (i > line.FirstGlyph && Glyphs[i].X - (Glyphs[i - 1].X + Glyphs[i - 1].Advance) > 0.01f) sb.Append(' ');
                sb.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
            }
        }
        return sb.ToString();
    }
}

/// <summary>
/// Lays text out in a rectangle: measures characters, breaks lines at spaces (and between East Asian characters,
/// which take no spaces), breaks a word that is wider than the line, aligns lines to one of nine anchors, drops the
/// lines that do not fit when truncating, and finds the largest size that fits for best fit.
/// </summary>
public static class TextGenerator
{
    [ThreadStatic] static List<PlacedGlyph>? t_scratch;
    [ThreadStatic] static List<(int Start, int End, float Width)>? t_lines;

    public static void Populate(in TextSettings settings, Rect rect, IFontMetrics metrics, TextLayout output)
    {
        if (settings.BestFit && settings.MaxSize >= settings.MinSize && settings.MinSize > 0)
        {
            int lo = settings.MinSize, hi = settings.MaxSize, best = settings.MinSize;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                LayoutAt(settings, mid, rect, metrics, output, forFit: true);
                if (Fits(output, rect, settings))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            LayoutAt(settings, best, rect, metrics, output, forFit: false);
            return;
        }
        LayoutAt(settings, settings.FontSize, rect, metrics, output, forFit: false);
    }

    static bool Fits(TextLayout l, Rect rect, in TextSettings s)
    {
        if (l.TotalLines > 0 && l.Lines.Count < l.TotalLines) return false;
        if (l.Height > rect.Height + 0.5f && s.VerticalOverflow == VerticalWrapMode.Overflow) return false;
        for (int i = 0; i < l.Lines.Count; i++)
            if (l.Lines[i].Width > rect.Width + 0.5f) return false;
        return true;
    }

    static void LayoutAt(in TextSettings s, int size, Rect rect, IFontMetrics metrics, TextLayout output, bool forFit)
    {
        _ = forFit;
        output.Clear();
        output.FontSize = size;
        Font font = s.Font ?? Font.Default;
        LineMetrics lm = metrics.Line(font, s.Style, size);
        output.Metrics = lm;
        string text = s.Text ?? "";
        List<PlacedGlyph> glyphs = t_scratch ??= new List<PlacedGlyph>(64);
        List<(int Start, int End, float Width)> lines = t_lines ??= new List<(int, int, float)>(8);
        glyphs.Clear();
        lines.Clear();

        // Measure every character; line breaks are kept as markers with no advance.
        for (int i = 0; i < text.Length;)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
            else
                cp = text[i];
            int index = i;
            i += cp > 0xFFFF ? 2 : 1;
            if (cp == '\r') continue;
            float adv = 0f;
            int face = -1;
            if (cp == '\t')
            {
                adv = metrics.Advance(font, s.Style, ' ', size, out face) * 4f;
                cp = ' ';
            }
            else if (cp != '\n')
            {
                adv = metrics.Advance(font, s.Style, cp, size, out face);
            }
            glyphs.Add(new PlacedGlyph { Codepoint = cp, FaceId = face, Advance = adv, CharIndex = index });
        }

        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? MathF.Max(rect.Width, 0f) : float.PositiveInfinity;
        int p = 0;
        while (p <= glyphs.Count)
        {
            int end = p;
            while (end < glyphs.Count && glyphs[end].Codepoint != '\n') end++;
            BreakParagraph(glyphs, p, end, maxWidth, lines);
            if (end >= glyphs.Count) break;
            p = end + 1;
        }

        float lineHeight = lm.LineHeight * (s.LineSpacing <= 0 ? 1f : s.LineSpacing);
        int total = lines.Count;
        output.TotalLines = total;
        float widest = 0f;
        for (int i = 0; i < total; i++) widest = MathF.Max(widest, lines[i].Width);
        output.Width = widest;
        output.Height = total * lineHeight;

        int visible = total;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float glyphBox = lm.Ascent + lm.Descent;
            visible = rect.Height + 0.5f < glyphBox ? 0 : Math.Min(total, (int)MathF.Floor((rect.Height + 0.5f - glyphBox) / lineHeight) + 1);
            output.Truncated = visible < total;
        }

        float blockHeight = visible == 0 ? 0f : (visible - 1) * lineHeight + lm.Ascent + lm.Descent;
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        float firstBaseline = row switch
        {
            0 => rect.YMax - lm.Ascent,
            1 => rect.YMax - (rect.Height - blockHeight) * 0.5f - lm.Ascent,
            _ => rect.YMin + blockHeight - lm.Ascent,
        };
        for (int l = 0; l < visible; l++)
        {
            (int start, int end, float width) = lines[l];
            float x = rect.XMin + (rect.Width - width) * col * 0.5f;
            float baseline = firstBaseline - l * lineHeight;
            int first = output.Glyphs.Count;
            float pen = x;
            for (int g = start; g < end; g++)
            {
                PlacedGlyph pg = glyphs[g];
                if (pg.Codepoint != ' ' && pg.Codepoint != '\n')
                {
                    pg.X = pen;
                    pg.Baseline = baseline;
                    output.Glyphs.Add(pg);
                }
                pen += pg.Advance;
            }
            output.Lines.Add(new TextLine { FirstGlyph = first, GlyphCount = output.Glyphs.Count - first, X = x, Width = width, Baseline = baseline });
        }
        glyphs.Clear();
        lines.Clear();
    }

    static void BreakParagraph(List<PlacedGlyph> glyphs, int start, int end, float maxWidth, List<(int, int, float)> lines)
    {
        if (start >= end)
        {
            lines.Add((start, start, 0f));
            return;
        }
        int i = start;
        while (i < end)
        {
            int lineStart = i, lastBreak = -1, k = i, lineEnd = end;
            float width = 0f;
            bool broke = false;
            while (k < end)
            {
                PlacedGlyph g = glyphs[k];
                if (g.Codepoint == ' ')
                {
                    lastBreak = k + 1;
                    width += g.Advance;
                    k++;
                    continue;
                }
                bool wide = FontMetrics.IsWide(g.Codepoint);
                if (wide && k > lineStart) lastBreak = k;
                if (width + g.Advance > maxWidth + 0.01f && k > lineStart)
                {
                    lineEnd = lastBreak > lineStart ? lastBreak : k;
                    broke = true;
                    break;
                }
                width += g.Advance;
                k++;
                if (wide) lastBreak = k;
            }
            if (!broke) lineEnd = end;
            lines.Add((lineStart, lineEnd, TrimmedWidth(glyphs, lineStart, lineEnd)));
            i = lineEnd;
            if (broke)
                while (i < end && glyphs[i].Codepoint == ' ') i++;
        }
    }

    static float TrimmedWidth(List<PlacedGlyph> glyphs, int start, int end)
    {
        int last = end - 1;
        while (last >= start && glyphs[last].Codepoint == ' ') last--;
        float w = 0f;
        for (int i = start; i <= last; i++) w += glyphs[i].Advance;
        return w;
    }
}
