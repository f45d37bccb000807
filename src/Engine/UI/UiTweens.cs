using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;

namespace Hivefront.Engine.UI;

/// <summary>
/// Tweens of interface values: a graphic's colour or alpha, a group's alpha, an image's fill, a rectangle's anchored
/// position and size. Each has the component as its target, so <c>KillTweens</c> (or
/// <see cref="Tween.KillTarget"/>) stops them, and they end quietly when the object is destroyed. The accessors are
/// static: starting one allocates nothing once the tween pools are warm. Add <c>.SetUpdate(true)</c> for fades that
/// must run while the game is paused.
/// </summary>
public static class UiTweens
{
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration)
        => Tween.Make<float, FloatMath>(graphic, static o => ((Graphic)o).Color.A,
            static (o, v) => { var g = (Graphic)o; g.Color = g.Color.WithAlpha(v); }, endAlpha, duration);

    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
        => Tween.Make<Color, ColorMath>(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, end, duration);

    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
        => Tween.Make<float, FloatMath>(group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, endAlpha, duration);

    public static Tween TweenFillAmount(this Image image, float end, float duration)
        => Tween.Make<float, FloatMath>(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, end, duration);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration, bool snapping = false)
        => Tween.Make<Vector2, Vector2Math>(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, end, duration, snapping);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration, bool snapping = false)
        => Tween.Make<Vector2, Vector2Math>(rect, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, end, duration, snapping);

    public static int KillTweens(this Graphic graphic, bool complete = false) => Tween.KillTarget(graphic, complete);
    public static int KillTweens(this CanvasGroup group, bool complete = false) => Tween.KillTarget(group, complete);
}
