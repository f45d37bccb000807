using Raylib_cs;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// The interface's quads, gathered in drawing order and drawn one call per texture wherever the order allows: a
/// quad joins the last run of its texture unless it covers a screen cell that a later run has drawn on
/// (<see cref="ScreenCells"/>), so what lies on top stays on top while bars, numbers and icons that do not overlap
/// share their calls. A plain coloured quad (the white texture) may join a run of a texture with a solid white spot, drawn
/// from that spot: a bar's frame and its fill then share a call. Nothing is allocated once the arrays have grown
/// to the busiest frame.
/// </summary>
internal sealed class QuadBatcher
{
    readonly Dictionary<uint, (float U, float V)> _whiteSpots;
    readonly uint _white = Rlgl.GetTextureIdDefault();

    public QuadBatcher(Dictionary<uint, (float U, float V)> whiteSpots) => _whiteSpots = whiteSpots;

    struct Corner
    {
        public float X, Y, U, V;
        public byte R, G, B, A;
    }

    Corner[] _corners = new Corner[4 * 256];
    int[] _next = new int[256];
    int _quads, _corner;
    uint _texture;
    byte _r = 255, _g = 255, _b = 255, _a = 255;

    uint[] _runTexture = new uint[64];
    int[] _runFirst = new int[64], _runLast = new int[64];
    int _runs;

    readonly ScreenCells _cells = new();
    int _width, _height;

    /// <summary>Starts gathering for a screen of the given size.</summary>
    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        Reset();
    }

    public void Texture(uint texture) => _texture = texture;

    public void Color(byte r, byte g, byte b, byte a)
    {
        _r = r;
        _g = g;
        _b = b;
        _a = a;
    }

    /// <summary>A corner in window pixels (y down); every fourth one completes a quad.</summary>
    public void Vertex(float x, float y, float u, float v)
    {
        int at = _quads * 4 + _corner;
        if (at >= _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[at] = new Corner { X = x, Y = y, U = u, V = v, R = _r, G = _g, B = _b, A = _a };
        if (++_corner == 4)
        {
            _corner = 0;
            Place();
        }
    }

    void Place()
    {
        int q = _quads++;
        if (q >= _next.Length) Array.Resize(ref _next, _next.Length * 2);
        _next[q] = -1;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            Corner c = _corners[q * 4 + k];
            x0 = MathF.Min(x0, c.X);
            x1 = MathF.Max(x1, c.X);
            y0 = MathF.Min(y0, c.Y);
            y1 = MathF.Max(y1, c.Y);
        }
        int latest = _cells.Latest(x0, y0, x1, y1);
        // The last run of this texture at or after the latest run under the quad, else a new run.
        int run = -1;
        bool plain = _texture == _white;
        for (int r = _runs - 1; r >= latest && r >= 0; r--)
        {
            uint t = _runTexture[r];
            if (t == _texture)
            {
                run = r;
                break;
            }
            if (!plain || !_whiteSpots.TryGetValue(t, out (float U, float V) spot)) continue;
            for (int k = 0; k < 4; k++)
            {
                _corners[q * 4 + k].U = spot.U;
                _corners[q * 4 + k].V = spot.V;
            }
            run = r;
            break;
        }
        if (run < 0)
        {
            run = NewRun(q);
        }
        else
        {
            _next[_runLast[run]] = q;
            _runLast[run] = q;
        }
        _cells.Mark(x0, y0, x1, y1, run);
    }

    int NewRun(int first)
    {
        if (_runs == _runTexture.Length)
        {
            Array.Resize(ref _runTexture, _runs * 2);
            Array.Resize(ref _runFirst, _runs * 2);
            Array.Resize(ref _runLast, _runs * 2);
        }
        int r = _runs++;
        _runTexture[r] = _texture;
        _runFirst[r] = first;
        _runLast[r] = first;
        return r;
    }

    /// <summary>Draws every gathered quad, run by run, and starts over.</summary>
    public void Flush()
    {
        for (int r = 0; r < _runs; r++)
        {
            Rlgl.SetTexture(_runTexture[r]);
            Rlgl.Begin(DrawMode.Quads);
            for (int q = _runFirst[r]; q >= 0; q = _next[q])
            {
                if (!DrawCounter.Fits(4))
                {
                    Rlgl.End();
                    DrawCounter.Flush();
                    Rlgl.SetTexture(_runTexture[r]);
                    Rlgl.Begin(DrawMode.Quads);
                }
                for (int k = 0; k < 4; k++)
                {
                    ref readonly Corner c = ref _corners[q * 4 + k];
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(c.U, c.V);
                    Rlgl.Vertex2f(c.X, c.Y);
                }
            }
            Rlgl.End();
        }
        Reset();
    }

    void Reset()
    {
        _quads = 0;
        _corner = 0;
        _runs = 0;
        _cells.Clear(_width, _height);
    }
}
