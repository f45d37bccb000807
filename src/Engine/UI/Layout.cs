/*
 * Sizes and places interface objects in rows and columns. LayoutSystem collects the enabled groups
 * and fitters of a hierarchy, parents before children, and runs four passes over that list: gather
 * widths, set widths, gather heights, set heights. Groups read their children's sizes through
 * LayoutUtility, and since a group is a layout element too, its totals feed the group above it.
 * The width-gathering pass also refills the child list that the other three passes use, so it has
 * to come first. No dirty state is kept for layout; a run recomputes the sizes from the components
 * as they stand.
 */
using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

/// <summary>
/// The order matters: GetAlignmentOnAxis takes the column from the value modulo 3 and the row from
/// the value divided by 3. MiddleRight is 5, giving column 2 (factor 1) and row 1 (factor 0.5).
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Sizes a layout reads from a component: minimum, preferred and flexible (share of spare space), per axis.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority answers; a negative value means "no opinion".</summary>
    int LayoutPriority { get; }
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}

/// <summary>Overrides the sizes an object reports to layout groups; -1 leaves a size to the other components.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Groups leave such a child out of their list, so it takes no space or spacing and keeps its
    /// own position and size.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>
    /// Above the 0 used by images and layout groups, so a size set here wins over theirs. Sizes are
    /// resolved one by one: setting PreferredWidth alone leaves MinWidth to the others.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reads layout sizes from an object's layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, 0);
    /// <summary>
    /// A preferred size is never reported below the minimum: a minimum of 80 with a preferred size
    /// of 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Property(rect, 0), Property(rect, 1));
    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, 2);
    public static float GetMinHeight(RectTransform rect) => Property(rect, 3);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Property(rect, 3), Property(rect, 4));
    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, 5);

    /// <summary>
    /// The numbers are the selectors passed to Property: 0 to 2 for width, 3 to 5 for height, each
    /// in the order minimum, preferred, flexible.
    /// </summary>
    static float Read(ILayoutElement e, int which) => which switch
    {
        0 => e.MinWidth,
        1 => e.PreferredWidth,
        2 => e.FlexibleWidth,
        3 => e.MinHeight,
        4 => e.PreferredHeight,
        _ => e.FlexibleHeight,
    };

    /// <summary>
    /// Finds one size among the object's active layout elements: the highest priority with a
    /// non-negative value wins, equal priorities give the larger value, and no answer gives 0. With
    /// an image of width 64 at priority 0 and a LayoutElement at priority 1, a width of 40 on the
    /// latter yields 40, while -1 yields 64.
    /// </summary>
    static float Property(RectTransform rect, int which)
    {
        float value = 0f;
        int maxPriority = int.MinValue;
        List<Component> comps = rect.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].IsDestroyed) continue;
            if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            float v = Read(e, which);
            // This test must stay ahead of the priority update; otherwise an element without an
            // opinion would hide lower ones that have a value.
            if (v < 0f) continue;
            if (priority > maxPriority)
            {
                value = v;
                maxPriority = priority;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }

    internal static bool IgnoresLayout(RectTransform rect)
    {
        LayoutElement? le = rect.GameObject.GetComponent<LayoutElement>();
        // A disabled LayoutElement does not take its object out of the layout.
        return le is not null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }
}

/// <summary>Base of the components that place their children.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    /// <summary>
    /// Totals from the last gathering passes, padding included: X for widths, Y for heights. A
    /// parent group or a fitter on the same object reads them through the properties below.
    /// </summary>
    Vector2 _totalMin, _totalPreferred, _totalFlexible;
    /// <summary>
    /// Children taking part in this layout, in sibling order. Refilled while widths are gathered,
    /// then reused unchanged by the three later passes.
    /// </summary>
    internal readonly List<RectTransform> RectChildren = new();

    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected RectTransform RectTransform => (UI.RectTransform)Transform;

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    /// <summary>
    /// Must stay paired with the decrement in EngineDisable: LayoutSystem.Run skips its walk when
    /// this count is zero.
    /// </summary>
    internal override void EngineEnable() => LayoutSystem.Enabled++;
    internal override void EngineDisable() => LayoutSystem.Enabled--;

    /// <summary>
    /// Collects the children that count for layout. An override has to call this before computing
    /// totals, or it would work on the previous run's children. Inactive children are left out, so
    /// hiding one closes its gap.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        if (Transform is not UI.RectTransform) return;
        List<Transform> children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not UI.RectTransform child || !child.GameObject.ActiveInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(child)) continue;
            RectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0, 0.5 or 1: where the children sit in spare space (for y, measured from the top).</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Distance from the left or top edge to the first child. In a width of 200 with padding 10 on
    /// both sides and 100 required, 80 is spare, so centre alignment starts at 10 + 40 = 50. When
    /// the content is too large the surplus is negative, and centred content overflows on both
    /// sides.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the parent's top-left corner: <paramref name="pos"/> along the axis (down for y).</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        // Both anchors go to the parent's top-left corner, replacing what the child had, so that
        // SizeDelta is its size and AnchoredPosition counts from that corner.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        Vector2 delta = rect.SizeDelta;
        if (size is float s)
        {
            if (axis == 0) delta.X = s; else delta.Y = s;
            rect.SizeDelta = delta;
        }
        Vector2 p = rect.AnchoredPosition;
        // The position refers to the pivot, not the edge. At 10 with size 40 and pivot 0.5, x
        // becomes 30; y becomes -30, because y grows upwards while layout counts down from the
        // top.
        if (axis == 0) p.X = pos + delta.X * rect.Pivot.X;
        else p.Y = -pos - delta.Y * (1f - rect.Pivot.Y);
        rect.AnchoredPosition = p;
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing, padding and alignment.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>
    /// Gives the sizes used both for gathering and for placing. A child whose size is not
    /// controlled reports its present size as minimum and preferred, so it is not asked to shrink.
    /// Force-expand raises the flexible share to at least 1, which widens such a child's slot but
    /// not the child.
    /// </summary>
    void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis runs across the stacking direction: height for a row, width for a
        // column. Across, the largest child decides; along, sizes add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            GetChildSizes(RectChildren[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop adds a gap after each child, so the one after the last is taken off.
            // Padding of 10 in total, spacing 5 and children of 20 and 30 make 10 + 25 + 35 - 5 =
            // 65.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps the range between minimum and preferred from being negative; SetChildrenAlongAxis
        // interpolates over it.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children from the totals and child list of the gathering pass, within the size
    /// this rectangle has now. That size may just have been set by a parent group or by a fitter on
    /// the same object.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        Rect own = RectTransform.Rect;
        float size = axis == 0 ? own.Width : own.Height;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;

        if (alongOtherAxis)
        {
            float inner = size - padding;
            for (int i = 0; i < RectChildren.Count; i++)
            {
                RectTransform child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // Across the stack each child is sized by itself: with 180 inside the padding, a
                // minimum of 50 and a preferred size of 120, it gets 120, or the full 180 if it is
                // flexible.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned within its slot: 100 wide in a
                    // slot of 180, centred, it moves in by 40.
                    float own2 = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own2) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // Spare space goes to flexible children in proportion to their shares; if there are
            // none, the block moves as a whole by the alignment. Padding is subtracted here
            // because GetStartOffset adds it again.
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - padding);
            else if (totalFlexible > 0f) flexibleMultiplier = surplus / totalFlexible;
        }
        // How far the children grow from minimum towards preferred. A size of 150 between totals
        // of 100 and 200 gives 0.5 for each child; below the minimum it stays 0 and the children
        // run past the edge. Equal totals would divide by zero, and either end then gives the same
        // sizes.
        float minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int i = 0; i < RectChildren.Count; i++)
        {
            RectTransform child = RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // With 60 spare and a flexible total of 3, a child with a share of 1 gains 20 on top
            // of its preferred size.
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own2 = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own2) * alignment);
            }
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Uses the children collected by the horizontal step, so it has to run after it. By then the
    /// widths are set, and an element whose height depends on its width can answer correctly.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Sizes its own rectangle to what its layout elements (a layout group, a text) want, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    /// <summary>
    /// Unconstrained is the default value, so a new fitter leaves both axes alone until a mode is
    /// chosen.
    /// </summary>
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal override void EngineEnable() => LayoutSystem.Enabled++;
    internal override void EngineDisable() => LayoutSystem.Enabled--;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        // Reads the layout elements on the fitter's own object, including the totals a group there
        // has just gathered. With no element giving a size the result is 0, and the rectangle
        // collapses on that axis.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}

/// <summary>Runs layout now instead of at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the canvas that holds <paramref name="rect"/> right away.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        Canvas? canvas = rect.GameObject.GetComponentInParent<Canvas>();
        // Under a canvas the whole root canvas is laid out, not the given rectangle alone, because
        // sizes above and beside it may depend on it. Forcing ignores the enabled count. Without a
        // canvas only the subtree is processed.
        if (canvas is not null) LayoutSystem.Run(canvas.RootCanvas, force: true);
        else LayoutSystem.RunSubtree(rect);
    }
}

/// <summary>
/// Layout for a canvas, every canvas update: sizes are gathered bottom-up (children first), then set top-down
/// (parents first, a size fitter before a group on the same object), first across, then down, so that a text's
/// height can follow the width it was given.
/// </summary>
internal static class LayoutSystem
{
    /// <summary>Enabled layout groups and size fitters anywhere: with none, the layout walk is skipped.</summary>
    internal static int Enabled
    {
        get => World.Current.Canvases.layoutEnabled;
        set => World.Current.Canvases.layoutEnabled = value;
    }

    /// <summary>
    /// Scratch list for RunSubtree. A thread-static field's initializer would run on one thread
    /// only, so each thread creates its list on first use.
    /// </summary>
    [ThreadStatic] static List<Component>? t_subtree;

    public static void Run(Canvas root, bool force = false)
    {
        List<Component> list = root.LayoutControllers;
        // Cleared before the early return, so a skipped run leaves no controllers from an earlier
        // one in the canvas's list.
        list.Clear();
        if (Enabled <= 0 && !force) return;
        Collect(root.Transform, list);
        Apply(list);
    }

    public static void RunSubtree(RectTransform rect)
    {
        List<Component> subtree = t_subtree ??= new List<Component>();
        subtree.Clear();
        Collect(rect, subtree);
        Apply(subtree);
        subtree.Clear();
    }

    /// <summary>
    /// Lists controllers depth-first, a parent ahead of its descendants; Apply depends on that
    /// order. An inactive object cuts off its entire subtree, which is why testing Enabled is
    /// enough for the components themselves.
    /// </summary>
    static void Collect(Transform t, List<Component> list)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        List<Component> comps = go.ComponentList;
        // Two loops rather than one put fitters before groups whatever their order on the object:
        // the rectangle must have its final size before the group divides it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.Enabled && !f.IsDestroyed) list.Add(f);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed) list.Add(g);
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], list);
    }

    static void Apply(List<Component> list)
    {
        if (list.Count == 0) return;
        // Walking the list backwards reaches children before parents. For a group A holding a
        // group B the list is A, B: B's totals are gathered before A reads them, while the setting
        // passes run A first, so that B divides the width it was given.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is LayoutGroup g) Guard(g, static x => x.CalculateLayoutInputHorizontal());
        // A fitter on a child comes after the parent's group in this order, so the size it sets
        // replaces the one the group gave.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ContentSizeFitter f) f.SetLayoutHorizontal();
            else if (list[i] is LayoutGroup g) Guard(g, static x => x.SetLayoutHorizontal());
        }
        // Heights are gathered after the widths are set; doing it earlier would measure them
        // against the previous widths.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is LayoutGroup g) Guard(g, static x => x.CalculateLayoutInputVertical());
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ContentSizeFitter f) f.SetLayoutVertical();
            else if (list[i] is LayoutGroup g) Guard(g, static x => x.SetLayoutVertical());
        }
    }

    /// <summary>
    /// Runs one step of one group and logs an exception instead of passing it on, so the remaining
    /// groups still get their layout. The failed group keeps the totals it last stored. The step is
    /// passed as a static lambda, which captures nothing.
    /// </summary>
    static void Guard(LayoutGroup g, Action<LayoutGroup> step)
    {
        try { step(g); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
