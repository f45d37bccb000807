using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface drawn over the screen. A root canvas fills the screen: its rectangle is the screen
/// size divided by its scale factor (from a <see cref="CanvasScaler"/>), so its world space is screen pixels with the
/// origin at the bottom-left. Root canvases draw in <see cref="SortingOrder"/> order (higher on top), each after the
/// 3D world; inside a canvas, children draw after their parents and siblings in order.
/// </summary>
/// <remarks>Every canvas is drawn over the screen; <see cref="RenderMode.ScreenSpaceCamera"/> is accepted and drawn the same way.</remarks>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera named for the canvas; conversions do not need it since the canvas covers the screen.</summary>
    public Camera? WorldCamera { get; set; }
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Root canvases draw in this order, higher on top (and take pointers first).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, set each canvas update.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => (UI.RectTransform)Transform;

    public bool IsRootCanvas => RootCanvas == this;

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                Canvas? c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>The screen rectangle this canvas covers, in pixels.</summary>
    public Rect PixelRect => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>This frame's graphics in draw order, with the opacity and clipping they inherit (root canvases only).</summary>
    internal readonly List<CanvasItem> Items = new();
    internal readonly List<Component> LayoutControllers = new();
    /// <summary>This frame's particle systems under the canvas, drawn over its graphics (root canvases only).</summary>
    internal readonly List<ParticleSystem> Particles = new();
    /// <summary>What a renderer draws for this root canvas, in draw order (bottom first).</summary>
    public IReadOnlyList<CanvasItem> DrawnItems => Items;
    internal int RegistrationOrder;

    /// <summary>The graphics drawn in the last canvas update, in draw order (bottom first).</summary>
    public int DrawnCount => Items.Count;
    public Graphic DrawnGraphic(int index) => Items[index].Graphic;

    /// <summary>The particle systems under the canvas in the last update, drawn over its graphics in hierarchy order.</summary>
    public IReadOnlyList<ParticleSystem> DrawnParticles => Particles;

    internal override void EngineEnable()
    {
        if (Transform is not UI.RectTransform) GameObject.AddComponent<UI.RectTransform>();
        World.Current.Canvases.Add(this);
    }

    internal override void EngineDisable() => World.Current.Canvases.Remove(this);

    /// <summary>Lays out and rebuilds every canvas now, as the end of the frame would.</summary>
    public static void ForceUpdateCanvases() => World.Current.Canvases.Refresh();
}

/// <summary>One graphic of a canvas this frame: what it inherits from groups and masks above it.</summary>
public readonly struct CanvasItem
{
    public Graphic Graphic { get; init; }
    /// <summary>Opacity inherited from the canvas groups above the graphic.</summary>
    public float Alpha { get; init; }
    public bool Clipped { get; init; }
    /// <summary>Visible area in screen pixels when <see cref="Clipped"/>.</summary>
    public Rect Clip { get; init; }
    /// <summary>A mask's own graphic that is not shown: it still takes pointers.</summary>
    public bool Hidden { get; init; }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Scales a root canvas to the screen: constant pixels, or a design resolution (1920×1080 by default) fitted to
/// the screen by a blend of width and height matching (0 = match width, 1 = match height), measured in powers of
/// two so that doubling and halving balance.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Scale factor in the constant-pixel mode.</summary>
    public float ScaleFactor { get; set; } = 1f;
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>
    /// The whole design fits on any screen shape: the scale is the smaller of width and height matching, so the
    /// canvas is at least the design size in both directions (edges anchored to the screen move out on wider or
    /// taller screens) and nothing laid out on the design is cut off.
    /// </summary>
    public bool FitInside { get; set; }

    /// <summary>The player's interface size for every scaled canvas of the world (1 = as designed).</summary>
    public static float InterfaceScale
    {
        get => World.Current.Canvases.InterfaceScale;
        set => World.Current.Canvases.InterfaceScale = value;
    }

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        Vector2 reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        if (FitInside) return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}

/// <summary>
/// Opacity and pointer blocking for an object and everything under it. Alphas multiply down the hierarchy unless a
/// group ignores its parents. <see cref="Interactable"/> is read by controls that care; pointer events themselves
/// only look at <see cref="BlocksRaycasts"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    float _alpha = 1f;

    internal override void EngineEnable() => RectTransform.ForgetCanvasParts(this);

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => BlocksRaycasts;

    /// <summary>The opacity an object gets from the groups above it (and on it).</summary>
    public static float GetInheritedAlpha(GameObject go)
    {
        float alpha = 1f;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>False when a group above the object (or on it) is not interactable.</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>Clips the objects under it to its rectangle, for drawing and for pointers (scroll views use it).</summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    internal override void EngineEnable() => RectTransform.ForgetCanvasParts(this);

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => Transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
}

/// <summary>
/// Clips the objects under it to its rectangle, like <see cref="RectMask2D"/>; its own graphic is drawn unless
/// <see cref="ShowMaskGraphic"/> is off. (The clipping is by the rectangle, not by the picture's shape.)
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    public bool ShowMaskGraphic { get; set; } = true;

    internal override void EngineEnable() => RectTransform.ForgetCanvasParts(this);

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => Transform is not RectTransform rt || RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
}
