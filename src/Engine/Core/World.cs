namespace Hivefront.Engine.Core;

/// <summary>
/// The engine's one world: the callback lists, the destruction queue, coroutines and timed calls.
/// Hosts reset it when they start, so every test run begins from nothing.
/// </summary>
internal static class World
{
    public static Dispatcher Dispatcher { get; private set; } = new();
    public static CoroutineScheduler Scheduler { get; private set; } = new();
    public static InvokeScheduler Invokes { get; private set; } = new();

    static readonly List<EngineObject> s_destroyQueue = new();
    static readonly List<(EngineObject Obj, double Due)> s_timedDestroy = new();
    static readonly List<Component> s_awakeBatch = new();
    static int s_batchDepth;

    /// <summary>Raised when hosts reset the world, so engine subsystems can clear their own state.</summary>
    public static event Action? Resetting;

    public static void Reset()
    {
        Resetting?.Invoke();
        Dispatcher = new Dispatcher();
        Scheduler = new CoroutineScheduler();
        Invokes = new InvokeScheduler();
        s_destroyQueue.Clear();
        s_timedDestroy.Clear();
        s_awakeBatch.Clear();
        s_batchDepth = 0;
        SceneManager.Reset();
        Time.Reset();
    }

    // ----- creation -----

    /// <summary>
    /// Within a batch (a prefab or scene being built) Awake and OnEnable wait until the batch ends, so builders
    /// can set fields first, as a loaded scene or prefab would have them.
    /// </summary>
    public static void BeginAwakeBatch() => s_batchDepth++;

    public static void EndAwakeBatch()
    {
        if (--s_batchDepth > 0) return;
        s_batchDepth = 0;
        for (int i = 0; i < s_awakeBatch.Count; i++)
        {
            Component c = s_awakeBatch[i];
            c.inAwakeBatch = false;
            if (!c.IsDestroyed) Activate(c);
        }
        s_awakeBatch.Clear();
    }

    public static void OnComponentAdded(Component c)
    {
        if (c is MonoBehaviour mb) mb.callbacks = Dispatcher.MaskOf(mb.GetType());
        if (s_batchDepth > 0)
        {
            c.inAwakeBatch = true;
            s_awakeBatch.Add(c);
        }
        else Activate(c);
    }

    /// <summary>Awake (once, when the object is active) and OnEnable (when also enabled).</summary>
    static void Activate(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c is MonoBehaviour mb)
        {
            if (!mb.awoken)
            {
                mb.awoken = true;
                try { mb.CallAwake(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (mb.IsDestroyed || !mb.IsActiveAndEnabled) return;
            Enable(mb);
        }
        else if (c is Behaviour b && b.IsActiveAndEnabled)
        {
            b.EngineEnable();
        }
    }

    static void Enable(MonoBehaviour mb)
    {
        if (mb.started) Dispatcher.Register(mb);
        else Dispatcher.QueueStart(mb);
        try { mb.CallOnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void Disable(Behaviour b)
    {
        if (b is MonoBehaviour mb)
        {
            Dispatcher.Unregister(mb);
            try { mb.CallOnDisable(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        else
        {
            b.EngineDisable();
        }
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy || IsInBatch(b)) return;
        if (b.Enabled)
        {
            if (b is MonoBehaviour mb)
            {
                if (!mb.awoken) { Activate(mb); return; }
                Enable(mb);
            }
            else b.EngineEnable();
        }
        else Disable(b);
    }

    static bool IsInBatch(Component c) => c.inAwakeBatch;

    // ----- activation -----

    public static void PropagateActive(GameObject go, bool nowActive)
    {
        if (go.activeInHierarchyCache == nowActive) return;
        go.activeInHierarchyCache = nowActive;
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed || IsInBatch(c)) continue;
            if (nowActive)
            {
                Activate(c);
            }
            else if (c is Behaviour b)
            {
                if (c is MonoBehaviour mb)
                {
                    Scheduler.StopAll(mb);
                    Invokes.Cancel(mb, null);
                    if (!mb.awoken) continue;
                }
                if (b.Enabled) Disable(b);
            }
        }
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            PropagateActive(child, nowActive && child.ActiveSelf);
        }
    }

    public static void ParentChanged(GameObject go)
    {
        Transform? p = go.Transform.Parent;
        PropagateActive(go, go.ActiveSelf && (p is null || p.GameObject.ActiveInHierarchy));
    }

    // ----- destruction -----

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
        if (delay > 0f)
        {
            s_timedDestroy.Add((obj, Time.GameTimeExact + delay));
            return;
        }
        QueueDestroy(obj);
    }

    // A flag on the object, not a search of the queue: hundreds can die in one frame.
    static void QueueDestroy(EngineObject obj)
    {
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        s_destroyQueue.Add(obj);
    }

    /// <summary>End of frame: timed destructions that are due, then everything queued this frame.</summary>
    public static void FlushDestroys()
    {
        double now = Time.GameTimeExact;
        // Due entries leave in one compacting pass, not one removal each.
        int kept = 0;
        for (int i = 0; i < s_timedDestroy.Count; i++)
        {
            (EngineObject o, double due) = s_timedDestroy[i];
            if (due > now + Time.Tolerance) s_timedDestroy[kept++] = (o, due);
            else if (!o.IsDestroyed) QueueDestroy(o);
        }
        s_timedDestroy.RemoveRange(kept, s_timedDestroy.Count - kept);
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            EngineObject o = s_destroyQueue[i];
            o.destroyQueued = false;
            DestroyNow(o);
        }
        s_destroyQueue.Clear();
    }

    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                Transform? parent = go.Transform.Parent;
                if (parent is not null) parent.children.Remove(go.Transform);
                else SceneManager.RemoveRoot(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
            case Component c:
                DestroyComponent(c);
                c.GameObject.ComponentList.Remove(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    static void DestroyTree(GameObject go)
    {
        bool wasActive = go.ActiveInHierarchy;
        // Disable first so the whole tree sees OnDisable before anything sees OnDestroy.
        if (wasActive) PropagateActive(go, false);
        DestroyObjectComponents(go);
    }

    static void DestroyObjectComponents(GameObject go)
    {
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        go.IsDestroyed = true;
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) DestroyObjectComponents(children[i].GameObject);
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.IsActiveAndEnabled && c is not Transform)
        {
            if (c is MonoBehaviour m0 && !m0.awoken) { }
            else Disable(b);
        }
        if (c is MonoBehaviour mb)
        {
            Dispatcher.Unregister(mb);
            Scheduler.StopAll(mb);
            Invokes.Cancel(mb, null);
            if (mb.awoken)
            {
                try { mb.CallOnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        c.IsDestroyed = true;
    }

    // ----- application messages -----

    public static void BroadcastPause(bool paused) => Broadcast(mb => mb.OnApplicationPause(paused));
    public static void BroadcastFocus(bool focused) => Broadcast(mb => mb.OnApplicationFocus(focused));
    public static void BroadcastQuit() => Broadcast(mb => mb.OnApplicationQuit());

    static void Broadcast(Action<MonoBehaviour> call)
    {
        var targets = new List<MonoBehaviour>();
        foreach (GameObject go in SceneManager.AllObjects(false))
            foreach (Component c in go.ComponentList)
                if (c is MonoBehaviour mb && mb.IsActiveAndEnabled) targets.Add(mb);
        foreach (MonoBehaviour mb in targets)
        {
            try { call(mb); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
