using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;

namespace HalvoFramework;

/// <summary>
/// Hands out scene objects made from templates and takes them back instead of destroying them. Templates that
/// carry an <see cref="ObjectPool"/> are pooled; others are made fresh on every request.
/// </summary>
public class ObjectPoolManager : MonoBehaviour
{
    /// <summary>Every pooled instance made in this scene, handed out or idle, in creation order; null until Start.</summary>
    public List<ObjectPool>? usedObject;

    // A template's root scale, learnt from its first instance: the scale every hand-out starts from.
    readonly Dictionary<Prefab, Vector3> _templateScale = new();

    // Returned instances of each template by their place in usedObject, so a hand-out takes the same instance the
    // scan of usedObject would (the first idle one of the template) without walking the whole list: a volley of a
    // thousand shots must not walk ten thousand pooled objects per shot.
    readonly Dictionary<Prefab, PriorityQueue<ObjectPool, int>> _idle = new();

    // Instances made of each template: all of them may come back at once, so its idle queue is given room for them
    // as they are made, not when a lull in the fight first returns that many.
    readonly Dictionary<Prefab, int> _made = new();

    protected override void Start() => usedObject = new List<ObjectPool>();

    /// <summary>
    /// An instance of <paramref name="obj"/> at the pose, returning by itself after <paramref name="lifeTime"/> seconds
    /// (−1 keeps the instance's own life time). An object without a pool is destroyed after the life time instead
    /// (at once when it is 0 or less). Null before Start and for a missing template.
    /// </summary>
    public GameObject? Instantiate(Prefab? obj, Vector3 position, Quaternion rotation, float lifeTime)
        => Spawn(obj, position, rotation, lifeTime, destroyUnpooled: true);

    /// <summary>An instance of <paramref name="obj"/> at the pose, keeping its own life time.</summary>
    public GameObject? Instantiate(Prefab? obj, Vector3 position, Quaternion rotation)
        => Spawn(obj, position, rotation, -1f, destroyUnpooled: false);

    /// <summary>Forgets every instance; they are not destroyed.</summary>
    public void ClearPool()
    {
        if (usedObject is not null)
            foreach (ObjectPool p in usedObject) p.manager = null;
        usedObject?.Clear();
        usedObject = new List<ObjectPool>();
        _templateScale.Clear();
        _idle.Clear();
        _made.Clear();
    }

    /// <summary>An instance of this pool came back: it is the next choice for its template, by its place in usedObject.</summary>
    internal void Returned(ObjectPool p)
    {
        if (p.queued || p.SourceAsset is not { } template) return;
        if (!_idle.TryGetValue(template, out PriorityQueue<ObjectPool, int>? idle)) _idle[template] = idle = new PriorityQueue<ObjectPool, int>();
        idle.Enqueue(p, p.serial);
        p.queued = true;
    }

    GameObject? Spawn(Prefab? template, Vector3 position, Quaternion rotation, float lifeTime, bool destroyUnpooled)
    {
        List<ObjectPool>? used = usedObject;
        if (used is null || template is null) return null;

        if (_idle.TryGetValue(template, out PriorityQueue<ObjectPool, int>? idle))
        {
            while (idle.TryDequeue(out ObjectPool? p, out _))
            {
                p.queued = false;
                if (p.IsDestroyed || p.Active || p.SourceAsset != template || p.manager != this) continue;
                Vector3 scale = _templateScale.TryGetValue(template, out Vector3 s) ? s : p.scaleTemp;
                p.OnSpawn(position, scale, rotation, template, lifeTime);
                return p.GameObject;
            }
        }

        GameObject go = EngineObject.Instantiate(template, position);
        ObjectPool? pool = go.GetComponent<ObjectPool>();
        if (pool is not null)
        {
            Vector3 scale = go.Transform.LocalScale;
            _templateScale[template] = scale;
            pool.manager = this;
            pool.serial = used.Count;
            pool.OnSpawn(position, scale, rotation, template, lifeTime);
            used.Add(pool);
            int made = _made[template] = _made.GetValueOrDefault(template) + 1;
            if (!_idle.TryGetValue(template, out idle)) _idle[template] = idle = new PriorityQueue<ObjectPool, int>();
            idle.EnsureCapacity(made);
        }
        else if (destroyUnpooled)
        {
            Destroy(go, lifeTime > 0f ? lifeTime : 0f);
        }
        return go;
    }
}
