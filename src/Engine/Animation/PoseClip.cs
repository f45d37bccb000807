using System.Numerics;

namespace Hivefront.Engine.Animation;

/// <summary>What a pose track moves on its part, always relative to the part's rest pose.</summary>
public enum PoseChannel
{
    /// <summary>Added to the rest local position.</summary>
    Position,
    /// <summary>Euler degrees (Z, X, Y order) applied after the rest local rotation.</summary>
    Rotation,
    /// <summary>Rest local scale multiplied per axis by (1 + value).</summary>
    Scale,
}

public readonly record struct PoseKey(float Time, Vector3 Value);

/// <summary>
/// One animated value of one part of a model, as a function of the state's normalized time t in [0, 1]: either
/// keys (linear or smooth between them) or a sine wave of a whole number of cycles, which loops seamlessly.
/// The part is found by <see cref="Path"/> below the animator's object ("" is the animator's object itself).
/// </summary>
public sealed class PoseTrack
{
    readonly PoseKey[]? _keys;

    PoseTrack(string path, PoseChannel channel, PoseKey[]? keys)
    {
        Path = path ?? "";
        Channel = channel;
        _keys = keys;
    }

    public string Path { get; }
    public PoseChannel Channel { get; }
    public bool Smooth { get; init; } = true;
    public Vector3 Amplitude { get; init; }
    public float Cycles { get; init; } = 1f;
    /// <summary>Wave phase in cycles (0.5 is half a cycle later).</summary>
    public float Phase { get; init; }
    /// <summary>Constant added to the wave.</summary>
    public Vector3 Offset { get; init; }
    public bool IsWave => _keys is null;
    public ReadOnlySpan<PoseKey> Keys => _keys;

    /// <summary>A keyed track; keys are sorted by time, and held flat before the first and after the last.</summary>
    public static PoseTrack Keyed(string path, PoseChannel channel, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A keyed track needs at least one key.", nameof(keys));
        return new PoseTrack(path, channel, keys.OrderBy(k => k.Time).ToArray());
    }

    public static PoseTrack Keyed(string path, PoseChannel channel, bool smooth, params PoseKey[] keys)
        => new(path, channel, Keyed(path, channel, keys)._keys) { Smooth = smooth };

    /// <summary>Offset + amplitude × sin(2π (cycles × t + phase)).</summary>
    public static PoseTrack Wave(string path, PoseChannel channel, Vector3 amplitude, float cycles = 1f, float phase = 0f, Vector3 offset = default)
        => new(path, channel, null) { Amplitude = amplitude, Cycles = cycles, Phase = phase, Offset = offset };

    public Vector3 Sample(float t)
    {
        PoseKey[]? k = _keys;
        if (k is null) return Offset + Amplitude * MathF.Sin(2f * MathF.PI * (Cycles * t + Phase));
        if (t <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        PoseKey a = k[i - 1], b = k[i];
        float span = b.Time - a.Time;
        float f = span <= 0f ? 1f : (t - a.Time) / span;
        if (Smooth) f = f * f * (3f - 2f * f);
        return Vector3.Lerp(a.Value, b.Value, f);
    }
}

/// <summary>
/// A procedural motion: the tracks an animator state applies to the model's parts. Shared by every unit using it.
/// Animators resolve the tracks' parts when they bind (first evaluation, or <see cref="Animator.Rebind"/>), so add
/// tracks before the clip is in use.
/// </summary>
public sealed class PoseClip
{
    readonly List<PoseTrack> _tracks = new();

    public PoseClip(string name = "Pose") => Name = name;

    public string Name { get; }
    public IReadOnlyList<PoseTrack> Tracks => _tracks;

    public PoseClip Add(PoseTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    public PoseClip Keyed(string path, PoseChannel channel, params PoseKey[] keys) => Add(PoseTrack.Keyed(path, channel, keys));

    public PoseClip Wave(string path, PoseChannel channel, Vector3 amplitude, float cycles = 1f, float phase = 0f, Vector3 offset = default)
        => Add(PoseTrack.Wave(path, channel, amplitude, cycles, phase, offset));
}
