using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each has the transform as its target, so
/// <see cref="KillTweens"/> (or <see cref="Tween.KillTarget"/>) stops them, and they end quietly when the object
/// is destroyed. The accessors are static, so starting one allocates nothing once the pools are warm.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Tween.Make<Vector3, Vector3Math>(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration, snapping);

    public static Tween TweenMoveX(this Transform t, float end, float duration, bool snapping = false)
        => Tween.Make<float, FloatMath>(t, static o => ((Transform)o).Position.X, static (o, v) => SetX((Transform)o, v, false), end, duration, snapping);

    public static Tween TweenMoveY(this Transform t, float end, float duration, bool snapping = false)
        => Tween.Make<float, FloatMath>(t, static o => ((Transform)o).Position.Y, static (o, v) => SetY((Transform)o, v, false), end, duration, snapping);

    public static Tween TweenMoveZ(this Transform t, float end, float duration, bool snapping = false)
        => Tween.Make<float, FloatMath>(t, static o => ((Transform)o).Position.Z, static (o, v) => SetZ((Transform)o, v, false), end, duration, snapping);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Tween.Make<Vector3, Vector3Math>(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration, snapping);

    public static Tween TweenLocalMoveX(this Transform t, float end, float duration, bool snapping = false)
        => Tween.Make<float, FloatMath>(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => SetX((Transform)o, v, true), end, duration, snapping);

    public static Tween TweenLocalMoveY(this Transform t, float end, float duration, bool snapping = false)
        => Tween.Make<float, FloatMath>(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => SetY((Transform)o, v, true), end, duration, snapping);

    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration, bool snapping = false)
        => Tween.Make<float, FloatMath>(t, static o => ((Transform)o).LocalPosition.Z, static (o, v) => SetZ((Transform)o, v, true), end, duration, snapping);

    /// <summary>
    /// Turns to the world rotation given in Euler degrees. <see cref="RotateMode.Fast"/> takes the shortest way
    /// (relative: turns by the angles about the world axes); <see cref="RotateMode.Beyond360"/> blends the angles,
    /// so a relative (0, 360, 0) spins once around.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Tween.Make<Quaternion, QuaternionMath>(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, Transform.Euler(endEuler), duration)
            : Tween.Make<Vector3, Vector3Math>(t, static o => ((Transform)o).EulerAngles, static (o, v) => ((Transform)o).EulerAngles = v, endEuler, duration);

    public static Tween TweenRotate(this Transform t, Quaternion end, float duration)
        => Tween.Make<Quaternion, QuaternionMath>(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, end, duration);

    /// <summary>As <see cref="TweenRotate(Transform, Vector3, float, RotateMode)"/>, relative to the parent.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Tween.Make<Quaternion, QuaternionMath>(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, Transform.Euler(endEuler), duration)
            : Tween.Make<Vector3, Vector3Math>(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, endEuler, duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion end, float duration)
        => Tween.Make<Quaternion, QuaternionMath>(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, end, duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
        => Tween.Make<Vector3, Vector3Math>(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    public static Tween TweenScale(this Transform t, float end, float duration) => TweenScale(t, new Vector3(end), duration);

    /// <summary>Swings the local scale by <paramref name="punch"/> and back; ends on the scale it started from.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local position by <paramref name="punch"/> and back; ends where it started.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tween.Punch(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position around where it is, up to <paramref name="strength"/> away on every axis, about
    /// <paramref name="vibrato"/> jumps a second, each turned from the opposite of the last by up to
    /// <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the jumps shrink towards the end. Ends
    /// where it started.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, Random? random = null)
        => TweenShakePosition(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, random);

    /// <summary>As the other overload, with a strength per axis (0 keeps an axis still); <paramref name="random"/> draws the offsets (else the picture stream).</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, Random? random = null)
        => Tween.Shake(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, duration, strength, vibrato,
            randomness, snapping, fadeOut, random);

    /// <summary>Kills every tween targeting this transform, or completes them first; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTarget(t, complete);

    static void SetX(Transform t, float v, bool local)
    {
        Vector3 p = local ? t.LocalPosition : t.Position;
        p.X = v;
        if (local) t.LocalPosition = p;
        else t.Position = p;
    }

    static void SetY(Transform t, float v, bool local)
    {
        Vector3 p = local ? t.LocalPosition : t.Position;
        p.Y = v;
        if (local) t.LocalPosition = p;
        else t.Position = p;
    }

    static void SetZ(Transform t, float v, bool local)
    {
        Vector3 p = local ? t.LocalPosition : t.Position;
        p.Z = v;
        if (local) t.LocalPosition = p;
        else t.Position = p;
    }
}
