using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Desktop;

/// <summary>Building blocks of the development scenes.</summary>
public static class ScenePieces
{
    /// <summary>A coloured primitive, optionally with a blob shadow of the given radius.</summary>
    public static GameObject Part(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color, float shadow = 0f, Transform? parent = null)
    {
        GameObject go = Primitives.Create(type, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material(color);
        if (shadow > 0f)
        {
            r.CastBlobShadow = true;
            r.ShadowRadius = shadow;
        }
        return go;
    }
}
