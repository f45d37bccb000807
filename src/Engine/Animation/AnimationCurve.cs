namespace Hivefront.Engine.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A float curve from a few keys, interpolated linearly (or smoothly) between them and held flat before the first
/// and after the last key. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>Ease between keys with a smooth step instead of straight lines.</summary>
    public bool Smooth { get; set; }

    public ReadOnlySpan<CurveKey> Keys => _keys;

    public void SetKeys(params CurveKey[] keys) => _keys = Sorted(keys);

    public static AnimationCurve Constant(float value) => new(new CurveKey(0f, value));
    public static AnimationCurve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    /// <summary>Rises from 0 to <paramref name="peak"/> at <paramref name="peakTime"/> and falls back to 0 at 1.</summary>
    public static AnimationCurve Bump(float peakTime = 0.5f, float peak = 1f)
        => new(new CurveKey(0f, 0f), new CurveKey(peakTime, peak), new CurveKey(1f, 0f)) { Smooth = true };

    public float Evaluate(float t)
    {
        CurveKey[] k = _keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        CurveKey a = k[i - 1], b = k[i];
        float span = b.Time - a.Time;
        float f = span <= 0f ? 1f : (t - a.Time) / span;
        if (Smooth) f = f * f * (3f - 2f * f);
        return a.Value + (b.Value - a.Value) * f;
    }

    static CurveKey[] Sorted(CurveKey[] keys)
    {
        // Stable, so keys that share a time keep the order they were given in.
        return keys.OrderBy(k => k.Time).ToArray();
    }
}
