using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

/// <summary>
/// The transform of an interface object: a rectangle placed by anchors in its parent's rectangle.
/// </summary>
/// <remarks>
/// The anchors are points of the parent's rectangle given as fractions (0–1 per axis); the pivot is a point of
/// this rectangle given the same way. The rectangle's size is <see cref="SizeDelta"/> plus the span between the
/// anchors, and <see cref="AnchoredPosition"/> places the pivot relative to the anchor point (the anchors
/// interpolated by the pivot). The local position of the transform is derived from these and kept in step
/// eagerly: a parent that changes size re-places its rectangle children at once, so code that reads positions
/// right after a layout change sees the new values. Assigning the local (or world) position directly moves the
/// anchored position to match, as game code that places cards by local position expects.
/// </remarks>
public sealed class RectTransform : Transform
{
    /// <summary>The interface layer, where canvases and their contents live.</summary>
    public const int UiLayer = 5;

    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Grows whenever this rectangle's size or pivot changes: graphics rebuild their mesh when it moves.</summary>
    internal int RectVersion { get; private set; }

    // The canvas walk's note of the components on this object that matter to drawing (graphics, groups, masks,
    // particle systems), in component order. Every such component clears the note as it arrives: a graphic when
    // it wakes, the others when they are switched on (one that is off draws nothing until then). One that is
    // destroyed stays noted and is passed over as destroyed.
    internal Component[] canvasParts = Array.Empty<Component>();
    internal int canvasPartCount;
    internal bool canvasPartsKnown;

    /// <summary>The object's drawing components may have changed: the canvas walk looks again.</summary>
    internal static void ForgetCanvasParts(Component c)
    {
        if (c.Transform is RectTransform rt) rt.canvasPartsKnown = false;
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Replace(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Replace(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Replace(); } }
    }

    /// <summary>The pivot's position relative to the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; PlaceSelf(); } }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            SetLocalPositionRaw(new Vector3(AnchorReference(ParentRect) + _anchoredPosition, value.Z));
        }
    }

    /// <summary>The size beyond the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; RectChanged(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Replace();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Replace();
        }
    }

    Rect _rect;
    int _rectAtVersion = -1;

    /// <summary>This rectangle in its own local space (the pivot at the origin).</summary>
    /// <remarks>
    /// Kept until the rectangle's version moves: every change of this rectangle or of one above it re-places this
    /// one and moves its version, so the cached value is always current.
    /// </remarks>
    public Rect Rect
    {
        get
        {
            if (_rectAtVersion != RectVersion)
            {
                Vector2 size = SizeIn(ParentRect);
                _rect = new Rect(-_pivot * size, size);
                _rectAtVersion = RectVersion;
            }
            return _rect;
        }
    }

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is no rectangle.</summary>
    Rect ParentRect => Parent is RectTransform p ? p.Rect : Rect.Zero;

    Vector2 SizeIn(Rect parent) => _sizeDelta + (_anchorMax - _anchorMin) * parent.Size;

    Vector2 AnchorReference(Rect parent)
        => parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect.Size;
        Vector2 d = _sizeDelta;
        if (i == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors this rectangle to one edge of the parent, <paramref name="inset"/> away from it, with a fixed size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 min = _anchorMin, max = _anchorMax, delta = _sizeDelta, pos = _anchoredPosition;
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        float along = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (axis == 0) { min.X = anchor; max.X = anchor; delta.X = size; pos.X = along; }
        else { min.Y = anchor; max.Y = anchor; delta.Y = size; pos.Y = along; }
        if (min == _anchorMin && max == _anchorMax && delta == _sizeDelta && pos == _anchoredPosition) return;
        _anchorMin = min; _anchorMax = max; _sizeDelta = delta; _anchoredPosition = pos;
        Replace();
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>Corners in world space (screen pixels for an overlay canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Kept for callers that force a refresh: rectangles are always up to date.</summary>
    public void ForceUpdateRectTransforms() { }

    // ----- keeping the local position in step -----

    /// <summary>Anchors, pivot or offsets changed: place this rectangle and everything under it again.</summary>
    void Replace()
    {
        PlaceSelf();
        RectChanged();
    }

    void PlaceSelf()
    {
        Vector2 xy = AnchorReference(ParentRect) + _anchoredPosition;
        SetLocalPositionRaw(new Vector3(xy, LocalPosition.Z));
    }

    void RectChanged()
    {
        RectVersion++;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Replace();
    }

    void AdoptLocalPosition()
    {
        Vector3 p = LocalPosition;
        _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
    }

    private protected override void OnLocalPositionAssigned() => AdoptLocalPosition();

    private protected override void OnParentChanged(bool worldPositionStays)
    {
        // Keeping the world position keeps the pose and adapts the anchored position; otherwise the anchored
        // layout is kept and the rectangle is placed in its new parent.
        if (worldPositionStays) AdoptLocalPosition();
        else PlaceSelf();
        RectChanged();
    }

    /// <summary>Called when a plain transform turned into this rectangle: its current pose stays.</summary>
    internal void AdoptCurrentPosition()
    {
        AdoptLocalPosition();
        RectChanged();
    }
}
