using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// Reads and writes the tweened value: either through two closures, or through two static delegates handed the
/// target, which lets engine helpers tween a property without allocating a closure per tween.
/// </summary>
internal struct Accessor<T>
{
    Func<T>? _get;
    Action<T>? _set;
    Func<object, T>? _getOn;
    Action<object, T>? _setOn;
    object? _on;

    public void Set(Func<T>? get, Action<T> set)
    {
        this = default;
        _get = get;
        _set = set;
    }

    public void Set(object on, Func<object, T> get, Action<object, T> set)
    {
        this = default;
        _on = on;
        _getOn = get;
        _setOn = set;
    }

    public readonly T Read() => _get is not null ? _get() : _getOn is not null ? _getOn(_on!) : default!;

    public readonly void Write(T value)
    {
        if (_set is not null) _set(value);
        else _setOn?.Invoke(_on!, value);
    }

    public void Clear() => this = default;
}

/// <summary>Arithmetic a value tween needs, as static members so the generic tween runs without boxing.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    /// <summary><paramref name="a"/> times k, for incremental loops.</summary>
    static abstract T Scale(T a, int k);
    /// <summary>Unclamped blend: overshooting eases go past the ends.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Round(T a);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, int k) => a * k;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Round(float a) => MathF.Round(a);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, int k) => a * k;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Round(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, int k) => a * k;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Round(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}

/// <summary>Colours blend per channel, alpha included.</summary>
internal struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => a + b;
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, int k) => a * k;
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Round(Color a) => a;
}

/// <summary>
/// Rotations: "adding" a relative rotation turns by it in world space (delta × start), and the blend is the
/// shortest spherical path.
/// </summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    public static Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Conjugate(b));

    public static Quaternion Scale(Quaternion a, int k)
    {
        Quaternion r = Quaternion.Identity;
        for (int i = 0; i < k; i++) r = a * r;
        return Quaternion.Normalize(r);
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Round(Quaternion a) => a;
}

/// <summary>A tween of one value from its start (read when the tween starts) to an end.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where TMath : ITweenMath<T>
{
    internal Accessor<T> Access;
    T _endParam = default!;
    T _start = default!, _end = default!, _change = default!;
    bool _fixedStart;
    internal bool Snapping;

    internal static ValueTween<T, TMath> Create(float duration)
    {
        ValueTween<T, TMath> t = Pool<ValueTween<T, TMath>>.Take();
        t.Activate(Tween.DefaultEase);
        t.Duration = Math.Max(0f, duration);
        t._fixedStart = false;
        t.Snapping = false;
        return t;
    }

    internal void SetEnd(T end) => _endParam = end;

    /// <summary>A tween of a free value (no property to read): start and end are known now.</summary>
    internal void SetFixed(T from, T to)
    {
        _start = from;
        _end = to;
        _fixedStart = true;
    }

    /// <summary>
    /// Swaps the ends: the current value becomes the end, the given end (relative to the current value when relative)
    /// becomes the start, and the start is shown at once.
    /// </summary>
    internal override void From()
    {
        if (Started) return;
        T current = Access.Read();
        _end = current;
        _start = Relative ? TMath.Add(current, _endParam) : _endParam;
        _fixedStart = true;
        Access.Write(Snapping ? TMath.Round(_start) : _start);
    }

    protected override void Startup()
    {
        if (!_fixedStart)
        {
            _start = Access.Read();
            _end = Relative ? TMath.Add(_start, _endParam) : _endParam;
        }
        _change = TMath.Subtract(_end, _start);
    }

    protected override void Apply(float eased, int loop)
    {
        T from = _start, to = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            from = TMath.Add(_start, TMath.Scale(_change, loop));
            to = TMath.Add(from, _change);
        }
        T v = TMath.Lerp(from, to, eased);
        Access.Write(Snapping ? TMath.Round(v) : v);
    }

    protected override void Release()
    {
        Access.Clear();
        _endParam = _start = _end = _change = default!;
        Pool<ValueTween<T, TMath>>.Return(this);
    }
}
