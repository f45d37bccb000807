namespace Hivefront.Engine.Core;

/// <summary>
/// One world's active objects per tag in hierarchy order (the order a walk of the loaded scenes, then the kept ones,
/// meets them), kept as objects activate, change tag, move and die, so a tag search costs its matches rather than
/// a walk of every object. A tag's list is kept from the first time it is asked for.
/// </summary>
/// <remarks>
/// An object is listed while it is active in the hierarchy, alive and carries a kept tag. Outside activation
/// callbacks that is exactly the walk's answer; within them (a parent already off, its children not yet) the reads
/// also check the parents, as the walk would.
/// </remarks>
internal sealed class TagRegistry
{
    internal sealed class TagList
    {
        public readonly string Tag;
        public readonly List<GameObject> Members = new();
        /// <summary>Members are out of hierarchy order until the next read sorts them.</summary>
        public bool Unsorted;
        /// <summary>Moves on with every change of the members or their order; never 0.</summary>
        public int Version = 1;

        public void Changed() => Version = Version == int.MaxValue ? 1 : Version + 1;

        public void Unsort()
        {
            Unsorted = true;
            Changed();
        }

        public TagList(string tag) => Tag = tag;
    }

    // More listed objects than this moving at once (a whole army re-parented): their lists are sorted again at the
    // next read rather than mended one object at a time.
    const int MendLimit = 8;

    static readonly Comparison<GameObject> s_order = HierarchyOrder.Order;

    readonly SceneState _scenes;
    // A game keeps a handful of tags (the two teams): a look along them is cheaper than hashing the tag.
    readonly List<TagList> _kept = new();
    readonly List<GameObject> _moved = new();

    public TagRegistry(SceneState scenes) => _scenes = scenes;

    TagList? KeptList(string? tag)
    {
        if (tag is null) return null;
        for (int i = 0; i < _kept.Count; i++)
            if (string.Equals(_kept[i].Tag, tag)) return _kept[i];
        return null;
    }

    /// <summary>Lists or unlists <paramref name="go"/> after a change of its activity, tag or life.</summary>
    public void Sync(GameObject go)
    {
        // A listed object is on its tag's list: a change of tag takes it off first.
        TagList? want = go.activeInHierarchyCache && !go.IsDestroyed ? KeptList(go.Tag) : null;
        if (go.listed)
        {
            if (want is not null) return;
            Remove(KeptList(go.Tag), go, false);
        }
        if (want is not null) Insert(want, go);
    }

    /// <summary>Takes <paramref name="go"/> off its list before its tag changes; <see cref="Sync"/> lists it under the new one.</summary>
    public void Unlist(GameObject go)
    {
        if (go.listed) Remove(KeptList(go.Tag), go, false);
    }

    /// <summary><paramref name="top"/> and everything under it took a new place in the hierarchy order.</summary>
    public void Moved(GameObject top)
    {
        _moved.Clear();
        CollectListed(top, _moved);
        if (_moved.Count == 0) return;
        if (_moved.Count > MendLimit)
        {
            for (int i = 0; i < _moved.Count; i++) KeptList(_moved[i].Tag)?.Unsort();
            _moved.Clear();
            return;
        }
        // Out first (their old places no longer sort), then back in at their new places.
        for (int i = 0; i < _moved.Count; i++) Remove(KeptList(_moved[i].Tag), _moved[i], true);
        for (int i = 0; i < _moved.Count; i++) Sync(_moved[i]);
        _moved.Clear();
    }

    /// <summary>Siblings changed places somewhere: every list is sorted again at its next read.</summary>
    public void Reordered()
    {
        for (int i = 0; i < _kept.Count; i++)
            if (_kept[i].Members.Count > 1) _kept[i].Unsort();
    }

    static void CollectListed(GameObject go, List<GameObject> into)
    {
        if (go.listed) into.Add(go);
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectListed(children[i].GameObject, into);
    }

    /// <summary>Appends the active objects tagged <paramref name="tag"/> in hierarchy order.</summary>
    public void Collect(string tag, List<GameObject> results)
    {
        List<GameObject> members = Read(tag).Members;
        for (int i = 0; i < members.Count; i++)
            if (InActiveHierarchy(members[i])) results.Add(members[i]);
    }

    /// <summary>The first active object tagged <paramref name="tag"/> in hierarchy order, or null.</summary>
    public GameObject? First(string tag)
    {
        List<GameObject> members = Read(tag).Members;
        for (int i = 0; i < members.Count; i++)
            if (InActiveHierarchy(members[i])) return members[i];
        return null;
    }

    /// <summary>The version of the tag's list (kept from now on); see <see cref="GameObject.TaggedVersion"/>.</summary>
    public int Version(string tag) => Read(tag).Version;

    TagList Read(string tag)
    {
        TagList? list = KeptList(tag);
        if (list is null) Keep(list = new TagList(tag));
        if (list.Unsorted)
        {
            list.Members.Sort(s_order);
            list.Unsorted = false;
        }
        return list;
    }

    // The walk's own test, for reads made while an activation is still spreading down a tree.
    static bool InActiveHierarchy(GameObject go)
    {
        while (go.ActiveInHierarchy)
        {
            Transform? parent = go.Transform.Parent;
            if (parent is null) return go.scene is { IsLoaded: true };
            go = parent.GameObject;
        }
        return false;
    }

    // From now on the tag's objects are listed: one walk of everything, in hierarchy order, fills the list.
    void Keep(TagList list)
    {
        _kept.Add(list);
        for (int s = 0; s < _scenes.LoadedScenes.Count; s++) Fill(_scenes.LoadedScenes[s].roots);
        Fill(_scenes.KeptScene.roots);
    }

    void Fill(List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Fill(roots[i]);
    }

    void Fill(GameObject go)
    {
        if (!go.listed) Sync(go);
        List<Transform> children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Fill(children[i].GameObject);
    }

    static void Insert(TagList list, GameObject go)
    {
        go.listed = true;
        list.Changed();
        List<GameObject> m = list.Members;
        // Newcomers usually come last: a new object, a pooled one taken out again near the end.
        if (list.Unsorted || m.Count == 0 || HierarchyOrder.Order(m[^1], go) < 0)
        {
            m.Add(go);
            return;
        }
        int lo = 0, hi = m.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (HierarchyOrder.Order(m[mid], go) < 0) lo = mid + 1;
            else hi = mid;
        }
        m.Insert(lo, go);
    }

    // staleOrder: the object has just moved, so its list cannot be searched by order to find it. No list: the object
    // was listed by another world (kept past it), and only forgets it.
    static void Remove(TagList? list, GameObject go, bool staleOrder)
    {
        go.listed = false;
        if (list is null) return;
        list.Changed();
        List<GameObject> m = list.Members;
        int at = -1;
        if (!list.Unsorted && !staleOrder)
        {
            int lo = 0, hi = m.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                int c = HierarchyOrder.Order(m[mid], go);
                if (c == 0) { at = mid; break; }
                if (c < 0) lo = mid + 1;
                else hi = mid - 1;
            }
        }
        if (at < 0)
        {
            for (int i = m.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(m[i], go)) continue;
                at = i;
                break;
            }
        }
        if (at >= 0) m.RemoveAt(at);
    }
}

/// <summary>
/// The hierarchy order of objects: loaded scenes by age then the kept scene, roots in the order they joined their
/// scene, a parent before its children, children in sibling order. Each object carries an order key among its
/// siblings, so comparing two costs their depth, not a search of sibling lists.
/// </summary>
internal static class HierarchyOrder
{
    public static int Order(GameObject a, GameObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        Transform ta = a.Transform, tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        for (; da > db; da--)
        {
            ta = ta.Parent!;
            if (ReferenceEquals(ta, tb)) return 1;
        }
        for (; db > da; db--)
        {
            tb = tb.Parent!;
            if (ReferenceEquals(tb, ta)) return -1;
        }
        while (!ReferenceEquals(ta.Parent, tb.Parent))
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        GameObject ga = ta.GameObject, gb = tb.GameObject;
        if (ta.Parent is null)
        {
            int sa = ga.scene?.walkOrder ?? -1, sb = gb.scene?.walkOrder ?? -1;
            if (sa != sb) return sa < sb ? -1 : 1;
        }
        return ga.siblingKey.CompareTo(gb.siblingKey);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
