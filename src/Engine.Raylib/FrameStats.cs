namespace Hivefront.Engine.Raylib;

/// <summary>
/// The window's frame figures: the last frame's, and each full second's averages (frames per second, frame time
/// and its split into simulation and drawing, draw calls, triangles, bytes allocated). Drawing is the time from the
/// start of the frame's drawing until the GPU has finished it (the software renderer draws when the frame is
/// flushed, not when it is asked to); presenting and waiting for the frame cap are in neither part.
/// </summary>
public sealed class FrameStats
{
    double _sumSim, _sumDraw, _windowStart = double.NaN;
    long _sumDraws, _sumTriangles, _maxBytes;
    int _frames;

    /// <summary>
    /// While true the renderer waits for the GPU at the end of each frame's drawing, so that drawing time is whole.
    /// Off, the figures are still kept, with the GPU's work falling into the presenting.
    /// </summary>
    public bool Enabled { get; set; }

    public double SimMs { get; private set; }
    public double DrawMs { get; private set; }
    public int Draws { get; private set; }
    public long Triangles { get; private set; }
    /// <summary>Managed bytes the frame allocated on the game's thread.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Averages over the last full second.</summary>
    public double Fps { get; private set; }
    public double AvgFrameMs { get; private set; }
    public double AvgSimMs { get; private set; }
    public double AvgDrawMs { get; private set; }
    public double AvgDraws { get; private set; }
    public double AvgTriangles { get; private set; }
    /// <summary>The most bytes one frame of the last second allocated.</summary>
    public long MaxAllocatedBytes { get; private set; }
    /// <summary>Full seconds averaged so far.</summary>
    public int Seconds { get; private set; }

    /// <summary>
    /// Set by a readout that has just changed its text: the next frame's bytes (the text laid out anew) are the
    /// readout's own and are left out of <see cref="MaxAllocatedBytes"/>.
    /// </summary>
    public bool IgnoreNextFrameBytes { get; set; }

    /// <summary>After each full second's averages are in.</summary>
    public event Action<FrameStats>? SecondPassed;

    /// <summary>Adds a frame that started at <paramref name="start"/> (seconds on the host's clock).</summary>
    public void Add(double start, double simMs, double drawMs, int draws, long triangles, long bytes)
    {
        SimMs = simMs;
        DrawMs = drawMs;
        Draws = draws;
        Triangles = triangles;
        AllocatedBytes = bytes;
        if (double.IsNaN(_windowStart)) _windowStart = start;
        double elapsed = start - _windowStart;
        if (elapsed >= 1.0 && _frames > 0)
        {
            Fps = _frames / elapsed;
            AvgFrameMs = elapsed * 1000.0 / _frames;
            AvgSimMs = _sumSim / _frames;
            AvgDrawMs = _sumDraw / _frames;
            AvgDraws = (double)_sumDraws / _frames;
            AvgTriangles = (double)_sumTriangles / _frames;
            MaxAllocatedBytes = _maxBytes;
            Seconds++;
            _windowStart = start;
            _frames = 0;
            _sumSim = _sumDraw = 0;
            _sumDraws = _sumTriangles = _maxBytes = 0;
            SecondPassed?.Invoke(this);
        }
        _frames++;
        _sumSim += simMs;
        _sumDraw += drawMs;
        _sumDraws += draws;
        _sumTriangles += triangles;
        if (IgnoreNextFrameBytes) IgnoreNextFrameBytes = false;
        else _maxBytes = Math.Max(_maxBytes, bytes);
    }
}
