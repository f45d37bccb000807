using System.Numerics;
using Hivefront.Engine.Assets;

namespace Hivefront.Engine.Core;

/// <summary>
/// Base of everything the engine owns: game objects, components and assets.
/// Equality is reference equality; ask <see cref="Exists"/> whether an object is still alive.
/// </summary>
public abstract class EngineObject
{
    public int InstanceId { get; } = World.NextInstanceId();
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>On the end-of-frame destruction queue.</summary>
    internal bool destroyQueued;

    /// <summary>Null or destroyed objects do not exist.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current.Destroy(obj, delay);

    /// <summary>Destroys the object now; use only where waiting for the end of the frame is wrong.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps the root of <paramref name="obj"/> alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go.IsDestroyed) return;
        SceneManager.MoveToDontDestroyOnLoad(go.Transform.Root.GameObject);
    }

    public static GameObject Instantiate(Prefab prefab) => prefab.Spawn(null, null, null, false);
    public static GameObject Instantiate(Prefab prefab, Transform? parent, bool worldPositionStays = false)
        => prefab.Spawn(parent, null, null, worldPositionStays);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Spawn(parent, position, rotation, true);
    /// <summary>Builds the prefab at a world position, keeping the rotation its builder gave the root.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position) => prefab.Spawn(null, position, null, true);

    /// <summary>Copies an object that was built from a prefab by building that prefab again.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        Prefab prefab = original.SourcePrefab
            ?? throw new InvalidOperationException($"'{original.Name}' was not built from a prefab and cannot be copied.");
        GameObject copy = prefab.Spawn(parent, null, null, false);
        copy.Name = original.Name;
        return copy;
    }

    /// <summary>First live component of type T in the loaded scenes, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject go in SceneManager.AllObjects(includeInactive))
        {
            foreach (Component c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
        }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject go in SceneManager.AllObjects(includeInactive))
        {
            foreach (Component c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
        }
        return list;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
