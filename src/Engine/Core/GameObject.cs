using System.Reflection;
using Hivefront.Engine.Assets;

namespace Hivefront.Engine.Core;

/// <summary>A named scene object: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new(4);
    /// <summary>The object's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    string _tag = Untagged;
    internal Scene? scene;

    /// <summary>Active in the hierarchy as last spread down from the parents; a change re-lists the object under its tag.</summary>
    internal bool activeInHierarchyCache
    {
        get => _activeInHierarchy;
        set
        {
            if (_activeInHierarchy == value) return;
            _activeInHierarchy = value;
            SceneManager.ActiveChanged(this);
        }
    }

    // The tag lists' bookkeeping: whether the object is on its tag's list (while active, if the tag is kept), and its
    // order key among its siblings (ascending along the parent's children or the scene's roots).
    internal bool listed;
    internal int siblingKey;

    public GameObject(string name = "New Game Object") : this(name, null) { }

    public GameObject(string name, Transform? parent) : this(name, parent, false) { }

    /// <summary>
    /// With <paramref name="isUi"/> the object gets a <see cref="UI.RectTransform"/> and the interface layer (5),
    /// ready to live under a canvas.
    /// </summary>
    public GameObject(string name, Transform? parent, bool isUi)
    {
        Name = name;
        Transform = isUi ? new UI.RectTransform() : new Transform();
        if (isUi) Layer = UI.RectTransform.UiLayer;
        Transform.AttachTo(this);
        ComponentList.Add(Transform);
        if (parent is not null)
        {
            scene = parent.GameObject.scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            SceneManager.AddRoot(this);
        }
        activeInHierarchyCache = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        SceneManager.ObjectCreated(this);
    }

    public Transform Transform { get; private set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            SceneManager.TagChanging(this);
            _tag = value;
            SceneManager.ActiveChanged(this);
        }
    }

    /// <summary>Layer number, 0–31; 5 is the interface layer.</summary>
    public int Layer { get; set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => activeInHierarchyCache && !IsDestroyed;
    public Scene? Scene => Transform.Root.GameObject.scene;

    /// <summary>The prefab this object was built from, if any: its identity for pools.</summary>
    public Prefab? SourcePrefab { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        World.Current.PropagateActive(this, value && parentActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        if (c is UI.RectTransform rect) return BecomeRect(rect);
        c.AttachTo(this);
        ComponentList.Add(c);
        World.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Adding a rectangle turns the object into an interface object: the rectangle takes the plain transform's
    /// place (pose, parent, children) and an object still on the default layer moves to the interface layer.
    /// </summary>
    Component BecomeRect(UI.RectTransform rect)
    {
        if (Transform is UI.RectTransform existing) return existing;
        Transform old = Transform;
        rect.AttachTo(this);
        old.HandOverTo(rect);
        ComponentList[ComponentList.IndexOf(old)] = rect;
        Transform = rect;
        if (Layer == 0) Layer = UI.RectTransform.UiLayer;
        rect.AdoptCurrentPosition();
        return rect;
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first from this object; inactive objects are searched only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (Component c in go.ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (Transform child in go.Transform.Children)
            CollectInChildren(child.GameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object that has one,
    /// passing <paramref name="argument"/> when the method takes one string. Returns the number of calls made.
    /// </summary>
    public int SendMessage(string methodName, string? argument = null)
    {
        int calls = 0;
        for (int i = 0; i < ComponentList.Count; i++)
        {
            Component c = ComponentList[i];
            if (c.IsDestroyed) continue;
            MethodInfo? m = MessageTable.Find(c.GetType(), methodName);
            if (m is null) continue;
            object?[]? args = m.GetParameters().Length == 1 ? new object?[] { argument } : null;
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
            calls++;
        }
        return calls;
    }

    /// <summary>First active object with this name in the loaded scenes; a path "A/B" walks from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            foreach (GameObject root in SceneManager.AllRoots())
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                Transform? t = root.Transform;
                for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (GameObject go in SceneManager.AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => SceneManager.FirstActiveWithTag(tag);

    /// <summary>Active objects with the tag, in hierarchy order (stable between calls).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list.ToArray();
    }

    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        SceneManager.CollectActiveWithTag(tag, results);
    }

    /// <summary>
    /// A number that changes whenever the active objects tagged <paramref name="tag"/> or their order change, so a
    /// copy of <see cref="FindGameObjectsWithTag(string, List{GameObject})"/> can be kept while it stands. Exact for
    /// copies made and checked outside Awake/OnEnable/OnDisable/OnDestroy: while a change still spreads down a tree
    /// the objects below it can be out of the search before the number moves. Never 0, except for a null tag.
    /// </summary>
    public static int TaggedVersion(string tag) => SceneManager.TaggedVersion(tag);

    /// <summary>Fills <paramref name="results"/>[i] with the active objects tagged <paramref name="tags"/>[i], in scene order.</summary>
    public static void FindGameObjectsWithTags(IReadOnlyList<string> tags, IReadOnlyList<List<GameObject>> results)
    {
        if (tags.Count != results.Count) throw new ArgumentException("One result list is needed per tag.", nameof(results));
        SceneManager.CollectActiveWithTags(tags, results);
    }
}

/// <summary>Method look-up by name for SendMessage and Invoke, cached per type.</summary>
internal static class MessageTable
{
    static readonly Dictionary<(Type, string), MethodInfo?> s_cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, name), out MethodInfo? m)) return m;
            m = null;
            for (Type? t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (MethodInfo candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    ParameterInfo[] p = candidate.GetParameters();
                    if (p.Length == 0 || (p.Length == 1 && p[0].ParameterType == typeof(string)))
                    {
                        m = candidate;
                        if (p.Length == 1) break;
                    }
                }
            }
            s_cache[(type, name)] = m;
            return m;
        }
    }

    /// <summary>A parameterless method by name, for Invoke.</summary>
    public static MethodInfo? FindParameterless(Type type, string name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
