using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// A handle to a running tween: an animation of a value over time, with options set by chaining
/// (<c>Tween.To(() =&gt; x, v =&gt; x = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(done)</c>).
/// <para>
/// Tweens live in pools and are reused once they die, so the handle carries the version of the tween it was made
/// for: when that tween has died (finished, killed, or its target destroyed), the handle goes stale and everything
/// it does is ignored, even after the body has been reused by another tween. <c>default(Tween)</c> is a stale
/// handle, so a field can hold "no tween".
/// </para>
/// <para>
/// A tween starts on its own in the frame after it was made, reads its start value when it first passes its delay,
/// runs on game time (or real time with <see cref="SetUpdate"/>), and dies at its end unless told otherwise
/// (<see cref="SetAutoKill"/>). A tween inside a sequence is driven by the sequence: its playback controls do
/// nothing and its timing options are fixed once it was added.
/// </para>
/// </summary>
public readonly struct Tween
{
    readonly TweenCore? _core;
    readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? Live => _core is not null && _core.Version == _version ? _core : null;

    /// <summary>Ease of new tweens (sequences, punches and shakes start linear): ease-out quad, the usual soft landing.</summary>
    public static Ease DefaultEase { get => World.Current.Tweens.DefaultEase; set => World.Current.Tweens.DefaultEase = value; }

    // ----- state -----

    /// <summary>The tween is alive: not finished-and-removed, not killed.</summary>
    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { } c && c.Playing && !c.IsComplete && (c.Owner is null || c.Owner.Playing);
    /// <summary>Reached its end (only seen while alive: with auto-kill off, or inside a sequence).</summary>
    public bool IsComplete => Live is { IsComplete: true };
    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;
    /// <summary>Length of one loop in seconds, delay not included.</summary>
    public float Duration => Live is { } c ? (float)c.Duration : 0f;
    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => Live is { } c ? (float)c.FullDuration : 0f;
    public int CompletedLoops => Live?.CompletedLoops ?? 0;
    public object? Id => Live?.Id;
    public object? Target => Live?.Target;

    // ----- options -----

    TweenCore? Timing(string option)
    {
        TweenCore? c = Live;
        if (c is null) return null;
        if (c.Owner is not null || c.Started)
        {
            Debug.LogWarning($"Tween {option} ignored: set it before the tween starts and before adding it to a sequence.");
            return null;
        }
        return c;
    }

    /// <summary>Waits this many seconds before starting (once, not before every loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Timing("delay") is { } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Timing("loops") is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>An ease with a chosen overshoot, for the Back eases.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>A custom curve: normalized time in [0, 1] to progress (0 at the start, 1 at the end).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.CustomEase = curve;
        return this;
    }

    /// <summary>Runs on real time instead of game time, so it moves while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>An id to kill by (<see cref="KillId"/>); compared with Equals.</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>The object animated: <see cref="KillTarget"/> finds the tween by it, and it dies with a destroyed engine object.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.Started) c.Relative = relative;
        return this;
    }

    /// <summary>Whether the tween dies at its end (the default). One that stays can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>
    /// Plays from the given end value to the current value instead: the value jumps to the given one now. Set
    /// <see cref="SetRelative"/> first to start from an offset of the current value.
    /// </summary>
    public Tween From()
    {
        if (Live is { Started: false } c) c.From();
        return this;
    }

    public Tween OnStart(Action? callback)
    {
        if (Live is { } c) c.OnStart = callback;
        return this;
    }

    /// <summary>After every frame that showed a new value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>At the end of every loop, the last included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        if (Live is { } c) c.OnStepComplete = callback;
        return this;
    }

    /// <summary>Once, at the end of the last loop (or when completed early).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>When the tween dies: killed, or finished with auto-kill.</summary>
    public Tween OnKill(Action? callback)
    {
        if (Live is { } c) c.OnKill = callback;
        return this;
    }

    // ----- control -----

    TweenCore? Controllable => Live is { Owner: null } c ? c : null;

    public Tween Pause()
    {
        if (Controllable is { } c) c.Playing = false;
        return this;
    }

    public Tween Play()
    {
        if (Controllable is { } c) c.Playing = true;
        return this;
    }

    /// <summary>Back to the start (delay included), showing the start value, and playing.</summary>
    public Tween Restart()
    {
        if (Controllable is { } c)
        {
            c.Rewind();
            c.Playing = true;
        }
        return this;
    }

    /// <summary>Jumps to the end and fires the end's callbacks; an endless tween ends its current loop.</summary>
    public void Complete()
    {
        if (Controllable is not { } c) return;
        c.CompleteNow();
        if (c.Alive && c.IsComplete && c.AutoKill) c.Kill(false);
    }

    /// <summary>Kills the tween where it is, or first completes it. A stale handle does nothing.</summary>
    public void Kill(bool complete = false) => Controllable?.Kill(complete);

    /// <summary>A coroutine yield that waits until the tween completes or dies.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenCompletion(this);

    // ----- making tweens -----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make<float, FloatMath>(getter, setter, endValue, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make<Vector2, Vector2Math>(getter, setter, endValue, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make<Vector3, Vector3Math>(getter, setter, endValue, duration);
    /// <summary>Rotations take the shortest way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Make<Quaternion, QuaternionMath>(getter, setter, endValue, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Make<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>
    /// A tween of a property of <paramref name="target"/> through static accessors handed the target, so no closure
    /// is made per tween (<c>Tween.To(image, static o =&gt; ((Image)o).FillAmount, static (o, v) =&gt; ((Image)o).FillAmount = v, 1f, 0.3f)</c>).
    /// The tween's target is set to <paramref name="target"/>.
    /// </summary>
    public static Tween To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration)
        => Make<float, FloatMath>(target, getter, setter, endValue, duration);
    public static Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration)
        => Make<Vector2, Vector2Math>(target, getter, setter, endValue, duration);
    public static Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration)
        => Make<Vector3, Vector3Math>(target, getter, setter, endValue, duration);
    public static Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration)
        => Make<Quaternion, QuaternionMath>(target, getter, setter, endValue, duration);
    public static Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration)
        => Make<Color, ColorMath>(target, getter, setter, endValue, duration);

    /// <summary>A free value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        ValueTween<float, FloatMath> t = ValueTween<float, FloatMath>.Create(duration);
        t.Access.Set(null, onValue);
        t.SetFixed(from, to);
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds; kill the handle to cancel.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(unscaled);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks before it starts next frame.</summary>
    public static Sequence Sequence()
    {
        SequenceCore s = SequenceCore.Create();
        World.Current.Tweens.Add(s);
        return new Sequence(new Tween(s));
    }

    /// <summary>A punch of a vector value: it swings <paramref name="vibrato"/> times along <paramref name="punch"/> and settles back where it began.</summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        PunchTween t = PunchTween.Create(punch, duration, vibrato, elasticity);
        t.Access.Set(getter, setter);
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    /// <summary>A random shake of a vector value around its start, ending back on it (see the shake options on transforms).</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ShakeTween t = ShakeTween.Create(duration, strength, vibrato, randomness, snapping, fadeOut);
        t.Source = random;
        t.Access.Set(getter, setter);
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    internal static Tween Make<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration) where TMath : ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ValueTween<T, TMath> t = ValueTween<T, TMath>.Create(duration);
        t.Access.Set(getter, setter);
        t.SetEnd(endValue);
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    internal static Tween Make<T, TMath>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration,
        bool snapping = false) where TMath : ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ValueTween<T, TMath> t = ValueTween<T, TMath>.Create(duration);
        t.Access.Set(target, getter, setter);
        t.SetEnd(endValue);
        t.Snapping = snapping;
        t.Target = target;
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    internal static Tween Punch(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration,
        int vibrato, float elasticity)
    {
        PunchTween t = PunchTween.Create(punch, duration, vibrato, elasticity);
        t.Access.Set(target, getter, setter);
        t.Target = target;
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    internal static Tween Shake(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, Random? random = null)
    {
        ShakeTween t = ShakeTween.Create(duration, strength, vibrato, randomness, snapping, fadeOut);
        t.Source = random;
        t.Access.Set(target, getter, setter);
        t.Target = target;
        World.Current.Tweens.Add(t);
        return new Tween(t);
    }

    // ----- many at once -----

    /// <summary>Kills every tween whose target is <paramref name="target"/> (the same object); returns how many.</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return World.Current.Tweens.Kill(target, null, false, complete);
    }

    /// <summary>Kills every tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public static int KillId(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return World.Current.Tweens.Kill(null, id, false, complete);
    }

    public static int KillAll(bool complete = false) => World.Current.Tweens.Kill(null, null, true, complete);

    /// <summary>Tweens alive, not paused and not finished (a sequence counts once, with its tweens).</summary>
    public static int PlayingCount => World.Current.Tweens.CountPlaying();

    /// <summary>Whether a live, playing tween has this target.</summary>
    public static bool IsTweening(object target) => World.Current.Tweens.IsTweening(target);

    /// <summary>Seeds the random source of shakes: the world's picture-only stream.</summary>
    public static void SetRandomSeed(int seed) => World.Current.ReseedVisual(seed);

    public static implicit operator Tween(Sequence s) => s.AsTween;
}

/// <summary>Waits until a tween completes or dies.</summary>
public sealed class TweenCompletion : CustomYieldInstruction
{
    readonly Tween _tween;
    internal TweenCompletion(Tween tween) => _tween = tween;
    public override bool KeepWaiting => _tween.IsActive && !_tween.IsComplete;
}
