using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points, drawn facing the camera: beams, aim lines, tethers. Width and colour run
/// from the start values at the first point to the end values at the last; a shared material's colour tints it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    internal int registrySlot = -1;
    Vector3[] _points = new Vector3[2];
    int _count = 2;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            if (value > _count) Array.Clear(_points, _count, value - _count);
            _count = value;
        }
    }

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Points are world positions; otherwise they are in the object's local space and move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public ParticleBlendMode Blend { get; set; } = ParticleBlendMode.Alpha;

    /// <summary>The points as stored (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line has {_count} points; index {index} is outside.");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line has {_count} points; index {index} is outside.");
        return _points[index];
    }

    /// <summary>Makes the line exactly these points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies up to <c>buffer.Length</c> points; returns how many.</summary>
    public int GetPositions(Vector3[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_points, buffer, n);
        return n;
    }

    /// <summary>Width at a fraction 0 (first point) to 1 (last point) of the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>World position of point <paramref name="index"/>.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    internal override void EngineEnable() => World.Current.Rendering.EnabledLines.Add(this);
    internal override void EngineDisable() => World.Current.Rendering.EnabledLines.Remove(this);
}
