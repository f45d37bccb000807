using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// Runs the live tweens once per frame, after coroutines and timed calls. A tween made during a frame first moves
/// in the next frame, so a one-second tween ends on the first frame at which one second has passed since it was
/// made, as a one-second wait does. Dead tweens are skipped during the walk and swept out (back to their pools)
/// after it, so callbacks may start and kill tweens freely.
/// </summary>
internal static class TweenManager
{
    const int RandomSeed = 0x7E3A;

    static readonly List<TweenCore> s_tweens = new();

    static TweenManager()
    {
        EngineSystems.OnReset(Reset);
    }

    /// <summary>Random source of shakes: seeded, so a run repeats exactly.</summary>
    internal static Random Random { get; private set; } = new(RandomSeed);

    internal static int Count => s_tweens.Count;

    internal static void SetSeed(int seed) => Random = new Random(seed);

    internal static void Add(TweenCore tween) => s_tweens.Add(tween);

    /// <summary>Top-level tweens: those that no sequence owns, alive or waiting to be swept.</summary>
    internal static List<TweenCore> All => s_tweens;

    internal static void Step()
    {
        int n = s_tweens.Count;
        if (n == 0) return;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            TweenCore t = s_tweens[i];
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
    static void Sweep()
    {
        int w = 0;
        for (int r = 0; r < s_tweens.Count; r++)
        {
            TweenCore t = s_tweens[r];
            if (t.Owner is not null || t.Pooled) continue;
            if (!t.Alive)
            {
                t.Recycle();
                continue;
            }
            s_tweens[w++] = t;
        }
        if (w < s_tweens.Count) s_tweens.RemoveRange(w, s_tweens.Count - w);
    }

    /// <summary>Kills every top-level tween matching the filter; returns how many died.</summary>
    internal static int Kill(object? target, object? id, bool all, bool complete)
    {
        int killed = 0, n = s_tweens.Count;
        // Only tweens that exist now: completing one may start others, which this call must not touch.
        for (int i = 0; i < n; i++)
        {
            TweenCore t = s_tweens[i];
            if (!t.Alive || t.Owner is not null) continue;
            if (!all && !(target is not null && ReferenceEquals(t.Target, target)) && !(id is not null && Equals(t.Id, id))) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static int CountPlaying()
    {
        int count = 0;
        for (int i = 0; i < s_tweens.Count; i++)
        {
            TweenCore t = s_tweens[i];
            if (t.Alive && t.Owner is null && t.Playing && !t.IsComplete) count++;
        }
        return count;
    }

    internal static bool IsTweening(object target)
    {
        for (int i = 0; i < s_tweens.Count; i++)
        {
            TweenCore t = s_tweens[i];
            if (t.Alive && t.Owner is null && t.Playing && !t.IsComplete && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    /// <summary>A new world: every tween dies without callbacks (their objects are gone) and returns to its pool.</summary>
    static void Reset()
    {
        for (int i = 0; i < s_tweens.Count; i++)
        {
            TweenCore t = s_tweens[i];
            if (t.Owner is not null || t.Pooled) continue;
            if (t.Alive)
            {
                t.OnKill = null;
                t.Kill(false);
            }
            t.Recycle();
        }
        s_tweens.Clear();
        Random = new Random(RandomSeed);
        Tween.DefaultEase = Ease.OutQuad;
    }
}
