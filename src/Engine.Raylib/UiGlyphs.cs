using Hivefront.Engine.UI.Fonts;
using Raylib_cs;

namespace Hivefront.Engine.Raylib;

/// <summary>One rasterised glyph in an atlas page.</summary>
internal struct GlyphEntry
{
    public uint Texture;
    /// <summary>Source rectangle in the page, in texels.</summary>
    public int X, Y, Width, Height;
    /// <summary>Offset of the bitmap's top-left from the pen on the baseline, in raster pixels (y down).</summary>
    public float OffsetX, OffsetY;
    /// <summary>Pixels per em of the bitmap: drawing at another em size scales by (wanted em pixels) / this.</summary>
    public float EmPixels;
}

/// <summary>
/// Glyphs rasterised on demand, per face, size step and character, into shared atlas pages that only grow: a new
/// character or size costs one rasterisation, never a reload of what is there. Sizes are stepped (whole pixels up to
/// 64, then coarser) so text that animates its scale reuses bitmaps, drawn with a small scale.
/// </summary>
internal sealed unsafe class UiGlyphs : IDisposable
{
    const int PageSize = 1024;
    const int Padding = 1;

    readonly FontLibrary _library;
    readonly Dictionary<(int Face, int Size, int Codepoint), GlyphEntry> _glyphs = new();
    readonly Dictionary<int, byte[]?> _faceFiles = new();
    readonly List<uint> _pages = new();
    int _cursorX = PageSize, _cursorY = PageSize, _shelf;
    byte[] _upload = new byte[64 * 64 * 2];
    readonly List<int> _pending = new();

    public UiGlyphs(FontLibrary library) => _library = library;

    public int GlyphCount => _glyphs.Count;
    public int PageCount => _pages.Count;
    public int Rasterisations { get; private set; }

    /// <summary>The size step used for a wanted pixel size.</summary>
    public static int SizeStep(float pixels)
    {
        if (pixels <= 64f) return Math.Max(4, (int)MathF.Round(pixels));
        if (pixels <= 128f) return (int)MathF.Round(pixels / 4f) * 4;
        if (pixels <= 256f) return (int)MathF.Round(pixels / 8f) * 8;
        return 256;
    }

    public bool TryGet(int faceId, int size, int codepoint, out GlyphEntry entry) => _glyphs.TryGetValue((faceId, size, codepoint), out entry);

    public void Request(int codepoint)
    {
        if (!_pending.Contains(codepoint)) _pending.Add(codepoint);
    }

    /// <summary>Rasterises the requested characters of one face at one size step, in one call.</summary>
    public void Flush(int faceId, int size)
    {
        if (_pending.Count == 0) return;
        try { Rasterise(faceId, size); }
        finally { _pending.Clear(); }
    }

    void Rasterise(int faceId, int size)
    {
        FontFace? face = _library.FaceById(faceId);
        byte[]? file = face is null ? null : FaceFile(face);
        int span = face is null ? 0 : face.Ascender - face.Descender;
        if (face is null || file is null || span <= 0)
        {
            foreach (int cp in _pending) _glyphs[(faceId, size, cp)] = default;
            return;
        }
        // The rasteriser sizes by the ascender-to-descender span; ask for the span that gives the wanted em size.
        int rasterHeight = Math.Max(1, (int)MathF.Round(size * span / (float)face.UnitsPerEm));
        float scale = rasterHeight / (float)span;
        int ascentPx = (int)(face.Ascender * scale);
        int count = _pending.Count;
        int* codepoints = stackalloc int[count];
        for (int i = 0; i < count; i++) codepoints[i] = _pending[i];
        GlyphInfo* glyphs;
        fixed (byte* data = file)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, rasterHeight, codepoints, count, FontType.Default);
        Rasterisations++;
        if (glyphs == null)
        {
            foreach (int cp in _pending) _glyphs[(faceId, size, cp)] = default;
            return;
        }
        try
        {
            for (int i = 0; i < count; i++)
            {
                GlyphInfo g = glyphs[i];
                var entry = new GlyphEntry { OffsetX = g.OffsetX, OffsetY = g.OffsetY - ascentPx, EmPixels = scale * face.UnitsPerEm };
                Image img = g.Image;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                    Place(ref entry, (byte*)img.Data, img.Width, img.Height);
                _glyphs[(faceId, size, codepoints[i])] = entry;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, count);
        }
    }

    byte[]? FaceFile(FontFace face)
    {
        if (_faceFiles.TryGetValue(face.Id, out byte[]? data)) return data;
        try
        {
            data = face.ReadStandaloneFile();
        }
        catch (IOException e)
        {
            Core.Debug.LogWarning($"Font '{face}' could not be read for drawing ({e.Message}).");
            data = null;
        }
        _faceFiles[face.Id] = data;
        return data;
    }

    void Place(ref GlyphEntry entry, byte* gray, int w, int h)
    {
        int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
        if (cellW > PageSize || cellH > PageSize) return;
        if (_cursorX + cellW > PageSize)
        {
            _cursorX = 0;
            _cursorY += _shelf;
            _shelf = 0;
        }
        if (_cursorY + cellH > PageSize) NewPage();
        int x = _cursorX + Padding, y = _cursorY + Padding;
        _cursorX += cellW;
        _shelf = Math.Max(_shelf, cellH);

        // White with the coverage as alpha, so the vertex colour tints it.
        int bytes = w * h * 2;
        if (_upload.Length < bytes) _upload = new byte[bytes];
        for (int i = 0; i < w * h; i++)
        {
            _upload[i * 2] = 255;
            _upload[i * 2 + 1] = gray[i];
        }
        uint page = _pages[^1];
        fixed (byte* p = _upload) Rlgl.UpdateTexture(page, x, y, w, h, PixelFormat.UncompressedGrayAlpha, p);
        entry.Texture = page;
        entry.X = x;
        entry.Y = y;
        entry.Width = w;
        entry.Height = h;
    }

    void NewPage()
    {
        byte[] blank = new byte[PageSize * PageSize * 2];
        uint id;
        fixed (byte* p = blank) id = Rlgl.LoadTexture(p, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(id);
        _cursorX = 0;
        _cursorY = 0;
        _shelf = 0;
    }

    public void Dispose()
    {
        foreach (uint id in _pages) Rlgl.UnloadTexture(id);
        _pages.Clear();
        _glyphs.Clear();
    }
}
