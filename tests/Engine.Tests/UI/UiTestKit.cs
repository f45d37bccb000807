/*
 * Builds UI objects with set anchors, pivot, size and position, and compares vectors and
 * rectangles within a tolerance. Rect does the construction and Image adds a component to its
 * result; the other UI tests import these methods statically.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Engine.Tests.UI;

/// <summary>Small builders for interface fixtures.</summary>
internal static class UiTestKit
{
    /// <summary>
    /// A maximum anchor left out falls back to the minimum one before the centre, so giving only
    /// anchorMin pins the element to a point and does not stretch it. Size and position are set
    /// last, once the anchors and pivot they relate to are in place.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).Transform;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Vector2 position = default)
        => Rect(name, parent, size, position).GameObject.AddComponent<Image>();

    /// <summary>
    /// Compares the distance between the points, not each coordinate. The limit itself passes, and
    /// a NaN fails because the comparison is then false.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares two opposite corners, so an error in either position or size is caught.
    /// </summary>
    public static void AssertNear(Rect expected, Rect actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected.Min, actual.Min) <= tolerance && Vector2.Distance(expected.Max, actual.Max) <= tolerance,
            $"expected {expected}, got {actual}");
}
