using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.UI;

/// <summary>A component that decides whether a pointer at a screen point may hit its object (or the objects under it).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>
/// Something the canvas draws: a mesh in its rectangle with a colour, and a target for pointer raycasts.
/// </summary>
/// <remarks>
/// Subclasses build their mesh in <see cref="OnPopulateMesh"/>, in the rectangle's local space; the mesh is kept
/// until the colour, the rectangle or the graphic's own settings change (<see cref="SetVerticesDirty"/>). Graphics
/// need no registration: every frame the canvas walks its hierarchy, so a graphic draws and takes pointers while
/// it is enabled and its object active, in hierarchy order (children after parents, siblings in order).
/// </remarks>
public abstract class Graphic : MonoBehaviour
{
    Color _color = Color.White;
    bool _verticesDirty = true, _colorDirty;
    int _builtRectVersion = -1;
    Rect _builtRect;
    internal readonly VertexHelper Mesh = new();

    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            if (RecolorsInPlace) _colorDirty = true;
            else SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => Transform as UI.RectTransform
        ?? throw new InvalidOperationException($"Graphic on '{Name}' needs a RectTransform (create the object as an interface object).");

    /// <summary>The root canvas that drew this graphic in the last canvas update, or the nearest canvas above.</summary>
    public Canvas? Canvas => DrawnBy ?? GetComponentInParent<Canvas>();

    /// <summary>Draw position in its canvas in the last update (higher draws later, on top); -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    internal Canvas? DrawnBy { get; set; }

    /// <summary>
    /// Whether every vertex of this graphic's mesh carries <see cref="Color"/> and nothing else decides a vertex
    /// colour: a new colour is then written over the built mesh instead of rebuilding it (a fading number).
    /// </summary>
    protected virtual bool RecolorsInPlace => false;

    /// <summary>The picture the mesh samples; null draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The canvas walk learns of a new graphic here, so no graphic may skip it.</summary>
    protected sealed override void Awake()
    {
        RectTransform.ForgetCanvasParts(this);
        OnAwake();
    }

    /// <summary>A graphic's own Awake.</summary>
    protected virtual void OnAwake() { }

    public void SetVerticesDirty() => _verticesDirty = true;
    public virtual void SetAllDirty() => SetVerticesDirty();
    /// <summary>Layout runs every canvas update, so there is nothing to queue.</summary>
    public void SetLayoutDirty() { }
    public virtual void SetNativeSize() { }

    /// <summary>The mesh as last built (local rectangle space).</summary>
    public VertexHelper CurrentMesh
    {
        get
        {
            UpdateGeometry();
            return Mesh;
        }
    }

    /// <summary>Rebuilds the mesh when the rectangle or the graphic's settings changed since the last build.</summary>
    internal void UpdateGeometry()
    {
        RectTransform rt = RectTransform;
        if (!_verticesDirty && _builtRectVersion == rt.RectVersion)
        {
            if (_colorDirty) Recolor();
            return;
        }
        Rect r = rt.Rect;
        if (!_verticesDirty && r == _builtRect)
        {
            _builtRectVersion = rt.RectVersion;
            if (_colorDirty) Recolor();
            return;
        }
        _verticesDirty = _colorDirty = false;
        _builtRectVersion = rt.RectVersion;
        _builtRect = r;
        Mesh.Clear();
        try { OnPopulateMesh(Mesh); }
        catch (Exception e) { Debug.LogException(e); Mesh.Clear(); }
    }

    void Recolor()
    {
        _colorDirty = false;
        Mesh.SetColor(Color);
    }

    /// <summary>Builds the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = GetPixelAdjustedRect();
        vh.AddQuad(r.Min, r.Max, Color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rectangle the mesh covers, in local space.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> may hit this graphic: every raycast filter on this object
    /// and its ancestors (masks, groups that do not block, custom hit tests) must agree. A group that ignores its
    /// parent groups ends the group checks above it.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        bool groupsDone = false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            List<Component> comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ICanvasRaycastFilter filter || comps[i].IsDestroyed) continue;
                if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
                if (comps[i] is CanvasGroup group)
                {
                    if (groupsDone) continue;
                    if (group.IgnoreParentGroups) groupsDone = true;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
        }
        return true;
    }
}

/// <summary>A graphic whose drawing is clipped by the masks above it (all graphics here are).</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>When false, masks above do not clip this graphic.</summary>
    public bool Maskable { get; set; } = true;
}
