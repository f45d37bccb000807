using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;

namespace Hivefront.Game.Util;

// Pointer tests against the interface, and texts that fly across it.
public static partial class GameHelper
{
    // Scratch for one question at a time: per thread, so battles side by side each have their own.
    [ThreadStatic] static List<RaycastResult>? t_hits;

    /// <summary>True when an interface element (layer 5) lies under the pointer (the first finger, else the mouse).</summary>
    public static bool IsPointerOverUIObject()
    {
        EventSystem? system = EventSystem.Current;
        if (system is null) return false;
        Vector2 at = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        var pointer = new PointerEventData(system) { Position = at };
        List<RaycastResult> hits = t_hits ??= new();
        system.RaycastAll(pointer, hits);
        bool over = false;
        for (int i = 0; i < hits.Count && !over; i++) over = hits[i].GameObject is { Layer: RectTransform.UiLayer };
        hits.Clear();
        return over;
    }

    /// <summary>The event system's word on whether the pointer is over an element; for a finger that just touched down, that finger's.</summary>
    public static bool IsPointerOverElement()
    {
        EventSystem? system = EventSystem.Current;
        if (system is null) return false;
        if (system.IsPointerOverGameObject()) return true;
        if (Input.TouchCount > 0)
        {
            Touch touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began) return system.IsPointerOverGameObject(touch.FingerId);
        }
        return false;
    }

    /// <summary>
    /// A "UI/Prefabs/FlyText" under "Canvas" showing <paramref name="textStr"/>: it flies from
    /// <paramref name="fromTrans"/> to where <paramref name="targetTrans"/> is now in <paramref name="flyTime"/>
    /// seconds, fades out in half a second and is destroyed.
    /// </summary>
    public static GameObject? FlyText(string textStr, Transform fromTrans, Transform targetTrans, float flyTime)
    {
        GameObject? go = GameUtils.InstantiateTemplate("UI/Prefabs/FlyText", GameObject.Find("Canvas"));
        if (go is null) return null;
        Text? text = go.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.Content = textStr;
        go.Transform.Position = fromTrans.Position;
        Sequence s = Tween.Sequence().Append(go.Transform.TweenMove(targetTrans.Position, flyTime));
        if (text is not null) s.Append(Tween.To(() => text.Color, c => text.Color = c, text.Color.WithAlpha(0f), 0.5f));
        else s.AppendInterval(0.5f);
        s.AppendCallback(() => EngineObject.Destroy(go));
        return go;
    }
}
