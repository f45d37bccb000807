using System.Numerics;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom-left) and interface rectangles.
/// </summary>
/// <remarks>
/// Canvases are drawn over the screen, and their world space is the screen's pixel space: a canvas sits at the
/// middle of the screen scaled by its scale factor. So a screen point converts to a rectangle by casting a ray
/// straight into the screen onto the rectangle's plane. The camera argument is accepted for the interface's usual
/// shape; it names the canvas's camera, and since every canvas here is drawn over the screen it does not change the
/// answer for rectangles.
/// </remarks>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under a screen point, in world space; false when the plane is edge-on.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        _ = camera;
        Vector3 origin = rect.Position;
        Vector3 normal = rect.TransformDirection(Vector3.UnitZ);
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        float z = origin.Z - ((screenPoint.X - origin.X) * normal.X + (screenPoint.Y - origin.Y) * normal.Y) / normal.Z;
        worldPoint = new Vector3(screenPoint.X, screenPoint.Y, z);
        return true;
    }

    /// <summary>The point in the rectangle's local space (pivot at the origin) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>
    /// The screen point of a world point: through <paramref name="camera"/>'s projection for a point of the 3D
    /// world, or, with no camera, the point itself (an interface point is already in screen pixels).
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        Vector3 s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Bounds of <paramref name="child"/> in <paramref name="root"/>'s local space.</summary>
    public static Rect CalculateRelativeRectTransformBounds(RectTransform root, RectTransform child)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = root.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }
}
