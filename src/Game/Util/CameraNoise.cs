using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Util;

/// <summary>
/// Smooth hand-held noise on a camera's pose, scaled by <see cref="AmplitudeGain"/> and sped up by
/// <see cref="FrequencyGain"/> (both 0 at rest): what a camera shake turns up for a moment. The offset is added after
/// LateUpdate and taken away before the next frame's Update, so the game's camera code never sees it and the
/// camera does not drift.
/// </summary>
public sealed class CameraNoise : MonoBehaviour
{
    static readonly WorldLocal<List<CameraNoise>> s_active = new(static () => new List<CameraNoise>());
    static List<CameraNoise> Active => s_active.Value;

    /// <summary>Offset in metres per axis at an amplitude gain of 1.</summary>
    public Vector3 PositionAmplitude = new(0.12f, 0.12f, 0.04f);
    /// <summary>Tilt in degrees per axis (pitch, yaw, roll) at an amplitude gain of 1.</summary>
    public Vector3 RotationAmplitude = new(0.5f, 0.5f, 0.8f);
    /// <summary>Base speed of the noise in cycles per second, multiplied by the frequency gain.</summary>
    public float Frequency = 2f;
    public float AmplitudeGain;
    public float FrequencyGain;

    readonly float[] _phase = new float[12];
    float _time;
    bool _applied;
    Vector3 _basePosition, _shakenPosition;
    Quaternion _baseRotation, _shakenRotation;

    /// <summary>Before Update: every camera back to the pose its own code gave it.</summary>
    internal static void UnapplyAll()
    {
        for (int i = 0; i < Active.Count; i++) Active[i].Unapply();
    }

    /// <summary>After LateUpdate: the noise on top of the final pose, for drawing.</summary>
    internal static void ApplyAll()
    {
        for (int i = 0; i < Active.Count; i++) Active[i].Apply();
    }

    protected override void Awake()
    {
        Random random = GameRandom.Visual;
        for (int i = 0; i < _phase.Length; i++) _phase[i] = (float)(random.NextDouble() * Math.PI * 2);
    }

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable()
    {
        Unapply();
        Active.Remove(this);
    }

    /// <summary>The current offset: position in metres and rotation, zero when the gains are.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample()
    {
        if (AmplitudeGain == 0f) return (Vector3.Zero, Quaternion.Identity);
        Vector3 p = new(Wave(0), Wave(1), Wave(2));
        Vector3 r = new(Wave(3), Wave(4), Wave(5));
        return (p * PositionAmplitude * AmplitudeGain, Transform.Euler(r * RotationAmplitude * AmplitudeGain));
    }

    // Two sines at unrelated rates per channel: smooth, never repeating visibly, within [-1, 1].
    float Wave(int channel)
    {
        float t = _time * MathF.Tau;
        return 0.6f * MathF.Sin(t + _phase[channel * 2]) + 0.4f * MathF.Sin(t * 2.31f + _phase[channel * 2 + 1]);
    }

    void Apply()
    {
        _time += Time.DeltaTime * Frequency * FrequencyGain;
        if (AmplitudeGain == 0f) return;
        (Vector3 offset, Quaternion tilt) = Sample();
        Transform t = Transform;
        _basePosition = t.LocalPosition;
        _baseRotation = t.LocalRotation;
        _shakenPosition = _basePosition + Vector3.Transform(offset, _baseRotation);
        _shakenRotation = _baseRotation * tilt;
        t.LocalPosition = _shakenPosition;
        t.LocalRotation = _shakenRotation;
        // The transform keeps its rotation normalized: remember what it holds, or the check before the next Update
        // misses it and the camera keeps the tilt.
        _shakenPosition = t.LocalPosition;
        _shakenRotation = t.LocalRotation;
        _applied = true;
    }

    void Unapply()
    {
        if (!_applied) return;
        _applied = false;
        Transform t = Transform;
        // Someone who moved the camera in between wins.
        if (t.LocalPosition == _shakenPosition) t.LocalPosition = _basePosition;
        if (t.LocalRotation == _shakenRotation) t.LocalRotation = _baseRotation;
    }
}
