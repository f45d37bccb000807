using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Assets;

/// <summary>
/// A named template: a builder that fills a fresh root object. Every object built from it keeps the prefab as its
/// identity (<see cref="GameObject.SourcePrefab"/>). Awake and OnEnable run once the whole tree is built.
/// </summary>
public sealed class Prefab : EngineObject
{
    readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    internal GameObject Spawn(Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        World.Current.BeginAwakeBatch();
        GameObject root;
        try
        {
            root = new GameObject(Name);
            _build(root);
            root.SourcePrefab = this;
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays && position is null);
            if (position is not null) root.Transform.Position = position.Value;
            if (rotation is not null) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            World.Current.EndAwakeBatch();
        }
        return root;
    }
}
