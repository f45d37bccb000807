using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using EngineTime = Hivefront.Engine.Core.Time;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// A particle emitter. Systems step once per frame after LateUpdate, on scaled game time (or real time with
/// <see cref="MainModule.UseUnscaledTime"/>), so they emit from where their object ended the frame. Each step first
/// ages and moves the live particles (dead ones are removed), then emits: the steady rate and any bursts whose
/// time falls in the step. Randomness comes from the system's own seeded generator, so a run repeats exactly.
/// <para>
/// A stopped system still finishes its live particles. Deactivating the object clears them; activating it plays
/// the system from the start when <see cref="MainModule.PlayOnAwake"/>. Particle positions are in the world, or
/// in the emitter's frame (its position and rotation, not its scale) for local simulation.
/// </para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Gravity the particles feel, times <see cref="MainModule.GravityModifier"/>.</summary>
    public static Vector3 Gravity { get => World.Current.Particles.Gravity; set => World.Current.Particles.Gravity = value; }

    const float SubStep = 1f / 60f;

    int _registrySlot = -1;

    /// <summary>The system's place in the world's enabled set; a move carries its busy mark along.</summary>
    internal int registrySlot
    {
        get => _registrySlot;
        set
        {
            _registrySlot = value;
            if (value >= 0) World.Current.Particles.SetBusy(value, !IsIdle);
        }
    }

    /// <summary>Tells the frame step this system has something to do again.</summary>
    void MarkBusy()
    {
        if (_registrySlot >= 0) World.Current.Particles.SetBusy(_registrySlot, true);
    }

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    // The first this many particles have aged since their colour and size were last worked out.
    int _appearanceStale;
    bool _playing, _paused, _emitting, _finishPending;
    double _time;
    float _delayLeft;
    double _rateCarry;
    uint _rng = 1;
    uint _seed;
    bool _seedSet;

    /// <summary>
    /// The root canvas the system lay under in the last canvas update: an interface effect, drawn by that canvas
    /// over its graphics and in its pixel space instead of in the 3D world. Null for world effects.
    /// </summary>
    public UI.Canvas? Canvas { get; internal set; }

    public MainModule Main { get; } = new();
    public EmissionModule Emission { get; } = new();
    public ShapeModule Shape { get; } = new();
    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();
    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();
    public ParticleRenderModule Renderer { get; } = new();

    /// <summary>Seed of this system's generator; a new one from the run's sequence on each Play when <see cref="UseAutoRandomSeed"/>.</summary>
    public uint RandomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            _seedSet = true;
            UseAutoRandomSeed = false;
            _rng = value == 0 ? 0x9E3779B9u : value;
        }
    }

    public bool UseAutoRandomSeed { get; set; } = true;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing, their colour and size up to date. Valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            ResolveAppearance();
            return _particles.AsSpan(0, _count);
        }
    }

    /// <summary>Nothing to step: not playing, no particles, no stop action waiting.</summary>
    internal bool IsIdle => !_playing && _count == 0 && !_finishPending;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;
    public bool IsEmitting => _playing && !_paused && _emitting;

    /// <summary>Still emitting or with live particles (including child systems).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if ((_playing && _emitting) || _count > 0) return true;
        return withChildren && AnyChild(Transform, static ps => ps.IsAlive(false));
    }

    // ----- control -----

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting) ForChildren(Transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmitting));
            else ForChildren(Transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
        }
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        _appearanceStale = 0;
        if (withChildren) ForChildren(Transform, static ps => ps._count = 0);
    }

    public void Pause(bool withChildren = true)
    {
        _paused = true;
        if (withChildren) ForChildren(Transform, static ps => ps._paused = true);
    }

    /// <summary>Emits <paramref name="count"/> particles now, with the main settings, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        EmitNow(count);
    }

    /// <summary>
    /// Runs the system forward by <paramref name="t"/> seconds at once (in steps of 1/60 s), from the start when
    /// <paramref name="restart"/>, and leaves it paused there: for previews and for tests.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        SimulateSelf(t, restart);
        if (!withChildren) return;
        if (restart) ForChildren(Transform, ps => ps.SimulateSelf(t, true));
        else ForChildren(Transform, ps => ps.SimulateSelf(t, false));
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer, buffer.Length, 0);

    public int GetParticles(Particle[] buffer, int size, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ResolveAppearance();
        int n = Math.Max(0, Math.Min(Math.Min(size, buffer.Length), _count - offset));
        Array.Copy(_particles, offset, buffer, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="buffer"/> (up to the maximum count).</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Max(0, Math.Min(Math.Min(size, buffer.Length), Main.MaxParticles));
        EnsureCapacity(n);
        Array.Copy(buffer, _particles, n);
        _count = n;
        _appearanceStale = 0;
        if (n > 0) MarkBusy();
    }

    public void SetParticles(Particle[] buffer) => SetParticles(buffer, buffer.Length);

    /// <summary>From the frame particle positions are kept in (local or world) to the world.</summary>
    public Matrix4x4 SimulationToWorld()
    {
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.World) return Matrix4x4.Identity;
        return Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
    }

    // ----- per system -----

    void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing) return;
        Restart();
        if (Main.Prewarm && Main.Loop) RunFor(Main.Duration);
    }

    void StopSelf(ParticleSystemStopBehavior behavior)
    {
        bool wasPlaying = _playing;
        _playing = false;
        _paused = false;
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (wasPlaying) _finishPending = true;
    }

    void SimulateSelf(float t, bool restart)
    {
        if (restart)
        {
            _count = 0;
            _playing = false;
            _paused = false;
            Restart();
        }
        else if (!_playing && !_paused) Restart();
        _paused = false;
        RunFor(t);
        _paused = true;
    }

    void Restart()
    {
        _playing = true;
        MarkBusy();
        _emitting = true;
        _finishPending = false;
        _time = 0;
        _rateCarry = 0;
        _delayLeft = Math.Max(0f, Main.StartDelay);
        if (UseAutoRandomSeed || !_seedSet)
        {
            _seed = World.Current.Particles.NextSeed();
            _seedSet = true;
        }
        _rng = _seed == 0 ? 0x9E3779B9u : _seed;
    }

    void EnsureSeeded()
    {
        if (_seedSet) return;
        _seed = World.Current.Particles.NextSeed();
        _seedSet = true;
        _rng = _seed == 0 ? 0x9E3779B9u : _seed;
    }

    void RunFor(float seconds)
    {
        if (!(seconds > 0f)) return;
        // Equal steps of at most 1/60 s, so a preview lands on the same counts as frames would.
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / SubStep - 1e-4f));
        float dt = seconds / n;
        for (int i = 0; i < n; i++) Step(dt);
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds (already scaled).</summary>
    internal void Step(float dt)
    {
        if (_paused || dt <= 0f) return;
        if (_count > 0) Age(dt);
        if (_playing && _emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _finishPending = true;
        }
    }

    /// <summary>The stop action, once the system has stopped and its last particle has gone.</summary>
    internal void FinishIfDone()
    {
        if (!_finishPending || _playing || _count > 0) return;
        _finishPending = false;
        switch (Main.StopAction)
        {
            case ParticleSystemStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    void Age(float dt)
    {
        Vector3 g = Gravity * Main.GravityModifier * dt;
        if (g != Vector3.Zero && Main.SimulationSpace == ParticleSystemSimulationSpace.Local)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        Particle[] ps = _particles;
        // Backwards, so the particle swapped into a dead one's place has already been stepped.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref ps[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
        // Colour and size wait until someone looks (the renderer, once a frame): headless, nobody does.
        _appearanceStale = _count;
    }

    /// <summary>Colour and size over lifetime for the particles that aged since they were last worked out.</summary>
    void ResolveAppearance()
    {
        int n = Math.Min(_appearanceStale, _count);
        _appearanceStale = 0;
        if (n == 0) return;
        bool colour = ColorOverLifetime.Enabled, size = SizeOverLifetime.Enabled;
        Gradient grad = ColorOverLifetime.Color;
        Animation.AnimationCurve curve = SizeOverLifetime.Size;
        Particle[] ps = _particles;
        for (int i = 0; i < n; i++)
        {
            ref Particle p = ref ps[i];
            float age = p.NormalizedAge;
            p.Color = colour ? p.StartColor * grad.Evaluate(age) : p.StartColor;
            p.Size = size ? p.StartSize * curve.Evaluate(age) : p.StartSize;
        }
    }

    void EmitOver(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
            if (dt <= 0f) return;
        }
        double duration = Math.Max(1e-4, Main.Duration);
        double from = _time, to = _time + dt;
        while (to >= duration)
        {
            EmitSpan(from, duration);
            if (!Main.Loop)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            to -= duration;
            from = 0;
        }
        EmitSpan(from, to);
        _time = to;
    }

    /// <summary>Emission for the part [<paramref name="from"/>, <paramref name="to"/>) of one cycle.</summary>
    void EmitSpan(double from, double to)
    {
        if (!Emission.Enabled) return;
        float rate = Emission.RateOverTime.IsConstant ? Emission.RateOverTime.Constant : Emission.RateOverTime.Evaluate(Next01());
        if (rate > 0f)
        {
            _rateCarry += rate * (to - from);
            int n = (int)Math.Floor(_rateCarry + 1e-6);
            if (n > 0)
            {
                _rateCarry -= n;
                EmitNow(n);
            }
        }
        List<ParticleBurst> bursts = Emission.Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                double at = burst.Time + c * (double)burst.Interval;
                if (at >= from && at < to) EmitNow(burst.Count);
            }
        }
    }

    void EmitNow(int count)
    {
        int room = Main.MaxParticles - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        MarkBusy();
        EnsureCapacity(_count + count);
        bool world = Main.SimulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 origin = world ? Transform.Position : Vector3.Zero;
        Quaternion rot = world ? Transform.Rotation : Quaternion.Identity;
        Quaternion shapeRot = Transform.Euler(Shape.Rotation);
        MainModule m = Main;
        bool colour = ColorOverLifetime.Enabled, size = SizeOverLifetime.Enabled;
        for (int i = 0; i < count; i++)
        {
            SampleShape(out Vector3 pos, out Vector3 dir);
            pos = Shape.Position + Vector3.Transform(pos, shapeRot);
            dir = Vector3.Transform(dir, shapeRot);
            ref Particle p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(pos, rot);
            p.Velocity = Vector3.Transform(dir, rot) * m.StartSpeed.Evaluate(Next01());
            p.StartLifetime = p.RemainingLifetime = m.StartLifetime.Evaluate(Next01());
            p.StartSize = m.StartSize.Evaluate(Next01());
            p.StartColor = m.StartColor.Evaluate(Next01());
            p.RandomSeed = NextUInt();
            p.Color = colour ? p.StartColor * ColorOverLifetime.Color.Evaluate(0f) : p.StartColor;
            p.Size = size ? p.StartSize * SizeOverLifetime.Size.Evaluate(0f) : p.StartSize;
        }
    }

    void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        ShapeModule s = Shape;
        if (!s.Enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float radius = s.Radius * RadialFraction(s.RadiusThickness);
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomDirection();
                if (s.ShapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                pos = dir * radius;
                break;
            case ParticleSystemShapeType.Box:
                Vector3 half = s.BoxSize * 0.5f;
                pos = new Vector3((Next01() * 2f - 1f) * half.X, (Next01() * 2f - 1f) * half.Y, (Next01() * 2f - 1f) * half.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
                {
                    float a = Next01() * MathF.Tau;
                    var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    pos = outward * radius;
                    dir = outward;
                    break;
                }
            default: // cone along +Z
                {
                    float a = Next01() * MathF.Tau;
                    var around = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    // Off-axis particles lean out more, so the spray widens evenly; a point cone fills the angle.
                    float spread = s.Radius > 1e-6f ? radius / s.Radius : MathF.Sqrt(Next01());
                    pos = around * radius;
                    float tilt = Math.Clamp(s.Angle, 0f, 90f) * Mathf.Deg2Rad * spread;
                    dir = Vector3.Normalize(new Vector3(around.X * MathF.Sin(tilt), around.Y * MathF.Sin(tilt), MathF.Cos(tilt)));
                    break;
                }
        }
    }

    /// <summary>A radius fraction uniform over the area or volume band the thickness allows.</summary>
    float RadialFraction(float thickness)
    {
        float inner = 1f - Mathf.Clamp01(thickness);
        return MathF.Sqrt(inner * inner + (1f - inner * inner) * Next01());
    }

    Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    uint NextUInt()
    {
        // xorshift32: tiny, fast and plenty for effects.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return x;
    }

    float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        int size = Math.Max(8, _particles.Length * 2);
        while (size < n) size *= 2;
        Array.Resize(ref _particles, Math.Min(size, Math.Max(n, Main.MaxParticles)));
    }

    // ----- children -----

    static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            ParticleSystem? ps = c.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null) act(ps);
            ForChildren(c, act);
        }
    }

    static bool AnyChild(Transform t, Func<ParticleSystem, bool> test)
    {
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            ParticleSystem? ps = c.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null && test(ps)) return true;
            if (AnyChild(c, test)) return true;
        }
        return false;
    }

    // ----- registration -----

    internal override void EngineEnable()
    {
        UI.RectTransform.ForgetCanvasParts(this);
        World.Current.Rendering.EnabledParticles.Add(this);
        if (Main.PlayOnAwake)
        {
            _count = 0;
            _playing = false;
            _paused = false;
            PlaySelf();
        }
    }

    internal override void EngineDisable()
    {
        World.Current.Rendering.EnabledParticles.Remove(this);
        _count = 0;
        _playing = false;
        _paused = false;
        _emitting = false;
        _finishPending = false;
    }

    internal float FrameDelta(float scaled, float unscaled) => (Main.UseUnscaledTime ? unscaled : scaled) * Main.SimulationSpeed;
}

/// <summary>Steps every enabled particle system once per frame, after LateUpdate. One per world.</summary>
internal sealed class ParticleSystemManager
{
    uint _seedSequence = 0x2545F491u;
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    // Set while the system in that slot of the enabled set may have something to do. Pooled effects sit enabled
    // and spent most of the time; the step passes their slots without touching them.
    readonly SlotBits _busy = new();

    internal void SetBusy(int slot, bool on) => _busy.Set(slot, on);

    /// <summary>Seeds for systems that pick their own: a fixed sequence per world, so runs repeat.</summary>
    public uint NextSeed()
    {
        _seedSequence = _seedSequence * 1664525u + 1013904223u;
        return _seedSequence;
    }

    public static void Step() => Step(World.Current);

    /// <summary>Steps <paramref name="world"/>'s busy particle systems (its frame, with it current).</summary>
    public static void Step(World world)
    {
        EnabledSet<ParticleSystem> systems = world.Rendering.EnabledParticles;
        ParticleSystemManager m = world.Particles;
        float scaled = EngineTime.DeltaTime, unscaled = EngineTime.UnscaledDeltaTime;
        // Backwards: a stop action may disable a system (taking it out of the set) during the walk.
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (i >= systems.Count || !m._busy.Get(i)) continue;
            ParticleSystem ps = systems[i];
            if (!ps.IsIdle)
            {
                try
                {
                    ps.Step(ps.FrameDelta(scaled, unscaled));
                    ps.FinishIfDone();
                }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (ps.IsIdle && ps.registrySlot >= 0) m.SetBusy(ps.registrySlot, false);
        }
    }
}
