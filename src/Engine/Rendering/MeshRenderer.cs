using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;
    internal int registryIndex = -1;

    /// <summary>A soft dark disc on the ground under the object.</summary>
    public bool CastBlobShadow { get; set; }

    /// <summary>Radius of the blob shadow in world units, before the object's scale.</summary>
    public float ShadowRadius { get; set; } = 0.5f;

    /// <summary>The mesh drawn: the MeshFilter's, looked up once and kept.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            Mesh? m = Mesh;
            Matrix4x4 world = Transform.LocalToWorldMatrix;
            return m is null ? new Bounds(new Vector3(world.M41, world.M42, world.M43), Vector3.Zero) : m.Bounds.Transformed(world);
        }
    }

    internal override void EngineEnable() => World.Current.Rendering.Add(this);
    internal override void EngineDisable() => World.Current.Rendering.Remove(this);
}
