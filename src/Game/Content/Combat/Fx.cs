using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Content.Combat;

/// <summary>Colours the combat effects share, so each side and each element reads the same everywhere.</summary>
public static class FxColors
{
    public static readonly Color Spark = Color.FromBytes(255, 236, 150);
    public static readonly Color Fire = Color.FromBytes(255, 150, 40);
    public static readonly Color Ember = Color.FromBytes(255, 90, 20);
    public static readonly Color Smoke = Color.FromBytes(150, 140, 128, 120);
    public static readonly Color Dust = Color.FromBytes(196, 170, 128, 210);
    public static readonly Color Cyan = Color.FromBytes(90, 210, 255);
    public static readonly Color Steel = Color.FromBytes(170, 200, 235);
    public static readonly Color BlueWhite = Color.FromBytes(200, 235, 255);
    public static readonly Color Gold = Color.FromBytes(255, 205, 70);
    public static readonly Color Acid = Color.FromBytes(130, 255, 60);
    public static readonly Color AcidDark = Color.FromBytes(60, 170, 30);
    public static readonly Color Crimson = Color.FromBytes(220, 36, 44);
    public static readonly Color Bone = Color.FromBytes(235, 222, 190);
    public static readonly Color Amber = Color.FromBytes(255, 176, 60);
}

/// <summary>
/// Builders for the pieces the combat effects are made of: particle bursts and streams that live in the world,
/// glowing unlit meshes that grow and fade, cones and rings. Each builder adds a child to the effect's root.
/// </summary>
public static class Fx
{
    /// <summary>Settings of one particle system; the defaults make a short additive spark burst.</summary>
    public sealed class Emit
    {
        public int Count = 12;
        /// <summary>Particles per second for a stream; 0 makes a one-off burst of <see cref="Count"/>.</summary>
        public float Rate;
        public Color From = Color.White, To = Color.White;
        public MinMaxCurve Speed = new(2f, 4f);
        public MinMaxCurve Life = new(0.2f, 0.4f);
        public MinMaxCurve Size = new(0.1f, 0.2f);
        public ParticleSystemShapeType Shape = ParticleSystemShapeType.Sphere;
        public float Radius = 0.1f;
        /// <summary>1 fills the shape's volume, 0 emits from its surface only.</summary>
        public float RadiusThickness = 1f;
        public float Angle = 25f;
        public float Gravity;
        public bool Additive = true;
        /// <summary>Euler degrees of the emitter: a cone points along its +Z.</summary>
        public Vector3 Rotation;
        public Vector3 Offset;
        /// <summary>Grow (above 1) or shrink (below 1) over each particle's life.</summary>
        public float EndSize = 0.3f;
        public float Delay;
        /// <summary>Seconds a stream emits per cycle; it loops.</summary>
        public float Duration = 1f;
        public ParticleSystemSimulationSpace Space = ParticleSystemSimulationSpace.World;
        public Vector3 Box = Vector3.One;
    }

    public static ParticleSystem Particles(Transform parent, string name, Emit e)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = e.Offset;
        go.Transform.LocalRotation = Transform.Euler(e.Rotation);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        bool stream = e.Rate > 0f;
        ps.Main.Loop = stream;
        ps.Main.Duration = stream ? e.Duration : 0.05f;
        ps.Main.StartDelay = e.Delay;
        ps.Main.StartLifetime = e.Life;
        ps.Main.StartSpeed = e.Speed;
        ps.Main.StartSize = e.Size;
        ps.Main.StartColor = new MinMaxGradient(e.From, e.To);
        ps.Main.GravityModifier = e.Gravity;
        ps.Main.SimulationSpace = e.Space;
        ps.Main.MaxParticles = stream ? Math.Max(8, (int)MathF.Ceiling(e.Rate * e.Life.Max) + 4) : e.Count;
        ps.Emission.RateOverTime = stream ? e.Rate : 0f;
        if (!stream) ps.Emission.AddBurst(0f, e.Count);
        ps.Shape.ShapeType = e.Shape;
        ps.Shape.Radius = e.Radius;
        ps.Shape.RadiusThickness = e.RadiusThickness;
        ps.Shape.Angle = e.Angle;
        ps.Shape.BoxSize = e.Box;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.White.WithAlpha(0.8f)), new GradientKey(1f, Color.White.WithAlpha(0f)));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(1f, e.EndSize);
        ps.Renderer.Blend = e.Additive ? ParticleBlendMode.Additive : ParticleBlendMode.Alpha;
        return ps;
    }

    /// <summary>A glowing unlit mesh under <paramref name="parent"/>; give it an <see cref="FxAnimate"/> to grow or fade it.</summary>
    public static GameObject Glow(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = Transform.Euler(euler);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(color) { Unlit = true, Name = name };
        return go;
    }

    /// <summary>A lit mesh part (shells, canisters, plates) with an optional glow.</summary>
    public static GameObject Solid(Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Color? glow = null, Vector3 euler = default)
    {
        GameObject go = Glow(parent, name, mesh, color, position, scale, euler);
        Material m = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.Unlit = false;
        m.EmissionColor = glow ?? Color.Black;
        return go;
    }

    /// <summary>Grows <paramref name="go"/> from <paramref name="from"/> to <paramref name="to"/> times its scale while it fades out over <paramref name="seconds"/>.</summary>
    public static FxAnimate Fade(GameObject go, float seconds, float from = 1f, float to = 1f, float alphaFrom = 1f, float alphaTo = 0f)
    {
        FxAnimate a = go.AddComponent<FxAnimate>();
        a.duration = seconds;
        a.scaleFrom = from;
        a.scaleTo = to;
        a.alphaFrom = alphaFrom;
        a.alphaTo = alphaTo;
        return a;
    }

    /// <summary>A light burst that fades in a blink: the core of every flash and blast.</summary>
    public static GameObject Flash(Transform parent, Color color, float size, float seconds, Vector3 position = default)
    {
        GameObject f = Glow(parent, "Flash", Primitives.Sphere, color, position, new Vector3(size));
        Fade(f, seconds, 0.6f, 1.4f, color.A, 0f);
        return f;
    }

    /// <summary>A flat ring on the ground that spreads out and fades: shockwaves, landings, auras.</summary>
    public static GameObject Shockwave(Transform parent, Color color, float radius, float seconds, float height = 0.05f)
    {
        GameObject r = Glow(parent, "Shockwave", RingMesh, color, new Vector3(0f, height, 0f), new Vector3(radius));
        Fade(r, seconds, 0.2f, 1f, color.A, 0f);
        return r;
    }

    // Built once per process on first use (any world's thread) and never changed: shared by every world.
    static readonly Lazy<Mesh> s_ring = new(() => BuildRing(0.75f, 1f, 40)), s_disc = new(() => BuildRing(0f, 1f, 32)), s_cone = new(() => BuildCone(24));

    /// <summary>A flat ring of radius 1 (inner 0.75) facing up.</summary>
    public static Mesh RingMesh => s_ring.Value;

    /// <summary>A flat disc of radius 1 facing up.</summary>
    public static Mesh DiscMesh => s_disc.Value;

    /// <summary>A cone along +Z from its tip at the origin to a base of radius 1 at z = 1, open at the base.</summary>
    public static Mesh ConeMesh => s_cone.Value;

    static Mesh BuildRing(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var o1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            b.AddQuad(o0 * inner, o1 * inner, o1 * outer, o0 * outer, Vector3.UnitY, Color.White);
        }
        return b.ToMesh(inner > 0f ? "FxRing" : "FxDisc");
    }

    static Mesh BuildCone(int segments)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 1f);
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 1f);
            Vector3 mid = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2f), MathF.Sin((a0 + a1) / 2f), -0.5f));
            int t = b.AddVertex(Vector3.Zero, mid, Vector2.Zero, Color.White);
            int v0 = b.AddVertex(p0, mid, Vector2.UnitX, Color.White);
            int v1 = b.AddVertex(p1, mid, Vector2.One, Color.White);
            b.AddTriangle(t, v0, v1, mid);
            b.AddTriangle(t, v1, v0, -mid);
        }
        return b.ToMesh("FxCone");
    }
}

/// <summary>
/// Grows, spins and fades one glowing part of an effect from the moment its object is shown; a pooled effect
/// starts over at each hand-out. Looping parts pulse for as long as they are shown.
/// </summary>
public sealed class FxAnimate : MonoBehaviour
{
    public float duration = 0.3f;
    public float scaleFrom = 1f, scaleTo = 1f;
    public float alphaFrom = 1f, alphaTo;
    /// <summary>Plays again from the start at the end of each <see cref="duration"/> (a pulse) instead of holding the end.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (value) WakeUpdate();
        }
    }
    /// <summary>Degrees per second about the object's own up axis.</summary>
    public float spin
    {
        get => _spin;
        set
        {
            _spin = value;
            if (value != 0f) WakeUpdate();
        }
    }
    /// <summary>Hold off the start this many seconds, showing nothing.</summary>
    public float delay;
    /// <summary>Units the part climbs over its <see cref="duration"/> (a scan band).</summary>
    public float rise;

    bool _loop;
    float _spin;
    Vector3 _baseScale, _basePosition;
    Material? _material;
    Color _color;
    float _t;
    // Played through and holding its end, with nothing left to move: nothing to do until shown again.
    bool _finished;

    protected override void Awake()
    {
        _baseScale = Transform.LocalScale;
        _basePosition = Transform.LocalPosition;
        _material = GetComponent<MeshRenderer>()?.SharedMaterial;
        _color = _material?.Color ?? Color.White;
    }

    protected override void OnEnable()
    {
        _t = -delay;
        _finished = false;
        Apply(0f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _t += dt;
        if (spin != 0f) Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * Mathf.Deg2Rad * dt);
        if (_t < 0f) return;
        float d = MathF.Max(duration, 1e-3f);
        if (loop && _t >= d) _t %= d;
        Apply(Math.Clamp(_t / d, 0f, 1f));
        _finished = !loop && spin == 0f && _t >= d;
        // Held at its end until shown again: the next hand-out's enable wakes it.
        if (_finished) SleepUpdate();
    }

    // A part that has played through holds its end: the same values again are not written, so its transform is
    // not marked moved every frame for nothing.
    void Apply(float f)
    {
        bool waiting = _t < 0f;
        Transform t = Transform;
        Vector3 scale = _baseScale * (waiting ? 0f : Mathf.Lerp(scaleFrom, scaleTo, f));
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (rise != 0f)
        {
            Vector3 at = _basePosition + new Vector3(0f, rise * f, 0f);
            if (t.LocalPosition != at) t.LocalPosition = at;
        }
        if (_material is not null)
        {
            Color c = _color.WithAlpha(waiting ? 0f : Mathf.Lerp(alphaFrom, alphaTo, f));
            if (_material.Color != c) _material.Color = c;
        }
    }
}
