namespace Hivefront.Engine.Raylib;

/// <summary>
/// Which run of draws last touched each 8-pixel cell of the screen: lets a draw that must keep its place in an
/// ordered stream join an earlier run of its kind when nothing drawn after that run lies under it. Draws whose
/// rectangles share no cell commute (neither changes a pixel of the other), so the picture is the one the plain
/// order gives.
/// </summary>
internal sealed class ScreenCells
{
    const int CellPixels = 8;

    // Per cell: 1 + the latest run drawn there, 0 for none.
    int[] _cells = Array.Empty<int>();
    int _columns = 1, _rows = 1;

    /// <summary>Forgets every run, for a screen of the given size.</summary>
    public void Clear(int width, int height)
    {
        _columns = Math.Max(1, (width + CellPixels - 1) / CellPixels);
        _rows = Math.Max(1, (height + CellPixels - 1) / CellPixels);
        if (_cells.Length < _columns * _rows) _cells = new int[_columns * _rows];
        else Array.Clear(_cells, 0, _columns * _rows);
    }

    /// <summary>The latest run that touched the rectangle (window pixels), or -1 when none did.</summary>
    public int Latest(float x0, float y0, float x1, float y1)
    {
        int latest = 0;
        Span(x0, y0, x1, y1, out int cx0, out int cy0, out int cx1, out int cy1);
        for (int y = cy0; y <= cy1; y++)
            for (int x = cx0; x <= cx1; x++)
                latest = Math.Max(latest, _cells[y * _columns + x]);
        return latest - 1;
    }

    /// <summary>Notes that <paramref name="run"/> drew over the rectangle.</summary>
    public void Mark(float x0, float y0, float x1, float y1, int run)
    {
        Span(x0, y0, x1, y1, out int cx0, out int cy0, out int cx1, out int cy1);
        for (int y = cy0; y <= cy1; y++)
            for (int x = cx0; x <= cx1; x++)
            {
                ref int cell = ref _cells[y * _columns + x];
                cell = Math.Max(cell, run + 1);
            }
    }

    void Span(float x0, float y0, float x1, float y1, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        if (float.IsNaN(x0 + y0 + x1 + y1))
        {
            // Nowhere known: everywhere.
            cx0 = cy0 = 0;
            cx1 = _columns - 1;
            cy1 = _rows - 1;
            return;
        }
        cx0 = Cell(x0, _columns);
        cx1 = Cell(x1, _columns);
        cy0 = Cell(y0, _rows);
        cy1 = Cell(y1, _rows);
    }

    static int Cell(float v, int count)
    {
        int c = (int)MathF.Floor(Math.Clamp(v, -1f, count * CellPixels) / CellPixels);
        return c < 0 ? 0 : c >= count ? count - 1 : c;
    }
}
