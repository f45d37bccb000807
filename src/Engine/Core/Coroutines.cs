/*
 * Runs work that spans frames, in two schedulers of one pattern. CoroutineScheduler drives an
 * enumerator until it yields something to wait for, records that wait on its Coroutine, and tests
 * it on later calls of Step. InvokeScheduler keeps delegates with a due time on the game clock. In
 * both, stopping only sets a flag and Step drops flagged items after its loop, since the code it
 * calls may start or stop others while the list is being walked.
 */
using System.Collections;

namespace Hivefront.Engine.Core;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of game (scaled) time. Safe to cache and yield again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits this many seconds of real time, regardless of the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after this frame's rendering point; in practice next frame's coroutine step.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A yield checked once per frame until <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => _predicate();
}

/// <summary>A running routine. Yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal static readonly Coroutine Finished = new(null, null) { IsDone = true };

    internal MonoBehaviour? Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal IEnumerator? Root;
    internal WaitKind Kind;
    /// <summary>
    /// A deadline on the game clock for Scaled and on the real clock for Realtime. It is held here,
    /// not in the yielded object, so several coroutines can share one WaitForSeconds.
    /// </summary>
    internal double Until;
    internal object? WaitObject;

    internal Coroutine(MonoBehaviour? owner, IEnumerator? root)
    {
        Owner = owner;
        Root = root;
        if (root is not null) Stack.Push(root);
    }

    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, Scaled, Realtime, Object, Custom, FixedStep }

/// <summary>
/// Steps coroutines once per frame after Update. A routine's first step runs inside StartCoroutine, as callers expect.
/// A yielded enumerator runs nested, and its parent continues when it ends.
/// </summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> _running = new();
    bool _fixedStepSeen;

    public int Count => _running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Runs up to the first wait before joining the list, so a routine that never waits is
        // finished on return and needs no Step.
        Advance(co);
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    /// <summary>
    /// The routine is not interrupted: if it is the one now executing, it runs to its next yield,
    /// and Advance then drops what it yielded.
    /// </summary>
    public void Stop(Coroutine co) => co.IsDone = true;

    public void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        foreach (Coroutine co in _running)
            if (co.Owner == owner && co.Root == routine) co.IsDone = true;
    }

    public void StopAll(MonoBehaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsDone = true;
    }

    public void MarkFixedStep() => _fixedStepSeen = true;

    public void Step()
    {
        double now = Time.GameTimeExact, real = Time.RealtimeExact;
        // Count taken up front: routines started during this pass have already had their first
        // step and wait for the next one.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine co = _running[i];
            if (co.IsDone) continue;
            bool ready = co.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Scaled => now + Time.Tolerance >= co.Until,
                WaitKind.Realtime => real + Time.Tolerance >= co.Until,
                WaitKind.Object => co.WaitObject switch
                {
                    Coroutine other => other.IsDone,
                    AsyncOperation op => op.IsDone,
                    _ => true,
                },
                WaitKind.Custom => !((CustomYieldInstruction)co.WaitObject!).KeepWaiting,
                WaitKind.FixedStep => _fixedStepSeen,
                _ => true,
            };
            // List order decides when a waiter sees another coroutine finish: if that one stands
            // earlier, the waiter resumes in this same pass, if later, in the next Step.
            if (ready) Advance(co);
        }
        // Cleared only after the pass so that every waiter sees it; several fixed steps since the
        // last pass still resume a waiter once.
        _fixedStepSeen = false;
        int w = 0;
        // Compacts in place and keeps order: [A, done, C] becomes [A, C]. It goes up to the
        // current count, not n, so routines added during the pass are kept.
        for (int r = 0; r < _running.Count; r++)
        {
            Coroutine co = _running[r];
            if (co.IsDone) { co.Owner = null; continue; }
            _running[w++] = co;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    static void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            IEnumerator top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole coroutine, outer enumerators included, while the
                // scheduler goes on; one waiting for it sees IsDone and resumes.
                Debug.LogException(e);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            object? current = top.Current;
            co.WaitObject = null;
            switch (current)
            {
                case null:
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.Scaled;
                    // With a yield at game time 10 and a wait of 0.5, Until is 10.5, and the first
                    // Step within Time.Tolerance of that or past it resumes.
                    co.Until = Time.GameTimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.Realtime;
                    co.Until = Time.RealtimeExact + r.Seconds;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = WaitKind.FixedStep;
                    return;
                case CustomYieldInstruction c:
                    // A condition already met costs no frame: the loop calls MoveNext again at
                    // once, as it does for finished coroutines and operations.
                    if (!c.KeepWaiting) continue;
                    co.Kind = WaitKind.Custom;
                    co.WaitObject = c;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Kind = WaitKind.Object;
                    co.WaitObject = other;
                    return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    co.Kind = WaitKind.Object;
                    co.WaitObject = op;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}

/// <summary>Timed calls by method name (Invoke, InvokeRepeating), on game time.</summary>
internal sealed class InvokeScheduler
{
    struct Entry
    {
        public MonoBehaviour Target;
        public string Method;
        public Action Call;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less, such as the -1 passed by Invoke, means a single
        /// call.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    readonly List<Entry> _entries = new();

    public void Add(MonoBehaviour target, string method, float delay, float repeat)
    {
        System.Reflection.MethodInfo? m = MessageTable.FindParameterless(target.GetType(), method);
        if (m is null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _entries.Add(new Entry
        {
            Target = target,
            Method = method,
            Call = m.CreateDelegate<Action>(target),
            Due = Time.GameTimeExact + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public void Cancel(MonoBehaviour target, string? method)
    {
        // Entry is a struct, and the list's indexer returns a copy; the span reaches the stored
        // entries, so the flag sticks.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target == target && (method is null || span[i].Method == method)) span[i].Cancelled = true;
    }

    public bool IsInvoking(MonoBehaviour target, string? method)
    {
        foreach (Entry e in _entries)
            if (!e.Cancelled && e.Target == target && (method is null || e.Method == method)) return true;
        return false;
    }

    public void Step()
    {
        double now = Time.GameTimeExact;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || now + Time.Tolerance < e.Due) continue;
            // Counted from the previous due time, not from now, so late frames cause no drift. Due
            // 1.0 with repeat 0.1 at time 1.25 gives one call and a new due time of 1.1, which the
            // next Step serves at once.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            // Written back before the call, so that CancelInvoke inside the method marks the
            // stored entry and is not overwritten, and IsInvoking no longer counts a one-off call.
            _entries[i] = e;
            try { e.Call(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
