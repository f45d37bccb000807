using Hivefront.Engine.Core;

namespace HalvoFramework;

/// <summary>
/// Caches, per tag, the active objects carrying it, and refreshes each tag that was asked for once per frame, so a
/// hundred units searching "RedTeam" cost one scene query. Lists are up to one frame old: they may hold objects
/// destroyed, deactivated or re-tagged since, and callers check what they pick.
/// </summary>
public class FinderPool : MonoBehaviour
{
    public Dictionary<string, TargetCollector> TargetList = new();
    /// <summary>The most tags refreshed in one frame so far.</summary>
    public int TargetTypeCount;

    /// <summary>The collector of <paramref name="tag"/> with the list from its last refresh; a new tag is filled at once.</summary>
    public TargetCollector FindTargetTag(string tag)
    {
        if (TargetList.TryGetValue(tag, out TargetCollector? known))
        {
            known.IsActive = true;
            return known;
        }
        var collector = new TargetCollector(tag);
        TargetList.Add(tag, collector);
        return collector;
    }

    public void ClearTarget() => TargetList = new Dictionary<string, TargetCollector>();

    // The tags asked for this frame and their collectors' buffers, reused so the refresh allocates nothing.
    readonly List<string> _tags = new();
    readonly List<TargetCollector> _collectors = new();
    readonly List<List<GameObject>> _buffers = new();

    // After every Update, so all callers of one frame read the same list, refreshed with what that frame did. Every
    // tag asked for comes from one walk of the scene: a battle's crowd is walked once, not once per side.
    protected override void LateUpdate()
    {
        _tags.Clear();
        _collectors.Clear();
        _buffers.Clear();
        foreach (KeyValuePair<string, TargetCollector> entry in TargetList)
        {
            TargetCollector c = entry.Value;
            if (!c.IsActive) continue;
            _tags.Add(entry.Key);
            _collectors.Add(c);
            _buffers.Add(c.Buffer);
            c.IsActive = false;
        }
        if (_tags.Count == 0) return;
        GameObject.FindGameObjectsWithTags(_tags, _buffers);
        foreach (TargetCollector c in _collectors) c.Publish();
        if (_tags.Count > TargetTypeCount) TargetTypeCount = _tags.Count;
    }
}

/// <summary>The active objects carrying one tag at the last refresh.</summary>
public sealed class TargetCollector
{
    readonly List<GameObject> _buffer = new();

    /// <summary>The active objects with the tag at the last refresh, in scene order.</summary>
    public GameObject[] Targets = Array.Empty<GameObject>();
    /// <summary>Asked for since the last refresh.</summary>
    public bool IsActive;

    public TargetCollector(string tag) => SetTarget(tag);

    /// <summary>Fills <see cref="Targets"/> with the active objects carrying <paramref name="tag"/>.</summary>
    public void SetTarget(string tag)
    {
        GameObject.FindGameObjectsWithTag(tag, _buffer);
        Publish();
    }

    /// <summary>The list a refresh fills before <see cref="Publish"/>.</summary>
    internal List<GameObject> Buffer => _buffer;

    /// <summary>Makes the last refresh's objects the <see cref="Targets"/>.</summary>
    internal void Publish()
    {
        // Same count as last time: refill in place rather than allocate a new array every frame.
        if (Targets.Length != _buffer.Count) Targets = new GameObject[_buffer.Count];
        _buffer.CopyTo(Targets);
    }
}
