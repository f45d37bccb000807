using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// A short notice on the screen ("no video is ready", a locked supply): made from its template under "Canvas",
/// it plays the template's animation and removes itself at the end. Several can be on screen at once.
/// </summary>
public class FlyTipPanel : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/FlyTipPanel";
    public const string TextName = "flyText";

    /// <summary>Width of the panel round its text, in canvas units, and the limits it keeps to.</summary>
    public const float TextPadding = 120f, MinWidth = 420f, MaxWidth = 1400f;

    public Text? flyText;

    protected override void Awake()
    {
        flyText ??= GameUtils.FindComponent<Text>(GameObject, TextName);
    }

    public static void ShowFlyTip(string text)
    {
        GameObject? canvas = GameObject.Find(HUDUIText.CanvasName);
        if (canvas is null)
        {
            Debug.Log("FlyTip (no canvas): " + text);
            return;
        }
        GameObject? go = GameUtils.InstantiateTemplate(TemplatePath, canvas);
        go?.GetComponent<FlyTipPanel>()?.SetText(text);
    }

    public static void ShowFlyTipById(string id) => ShowFlyTip(GameUtils.GetLocalizeString(id));

    /// <summary>Shows <paramref name="text"/>; the panel widens to hold it on one line where it can.</summary>
    public void SetText(string text)
    {
        if (flyText is null) return;
        flyText.Content = text;
        if (Transform is RectTransform rt)
        {
            float width = Math.Clamp(flyText.PreferredWidth + TextPadding, MinWidth, MaxWidth);
            rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        }
    }

    public void DestroySelf() => Destroy(GameObject);
}

/// <summary>
/// The fly tip's own animation, set on its template: it rises into place while fading in, stays, then rises on
/// while fading out, and ends by calling <see cref="FlyTipPanel.DestroySelf"/>. It runs on real time, so a notice
/// shown while the battle is paused (the supply offer) still plays and goes.
/// </summary>
public class FlyTipAnimation : MonoBehaviour
{
    public float fadeInTime = 0.25f;
    public float holdTime = 1.4f;
    public float fadeOutTime = 0.45f;
    /// <summary>Rise while fading in, and again while fading out, in canvas units.</summary>
    public float riseDistance = 40f;

    Sequence _sequence;

    public float Length => fadeInTime + holdTime + fadeOutTime;

    protected override void Start()
    {
        var rt = (RectTransform)Transform;
        CanvasGroup group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        FlyTipPanel? panel = GetComponent<FlyTipPanel>();

        // A tip over tips still on screen sits below them rather than on top of them.
        Vector2 home = rt.AnchoredPosition - new Vector2(0f, StackIndex() * (rt.SizeDelta.Y + 12f));
        rt.AnchoredPosition = home - new Vector2(0f, riseDistance);
        group.Alpha = 0f;
        _sequence = Tween.Sequence()
            .Append(group.TweenFade(1f, fadeInTime))
            .Join(rt.TweenAnchorPos(home, fadeInTime))
            .AppendInterval(holdTime)
            .Append(group.TweenFade(0f, fadeOutTime).SetEase(Ease.InQuad))
            .Join(rt.TweenAnchorPos(home + new Vector2(0f, riseDistance), fadeOutTime).SetEase(Ease.InQuad))
            .AppendCallback(() =>
            {
                if (panel is not null) panel.DestroySelf();
                else Destroy(GameObject);
            })
            .SetUpdate(true)
            .SetTarget(this);
    }

    int StackIndex()
    {
        Transform? parent = Transform.Parent;
        if (parent is null) return 0;
        int below = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform sibling = parent.GetChild(i);
            if (sibling == Transform) break;
            if (sibling.GameObject.ActiveSelf && !sibling.GameObject.IsDestroyed && sibling.GameObject.GetComponent<FlyTipAnimation>() is not null) below++;
        }
        return below % 4;
    }

    protected override void OnDestroy() => _sequence.Kill();
}
