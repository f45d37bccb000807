/*
 * Fades a hint in when the pointer enters and out when it leaves, with IsShown holding the state
 * last asked for. Awake starts it hidden, and both pointer events go through Show, which ignores a
 * repeat of the current state.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>Shows a hint (its <see cref="tip"/> object, usually naming the key) while the pointer is over its object.</summary>
public class UiTooltip : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const float FadeTime = 0.15f;

    public CanvasGroup? tip;

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        if (tip is null) return;
        tip.Alpha = 0f;
        tip.BlocksRaycasts = false;
        tip.GameObject.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData eventData) => Show(true);

    public void OnPointerExit(PointerEventData eventData) => Show(false);

    /// <summary>
    /// Hides at once, without a fade, and clears IsShown, since Show(true) would otherwise return
    /// early the next time.
    /// </summary>
    protected override void OnDisable()
    {
        IsShown = false;
        if (tip is null) return;
        tip.KillTweens();
        tip.Alpha = 0f;
        tip.GameObject.SetActive(false);
    }

    void Show(bool on)
    {
        if (tip is null || on == IsShown) return;
        IsShown = on;
        CanvasGroup group = tip;
        group.KillTweens();
        if (on) group.GameObject.SetActive(true);
        Tween fade = group.TweenFade(on ? 1f : 0f, FadeTime).SetEase(Ease.Linear).SetUpdate(true);
        // Deactivation waits for the fade to end and checks IsShown again.
        if (!on) fade.OnComplete(() => { if (!IsShown && Exists(group)) group.GameObject.SetActive(false); });
    }
}
