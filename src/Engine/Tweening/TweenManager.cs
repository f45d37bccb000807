using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// Runs the live tweens once per frame, after coroutines and timed calls. A tween made during a frame first moves
/// in the next frame, so a one-second tween ends on the first frame at which one second has passed since it was
/// made, as a one-second wait does. Dead tweens are skipped during the walk and swept out (back to their pools)
/// after it, so callbacks may start and kill tweens freely.
/// </summary>
internal sealed class TweenManager
{
    // A struct around each entry: storing into an array of them needs no element type check, which an array of
    // the abstract tween type would make on every move.
    struct Slot
    {
        public TweenCore Tween;
    }

    Slot[] _slots = new Slot[64];
    int _count;

    /// <summary>Ease of tweens that set none.</summary>
    internal Ease DefaultEase = Ease.OutQuad;

    /// <summary>Top-level tweens: those that no sequence owns, alive or waiting to be swept.</summary>
    internal int Count => _count;

    internal void Add(TweenCore tween)
    {
        if (_count == _slots.Length) Array.Resize(ref _slots, _count * 2);
        _slots[_count++].Tween = tween;
    }

    internal void Step()
    {
        int n = _count;
        if (n == 0) return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            // Tweens made by callbacks may grow the array meanwhile; the first n entries stay where they are.
            Slot[] slots = _slots;
            // Each tween, its target and a sequence's items lie far apart in memory: ask for them a few tweens
            // ahead, one link further along on each turn, so their loads overlap this tween's work.
            if (i + 4 < n) slots[i + 4].Tween.PrefetchSelf();
            if (i + 2 < n) slots[i + 2].Tween.PrefetchLinks();
            if (i + 1 < n && slots[i + 1].Tween is SequenceCore next) next.PrefetchChildren();
            TweenCore t = slots[i].Tween;
            if (!t.Alive || t.Owner is not null) continue;
            try
            {
                // The game kills its tweens when it destroys their targets; one it missed must end quietly.
                if (t.TargetGone)
                {
                    t.Kill(false);
                    continue;
                }
                if (!t.Playing || t.IsComplete || t.CreatedFrame == frame) continue;
                float dt = t.Unscaled ? unscaled : scaled;
                if (dt <= 0f) continue; // stopped time: nothing starts, nothing moves
                t.Advance(t.Position + dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                try { t.Kill(false); }
                catch (Exception inner) { Debug.LogException(inner); }
            }
        }
        Sweep();
    }

    /// <summary>Drops dead tweens and those a sequence took over, keeping the order of the rest.</summary>
    void Sweep()
    {
        Slot[] slots = _slots;
        int count = _count, r = 0;
        // Entries before the first one that goes stay where they are.
        while (r < count && Keeps(slots[r].Tween)) r++;
        int w = r;
        for (; r < count; r++)
        {
            TweenCore t = slots[r].Tween;
            if (Keeps(t)) slots[w++].Tween = t;
            else if (t.Owner is null && !t.Pooled) t.Recycle();
        }
        if (w == count) return;
        Array.Clear(slots, w, count - w);
        _count = w;
    }

    static bool Keeps(TweenCore t) => t.Alive && t.Owner is null && !t.Pooled;

    /// <summary>Kills every top-level tween matching the filter; returns how many died.</summary>
    internal int Kill(object? target, object? id, bool all, bool complete)
    {
        int killed = 0, n = _count;
        // Only tweens that exist now: completing one may start others, which this call must not touch.
        for (int i = 0; i < n; i++)
        {
            TweenCore t = _slots[i].Tween;
            if (!t.Alive || t.Owner is not null) continue;
            if (!all && !(target is not null && ReferenceEquals(t.Target, target)) && !(id is not null && Equals(t.Id, id))) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal int CountPlaying()
    {
        int count = 0;
        for (int i = 0; i < _count; i++)
        {
            TweenCore t = _slots[i].Tween;
            if (t.Alive && t.Owner is null && t.Playing && !t.IsComplete) count++;
        }
        return count;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _count; i++)
        {
            TweenCore t = _slots[i].Tween;
            if (t.Alive && t.Owner is null && t.Playing && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }
}
