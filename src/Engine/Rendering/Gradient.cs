using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>One key of a <see cref="Gradient"/>: a colour at a time in [0, 1].</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours (alpha included) at a few times, blended linearly between them; held flat outside the keys.</summary>
public sealed class Gradient
{
    GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = Sorted(keys);
    }

    public ReadOnlySpan<GradientKey> Keys => _keys;

    public void SetKeys(params GradientKey[] keys) => _keys = Sorted(keys);

    public static Gradient Constant(Color c) => new(new GradientKey(0f, c));
    public static Gradient Linear(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>Keeps the colour and fades its alpha from 1 to 0: the usual "fade out over life".</summary>
    public static Gradient FadeOut(Color c) => Linear(c.WithAlpha(1f), c.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        GradientKey[] k = _keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Color;
        int i = 1;
        while (k[i].Time < t) i++;
        GradientKey a = k[i - 1], b = k[i];
        float span = b.Time - a.Time;
        return Color.LerpUnclamped(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
    }

    static GradientKey[] Sorted(GradientKey[] keys)
    {
        // Stable, so keys that share a time keep the order they were given in.
        return keys.OrderBy(k => k.Time).ToArray();
    }
}
