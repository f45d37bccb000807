/*
 * Holds a label's settings and turns them into placed glyphs and preferred sizes only when asked.
 * Property setters go through Set, which raises a version number and marks the vertices dirty
 * without laying anything out. The Layout, PreferredWidth and PreferredHeight getters each compare
 * a stored key (that version, the font metrics version and the geometry that matters) with the
 * current one, and run TextGenerator on a mismatch.
 */
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

/// <summary>
/// A text label in its rectangle: a font (by family, the default font when none), size, style, one of nine
/// alignments, colour, line breaks and wrapping, truncation of lines that do not fit, optional best fit.
/// </summary>
/// <remarks>The layout is kept until the text, a setting, the rectangle or the font measures change.</remarks>
public sealed class Text : MaskableGraphic, ILayoutElement
{
    string _text = "";
    Font _font = Font.Default;
    FontStyle _style;
    int _fontSize = 14;
    float _lineSpacing = 1f;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    bool _bestFit;
    int _minSize = 10, _maxSize = 40;

    readonly TextLayout _layout = new();
    /// <summary>
    /// Scratch for both preferred sizes, kept apart from _layout so that measuring does not
    /// overwrite the placed glyphs. Its contents are good only until the next measurement, so the
    /// getters copy out a single float.
    /// </summary>
    readonly TextLayout _measure = new();
    /// <summary>
    /// Starts at 0 while the keys start at -1, so the first read of each getter builds its result.
    /// </summary>
    int _settingsVersion;
    (int Settings, int Metrics, Rect Rect) _layoutKey = (-1, -1, default);
    (int Settings, int Metrics) _preferredWidthKey = (-1, -1);
    (int Settings, int Metrics, float Width) _preferredHeightKey = (-1, -1, -1);
    float _preferredWidth, _preferredHeight;

    /// <summary>The label's text.</summary>
    public string Content
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public Font Font
    {
        get => _font;
        set => Set(ref _font, value ?? Font.Default);
    }

    public FontStyle FontStyle
    {
        get => _style;
        set => Set(ref _style, value);
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        // Zero or less is laid out as 1.
        set => Set(ref _lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        // The generator divides the numeric value by 3 for the row from the top and takes the
        // remainder as the column from the left: 5 gives the middle row, right column.
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        // Takes effect only when 0 < minimum <= maximum; otherwise FontSize is used.
        set => Set(ref _bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, value);
    }

    void Set<T>(ref T field, T value)
    {
        // An equal value must leave the version alone, or each repeated assignment would force a
        // new layout.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _settingsVersion++;
        SetVerticesDirty();
    }

    /// <summary>
    /// Preferred sizes are measured at FontSize, with best fit and truncation off, so they do not
    /// depend on the rectangle's height.
    /// </summary>
    TextSettings Settings(bool forPreferred) => new()
    {
        Text = _text,
        Font = _font,
        Style = _style,
        FontSize = _fontSize,
        LineSpacing = _lineSpacing,
        Alignment = _alignment,
        HorizontalOverflow = _horizontal,
        VerticalOverflow = forPreferred ? VerticalWrapMode.Overflow : _vertical,
        BestFit = _bestFit && !forPreferred,
        MinSize = _minSize,
        MaxSize = _maxSize,
    };

    /// <summary>The layout in the current rectangle (built now if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            Rect r = RectTransform.Rect;
            var key = (_settingsVersion, FontMetrics.Version, r);
            if (_layoutKey != key)
            {
                _layoutKey = key;
                TextGenerator.Populate(Settings(false), r, FontMetrics.Current, _layout);
            }
            // The same instance is refilled in place on each rebuild, so a caller that keeps it
            // sees its contents change.
            return _layout;
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _ = Layout;
    }

    // ----- layout element -----

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (_settingsVersion, FontMetrics.Version);
            if (_preferredWidthKey != key)
            {
                _preferredWidthKey = key;
                TextSettings s = Settings(true);
                s.HorizontalOverflow = HorizontalWrapMode.Overflow;
                // An empty rectangle is enough because Overflow lifts the width limit; that is
                // also why the key holds no rectangle.
                TextGenerator.Populate(s, new Rect(0, 0, 0, 0), FontMetrics.Current, _measure);
                _preferredWidth = _measure.Width;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of all lines when wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = RectTransform.Rect.Width;
            // Width is in the key because it decides the wrapping: at a line height of 20, text
            // that goes from two lines to three grows from 40 to 60.
            var key = (_settingsVersion, FontMetrics.Version, width);
            if (_preferredHeightKey != key)
            {
                _preferredHeightKey = key;
                TextGenerator.Populate(Settings(true), new Rect(0, 0, width, 0), FontMetrics.Current, _measure);
                _preferredHeight = _measure.Height;
            }
            return _preferredHeight;
        }
    }

    public float MinWidth => 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
    /// <summary>
    /// Nothing to prepare here, since the preferred sizes are worked out in their getters.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
