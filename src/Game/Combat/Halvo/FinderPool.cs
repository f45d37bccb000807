using Hivefront.Engine.Core;

namespace HalvoFramework;

/// <summary>
/// Caches, per tag, the active objects carrying it, and refreshes each tag that was asked for once per frame, so a
/// hundred units searching "RedTeam" cost one look at the tag's list. Lists are up to one frame old: they may hold
/// objects destroyed, deactivated or re-tagged since, and callers check what they pick.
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

    // After every Update, so all callers of one frame read the same list, refreshed with what that frame did. A tag
    // whose objects did not change since the last refresh keeps its list: most frames nothing joins or leaves.
    protected override void LateUpdate()
    {
        int asked = 0;
        foreach (KeyValuePair<string, TargetCollector> entry in TargetList)
        {
            TargetCollector c = entry.Value;
            if (!c.IsActive) continue;
            c.IsActive = false;
            asked++;
            c.Refresh(entry.Key);
        }
        if (asked > TargetTypeCount) TargetTypeCount = asked;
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

    // The tag's version at the last refresh made between frames; 0 when the list may not match it (a refresh made
    // within an activation, where a change can still be spreading).
    int _version;

    /// <summary>Fills <see cref="Targets"/> with the active objects carrying <paramref name="tag"/>.</summary>
    public void SetTarget(string tag)
    {
        GameObject.FindGameObjectsWithTag(tag, _buffer);
        Publish();
        _version = 0;
    }

    /// <summary>The end-of-frame refresh: fills <see cref="Targets"/> again only when the tag's objects changed.</summary>
    internal void Refresh(string tag)
    {
        int version = GameObject.TaggedVersion(tag);
        if (version != 0 && version == _version) return;
        GameObject.FindGameObjectsWithTag(tag, _buffer);
        Publish();
        _version = version;
    }

    void Publish()
    {
        // Same count as last time: refill in place rather than allocate a new array every frame.
        if (Targets.Length != _buffer.Count) Targets = new GameObject[_buffer.Count];
        _buffer.CopyTo(Targets);
    }
}
