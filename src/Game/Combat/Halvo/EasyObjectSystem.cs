using Hivefront.Engine.Core;

namespace HalvoFramework;

/// <summary>Where the battle scene's pool and finder are reached from anywhere.</summary>
public static class EasyObjectSystem
{
    static readonly WorldLocal<ObjectPoolManager?> s_pool = new();
    static readonly WorldLocal<FinderPool?> s_finder = new();

    public static ObjectPoolManager? Pool { get => s_pool.Value; set => s_pool.Value = value; }
    public static FinderPool? Finder { get => s_finder.Value; set => s_finder.Value = value; }
}

/// <summary>
/// Fills <see cref="EasyObjectSystem"/> with its scene's pool and finder when created, and empties both when the
/// scene ends.
/// </summary>
public class EasyObjectManager : MonoBehaviour
{
    /// <summary>
    /// Puts the pool manager, the finder and this component on <paramref name="root"/> (each only when missing),
    /// in that order so the pool is wired and starts before anything added to the scene later.
    /// </summary>
    public static EasyObjectManager AddTo(GameObject root)
    {
        if (root.GetComponent<ObjectPoolManager>() is null) root.AddComponent<ObjectPoolManager>();
        if (root.GetComponent<FinderPool>() is null) root.AddComponent<FinderPool>();
        return root.GetComponent<EasyObjectManager>() ?? root.AddComponent<EasyObjectManager>();
    }

    // The ones this scene wired, so ending it never clears another scene's pool.
    ObjectPoolManager? _pool;
    FinderPool? _finder;

    protected override void Awake()
    {
        EasyObjectSystem.Pool = _pool = FindInScene<ObjectPoolManager>();
        EasyObjectSystem.Finder = _finder = FindInScene<FinderPool>();
    }

    // The scene's teardown may have destroyed them a moment earlier; emptying them then is still right (and
    // lets go of every instance they list).
    protected override void OnDestroy()
    {
        _pool?.ClearPool();
        _finder?.ClearTarget();
    }

    // The first of its kind in this component's scene, in hierarchy order.
    T? FindInScene<T>() where T : Component
    {
        Scene? scene = GameObject.Scene;
        if (scene is null) return FindObjectOfType<T>();
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            T? found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
