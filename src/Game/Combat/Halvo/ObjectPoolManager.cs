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
    // Each template's instances in creation order, so a hand-out looks only at its own kind (the battle pools its
    // units too, and a shot must not walk past every soldier). Destroyed ones are dropped as they are met.
    readonly Dictionary<Prefab, List<ObjectPool>> _byTemplate = new();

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
        usedObject?.Clear();
        usedObject = new List<ObjectPool>();
        _templateScale.Clear();
        _byTemplate.Clear();
    }

    GameObject? Spawn(Prefab? template, Vector3 position, Quaternion rotation, float lifeTime, bool destroyUnpooled)
    {
        List<ObjectPool>? used = usedObject;
        if (used is null || template is null) return null;

        if (!_byTemplate.TryGetValue(template, out List<ObjectPool>? kind))
            _byTemplate[template] = kind = new List<ObjectPool>();
        for (int i = 0; i < kind.Count; i++)
        {
            ObjectPool p = kind[i];
            if (p.IsDestroyed)
            {
                kind.RemoveAt(i--);
                continue;
            }
            if (p.Active || p.SourceAsset != template) continue;
            Vector3 scale = _templateScale.TryGetValue(template, out Vector3 s) ? s : p.scaleTemp;
            p.OnSpawn(position, scale, rotation, template, lifeTime);
            return p.GameObject;
        }

        GameObject go = EngineObject.Instantiate(template, position);
        ObjectPool? pool = go.GetComponent<ObjectPool>();
        if (pool is not null)
        {
            Vector3 scale = go.Transform.LocalScale;
            _templateScale[template] = scale;
            pool.OnSpawn(position, scale, rotation, template, lifeTime);
            used.Add(pool);
            kind.Add(pool);
        }
        else if (destroyUnpooled)
        {
            Destroy(go, lifeTime > 0f ? lifeTime : 0f);
        }
        return go;
    }
}
