using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>A point found on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public bool Hit;
    public int Mask;
}

/// <summary>A computed path: its corners from the start point to the end, and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> corners = new(8);

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners, start first (a new array each call; see <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] Corners => corners.ToArray();

    public int CornerCount => corners.Count;

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, corners.Count);
        corners.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }
}

/// <summary>Queries on the built navigation surfaces. There is one kind of area, so area masks are accepted and ignored.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        NavMeshSurface? s = World.Current.Navigation.SurfaceFor(sourcePosition, maxDistance);
        if (s is null || !s.grid!.Sample(sourcePosition, maxDistance, out Vector3 p)) return false;
        hit = new NavMeshHit { Position = p, Normal = Vector3.UnitY, Distance = Vector3.Distance(p, sourcePosition), Hit = true, Mask = 1 };
        return true;
    }

    /// <summary>
    /// The shortest path from <paramref name="sourcePosition"/> (which must be on or right next to the surface) to
    /// the walkable point nearest to <paramref name="targetPosition"/>. True when a path was found, complete or
    /// partial (see <see cref="NavMeshPath.Status"/>).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        NavMeshSurface? s = World.Current.Navigation.SurfaceFor(sourcePosition, NavigationSystem.PlaceDistance);
        if (s is null) return false;
        NavGrid g = s.grid!;
        if (!g.Sample(sourcePosition, NavigationSystem.PlaceDistance, out Vector3 start)) return false;
        if (!g.Sample(targetPosition, NavigationSystem.TargetSnapDistance, out Vector3 goal)) return false;
        bool complete = g.FindPath(start, goal, path.corners);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> over the
    /// surface; true when it leaves walkable ground, with the last walkable point in <paramref name="hit"/>.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        NavMeshSurface? s = World.Current.Navigation.SurfaceFor(sourcePosition, 0f);
        if (s is null) return true;
        NavGrid g = s.grid!;
        Vector3 end = g.LastWalkable(sourcePosition, targetPosition);
        bool blocked = !g.LineWalkable(sourcePosition.X, sourcePosition.Z, targetPosition.X, targetPosition.Z);
        end.Y = g.HeightAt(end.X, end.Z);
        hit = new NavMeshHit { Position = end, Normal = Vector3.UnitY, Distance = Vector3.Distance(sourcePosition, end), Hit = blocked, Mask = 1 };
        return blocked;
    }
}
