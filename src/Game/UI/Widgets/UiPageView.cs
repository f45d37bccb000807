/*
 * Holds the selected page number and, each frame, eases the scroll content toward the x position
 * that number gives. InitializationPage sizes the pages and counts them, and Compute then clamps
 * the selection and derives the target; Update repeats this when the number of children changes.
 * Page changes set selectPage first and call Compute after. OnChangePage is raised by JumpToPage
 * and by a drag that turns the page, but not by MoveLeft, MoveRight or auto-play.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// A horizontal pager: pages side by side, each one viewport wide, snapped to by drag or by code, with page dots
/// and an optional auto-advance. Pages count from 1; 0 means there is no page.
/// </summary>
public sealed class UiPageView : MonoBehaviour, IBeginDragHandler, IEndDragHandler
{
    bool _interactable = true;
    public float smooting = 5f;
    /// <summary>Share of a page a drag must cover to turn it.</summary>
    public float limit = 0.3f;
    public Action<int>? OnChangePage;
    public bool autoPlay;
    public float autoPlaySeconds = 5f;
    public RectTransform? pageIndicatorTrans;
    public GameObject? indicatorGo;
    public ScrollRect? m_ScrollRect;
    public int totalPage;
    public int selectPage;
    public bool isDrag;
    public float targetHorizontalPosition;
    public Vector2 rectSize;
    public float count;

    /// <summary>
    /// A value set before Awake is kept in the field, and Awake applies it once the scroll view is
    /// found.
    /// </summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (m_ScrollRect is not null) m_ScrollRect.Horizontal = value;
        }
    }

    protected override void Awake()
    {
        m_ScrollRect = GetComponent<ScrollRect>();
        if (m_ScrollRect is null || !m_ScrollRect.Enabled)
        {
            Debug.LogError("PageView Component Need Activity ScrollRect !");
            Enabled = false;
            return;
        }
        m_ScrollRect.Vertical = false;
        m_ScrollRect.Horizontal = _interactable;
        RectTransform? content = m_ScrollRect.Content;
        if (content is null) return;
        GameObject go = content.GameObject;
        if (go.GetComponent<ContentSizeFitter>() is { } oldFitter) Destroy(oldFitter);
        if (go.GetComponent<HorizontalLayoutGroup>() is { } oldLayout) Destroy(oldLayout);
        HorizontalLayoutGroup layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = true;
        // Widths are left to the pages themselves, because InitializationPage sets each to the
        // viewport's width and the target positions count on that.
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        go.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    RectTransform? Content => m_ScrollRect?.Content;
    RectTransform? Viewport => m_ScrollRect?.Viewport ?? m_ScrollRect?.Transform as RectTransform;

    public void InitializationPage()
    {
        if (Viewport is not { } viewport || Content is not { } content) return;
        rectSize = viewport.Rect.Size;
        // A viewport with no size yet leaves totalPage unchanged, so Update sees the mismatch and
        // tries again next frame.
        if (rectSize.X == 0f || rectSize.Y == 0f) return;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var page = (RectTransform)content.GetChild(i);
            page.GameObject.SetActive(true);
            page.SizeDelta = rectSize;
        }
        totalPage = content.ChildCount;
        Compute();
    }

    /// <summary>
    /// Page n lies n - 1 widths to the left: at width 800, page 3 gives 800 * (1 - 3) = -1600. The
    /// first run with pages lifts selectPage from 0 to 1.
    /// </summary>
    public void Compute()
    {
        if (rectSize.X == 0f || rectSize.Y == 0f) return;
        selectPage = totalPage < 1 ? 0 : Math.Clamp(selectPage, 1, totalPage);
        targetHorizontalPosition = rectSize.X * (1 - selectPage);
    }

    protected override void Update()
    {
        if (Content is not { } content) return;
        if (totalPage != content.ChildCount) InitializationPage();
        if (!isDrag && totalPage > 0)
        {
            // Covers a share of the remaining distance, so it slows as it nears: with smooting 5
            // and a frame of 0.02 s the share is 0.1, taking x from 0 to -80, then -152, on the
            // way to -800.
            float x = Mathf.Lerp(content.LocalPosition.X, targetHorizontalPosition, Time.DeltaTime * smooting);
            content.LocalPosition = new Vector3(x, 0f, 0f);
        }
        if (autoPlay && totalPage > 0)
        {
            // Dragging restarts the wait, so a full interval passes after release.
            if (isDrag) count = 0f;
            else
            {
                count += Time.DeltaTime;
                if (count >= autoPlaySeconds)
                {
                    count = 0f;
                    selectPage = selectPage >= totalPage ? 1 : selectPage + 1;
                    Compute();
                }
            }
        }
    }

    /// <summary>The next page; with <paramref name="loop"/> the first follows the last.</summary>
    public void MoveLeft(bool loop)
    {
        selectPage = selectPage >= totalPage ? (loop ? 1 : totalPage) : selectPage + 1;
        Compute();
    }

    /// <summary>The previous page; with <paramref name="loop"/> the last comes before the first.</summary>
    public void MoveRight(bool loop)
    {
        selectPage = selectPage <= 1 ? (loop ? totalPage : 1) : selectPage - 1;
        Compute();
    }

    /// <summary>
    /// Listeners get the page after clamping: with the pages laid out, asking for 9 of 5 reports 5.
    /// </summary>
    public void JumpToPage(int page)
    {
        if (page == selectPage) return;
        selectPage = page;
        Compute();
        OnChangePage?.Invoke(selectPage);
    }

    /// <summary>
    /// While isDrag is set, Update stops easing, which would otherwise pull against the drag.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => isDrag = true;

    public void OnEndDrag(PointerEventData eventData)
    {
        isDrag = false;
        if (Content is not { } content) return;
        float t = rectSize.X * (1 - selectPage);
        float x = content.LocalPosition.X;
        // At width 800 and limit 0.3 a drag must pass 240. From page 2 (t = -800), releasing at x
        // = -1100 gives t - x = 300, so page 3; releasing at -900 returns to page 2.
        if (MathF.Abs(t - x) > rectSize.X * limit)
        {
            selectPage += t - x > 0f ? 1 : -1;
            // Before the clamp, so a listener sees a drag past either end.
            OnChangePage?.Invoke(selectPage);
        }
        Compute();
        RefreshPageIndicator();
    }

    /// <summary>
    /// The parameter hides the field of the same name, so the caller decides how many dots there
    /// are.
    /// </summary>
    public void ForceRefreshIndicatorLayout(int totalPage)
    {
        if (pageIndicatorTrans is null || indicatorGo is null) return;
        for (int i = pageIndicatorTrans.ChildCount - 1; i >= 0; i--) Destroy(pageIndicatorTrans.GetChild(i).GameObject);
        for (int i = 0; i < totalPage; i++)
        {
            GameObject dot = Instantiate(indicatorGo, pageIndicatorTrans);
            dot.Transform.LocalPosition = Vector3.Zero;
            dot.Transform.LocalScale = Vector3.One;
        }
        GameUtils.DelayDoThings(RefreshPageIndicator, 0.1f);
    }

    public void RefreshPageIndicator()
    {
        if (pageIndicatorTrans is null) return;
        int dots = pageIndicatorTrans.ChildCount;
        for (int i = 0; i < dots; i++) pageIndicatorTrans.GetChild(i).Find("check")?.GameObject.SetActive(false);
        // Dots count from 0 and pages from 1; none is lit when there is no page or too few dots.
        if (selectPage > 0 && dots >= selectPage) pageIndicatorTrans.GetChild(selectPage - 1).Find("check")?.GameObject.SetActive(true);
    }
}
