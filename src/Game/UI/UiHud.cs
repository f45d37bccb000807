using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>
/// Keeps an interface element (a health bar, a joystick marker) over a point of the 3D world: each frame the
/// target's place on the screen, in canvas units from the canvas's lower-left corner plus an offset, is eased toward.
/// While the target's object is inactive the element's children are hidden; their owner shows them again.
/// </summary>
public class UiHud : MonoBehaviour
{
    public Transform? Tager;
    public RectTransform? Rect_HUDUI;
    public RectTransform? sCanvas;
    public float smoothSpd = 5f;
    public Vector2 _posOffset;
    public Vector2 ObjPos;

    protected override void Awake()
    {
        Rect_HUDUI = Transform as RectTransform;
        sCanvas = GameObject.Find("Canvas")?.Transform as RectTransform;
        if (Rect_HUDUI is not null)
        {
            // Places are counted from the canvas's lower-left corner, so that is where the element hangs.
            Rect_HUDUI.AnchorMin = Vector2.Zero;
            Rect_HUDUI.AnchorMax = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        if (Tager is null || !Exists(Tager) || Rect_HUDUI is null) return;
        if (Tager.GameObject.ActiveInHierarchy)
        {
            HUDFollow(true);
            return;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            GameObject child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) child.SetActive(false);
        }
    }

    public void SetTarget(Transform? target, Vector2 offset)
    {
        Tager = target;
        _posOffset = offset;
        HUDFollow(false);
    }

    public void SetTarget(Transform? target, float offsetX, float offsetY) => SetTarget(target, new Vector2(offsetX, offsetY));

    /// <summary>Places the element over the target now: at once, or a frame's share of the way there.</summary>
    public void HUDFollow(bool smooth)
    {
        Camera? cam = Camera.Main;
        if (Tager is null || !Exists(Tager) || Rect_HUDUI is null || cam is null) return;
        if (sCanvas is null || !Exists(sCanvas)) sCanvas = GameObject.Find("Canvas")?.Transform as RectTransform;
        if (sCanvas is null) return;
        Vector3 v = cam.WorldToViewportPoint(Tager.Position);
        Rect canvas = sCanvas.Rect;
        ObjPos = new Vector2(canvas.Width * v.X + _posOffset.X, canvas.Height * v.Y + _posOffset.Y);
        Rect_HUDUI.AnchoredPosition = smooth
            ? Vector2.Lerp(Rect_HUDUI.AnchoredPosition, ObjPos, Mathf.Clamp01(Time.DeltaTime * smoothSpd))
            : ObjPos;
    }
}
