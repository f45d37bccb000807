using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>Holds the mesh that the object's MeshRenderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Same as <see cref="Mesh"/>: the engine does not copy meshes on access.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
