namespace Hivefront.Engine.Core;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous load; yield it from a coroutine to wait for it.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    /// <summary>While false, a finished load waits before it replaces the scenes.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes are builders registered by name. Loads take effect at the end of the frame they are asked in
/// (an asynchronous load at the end of the next frame), after destruction; a single load destroys every object
/// not kept with <see cref="EngineObject.DontDestroyOnLoad"/>.
/// </summary>
public static class SceneManager
{
    public const string DontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    static readonly Dictionary<string, Action<Scene>> s_builders = new();
    static readonly List<Scene> s_loaded = new();
    static readonly List<PendingLoad> s_pending = new();
    static Scene s_ddol = new(DontDestroyOnLoadSceneName, 0) { IsLoaded = true };
    static Scene? s_active;
    static Scene? s_building;
    static int s_nextHandle = 1;

    sealed record PendingLoad(string Name, LoadSceneMode Mode, AsyncOperation? Op, int ReadyFrame);

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    internal static void Reset()
    {
        s_loaded.Clear();
        s_pending.Clear();
        s_ddol = new Scene(DontDestroyOnLoadSceneName, 0) { IsLoaded = true };
        s_active = null;
        s_building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> build) => s_builders[name] = build;
    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    public static int SceneCount => s_loaded.Count;
    public static Scene GetSceneAt(int index) => s_loaded[index];
    public static Scene? GetSceneByName(string name) => s_loaded.Find(s => s.Name == name);

    /// <summary>The scene new objects go to. Before any load, an empty "Untitled" scene.</summary>
    public static Scene GetActiveScene()
    {
        if (s_active is null)
        {
            s_active = NewScene("Untitled");
        }
        return s_active;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !s_loaded.Contains(scene)) return false;
        Scene? old = s_active;
        s_active = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        s_pending.Add(new PendingLoad(name, mode, null, Time.FrameCount));
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        var op = new AsyncOperation();
        s_pending.Add(new PendingLoad(name, mode, op, Time.FrameCount + 1));
        return op;
    }

    /// <summary>Loads now, outside the frame: for hosts starting the first scene and for tests.</summary>
    public static Scene LoadSceneImmediate(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        return DoLoad(name, mode);
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        Scene? s = GetSceneByName(name);
        if (s is not null) Unload(s);
        op.Complete();
        return op;
    }

    static void RequireBuilder(string name)
    {
        if (!s_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }

    /// <summary>End of frame: carries out the loads that are due, in the order they were asked.</summary>
    internal static void ProcessPendingLoads()
    {
        if (s_pending.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = 0; i < s_pending.Count; i++)
        {
            PendingLoad p = s_pending[i];
            if (p.ReadyFrame > frame || (p.Op is not null && !p.Op.AllowSceneActivation)) continue;
            s_pending.RemoveAt(i);
            i--;
            DoLoad(p.Name, p.Mode);
            p.Op?.Complete();
        }
    }

    static Scene DoLoad(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in s_loaded.ToArray()) Unload(s);
            s_active = null;
        }
        Scene scene = NewScene(name);
        if (mode == LoadSceneMode.Single || s_active is null) s_active = scene;
        Scene? outer = s_building;
        s_building = scene;
        World.BeginAwakeBatch();
        try
        {
            s_builders[name](scene);
        }
        finally
        {
            s_building = outer;
            World.EndAwakeBatch();
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    static Scene NewScene(string name)
    {
        var scene = new Scene(name, s_nextHandle++) { IsLoaded = true };
        s_loaded.Add(scene);
        return scene;
    }

    static void Unload(Scene s)
    {
        foreach (GameObject root in s.roots.ToArray()) World.DestroyNow(root);
        s.roots.Clear();
        s.IsLoaded = false;
        s_loaded.Remove(s);
        if (s_active == s) s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
        SceneUnloaded?.Invoke(s);
    }

    // ----- roots -----

    internal static void AddRoot(GameObject go)
    {
        Scene target = s_building ?? go.scene ?? GetActiveScene();
        if (!target.IsLoaded) target = GetActiveScene();
        go.scene = target;
        if (!target.roots.Contains(go)) target.roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go)
    {
        go.scene?.roots.Remove(go);
    }

    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.scene == s_ddol) return;
        root.scene?.roots.Remove(root);
        root.scene = s_ddol;
        s_ddol.roots.Add(root);
    }

    internal static int RootIndex(GameObject go) => go.scene?.roots.IndexOf(go) ?? -1;

    /// <summary>Root objects of the loaded scenes in load order, then those kept across loads.</summary>
    internal static IEnumerable<GameObject> AllRoots()
    {
        for (int s = 0; s < s_loaded.Count; s++)
        {
            List<GameObject> roots = s_loaded[s].roots;
            for (int i = 0; i < roots.Count; i++) yield return roots[i];
        }
        for (int i = 0; i < s_ddol.roots.Count; i++) yield return s_ddol.roots[i];
    }

    /// <summary>
    /// Appends the active objects tagged <paramref name="tag"/> in the same order as <see cref="AllObjects"/>, without
    /// allocating: target searches run this every frame.
    /// </summary>
    internal static void CollectActiveWithTag(string tag, List<GameObject> results)
    {
        for (int s = 0; s < s_loaded.Count; s++) CollectActiveWithTag(s_loaded[s].roots, tag, results);
        CollectActiveWithTag(s_ddol.roots, tag, results);
    }

    static void CollectActiveWithTag(List<GameObject> roots, string tag, List<GameObject> results)
    {
        for (int i = 0; i < roots.Count; i++) CollectActiveWithTag(roots[i], tag, results);
    }

    static void CollectActiveWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        if (go.Tag == tag) results.Add(go);
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectActiveWithTag(children[i].GameObject, tag, results);
    }

    /// <summary>Every object, depth first under each root, in a stable order.</summary>
    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<(Transform, int)>();
        foreach (GameObject root in AllRoots())
        {
            if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchy)) continue;
            yield return root;
            stack.Push((root.Transform, 0));
            while (stack.Count > 0)
            {
                (Transform t, int next) = stack.Pop();
                if (next >= t.children.Count) continue;
                stack.Push((t, next + 1));
                GameObject child = t.children[next].GameObject;
                if (child.IsDestroyed || (!includeInactive && !child.ActiveInHierarchy)) continue;
                yield return child;
                stack.Push((child.Transform, 0));
            }
        }
    }
}
