using Hivefront.Engine.Hosting;

namespace Hivefront.Engine.Core;

/// <summary>
/// Everything one running game has: its objects and scenes, the callback lists, timed work, time, input and every
/// engine subsystem's state, plus what the game keeps per world (<see cref="WorldLocal{T}"/>). The current world is
/// per thread and the static facades (<see cref="Time"/>, <see cref="SceneManager"/>, …) read it, so battles can run
/// side by side on several threads. A new world starts from nothing; dropping one leaves nothing behind.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? t_current;

    /// <summary>This thread's world. A thread without one has no game to act on: that is a mistake, not a new world.</summary>
    public static World Current => t_current ?? throw new InvalidOperationException(
        "This thread has no world: start a host (new HeadlessHost(...), FrameLoop.ResetWorld) or World.MakeCurrent(world) first.");

    /// <summary>This thread's world, or null when it has none.</summary>
    public static World? CurrentOrNull => t_current;

    // Engine objects made outside any world (shared assets) count down from -1, apart from every world's numbers.
    static int s_outsideIds;

    internal static int NextInstanceId() => t_current is { } w ? ++w.nextInstanceId : Interlocked.Decrement(ref s_outsideIds);

    /// <summary>
    /// Runs <paramref name="build"/> with no world current on this thread, then puts its world back: for what every
    /// world shares (see <see cref="Shared{T}"/>), which must not take anything from the world that asked first.
    /// </summary>
    public static T Outside<T>(Func<T> build)
    {
        World? previous = t_current;
        t_current = null;
        try
        {
            return build();
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>Makes <paramref name="world"/> this thread's world (hosts do, before each frame they run).</summary>
    public static void MakeCurrent(World world) => t_current = world;

    /// <summary>
    /// Makes <paramref name="world"/> current until the returned scope is disposed, then puts back the world this
    /// thread had before: for reading another world's state (its battle, its settings) from the outside.
    /// </summary>
    public static CurrentScope Enter(World world)
    {
        var scope = new CurrentScope(t_current);
        t_current = world;
        return scope;
    }

    public readonly struct CurrentScope : IDisposable
    {
        readonly World? _previous;
        internal CurrentScope(World? previous) => _previous = previous;
        public void Dispose() => t_current = _previous;
    }

    internal readonly Dispatcher Dispatcher = new();
    internal readonly CoroutineScheduler Scheduler = new();
    internal readonly InvokeScheduler Invokes = new();
    internal readonly Countdowns Countdowns = new();
    internal readonly TimeState Timing = new();
    internal readonly Input.InputState InputState = new();
    internal readonly SceneState Scenes = new();
    internal readonly ApplicationState App = new();
    internal readonly LogState Logging = new();
    internal Rendering.ICameraCaptureBackend? Capture;
    internal UI.IFontMetrics FontMetrics = UI.SimpleFontMetrics.Instance;
    internal int FontMetricsVersion;
    internal readonly Physics.PhysicsWorld Physics = new();
    internal readonly Navigation.NavigationSystem Navigation = new();
    internal readonly Tweening.TweenManager Tweens = new();
    /// <summary>What a renderer draws: meshes, cameras, lights, lines, trails, particles and the canvases.</summary>
    public Rendering.RenderRegistry Rendering { get; }
    internal readonly Rendering.ParticleSystemManager Particles = new();
    internal readonly Animation.AnimatorSystem Animators = new();
    internal readonly UI.CanvasSystem Canvases = new();
    internal readonly Audio.AudioState Audio = new();
    internal readonly Storage.PrefsState Prefs = new();
    internal readonly Services.RemoteSettingsState Remote = new();
    internal readonly Services.AnalyticsState Analytics = new();
    internal readonly Assets.Resources.Cache LoadedAssets = new();
    internal readonly SystemTable Systems;

    /// <summary>
    /// Called at the start of every frame of this world, once its input has been read, with the frame's real time
    /// step: what a recording of the run keeps (the input is <see cref="Input.Input.Frame"/>).
    /// </summary>
    public Action<double>? FrameTap { get; set; }

    /// <summary>When set, every frame of this world adds the time of each of its steps to it.</summary>
    public Hosting.FrameProfile? Profile { get; set; }

    /// <summary>
    /// A world started with <paramref name="options"/>; its random streams start from <paramref name="seed"/>, else
    /// the options' seed, else the clock.
    /// </summary>
    public World(RunOptions? options = null, int? seed = null)
    {
        Options = options ?? RunOptions.Default;
        Rendering = new Rendering.RenderRegistry(Canvases);
        Systems = new SystemTable(this);
        Reseed(seed ?? Options.Seed ?? ClockSeed());
    }

    /// <summary>What this world's run was started with.</summary>
    public RunOptions Options { get; }

    /// <summary>The seed of this world's random streams: report it to replay a run.</summary>
    public int Seed { get; private set; }

    /// <summary>Every draw that can change the battle.</summary>
    public Random Simulation => _simulation;

    CountedRandom _simulation = null!;

    /// <summary>How many draws <see cref="Simulation"/> has served: where the battle's randomness stands.</summary>
    public long SimulationDraws => _simulation.Draws;

    /// <summary>Draws that only change the picture (particles, shakes, debris), so drawing never changes the battle.</summary>
    public Random Visual { get; private set; } = null!;

    /// <summary>Draws that only change what is heard (each play's pitch and loudness): neither the battle nor the picture moves with them.</summary>
    public Random Sound { get; private set; } = null!;

    public void Reseed(int seed)
    {
        Seed = seed;
        _simulation = new CountedRandom(seed);
        ReseedVisual(unchecked(seed * 31 + 7));
        Sound = new Random(unchecked(seed * 53 + 11));
    }

    public void ReseedVisual(int seed) => Visual = new Random(seed);

    static int ClockSeed() => (int)(DateTime.UtcNow.Ticks % int.MaxValue) ^ Environment.CurrentManagedThreadId;

    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(EngineObject Obj, double Due)> _timedDestroy = new();
    readonly List<Component> _awakeBatch = new();
    int _batchDepth;
    internal int nextInstanceId;

    /// <summary>Adds a host's system to this world's frame, after the engine's and earlier ones of its phase.</summary>
    public void AddSystem(FramePhase phase, string name, Action<World> step) => Systems.Add(new FrameSystem(phase, name, step));

    /// <summary>Adds a host's system that acts on the current world through the facades.</summary>
    public void AddSystem(FramePhase phase, string name, Action step) => AddSystem(phase, name, _ => step());

    /// <summary>This world's systems of <paramref name="phase"/>, in the order they run.</summary>
    public IReadOnlyList<FrameSystem> SystemsIn(FramePhase phase) => Systems.In(phase);

    /// <summary>A fresh world made current on this thread; the one it replaces writes its settings and falls silent.</summary>
    internal static World Reset(RunOptions? options = null, int? seed = null)
    {
        if (t_current is { } old)
        {
            Hivefront.Engine.Audio.AudioSystem.Release(old.Audio);
            Storage.PlayerPrefs.Release(old.Prefs);
        }
        var w = new World(options, seed);
        t_current = w;
        return w;
    }

    // ----- creation -----

    /// <summary>
    /// Within a batch (a prefab or scene being built) Awake and OnEnable wait until the batch ends, so builders
    /// can set fields first, as a loaded scene or prefab would have them.
    /// </summary>
    internal void BeginAwakeBatch() => _batchDepth++;

    internal void EndAwakeBatch()
    {
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        for (int i = 0; i < _awakeBatch.Count; i++)
        {
            Component c = _awakeBatch[i];
            c.inAwakeBatch = false;
            if (!c.IsDestroyed) Activate(c);
        }
        _awakeBatch.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is MonoBehaviour mb) mb.callbacks = Dispatcher.MaskOf(mb.GetType());
        if (_batchDepth > 0)
        {
            c.inAwakeBatch = true;
            _awakeBatch.Add(c);
        }
        else Activate(c);
    }

    /// <summary>Awake (once, when the object is active) and OnEnable (when also enabled).</summary>
    void Activate(Component c)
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

    void Enable(MonoBehaviour mb)
    {
        mb.updateAsleep = false;
        if (mb.started) Dispatcher.Register(mb);
        else Dispatcher.QueueStart(mb);
        try { mb.CallOnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Disable(Behaviour b)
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

    internal void OnEnabledChanged(Behaviour b)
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

    bool IsInBatch(Component c) => c.inAwakeBatch;

    // ----- activation -----

    internal void PropagateActive(GameObject go, bool nowActive)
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

    internal void ParentChanged(GameObject go)
    {
        Physics.SubtreeReparented(go);
        Transform? p = go.Transform.Parent;
        PropagateActive(go, go.ActiveSelf && (p is null || p.GameObject.ActiveInHierarchy));
    }

    // ----- destruction -----

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
        if (delay > 0f)
        {
            _timedDestroy.Add((obj, Timing.GameTimeExact + delay));
            return;
        }
        QueueDestroy(obj);
    }

    // A flag on the object, not a search of the queue: hundreds can die in one frame.
    void QueueDestroy(EngineObject obj)
    {
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>End of frame: timed destructions that are due, then everything queued this frame.</summary>
    internal void FlushDestroys()
    {
        double now = Timing.GameTimeExact;
        // Due entries leave in one compacting pass, not one removal each.
        int kept = 0;
        for (int i = 0; i < _timedDestroy.Count; i++)
        {
            (EngineObject o, double due) = _timedDestroy[i];
            if (due > now + Time.Tolerance) _timedDestroy[kept++] = (o, due);
            else if (!o.IsDestroyed) QueueDestroy(o);
        }
        _timedDestroy.RemoveRange(kept, _timedDestroy.Count - kept);
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            EngineObject o = _destroyQueue[i];
            o.destroyQueued = false;
            DestroyNow(o);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? obj)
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

    void DestroyTree(GameObject go)
    {
        bool wasActive = go.ActiveInHierarchy;
        // Disable first so the whole tree sees OnDisable before anything sees OnDestroy.
        if (wasActive) PropagateActive(go, false);
        DestroyObjectComponents(go);
    }

    void DestroyObjectComponents(GameObject go)
    {
        List<Component> comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        go.IsDestroyed = true;
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) DestroyObjectComponents(children[i].GameObject);
    }

    void DestroyComponent(Component c)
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

    internal void BroadcastPause(bool paused) => Broadcast(mb => mb.OnApplicationPause(paused));
    internal void BroadcastFocus(bool focused) => Broadcast(mb => mb.OnApplicationFocus(focused));
    internal void BroadcastQuit() => Broadcast(mb => mb.OnApplicationQuit());

    void Broadcast(Action<MonoBehaviour> call)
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
