/*
 * Turns pointer events into a direction and strength that other code can read from the public
 * fields or follow through OnTouch and OnUnTouch. OnPointerDown opens a touch only in the Prepare
 * and Playing states, OnDrag updates the values while it is open, and OnPointerUp or CancelTouch
 * closes it through ResetToInit. IsTouching guards the later steps, so drags and releases without
 * an accepted press are ignored.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.UI;
using ViewCamera = Hivefront.Engine.Rendering.Camera;

namespace Hivefront.Game.Cameras;

/// <summary>
/// An on-screen stick: a press in its rectangle puts the base and the stick under the finger, a drag moves the
/// stick up to <see cref="MovementRange"/> away, and the stick's offset gives a direction and a strength from 0
/// to 1. Base and stick are positioned in this rectangle's own space (they sit at its centre, anchored there).
/// </summary>
public class JoystickControl : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Canvas? theCanvas;
    public ViewCamera? worldCamera;
    public RectTransform? rectTrans;
    public RectTransform? joystickBgRectTrans, joystickRectTrans;
    public Vector2 initPos;
    public Vector2 startPos;
    public Image? joystickBgImage, joystickImage;
    public RectTransform? hud_rectTrans;
    public float hudPosScale = 1f;
    public float MovementRange = 100f;
    /// <summary>
    /// When set, the base trails a finger that goes beyond the range; otherwise it stays where the
    /// press began.
    /// </summary>
    public bool IsStickBgMove;
    public bool hideSelf = true;
    public bool horizontal;
    public bool HUDTip;
    public bool CanTouch = true;
    public bool IsTouching;
    /// <summary>
    /// Offset from the press point after limiting. ResetToInit does not clear it, so it keeps the
    /// last drag's value after release.
    /// </summary>
    public Vector2 dragOffset;
    public bool mIsDrag, IsCancel;
    public Vector2 mDirRaw;
    /// <summary>
    /// Direction scaled by strength, so its length equals mValue; mDirRaw is the same direction at
    /// length 1, or zero.
    /// </summary>
    public Vector2 mDirection;
    public float mValue;
    public UiHud? _hudFollower;
    public Action? OnTouch, OnUnTouch;

    /// <summary>
    /// Hiding works through alpha alone, so the images and their objects stay active.
    /// </summary>
    static readonly Color Clear = Color.White.WithAlpha(0f);

    protected override void Awake()
    {
        theCanvas = GetComponentInParent<Canvas>();
        // The canvas draws over the screen: its camera (normally none) is what conversions are given.
        worldCamera = theCanvas?.WorldCamera;
        rectTrans = Transform as RectTransform;
        joystickBgImage ??= joystickBgRectTrans?.GameObject.GetComponent<Image>();
        joystickImage ??= joystickRectTrans?.GameObject.GetComponent<Image>();
        // Replaces any value set beforehand, and must come before ResetToInit, which moves the
        // base and stick to it.
        if (rectTrans is not null) initPos = rectTrans.AnchoredPosition;
        ResetToInit();
        _hudFollower = GetComponentInChildren<UiHud>();
    }

    /// <summary>
    /// mIsDrag stays set after a release, so it has to be read together with IsTouching.
    /// </summary>
    public bool IsDrag() => IsTouching && !IsCancel && mIsDrag;

    public void ResetToInit()
    {
        if (joystickBgRectTrans is not null) joystickBgRectTrans.AnchoredPosition = initPos;
        if (joystickRectTrans is not null) joystickRectTrans.AnchoredPosition = initPos;
        if (joystickBgImage is not null) joystickBgImage.Color = Clear;
        if (joystickImage is not null) joystickImage.Color = Clear;
        if (HUDTip && hud_rectTrans is not null)
        {
            hud_rectTrans.AnchoredPosition = hudPosScale * (StickPos - BasePos);
            if (hud_rectTrans.GameObject.GetComponent<Image>() is { } marker) marker.Color = Clear;
        }
        mDirection = mDirRaw = Vector2.Zero;
        mValue = 0f;
    }

    /// <summary>
    /// A missing base or stick counts as standing at zero.
    /// </summary>
    Vector2 BasePos => joystickBgRectTrans?.AnchoredPosition ?? Vector2.Zero;
    Vector2 StickPos => joystickRectTrans?.AnchoredPosition ?? Vector2.Zero;

    public void SetUiTarget(Transform? targetTrans) => _hudFollower?.SetTarget(targetTrans, Vector2.Zero);

    /// <summary>A screen point in this rectangle's own space.</summary>
    public Vector2 ScreenToUI(Vector2 screenPos)
    {
        // Without a rectangle there is nothing to convert to, so the screen point is returned
        // unchanged.
        if (rectTrans is null) return screenPos;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTrans, screenPos, worldCamera, out Vector2 local);
        return local;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A missing GameManager is treated as End, so the press is refused.
        GameState state = GameManager.Instance?.curGameState ?? GameState.End;
        if (state is not (GameState.Prepare or GameState.Playing)) return;
        mIsDrag = IsCancel = IsTouching = false;
        mDirection = Vector2.Zero;
        mValue = 0f;
        // With CanTouch off, the old touch state has been cleared but no new touch opens, so
        // OnTouch does not fire.
        if (!CanTouch) return;
        IsTouching = true;
        Vector2 p = ScreenToUI(eventData.Position);
        startPos = p;
        if (joystickBgRectTrans is not null) joystickBgRectTrans.AnchoredPosition = p;
        if (joystickRectTrans is not null) joystickRectTrans.AnchoredPosition = p;
        if (HUDTip && hud_rectTrans is not null)
        {
            hud_rectTrans.AnchoredPosition = hudPosScale * (StickPos - BasePos);
            if (hud_rectTrans.GameObject.GetComponent<Image>() is { } marker) marker.Color = Color.White;
        }
        if (!hideSelf)
        {
            if (joystickBgImage is not null) joystickBgImage.Color = Color.White;
            if (joystickImage is not null) joystickImage.Color = Color.White;
        }
        OnTouch?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsTouching || IsCancel) return;
        Vector2 p = ScreenToUI(eventData.Position);
        // Always measured from the press point, also when the base moves.
        Vector2 o = ClampLength(p - startPos, MovementRange);
        dragOffset = new Vector2(o.X, horizontal ? 0f : o.Y);
        if (IsStickBgMove)
        {
            // With a range of 100, a press at 0 and the finger at 150, the base moves to 50 and
            // the stick sits under the finger at 150. In horizontal mode the base also follows the
            // finger's height, which keeps the offset level.
            if (joystickBgRectTrans is not null) joystickBgRectTrans.AnchoredPosition = p - dragOffset;
            if (joystickRectTrans is not null) joystickRectTrans.AnchoredPosition = BasePos + ClampLength(p - BasePos, MovementRange);
        }
        else if (joystickRectTrans is not null)
        {
            joystickRectTrans.AnchoredPosition = startPos + dragOffset;
        }
        mIsDrag = true;
        Vector2 offset = StickPos - BasePos;
        mValue = MovementRange > 0f ? offset.Length() / MovementRange : 0f;
        // Normalising a zero vector would give NaN, so the centred stick is handled apart.
        mDirRaw = offset == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(offset);
        mDirection = mDirRaw * mValue;
        if (HUDTip && hud_rectTrans is not null)
        {
            hud_rectTrans.AnchoredPosition = hudPosScale * offset;
            // Subtracting 90 makes upward the marker's unrotated pose: a push up gives 0 degrees
            // and a push to the right gives -90.
            float angle = MathF.Atan2(mDirRaw.Y, mDirRaw.X) * Mathf.Rad2Deg - 90f;
            hud_rectTrans.LocalEulerAngles = new Vector3(0f, 0f, mDirRaw == Vector2.Zero ? 0f : angle);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsTouching) return;
        // The reset comes before the callback, so OnUnTouch listeners already see zero direction
        // and strength.
        ResetToInit();
        IsTouching = IsCancel = false;
        OnUnTouch?.Invoke();
    }

    /// <summary>
    /// Ends the touch without OnUnTouch, and the later pointer-up is ignored because IsTouching is
    /// already false. IsCancel stays set until the next accepted press.
    /// </summary>
    public void CancelTouch()
    {
        if (!IsTouching || IsCancel) return;
        IsCancel = true;
        IsTouching = false;
        ResetToInit();
    }

    static Vector2 ClampLength(Vector2 v, float max)
    {
        float len = v.Length();
        // Shortens without turning: (30, 40) limited to 25 becomes (15, 20). The test for a
        // positive length prevents a division by zero if max is negative.
        return len > max && len > 0f ? v * (max / len) : v;
    }
}
