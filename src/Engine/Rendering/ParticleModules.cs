using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles live in the emitter's frame (its position and rotation) and move with it.</summary>
    Local,
    /// <summary>Particles are left where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>Removes every particle at once.</summary>
    StopEmittingAndClear,
    /// <summary>Stops making new particles; the live ones finish their lives.</summary>
    StopEmitting,
}

/// <summary>What a system does with its object once it has finished and its last particle has died.</summary>
public enum ParticleSystemStopAction { None, Disable, Destroy }

public enum ParticleSystemShapeType
{
    /// <summary>From inside a ball, outwards in every direction.</summary>
    Sphere,
    /// <summary>The forward (+Z) half of a sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ShapeModule.Radius"/> facing +Z, spreading by <see cref="ShapeModule.Angle"/>.</summary>
    Cone,
    /// <summary>From inside a box, along +Z.</summary>
    Box,
    /// <summary>From a flat ring or disc on the ground plane (XZ), outwards along it: shockwaves and auras.</summary>
    Circle,
}

/// <summary>How particles are blended into the picture.</summary>
public enum ParticleBlendMode
{
    /// <summary>Ordinary transparency: smoke, dust, debris.</summary>
    Alpha,
    /// <summary>Light adds up: sparks, muzzle flashes, glows.</summary>
    Additive,
}

/// <summary>A number that is either constant or drawn uniformly between two constants per particle.</summary>
public struct MinMaxCurve
{
    public float Min, Max;

    public MinMaxCurve(float constant) => Min = Max = constant;
    public MinMaxCurve(float min, float max) { Min = min; Max = max; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public readonly bool IsConstant => Min == Max;
    public readonly float Constant => Max;
    public readonly float Evaluate(float random01) => Min + (Max - Min) * random01;
    public override readonly string ToString() => IsConstant ? Max.ToString("0.###") : $"{Min:0.###}..{Max:0.###}";
}

/// <summary>A colour that is either constant or blended at random between two colours per particle.</summary>
public struct MinMaxGradient
{
    public Color Min, Max;

    public MinMaxGradient(Color constant) => Min = Max = constant;
    public MinMaxGradient(Color min, Color max) { Min = min; Max = max; }

    public static implicit operator MinMaxGradient(Color constant) => new(constant);

    public readonly Color Color => Max;
    public readonly Color Evaluate(float random01) => Color.LerpUnclamped(Min, Max, random01);
}

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> s.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>The settings every particle starts from, and the system's play length and limits.</summary>
public sealed class MainModule
{
    int _maxParticles = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    /// <summary>Seconds after Play before the first emission.</summary>
    public float StartDelay { get; set; }
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;
    public MinMaxGradient StartColor { get; set; } = Color.White;
    /// <summary>Fraction of <see cref="ParticleSystem.Gravity"/> that pulls on the particles.</summary>
    public float GravityModifier { get; set; }
    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Simulate on real time, so the effect plays on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>A looping system starts as if it had already run one full cycle.</summary>
    public bool Prewarm { get; set; }
    public ParticleSystemStopAction StopAction { get; set; }

    /// <summary>Live particles never exceed this; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }
}

/// <summary>How many particles are made: a steady rate per second and bursts at set times of each cycle.</summary>
public sealed class EmissionModule
{
    readonly List<ParticleBurst> _bursts = new();

    public bool Enabled { get; set; } = true;
    /// <summary>Particles per second (drawn once per frame when a range).</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;
    public int BurstCount => _bursts.Count;
    public ParticleBurst GetBurst(int index) => _bursts[index];
    public void AddBurst(float time, int count, int cycles = 1, float interval = 0.01f) => _bursts.Add(new ParticleBurst(time, count, cycles, interval));
    public void SetBursts(params ParticleBurst[] bursts)
    {
        _bursts.Clear();
        _bursts.AddRange(bursts);
    }
    public void ClearBursts() => _bursts.Clear();
    internal List<ParticleBurst> Bursts => _bursts;
}

/// <summary>Where particles appear and which way they start moving, in the emitter's frame.</summary>
public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Cone spread from its axis, degrees.</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>Fraction of the radius, from the outside in, that particles come from: 1 the whole volume, 0 the surface only.</summary>
    public float RadiusThickness { get; set; } = 1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Offset of the shape in the emitter's frame.</summary>
    public Vector3 Position { get; set; }
    /// <summary>Euler degrees of the shape in the emitter's frame.</summary>
    public Vector3 Rotation { get; set; }
}

public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>Multiplies the start colour, from birth (0) to death (1).</summary>
    public Gradient Color { get; set; } = Gradient.Constant(Core.Color.White);
}

public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>Multiplies the start size, from birth (0) to death (1).</summary>
    public AnimationCurve Size { get; set; } = AnimationCurve.Constant(1f);
}

/// <summary>How the backend draws the particles: camera-facing soft round sprites.</summary>
public sealed class ParticleRenderModule
{
    public bool Enabled { get; set; } = true;
    public ParticleBlendMode Blend { get; set; } = ParticleBlendMode.Alpha;
    /// <summary>The picture of a particle on a canvas (a coin, a star); without one it is a soft round dot.</summary>
    public UI.Texture2D? Texture { get; set; }
}

/// <summary>
/// One particle. <see cref="Color"/> and <see cref="Size"/> are what is drawn: the start values times the
/// over-lifetime modules, worked out by each simulation step.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public float Size;
    public Color Color;
    public uint RandomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Mathf.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}
