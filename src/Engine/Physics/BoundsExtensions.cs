using System.Numerics;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Physics;

/// <summary>Physics helpers on the engine's axis-aligned <see cref="Bounds"/>.</summary>
public static class BoundsExtensions
{
    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public static Vector3 ClosestPoint(this Bounds bounds, Vector3 point) => Vector3.Clamp(point, bounds.Min, bounds.Max);

    /// <summary>Squared distance from <paramref name="point"/> to the box; 0 inside.</summary>
    public static float SqrDistance(this Bounds bounds, Vector3 point) => Vector3.DistanceSquared(point, bounds.ClosestPoint(point));
}
