using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Platform;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The game's clickable button, added at run time to any interface object. A press dims the object (group opacity
/// 0.3) and a release over it clicks; sliding off undims it and a release outside does nothing, sliding back on
/// dims it again. With a mouse the button also brightens while the pointer hovers over it. Every fade runs on real
/// time, so buttons work while the battle is paused with a time scale of 0.
/// </summary>
public class CustomButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public const string ClickSound = "2001";
    public const float PressedAlpha = 0.3f, FadeTime = 0.1f;
    /// <summary>Opacity of the white sheen laid over a hovered button.</summary>
    public const float HoverAlpha = 0.16f;
    public const string HoverName = "Hover";

    public Action? onClick;
    public bool NeedClickUpSound = true;
    public CanvasGroup? mCanvasGroup;
    public bool mTouched;

    Image? _hover;
    bool _hovered;

    /// <summary>Whether the pointer is over the button (and the sheen shown or fading in).</summary>
    public bool IsHovered => _hovered;

    protected override void Start() => EnsureGroup();

    CanvasGroup EnsureGroup() => mCanvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void Touch()
    {
        if (mTouched) return;
        CanvasGroup group = EnsureGroup();
        group.KillTweens();
        group.TweenFade(PressedAlpha, FadeTime).SetEase(Ease.Linear).SetUpdate(true);
        GameApplication.Instance.TapticImpact(TapticImpactType.Light);
        mTouched = true;
    }

    public void Untouch()
    {
        if (!mTouched) return;
        CanvasGroup group = EnsureGroup();
        group.KillTweens();
        group.TweenFade(1f, FadeTime).SetEase(Ease.Linear).SetUpdate(true);
        mTouched = false;
    }

    /// <summary>True when the object under the pointer is the pressed object or lies inside it.</summary>
    public bool IsInButton(PointerEventData eventData)
    {
        GameObject? pressed = eventData.PointerPress;
        if (pressed is null) return false;
        for (Transform? t = eventData.PointerCurrentRaycast.GameObject?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == pressed) return true;
        return false;
    }

    public void OnPointerDown(PointerEventData eventData) => Touch();

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInButton(eventData)) Touch();
        else Untouch();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A release that slid off by less than the drag distance never saw a drag event: ask where it is now.
        if (mTouched && IsInButton(eventData))
        {
            onClick?.Invoke();
            if (NeedClickUpSound) SampleSound2D.PlayEffect(ClickSound);
            GameApplication.Instance.TapticImpact(TapticImpactType.Medium);
        }
        Untouch();
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnPointerEnter(PointerEventData eventData) => SetHover(true);

    public void OnPointerExit(PointerEventData eventData) => SetHover(false);

    protected override void OnEnable() => Untouch();

    protected override void OnDisable()
    {
        if (mTouched)
        {
            mTouched = false;
            if (mCanvasGroup is not null) { mCanvasGroup.KillTweens(); mCanvasGroup.Alpha = 1f; }
        }
        if (_hovered) SetHover(false, instant: true);
    }

    /// <summary>Fades the sheen in or out; the sheen takes the shape of the button's own picture.</summary>
    void SetHover(bool on, bool instant = false)
    {
        if (on == _hovered) return;
        _hovered = on;
        Image? sheen = on ? EnsureSheen() : _hover;
        if (sheen is null) return;
        sheen.KillTweens();
        float target = on ? HoverAlpha : 0f;
        if (instant) sheen.Color = sheen.Color.WithAlpha(target);
        else sheen.TweenFade(target, FadeTime).SetEase(Ease.Linear).SetUpdate(true);
    }

    Image? EnsureSheen()
    {
        if (_hover is not null && Exists(_hover)) return _hover;
        Image? face = GetComponent<Image>();
        if (face is null || Transform is not RectTransform rt) return null;
        RectTransform sheenRect = CanvasFactory.CreateStretched(HoverName, rt);
        _hover = sheenRect.GameObject.AddComponent<Image>();
        _hover.Sprite = face.Sprite;
        _hover.Type = face.Type;
        _hover.PixelsPerUnitMultiplier = face.PixelsPerUnitMultiplier;
        _hover.Color = Color.White.WithAlpha(0f);
        _hover.RaycastTarget = false;
        return _hover;
    }
}
