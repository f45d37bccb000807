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
    readonly List<TweenCore> _tweens = new();

    /// <summary>Ease of tweens that set none.</summary>
    internal Ease DefaultEase = Ease.OutQuad;

    internal int Count => _tweens.Count;

    internal void Add(TweenCore tween) => _tweens.Add(tween);

    /// <summary>Top-level tweens: those that no sequence owns, alive or waiting to be swept.</summary>
    internal List<TweenCore> All => _tweens;

    internal void Step()
    {
        int n = _tweens.Count;
        if (n == 0) return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            TweenCore t = _tweens[i];
            if (!t.Alive || t.Owner is not null) continue;
            try
            {
                // The game kills its tweens when it destroys their targets; one it missed must end quietly.
                if (t.Target is EngineObject o && o.IsDestroyed)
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
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            TweenCore t = _tweens[r];
            if (t.Owner is not null || t.Pooled) continue;
            if (!t.Alive)
            {
                t.Recycle();
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every top-level tween matching the filter; returns how many died.</summary>
    internal int Kill(object? target, object? id, bool all, bool complete)
    {
        int killed = 0, n = _tweens.Count;
        // Only tweens that exist now: completing one may start others, which this call must not touch.
        for (int i = 0; i < n; i++)
        {
            TweenCore t = _tweens[i];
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
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenCore t = _tweens[i];
            if (t.Alive && t.Owner is null && t.Playing && !t.IsComplete) count++;
        }
        return count;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenCore t = _tweens[i];
            if (t.Alive && t.Owner is null && t.Playing && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }
}
