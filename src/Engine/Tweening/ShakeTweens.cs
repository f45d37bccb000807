using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// A punch: the value swings away from its start in the punch direction and back, <see cref="Vibrato"/> swings in
/// all, shrinking to nothing at the end, so the tween always ends exactly where it began. Elasticity sets how far
/// the back-swings go past the start (0: never, 1: as far as the forward swing).
/// </summary>
internal sealed class PunchTween : TweenCore
{
    internal Accessor<Vector3> Access;
    internal Vector3 Punch;
    internal int Vibrato;
    internal float Elasticity;
    Vector3 _base;

    internal static PunchTween Create(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        PunchTween t = Pool<PunchTween>.Take();
        t.Activate(Ease.Linear);
        t.Duration = Math.Max(0f, duration);
        t.Punch = punch;
        t.Vibrato = Math.Max(1, vibrato);
        t.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    protected override void Startup() => _base = Access.Read();

    protected override void Apply(float eased, int loop)
    {
        float wave = MathF.Sin(eased * Vibrato * MathF.PI);
        if (wave < 0f) wave *= Elasticity;
        Access.Write(_base + Punch * (wave * (1f - eased)));
    }

    protected override void Release()
    {
        Access.Clear();
        Pool<PunchTween>.Return(this);
    }
}

/// <summary>
/// A shake: the value jumps between random offsets around its start and comes back to it at the end. There are
/// about <c>vibrato × duration</c> offsets (at least one); each points roughly opposite the previous one, turned
/// by a random angle of up to <c>randomness</c> degrees, sized by <c>strength</c> per axis, and with fade-out the
/// offsets shrink towards the end. The offsets are drawn when the shake starts, from the tweens' seeded random
/// source, so a run repeats exactly.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    internal Accessor<Vector3> Access;
    internal Vector3 Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool Snapping;
    internal bool FadeOut;
    /// <summary>Where the offsets are drawn from; the world's picture stream when not given.</summary>
    internal Random? Source;
    Vector3 _base;
    Vector3[] _points = new Vector3[8];
    int _segments;

    internal static ShakeTween Create(float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        ShakeTween t = Pool<ShakeTween>.Take();
        t.Activate(Ease.Linear);
        t.Duration = Math.Max(0f, duration);
        t.Strength = strength;
        t.Vibrato = Math.Max(1, vibrato);
        t.Randomness = Math.Clamp(randomness, 0f, 180f);
        t.Snapping = snapping;
        t.FadeOut = fadeOut;
        t.Source = null;
        return t;
    }

    protected override void Startup()
    {
        _base = Access.Read();
        int offsets = Math.Max(1, (int)MathF.Round(Vibrato * (float)Duration) - 1);
        _segments = offsets + 1;
        if (_points.Length < _segments + 1) _points = new Vector3[Math.Max(_segments + 1, _points.Length * 2)];
        Random random = Source ?? World.Current.Visual;
        _points[0] = Vector3.Zero;
        Vector3 dir = RandomUnit(random);
        for (int k = 1; k <= offsets; k++)
        {
            if (k > 1) dir = Turn(-dir, random, Randomness);
            float fade = FadeOut && offsets > 1 ? 1f - (k - 1) / (float)(offsets) : 1f;
            _points[k] = dir * Strength * fade;
        }
        _points[_segments] = Vector3.Zero;
    }

    protected override void Apply(float eased, int loop)
    {
        float s = Math.Clamp(eased, 0f, 1f) * _segments;
        int k = Math.Min((int)s, _segments - 1);
        Vector3 offset = Vector3.Lerp(_points[k], _points[k + 1], s - k);
        Vector3 v = _base + offset;
        if (Snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        Access.Write(v);
    }

    static Vector3 RandomUnit(Random random)
    {
        // Uniform on the sphere: a uniform height and a uniform angle around it.
        float z = random.NextSingle() * 2f - 1f;
        float a = random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary><paramref name="dir"/> turned by up to <paramref name="maxDegrees"/> about a random perpendicular axis.</summary>
    static Vector3 Turn(Vector3 dir, Random random, float maxDegrees)
    {
        if (maxDegrees <= 0f) return dir;
        Vector3 axis = Vector3.Cross(dir, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        axis = Vector3.Normalize(axis);
        float angle = (random.NextSingle() * 2f - 1f) * maxDegrees * (MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)));
    }

    protected override void Release()
    {
        Access.Clear();
        Pool<ShakeTween>.Return(this);
    }
}
