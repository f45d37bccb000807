/*
 * Moves a content rectangle inside a view in response to drags, the wheel and assigned normalised
 * positions. The pointer handlers move the content at once; LateUpdate then applies spring-back or
 * glide, samples the drag speed and raises the change event. UpdateBounds measures both rectangles
 * in the view's local space and must run before the cached bounds are read, since CalculateOffset
 * and the normalised getters work from them. Speed gathered while dragging stays in _velocity
 * after release, where LateUpdate spends it.
 */
using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

/// <summary>
/// A scroll view: drags (and the wheel) move <see cref="Content"/> inside <see cref="Viewport"/> horizontally
/// and/or vertically, with elastic or clamped edges and inertia after release. The normalised position is 0 at the
/// left/bottom end of the content and 1 at the right/top end.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// The first two are taken at drag start: the pointer in the view's local space and the
    /// content's anchored position. _prevPosition is the anchored position at the end of the last
    /// LateUpdate, so the difference from it is the movement since then.
    /// </summary>
    Vector2 _pointerStartLocal, _contentStartPosition, _prevPosition;
    Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    bool _dragging;
    Vector2 _velocity;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Interface units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;
    /// <summary>
    /// Speed in anchored-position units per second; with Inertia on and no drag running, an
    /// assigned value becomes a glide in LateUpdate.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position when the content moves or either rectangle changes size.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>
    /// With no Viewport set, the object's own transform must be a RectTransform, or the cast
    /// throws.
    /// </summary>
    RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing to scroll, the division below would be by zero or nearly so; the answer
            // is then one of the two ends, depending on which side the content sticks out.
            if (_contentBounds.Width <= _viewBounds.Width || Mathf.Approximately(_contentBounds.Width, _viewBounds.Width))
                return _viewBounds.XMin > _contentBounds.XMin ? 1f : 0f;
            // The width hidden on the left over the whole hidden width: view 0–100 and content
            // -50–250 give 50 / 200 = 0.25.
            return (_viewBounds.XMin - _contentBounds.XMin) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Height <= _viewBounds.Height || Mathf.Approximately(_contentBounds.Height, _viewBounds.Height))
                return _viewBounds.YMin > _contentBounds.YMin ? 1f : 0f;
            return (_viewBounds.YMin - _contentBounds.YMin) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float hidden = contentSize - viewSize;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // At 0 the lower edges meet, at 1 the upper ones. A 300-wide content in a view of 0–100
        // hides 200, so 0.5 puts its lower edge at -100. The value is not clamped.
        float targetMin = viewMin - value * hidden;
        Vector3 local = Content.LocalPosition;
        float newLocal = (axis == 0 ? local.X : local.Y) + targetMin - contentMin;
        if (MathF.Abs((axis == 0 ? local.X : local.Y) - newLocal) <= 0.01f) return;
        if (axis == 0) local.X = newLocal; else local.Y = newLocal;
        // RectTransform recomputes the anchored position from this assignment, which keeps the
        // drag and LateUpdate code in step.
        Content.LocalPosition = local;
        // The jump cancels the glide on this axis and leaves the other axis its speed.
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
        UpdateBounds();
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        _pointerStartLocal = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, null, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, null, out Vector2 local)) return;
        UpdateBounds();
        // Measured from the drag's start instead of summing steps, so a pointer pulled past an
        // edge retraces the same path on its way back.
        Vector2 position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds still describe the content before this move, so the pending move is passed as
        // the delta.
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // The position now sits at the edge, and subtracting the damped part of the inward
            // offset lets it out again. Pulling 50 too far in a view 100 wide gives an offset of
            // -50 and a RubberDelta of about -21.6, so the content shows 21.6 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // The velocity is kept, so LateUpdate can carry on with a glide or spring-back.
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        Vector2 delta = eventData.ScrollDelta;
        // A wheel turned up shows what lies above: the content moves down.
        delta.Y *= -1f;
        if (Vertical && !Horizontal)
        {
            // A one-axis view takes the stronger wheel component, so a sideways wheel still
            // scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        Vector2 position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate pulls it back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        Vector2 current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // A zero time step is skipped because SmoothDamp may divide by it.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, two
                    // half-second steps keep about 0.367 each, together 0.135. The cutoff below
                    // ends a decay that would otherwise trail on.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (Movement == MovementType.Clamped)
            {
                // The bounds date from before this step, so the whole step is the delta, and the
                // content stops at the edge within the same frame.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            Vector2 newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blending smooths uneven pointer steps: a 20 ms frame takes 20% of the new speed, and
            // from 100 ms on the new speed replaces the old.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            Vector2 normalized = NormalizedPosition;
            Action<Vector2>? handler = OnValueChanged;
            if (handler is not null)
            {
                // A throwing handler is logged so the previous values below are still stored;
                // otherwise the same change would be raised again next frame.
                try { handler(normalized); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        // Stored after the handler, so a normalised position set inside it counts as seen and
        // raises no second event.
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// One step of a critically damped spring towards the target, with the speed handed back
    /// through the reference. The polynomial in exp approximates e^-x, and the floor on smoothTime
    /// keeps omega finite when Elasticity is 0.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons bind before the equality: the test holds when the output has passed the
        // target from either side, and the step then ends on the target with zero speed.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>
    /// Grows with the overpull but stays below viewSize, and carries the sign of its input. The
    /// floor of 1 avoids dividing by zero for an empty view.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    void UpdateBounds()
    {
        RectTransform view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        _contentBounds = RectTransformUtility.CalculateRelativeRectTransformBounds(view, Content);
        // Content smaller than the view is kept at the content's pivot side, so it does not float around.
        Vector2 size = _contentBounds.Size, centre = _contentBounds.Center, pivot = Content.Pivot;
        Vector2 excess = _viewBounds.Size - size;
        // The measured bounds are widened to the view around the pivot. A content of 0–60 with
        // pivot 0 in a view of 0–100 has excess 40, so its centre moves from 30 to 50 and the
        // bounds become 0–100: no gap, no offset.
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new Rect(centre - size * 0.5f, size);
    }

    /// <summary>How far the content must move (after <paramref name="delta"/>) to stop leaving a gap at an edge.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted) return Vector2.Zero;
        Vector2 offset = Vector2.Zero;
        Vector2 min = _contentBounds.Min + delta, max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // A gap at the left is closed before one at the right is considered; vertically the
            // top comes first. With the view at 0–100, a content ending at 70 gives an offset of
            // 30.
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }
}
