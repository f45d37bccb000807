using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>Which of a mesh's versions a camera draws: the simpler ones once the mesh is small on screen.</summary>
public struct MeshDetail
{
    Vector3 _eye, _forward;
    float _pixelsPerUnit;

    public static MeshDetail For(Camera camera)
    {
        Transform t = camera.Transform;
        // The projection scales camera-space height by M22 into half the screen's height, at one unit in front.
        return new MeshDetail
        {
            _eye = t.Position,
            _forward = t.Forward,
            _pixelsPerUnit = camera.ProjectionMatrix.M22 * Screen.Height * 0.5f,
        };
    }

    /// <summary>The most a row-vector matrix lengthens any of the three axes.</summary>
    public static float Stretch(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>The version of <paramref name="mesh"/> to draw where <paramref name="world"/> puts it.</summary>
    public readonly Mesh Pick(Mesh mesh, in Matrix4x4 world)
    {
        if (mesh.Simpler is null) return mesh;
        Bounds b = mesh.Bounds;
        Vector3 centre = Vector3.Transform(b.Center, world);
        float depth = Vector3.Dot(centre - _eye, _forward);
        if (depth <= 1e-3f) return mesh;
        float size = mesh.RoundSize > 0f ? mesh.RoundSize : 2f * b.Extents.Length();
        float pixels = size * Stretch(world) * _pixelsPerUnit / depth;
        while (mesh.Simpler is { } simpler && pixels < mesh.SimplerBelow) mesh = simpler;
        return mesh;
    }
}
