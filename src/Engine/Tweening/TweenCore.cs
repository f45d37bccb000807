using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// The pooled body behind a <see cref="Tween"/> handle: options, callbacks and a timeline. The whole state of the
/// timeline is one number, <see cref="Position"/> (seconds since the tween began, delay included), so the
/// frame step and an owning sequence move a tween the same way, with <see cref="MoveTo"/>.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Bumped when the tween dies; handles that carry an older number are stale and do nothing.</summary>
    internal int Version;
    internal bool Alive;
    /// <summary>Back in its pool. A sequence's tweens may still be listed with the frame step when the sequence returns them.</summary>
    internal bool Pooled;
    internal SequenceCore? Owner;
    internal int CreatedFrame;

    internal double Delay;
    internal double Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? CustomEase;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal bool Relative;
    internal object? Id;
    object? _target;
    /// <summary>The target when it is an engine object, kept typed so the frame step tests it without a cast.</summary>
    internal EngineObject? TargetObject;

    internal object? Target
    {
        get => _target;
        set
        {
            _target = value;
            TargetObject = value as EngineObject;
        }
    }

    /// <summary>The target is an engine object that was destroyed: the tween has nothing left to move.</summary>
    internal bool TargetGone => TargetObject is { IsDestroyed: true };
    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    internal double Position;
    internal bool Playing;
    internal bool Started;
    internal bool IsComplete;
    internal int CompletedLoops;

    /// <summary>Infinite loops of nothing would never end a frame: a tween without length plays once.</summary>
    internal int EffectiveLoops => Loops < 0 && Duration <= 0 ? 1 : Loops;
    internal bool IsInfinite => EffectiveLoops < 0;
    internal double FullDuration => IsInfinite ? double.PositiveInfinity : Delay + EffectiveLoops * Duration;
    internal double Elapsed => Math.Max(0, Position - Delay);

    /// <summary>Makes a pooled body ready for a fresh tween; the version stays, so old handles stay stale.</summary>
    internal void Activate(Ease ease)
    {
        Alive = true;
        Pooled = false;
        Owner = null;
        CreatedFrame = Time.FrameCount;
        Delay = Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        Overshoot = Easing.DefaultOvershoot;
        CustomEase = null;
        Unscaled = false;
        AutoKill = true;
        Relative = false;
        Id = Target = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Position = 0;
        Playing = true;
        Started = IsComplete = false;
        CompletedLoops = 0;
    }

    /// <summary>Swaps a value tween's ends so it plays from the given value to the current one; others ignore it.</summary>
    internal virtual void From() { }

    /// <summary>Captures start values, the first time the timeline passes the delay.</summary>
    protected abstract void Startup();

    /// <summary>Shows loop <paramref name="loop"/> at eased progress <paramref name="eased"/>.</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>Shows loop <paramref name="loop"/> at normalized time <paramref name="n"/> of that loop.</summary>
    protected virtual void Evaluate(int loop, float n)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) n = 1f - n;
        Apply(EaseValue(n), loop);
    }

    protected float EaseValue(float n) => CustomEase is not null ? CustomEase(n) : Easing.Evaluate(Ease, n, Overshoot);

    /// <summary>
    /// Moves the timeline to <paramref name="position"/> and shows it: start-up and OnStart on first passing the delay,
    /// then the value, OnUpdate, OnStepComplete per finished loop and OnComplete at the end. Moving backwards (a
    /// sequence rewinding) shows the value without firing loop or completion events. Every callback may kill the
    /// tween, so each is followed by a check.
    /// </summary>
    internal void MoveTo(double position)
    {
        double full = FullDuration;
        if (position < 0) position = 0;
        if (position > full) position = full;
        bool backward = position < Position;
        Position = position;
        double t = position - Delay;
        if (!Started)
        {
            if (t + Time.Tolerance < 0) return;
            Started = true;
            Startup();
            if (OnStart is not null)
            {
                OnStart();
                if (!Alive) return;
            }
        }
        if (t < 0) t = 0;

        int loops = EffectiveLoops;
        int loop;
        double local;
        bool done = false;
        if (loops >= 0 && t + Time.Tolerance >= loops * Duration)
        {
            done = true;
            loop = Math.Max(0, loops - 1);
            local = Duration;
        }
        else if (Duration <= 0)
        {
            loop = 0;
            local = 0;
        }
        else
        {
            loop = (int)Math.Floor(t / Duration);
            local = t - loop * Duration;
            if (Duration - local < Time.Tolerance) { loop++; local = 0; }
        }

        Evaluate(loop, Duration > 0 ? (float)(local / Duration) : 1f);
        if (!Alive) return;
        if (OnUpdate is not null)
        {
            OnUpdate();
            if (!Alive) return;
        }

        int reached = done ? loops : loop;
        if (backward)
        {
            CompletedLoops = reached;
            IsComplete = done;
            return;
        }
        while (CompletedLoops < reached)
        {
            CompletedLoops++;
            if (OnStepComplete is not null)
            {
                OnStepComplete();
                if (!Alive) return;
            }
        }
        if (done && !IsComplete)
        {
            IsComplete = true;
            OnComplete?.Invoke();
        }
    }

    /// <summary>One frame of a top-level tween: move on, and die at the end unless told to stay.</summary>
    internal void Advance(double position)
    {
        MoveTo(position);
        if (Alive && IsComplete && AutoKill) Kill(false);
    }

    /// <summary>Back to the start of the timeline, showing the start values when they were captured.</summary>
    internal virtual void Rewind()
    {
        Position = 0;
        CompletedLoops = 0;
        IsComplete = false;
        if (Started) Evaluate(0, 0f);
    }

    /// <summary>Jumps to the end (an endless tween ends its current loop) and fires what the end fires.</summary>
    internal void CompleteNow()
    {
        if (!Alive || IsComplete) return;
        if (IsInfinite) Loops = CompletedLoops + 1;
        MoveTo(FullDuration);
    }

    internal void Kill(bool complete)
    {
        if (!Alive) return;
        if (complete)
        {
            CompleteNow();
            if (!Alive) return;
        }
        Alive = false;
        Version++;
        Killed();
        OnKill?.Invoke();
    }

    /// <summary>Called once when the tween dies, before OnKill.</summary>
    protected virtual void Killed() { }

    /// <summary>Drops references (targets, callbacks, captured objects) and goes back to the pool.</summary>
    internal void Recycle()
    {
        if (Pooled) return;
        Pooled = true;
        Target = Id = null;
        CustomEase = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Owner = null;
        Release();
    }

    protected abstract void Release();

    // The frame step's fields span the first three cache lines of a tween.
    internal void PrefetchSelf()
    {
        Memory.Prefetch(this, 0);
        Memory.Prefetch(this, 64);
        Memory.Prefetch(this, 128);
    }

    /// <summary>What the step reaches through the tween: its target, and a sequence's items.</summary>
    internal void PrefetchLinks()
    {
        Memory.Prefetch(TargetObject, 0);
        if (this is SequenceCore s) s.PrefetchItems();
    }
}

/// <summary>
/// Free bodies of one kind, so running and finishing tweens allocates nothing once warmed up. One pool per thread:
/// worlds on other threads never share a body, and a free body carries nothing of the world it came from.
/// </summary>
internal static class Pool<T> where T : TweenCore, new()
{
    [ThreadStatic] static Stack<T>? t_free;

    static Stack<T> Free => t_free ??= new Stack<T>();
    public static T Take() => Free.Count > 0 ? Free.Pop() : new T();
    public static void Return(T item) => Free.Push(item);
    public static int FreeCount => Free.Count;
}
