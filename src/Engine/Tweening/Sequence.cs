using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks on one timeline, built before it starts (in the frame it was made)
/// and then played as one tween with its own delay, loops, clock and callbacks. Appending puts an item after
/// everything so far, joining starts it with the item appended last, inserting places it at a time. Tweens added
/// are owned by the sequence from then on and die with it. Converts to <see cref="Tween"/> for the options and
/// controls every tween has, and to nest it in another sequence.
/// </summary>
public readonly struct Sequence
{
    readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    public Tween AsTween => _tween;

    SequenceCore Core => _tween.Live as SequenceCore
        ?? throw new InvalidOperationException("The sequence is no longer alive.");

    static TweenCore Child(Tween tween) => tween.Live
        ?? throw new ArgumentException("The tween is no longer alive.", nameof(tween));

    public Sequence Append(Tween tween)
    {
        Core.Append(Child(tween));
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the item appended (or joined, or inserted) last.</summary>
    public Sequence Join(Tween tween)
    {
        Core.Join(Child(tween));
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Core.Insert(atSeconds, Child(tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Core.AppendInterval(seconds);
        return this;
    }

    /// <summary>Moves everything placed so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        SequenceCore core = Core;
        core.InsertCallback(core.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core.InsertCallback(atSeconds, callback);
        return this;
    }

    // ----- the options and controls of every tween -----

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Elapsed => _tween.Elapsed;
    public float Duration => _tween.Duration;
    public float FullDuration => _tween.FullDuration;
    public int CompletedLoops => _tween.CompletedLoops;
    public object? Id => _tween.Id;
    public object? Target => _tween.Target;

    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    /// <summary>Loops of the whole timeline; incremental loops play as restarts.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    /// <summary>Eases the play head over the timeline (linear by default).</summary>
    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetEase(Func<float, float> curve) { _tween.SetEase(curve); return this; }
    /// <summary>The sequence's clock drives every tween in it; their own clock settings are not used.</summary>
    public Sequence SetUpdate(bool unscaled) { _tween.SetUpdate(unscaled); return this; }
    public Sequence SetId(object? id) { _tween.SetId(id); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence SetAutoKill(bool autoKill) { _tween.SetAutoKill(autoKill); return this; }
    public Sequence OnStart(Action? callback) { _tween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action? callback) { _tween.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnKill(Action? callback) { _tween.OnKill(callback); return this; }

    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public Sequence Restart() { _tween.Restart(); return this; }
    /// <summary>Plays the rest of the timeline at once: every tween ends and every callback not yet passed fires.</summary>
    public void Complete() => _tween.Complete();
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public CustomYieldInstruction WaitForCompletion() => _tween.WaitForCompletion();
}
