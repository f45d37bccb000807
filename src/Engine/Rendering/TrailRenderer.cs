using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using EngineTime = Hivefront.Engine.Core.Time;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// A ribbon left behind by a moving object. After LateUpdate each frame it drops points older than
/// <see cref="Time"/> seconds of game time and, while <see cref="Emitting"/>, records the object's position once it
/// has moved <see cref="MinVertexDistance"/> from the last recorded point. The drawn ribbon runs from the object
/// (start width and colour) to the oldest point (end width and colour), tinted by a shared material's colour.
/// Deactivating the object clears the trail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal int registrySlot = -1;

    // Ring buffer of points, oldest at _first.
    Vector3[] _pos = new Vector3[16];
    double[] _stamp = new double[16];
    int _first, _count;
    float _time = 5f;

    /// <summary>Seconds a point lives. 0 drops every point at the next step.</summary>
    public float Time
    {
        get => _time;
        set => _time = Math.Max(0f, value);
    }

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Record new points; when off, the trail fades out as its points age.</summary>
    public bool Emitting { get; set; } = true;
    public ParticleBlendMode Blend { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>Recorded points (the object's live position is not among them).</summary>
    public int PositionCount => _count;

    /// <summary>Recorded point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Trail has {_count} points; index {index} is outside.");
        return _pos[(_first + index) % _pos.Length];
    }

    /// <summary>Game seconds since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Trail has {_count} points; index {index} is outside.");
        return (float)(EngineTime.GameTimeExact - _stamp[(_first + index) % _pos.Length]);
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <summary>Width at a fraction 0 (at the object) to 1 (the oldest end) of the trail.</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    internal void Record()
    {
        double now = EngineTime.GameTimeExact;
        while (_count > 0 && now - _stamp[_first] > _time + EngineTime.Tolerance)
        {
            _first = (_first + 1) % _pos.Length;
            _count--;
        }
        if (_count == 0) _first = 0;
        if (!Emitting || _time <= 0f) return;
        Vector3 p = Transform.Position;
        if (_count > 0)
        {
            Vector3 last = _pos[(_first + _count - 1) % _pos.Length];
            if (Vector3.Distance(last, p) < MinVertexDistance) return;
        }
        if (_count == _pos.Length) Grow();
        int at = (_first + _count) % _pos.Length;
        _pos[at] = p;
        _stamp[at] = now;
        _count++;
    }

    void Grow()
    {
        int n = _pos.Length * 2;
        var pos = new Vector3[n];
        var stamp = new double[n];
        for (int i = 0; i < _count; i++)
        {
            int from = (_first + i) % _pos.Length;
            pos[i] = _pos[from];
            stamp[i] = _stamp[from];
        }
        _pos = pos;
        _stamp = stamp;
        _first = 0;
    }

    internal override void EngineEnable() => World.Current.Rendering.EnabledTrails.Add(this);

    internal override void EngineDisable()
    {
        World.Current.Rendering.EnabledTrails.Remove(this);
        Clear();
    }

    internal static void RecordAll(World world)
    {
        for (int i = world.Rendering.EnabledTrails.Count - 1; i >= 0; i--)
        {
            try { world.Rendering.EnabledTrails[i].Record(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
