namespace Hivefront.Engine.Core;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    /// <summary>Where the scene's objects come in the hierarchy order: loaded scenes by age, the kept one last.</summary>
    internal readonly int walkOrder;
    /// <summary>Order keys handed to roots as they join, ascending along <see cref="roots"/>.</summary>
    internal int rootKeys;

    internal Scene(string name, int handle, int walkOrder)
    {
        Name = name;
        Handle = handle;
        this.walkOrder = walkOrder;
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

    // Builders are code, shared by every world; what is loaded belongs to the current world.
    static readonly Dictionary<string, Action<Scene>> s_builders = new();

    static SceneState S => World.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded { add => S.Loaded += value; remove => S.Loaded -= value; }
    public static event Action<Scene>? SceneUnloaded { add => S.Unloaded += value; remove => S.Unloaded -= value; }
    public static event Action<Scene?, Scene>? ActiveSceneChanged { add => S.ActiveChanged += value; remove => S.ActiveChanged -= value; }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        lock (s_builders) s_builders[name] = build;
    }

    public static bool IsRegistered(string name)
    {
        lock (s_builders) return s_builders.ContainsKey(name);
    }

    public static int SceneCount => S.LoadedScenes.Count;
    public static Scene GetSceneAt(int index) => S.LoadedScenes[index];
    public static Scene? GetSceneByName(string name) => S.LoadedScenes.Find(s => s.Name == name);

    /// <summary>The scene new objects go to. Before any load, an empty "Untitled" scene.</summary>
    public static Scene GetActiveScene()
    {
        if (S.Active is null)
        {
            S.Active = NewScene("Untitled");
        }
        return S.Active;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !S.LoadedScenes.Contains(scene)) return false;
        Scene? old = S.Active;
        S.Active = scene;
        if (old != scene) S.ActiveChanged?.Invoke(old, scene);
        return true;
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        S.Pending.Add(new SceneState.PendingLoad(name, mode, null, Time.FrameCount));
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        var op = new AsyncOperation();
        S.Pending.Add(new SceneState.PendingLoad(name, mode, op, Time.FrameCount + 1));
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

    static Action<Scene> RequireBuilder(string name)
    {
        lock (s_builders)
        {
            if (s_builders.TryGetValue(name, out Action<Scene>? build)) return build;
        }
        throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }

    /// <summary>End of frame: carries out the loads that are due, in the order they were asked.</summary>
    internal static void ProcessPendingLoads()
    {
        if (S.Pending.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = 0; i < S.Pending.Count; i++)
        {
            SceneState.PendingLoad p = S.Pending[i];
            if (p.ReadyFrame > frame || (p.Op is not null && !p.Op.AllowSceneActivation)) continue;
            S.Pending.RemoveAt(i);
            i--;
            DoLoad(p.Name, p.Mode);
            p.Op?.Complete();
        }
    }

    static Scene DoLoad(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in S.LoadedScenes.ToArray()) Unload(s);
            S.Active = null;
        }
        Scene scene = NewScene(name);
        if (mode == LoadSceneMode.Single || S.Active is null) S.Active = scene;
        Scene? outer = S.Building;
        S.Building = scene;
        World.Current.BeginAwakeBatch();
        try
        {
            RequireBuilder(name)(scene);
        }
        finally
        {
            S.Building = outer;
            World.Current.EndAwakeBatch();
        }
        S.Loaded?.Invoke(scene, mode);
        return scene;
    }

    static Scene NewScene(string name)
    {
        int handle = S.NextHandle++;
        var scene = new Scene(name, handle, handle) { IsLoaded = true };
        S.LoadedScenes.Add(scene);
        return scene;
    }

    static void Unload(Scene s)
    {
        foreach (GameObject root in s.roots.ToArray()) World.Current.DestroyNow(root);
        s.roots.Clear();
        s.IsLoaded = false;
        S.LoadedScenes.Remove(s);
        if (S.Active == s) S.Active = S.LoadedScenes.Count > 0 ? S.LoadedScenes[0] : null;
        S.Unloaded?.Invoke(s);
    }

    // ----- roots -----

    internal static void AddRoot(GameObject go)
    {
        Scene target = S.Building ?? go.scene ?? GetActiveScene();
        if (!target.IsLoaded) target = GetActiveScene();
        go.scene = target;
        if (target.roots.Contains(go)) return;
        target.roots.Add(go);
        GiveRootKey(target, go);
    }

    static void GiveRootKey(Scene scene, GameObject root)
    {
        if (scene.rootKeys < int.MaxValue)
        {
            root.siblingKey = ++scene.rootKeys;
            return;
        }
        // Keys ran out after billions of arrivals: number the roots afresh, in their order.
        List<GameObject> roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) roots[i].siblingKey = i + 1;
        scene.rootKeys = roots.Count;
        S.Tags.Reordered();
    }

    internal static void RemoveRoot(GameObject go)
    {
        go.scene?.roots.Remove(go);
    }

    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.scene == S.KeptScene) return;
        root.scene?.roots.Remove(root);
        root.scene = S.KeptScene;
        S.KeptScene.roots.Add(root);
        GiveRootKey(S.KeptScene, root);
        S.Tags.Moved(root);
    }

    internal static int RootIndex(GameObject go) => go.scene?.roots.IndexOf(go) ?? -1;

    /// <summary>Root objects of the loaded scenes in load order, then those kept across loads.</summary>
    internal static IEnumerable<GameObject> AllRoots()
    {
        for (int s = 0; s < S.LoadedScenes.Count; s++)
        {
            List<GameObject> roots = S.LoadedScenes[s].roots;
            for (int i = 0; i < roots.Count; i++) yield return roots[i];
        }
        for (int i = 0; i < S.KeptScene.roots.Count; i++) yield return S.KeptScene.roots[i];
    }

    /// <summary>
    /// Appends the active objects tagged <paramref name="tag"/> in the same order as <see cref="AllObjects"/>, without
    /// allocating: target searches run this every frame, so it reads the tag's kept list instead of walking the scenes.
    /// </summary>
    internal static void CollectActiveWithTag(string tag, List<GameObject> results)
    {
        if (tag is null) WalkActiveWithTag(tag!, results);
        else S.Tags.Collect(tag, results);
    }

    /// <summary>Fills <paramref name="results"/>[i] with the active objects tagged <paramref name="tags"/>[i].</summary>
    internal static void CollectActiveWithTags(IReadOnlyList<string> tags, IReadOnlyList<List<GameObject>> results)
    {
        for (int k = 0; k < results.Count; k++) results[k].Clear();
        for (int k = 0; k < tags.Count; k++) CollectActiveWithTag(tags[k], results[k]);
    }

    /// <summary>See <see cref="GameObject.TaggedVersion"/>.</summary>
    internal static int TaggedVersion(string tag) => tag is null ? 0 : S.Tags.Version(tag);

    /// <summary>The first active object tagged <paramref name="tag"/> in hierarchy order, or null.</summary>
    internal static GameObject? FirstActiveWithTag(string tag) => tag is null ? null : S.Tags.First(tag);

    /// <summary>
    /// The same answer as <see cref="CollectActiveWithTag"/> found by walking every loaded object: the reference the
    /// kept lists are checked against.
    /// </summary>
    internal static void WalkActiveWithTag(string tag, List<GameObject> results)
    {
        for (int s = 0; s < S.LoadedScenes.Count; s++) WalkActiveWithTag(S.LoadedScenes[s].roots, tag, results);
        WalkActiveWithTag(S.KeptScene.roots, tag, results);
    }

    static void WalkActiveWithTag(List<GameObject> roots, string tag, List<GameObject> results)
    {
        for (int i = 0; i < roots.Count; i++) WalkActiveWithTag(roots[i], tag, results);
    }

    static void WalkActiveWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        if (go.Tag == tag) results.Add(go);
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) WalkActiveWithTag(children[i].GameObject, tag, results);
    }

    // ----- hooks that keep the tag lists -----

    /// <summary>A new object joins its tag's list if that is kept.</summary>
    internal static void ObjectCreated(GameObject go) => S.Tags.Sync(go);

    /// <summary>The object became active or inactive in the hierarchy, or was destroyed.</summary>
    internal static void ActiveChanged(GameObject go) => S.Tags.Sync(go);

    /// <summary>The object's tag is about to change: it leaves the old tag's list.</summary>
    internal static void TagChanging(GameObject go) => S.Tags.Unlist(go);

    /// <summary>
    /// The object got a new parent (or became a root): it and what lies under it take a new place in the hierarchy
    /// order. Called by the transform before the activation that follows the move.
    /// </summary>
    internal static void Reparented(GameObject go)
    {
        Transform? parent = go.Transform.Parent;
        if (parent is not null)
        {
            // The newcomer is the last child: one key past the one before it. When keys run out, numbering all the
            // children afresh gives it the last.
            List<Transform> children = parent.children;
            int before = children.Count > 1 ? children[^2].GameObject.siblingKey : 0;
            if (before < int.MaxValue) go.siblingKey = before + 1;
            else SiblingsReordered(parent);
        }
        S.Tags.Moved(go);
    }

    /// <summary>The children of <paramref name="parent"/> changed places among themselves.</summary>
    internal static void SiblingsReordered(Transform parent)
    {
        List<Transform> children = parent.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.siblingKey = i + 1;
        S.Tags.Reordered();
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

/// <summary>One world's scenes: those loaded, the one kept across loads, the active one and the loads waiting.</summary>
internal sealed class SceneState
{
    internal sealed record PendingLoad(string Name, LoadSceneMode Mode, AsyncOperation? Op, int ReadyFrame);

    public readonly List<Scene> LoadedScenes = new();
    public readonly List<PendingLoad> Pending = new();
    public readonly Scene KeptScene = new(SceneManager.DontDestroyOnLoadSceneName, 0, int.MaxValue) { IsLoaded = true };
    public readonly TagRegistry Tags;
    public Scene? Active, Building;
    public int NextHandle = 1;
    public Action<Scene, LoadSceneMode>? Loaded;
    public Action<Scene>? Unloaded;
    public Action<Scene?, Scene>? ActiveChanged;

    public SceneState() => Tags = new TagRegistry(this);
}
