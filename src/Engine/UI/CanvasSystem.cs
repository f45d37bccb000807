using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.UI;

/// <summary>
/// Keeps the canvases up to date once per frame, after LateUpdate: fits each root canvas to the screen, runs the
/// layout components, then walks the canvas's hierarchy to list its graphics in draw order with the opacity and
/// clipping they inherit, rebuilding any mesh whose graphic or rectangle changed. The event system runs the same
/// update before it raycasts, so pointers see what the last frame drew plus anything created since.
/// </summary>
internal sealed class CanvasSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _roots = new();
    int _registrations;

    /// <summary>Enabled layout groups and size fitters anywhere: with none, the layout walk is skipped.</summary>
    internal int layoutEnabled;
    /// <summary>Event systems in the order they were enabled; the first active one handles the pointers.</summary>
    internal readonly List<EventSystem> EventSystems = new();

    public void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            c.RegistrationOrder = ++_registrations;
            _canvases.Add(c);
        }
        if (c.IsRootCanvas) PlaceRoot(c, Screen.Width, Screen.Height);
    }

    public void Remove(Canvas c)
    {
        _canvases.Remove(c);
        _roots.Remove(c);
        ForgetItems(c);
    }

    /// <summary>Root canvases, bottom first (sorting order, then creation order).</summary>
    public List<Canvas> Roots
    {
        get
        {
            BuildRoots();
            return _roots;
        }
    }

    void BuildRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int at = _roots.Count;
            while (at > 0 && Before(c, _roots[at - 1])) at--;
            _roots.Insert(at, c);
        }
    }

    bool Before(Canvas a, Canvas b)
        => a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.RegistrationOrder < b.RegistrationOrder;

    public void Refresh()
    {
        if (_canvases.Count == 0) return;
        BuildRoots();
        int w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < _roots.Count; i++)
        {
            Canvas root = _roots[i];
            PlaceRoot(root, w, h);
            LayoutSystem.Run(root);
            BuildItems(root);
        }
    }

    /// <summary>The player's interface size, multiplying every scaled canvas's scale (1 = as designed).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    float _interfaceScale = 1f;

    /// <summary>Fits a root canvas to the screen: centred, scaled by its scaler, sized to the screen in canvas units.</summary>
    public void PlaceRoot(Canvas root, int width, int height)
    {
        CanvasScaler? scaler = root.GameObject.GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.Enabled ? scaler.ComputeScale(width, height) * InterfaceScale : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        root.ScaleFactor = scale;
        if (root.Transform is not RectTransform rt) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(width / scale, height / scale);
        var s3 = new Vector3(scale, scale, scale);
        if (rt.LocalScale != s3) rt.LocalScale = s3;
        if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (Vector3.DistanceSquared(rt.Position, centre) > 1e-8f) rt.Position = centre;
    }

    void ForgetItems(Canvas root)
    {
        List<CanvasItem> items = root.Items;
        for (int i = 0; i < items.Count; i++)
        {
            Graphic g = items[i].Graphic;
            if (g.DrawnBy == root)
            {
                g.Depth = -1;
                g.DrawnBy = null;
            }
        }
        items.Clear();
        List<ParticleSystem> particles = root.Particles;
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].Canvas == root) particles[i].Canvas = null;
        particles.Clear();
    }

    void BuildItems(Canvas root)
    {
        ForgetItems(root);
        Visit(root, root.Transform, 1f, false, default);
    }

    /// <summary>Notes the components of an interface object that the walk looks at, in order.</summary>
    static void CollectParts(RectTransform rt, List<Component> comps)
    {
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
            if (IsPart(comps[i])) n++;
        if (rt.canvasParts.Length < n) rt.canvasParts = new Component[n];
        n = 0;
        for (int i = 0; i < comps.Count; i++)
            if (IsPart(comps[i])) rt.canvasParts[n++] = comps[i];
        Array.Clear(rt.canvasParts, n, rt.canvasParts.Length - n);
        rt.canvasPartCount = n;
        rt.canvasPartsKnown = true;
    }

    static bool IsPart(Component c) => c is Graphic or CanvasGroup or ParticleSystem or RectMask2D or Mask;

    void Visit(Canvas root, Transform t, float alpha, bool clipped, Rect clip)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // An interface object's drawing components are noted once, so the walk passes over the rest (its own
        // behaviours, the rectangle, the component list) without touching them; a plain object is read in full.
        ReadOnlySpan<Component> parts;
        if (t is RectTransform rect)
        {
            if (!rect.canvasPartsKnown) CollectParts(rect, go.ComponentList);
            parts = rect.canvasParts.AsSpan(0, rect.canvasPartCount);
        }
        else parts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(go.ComponentList);
        Graphic? graphic = null;
        bool clipsChildren = false, hideOwn = false;
        for (int i = 0; i < parts.Length; i++)
        {
            Component c = parts[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Graphic gr when gr.Enabled && graphic is null:
                    graphic = gr;
                    break;
                case ParticleSystem ps when ps.Enabled:
                    root.Particles.Add(ps);
                    ps.Canvas = root;
                    break;
                case RectMask2D m when m.Enabled:
                    clipsChildren = true;
                    break;
                case Mask m when m.Enabled:
                    clipsChildren = true;
                    hideOwn = !m.ShowMaskGraphic;
                    break;
            }
        }
        if (graphic is not null && t is RectTransform)
        {
            graphic.UpdateGeometry();
            bool itemClipped = clipped && (graphic is not MaskableGraphic mg || mg.Maskable);
            root.Items.Add(new CanvasItem { Graphic = graphic, Alpha = alpha, Clipped = itemClipped, Clip = clip, Hidden = hideOwn });
            graphic.Depth = root.Items.Count - 1;
            graphic.DrawnBy = root;
        }
        if (clipsChildren && t is RectTransform rt)
        {
            Rect bounds = WorldBounds(rt);
            clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
            clipped = true;
        }
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(root, children[i], alpha, clipped, clip);
    }

    /// <summary>The screen-space box around a rectangle (its world corners, since canvas space is screen pixels).</summary>
    internal Rect WorldBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
