using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>
/// Hands the pointer events of its object to callbacks, for screens that want the raw press, drag and release. Only
/// the primary button counts (a finger always does). A click is a release that came without a drag.
/// </summary>
public class UiEvent : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onEndDrag;
    public Action<PointerEventData>? onClick;
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData>? onPointerUp;
    public Action<PointerEventData, UiEvent>? onPointerDownWithSender;
    public bool mIsMoved;

    static bool Primary(PointerEventData e) => e.Button == PointerEventData.InputButton.Left;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Primary(eventData)) return;
        mIsMoved = false;
        onPointerDown?.Invoke(eventData);
        onPointerDownWithSender?.Invoke(eventData, this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Primary(eventData)) return;
        mIsMoved = true;
        onBeginDrag?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Primary(eventData)) onDrag?.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Primary(eventData)) onEndDrag?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Primary(eventData)) return;
        onPointerUp?.Invoke(eventData);
        if (!mIsMoved) onClick?.Invoke(eventData);
    }
}
