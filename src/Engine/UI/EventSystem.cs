using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Input;
using Camera = Hivefront.Engine.Rendering.Camera;
using EngineInput = Hivefront.Engine.Input.Input;

namespace Hivefront.Engine.UI;

/// <summary>
/// Finds the graphics of one canvas under a screen point, top-most first: active, enabled, raycast targets whose
/// rectangle holds the point, inside any mask above them, and accepted by every raycast filter above them
/// (groups that do not block, custom hit tests).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas => GameObject.GetComponent<Canvas>();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        Canvas? canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        Camera? camera = canvas.WorldCamera;
        Vector2 sp = eventData.Position;
        List<CanvasItem> items = canvas.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            CanvasItem item = items[i];
            Graphic g = item.Graphic;
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled || g.Depth == -1) continue;
            if (item.Clipped && !item.Clip.Contains(sp)) continue;
            if (!Contains(g.RectTransform, sp, camera, out Vector3 world)) continue;
            if (!g.Raycast(sp, camera)) continue;
            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Depth = g.Depth,
                SortingOrder = canvas.SortingOrder,
                ScreenPosition = sp,
                WorldPosition = world,
                Index = results.Count,
            });
        }
    }

    /// <summary>Whether the rectangle holds the screen point; unrotated rectangles (nearly all) skip the matrix inverse.</summary>
    static bool Contains(RectTransform rt, Vector2 sp, Camera? camera, out Vector3 world)
    {
        Matrix4x4 m = rt.LocalToWorldMatrix;
        if (m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0)
        {
            Rect r = rt.Rect;
            float xa = m.M41 + m.M11 * r.XMin, xb = m.M41 + m.M11 * r.XMax;
            float ya = m.M42 + m.M22 * r.YMin, yb = m.M42 + m.M22 * r.YMax;
            world = new Vector3(sp.X, sp.Y, m.M43);
            return sp.X >= MathF.Min(xa, xb) && sp.X <= MathF.Max(xa, xb) && sp.Y >= MathF.Min(ya, yb) && sp.Y <= MathF.Max(ya, yb);
        }
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, sp, camera, out world)) return false;
        Vector3 local = rt.InverseTransformPoint(world);
        return rt.Rect.Contains(new Vector2(local.X, local.Y));
    }
}

/// <summary>
/// Turns the mouse and touches into pointer events on interface objects, once per frame before Update (so the
/// game's Update sees the results of this frame's presses).
/// </summary>
/// <remarks>
/// <para>Per pointer and frame: raycast the canvases top-most first; on a press, enter the object under the pointer,
/// send pointer-down (bubbling to the nearest handler up the hierarchy; the click handler takes the press when
/// there is no down handler), find the drag handler and send it initialize-potential-drag; while held, move
/// enter/exit with the pointer and, once it has moved the drag threshold from the press, send begin-drag, then drag
/// on every move (a pressed object other than the drag handler gets pointer-up and loses its click); on release,
/// pointer-up to the pressed object, click when the release is over an object whose click handler is the pressed
/// object, drop, end-drag. A finger's pointer leaves (exit events) when it lifts; the mouse keeps hovering.</para>
/// <para>The mouse is pointer 0, as it is touch 0 for the input system: its button-0 presses arrive as touch 0,
/// and while no finger 0 is down it hovers at the mouse position. Other fingers are pointers by finger id.</para>
/// </remarks>
public sealed class EventSystem : Behaviour
{
    static List<EventSystem> Systems => World.Current.Canvases.EventSystems;

    readonly List<PointerEventData> _pointers = new();
    readonly List<RaycastResult> _results = new();
    readonly List<GameObject> _scratch = new();
    readonly List<int> _seen = new();

    /// <summary>The active event system, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            for (int i = 0; i < Systems.Count; i++)
                if (Systems[i].IsActiveAndEnabled) return Systems[i];
            return null;
        }
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    internal override void EngineEnable()
    {
        if (!Systems.Contains(this)) Systems.Add(this);
    }

    internal override void EngineDisable()
    {
        Systems.Remove(this);
        _pointers.Clear();
    }

    /// <summary>Makes sure an event system exists, creating a root object "EventSystem" for it when none does.</summary>
    public static EventSystem EnsureExists()
    {
        EventSystem? current = Current;
        if (current is not null) return current;
        return new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>True when pointer <paramref name="pointerId"/> (0: the mouse or the first finger) is over an interface object.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        PointerEventData? data = Find(pointerId);
        return data?.PointerEnter is { IsDestroyed: false };
    }

    /// <summary>The state of a pointer the system tracks, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => Find(pointerId);

    /// <summary>Everything under the pointer's position on every canvas, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        List<Canvas> roots = World.Current.Canvases.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            GraphicRaycaster? raycaster = roots[i].GameObject.GetComponent<GraphicRaycaster>();
            if (raycaster is null || !raycaster.IsActiveAndEnabled) continue;
            raycaster.Raycast(eventData, results);
        }
        for (int i = 0; i < results.Count; i++)
        {
            RaycastResult r = results[i];
            r.Index = i;
            results[i] = r;
        }
    }

    /// <summary>The pointer events of <paramref name="world"/>'s frame (with it current): its current event system, if any.</summary>
    internal static void Step(World world)
    {
        EventSystem? es = Current;
        if (es is null) return;
        world.Canvases.Refresh();
        es.Process();
    }

    PointerEventData? Find(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].PointerId == id) return _pointers[i];
        return null;
    }

    PointerEventData GetOrCreate(int id, Vector2 position, out bool created)
    {
        PointerEventData? data = Find(id);
        created = data is null;
        if (data is null)
        {
            data = new PointerEventData(this) { PointerId = id, Position = position };
            _pointers.Add(data);
        }
        return data;
    }

    void Process()
    {
        _seen.Clear();
        bool mousePresent = EngineInput.MousePresent;
        for (int i = 0; i < EngineInput.TouchCount; i++)
        {
            Touch touch = EngineInput.GetTouch(i);
            _seen.Add(touch.FingerId);
            ProcessTouch(touch, mousePresent && touch.FingerId == 0);
        }

        // A pointer that vanished without an end phase (a press and release inside one frame) is released now.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            PointerEventData data = _pointers[i];
            if (_seen.Contains(data.PointerId)) continue;
            if (data.PointerPress is not null || data.PointerDrag is not null || data.EligibleForClick)
            {
                data.Reset();
                UpdateRaycast(data);
                ProcessRelease(data, mousePresent && data.PointerId == 0);
            }
            if (!(mousePresent && data.PointerId == 0)) RemovePointer(data);
        }

        if (mousePresent && !_seen.Contains(0))
        {
            PointerEventData mouse = GetOrCreate(0, EngineInput.MousePosition, out _);
            mouse.Reset();
            mouse.Delta = EngineInput.MousePosition - mouse.Position;
            mouse.Position = EngineInput.MousePosition;
            mouse.Button = PointerEventData.InputButton.Left;
            UpdateRaycast(mouse);
            HandlePointerExitAndEnter(mouse, mouse.PointerCurrentRaycast.GameObject);
        }

        Vector2 scroll = EngineInput.MouseScrollDelta;
        if (scroll != Vector2.Zero && Find(0) is { } pointer)
        {
            pointer.ScrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(pointer.PointerCurrentRaycast.GameObject, pointer, ExecuteEvents.ScrollHandler);
            pointer.ScrollDelta = Vector2.Zero;
        }
    }

    void RemovePointer(PointerEventData data)
    {
        if (data.Hovered.Count > 0 || data.PointerEnter is not null) HandlePointerExitAndEnter(data, null);
        _pointers.Remove(data);
    }

    void UpdateRaycast(PointerEventData data)
    {
        RaycastAll(data, _results);
        data.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
    }

    void ProcessTouch(Touch touch, bool isMouse)
    {
        PointerEventData data = GetOrCreate(touch.FingerId, touch.Position, out _);
        data.Reset();
        bool pressed = touch.Phase == TouchPhase.Began;
        bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        data.Button = PointerEventData.InputButton.Left;
        UpdateRaycast(data);

        if (pressed)
        {
            // A press while an old one is still open (its release was never seen) closes the old one first.
            if (data.PointerPress is not null || data.PointerDrag is not null) ProcessRelease(data, isMouse);
            ProcessPress(data);
        }
        if (released)
        {
            ProcessRelease(data, isMouse);
            if (!isMouse) RemovePointer(data);
            return;
        }
        HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.GameObject);
        ProcessDrag(data);
    }

    void ProcessPress(PointerEventData data)
    {
        GameObject? over = data.PointerCurrentRaycast.GameObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        if (data.PointerEnter != over) HandlePointerExitAndEnter(data, over);

        GameObject? newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (newPressed is not null && newPressed == data.LastPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.SetPress(newPressed);
        data.RawPointerPress = over;
        data.ClickTime = now;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void ProcessRelease(PointerEventData data, bool isMouse)
    {
        GameObject? over = data.PointerCurrentRaycast.GameObject;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        else if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);

        data.EligibleForClick = false;
        data.SetPress(null);
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;

        if (isMouse)
        {
            if (over != data.PointerEnter)
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
        else
        {
            HandlePointerExitAndEnter(data, null);
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.PointerDrag is null) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.SetPress(null);
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    bool ShouldStartDrag(PointerEventData data)
        => !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    /// <summary>Exit from the objects the pointer left and enter into the new ones, up to their common ancestor.</summary>
    void HandlePointerExitAndEnter(PointerEventData data, GameObject? newTarget)
    {
        if (newTarget is null || data.PointerEnter is null)
        {
            _scratch.Clear();
            _scratch.AddRange(data.Hovered);
            data.Hovered.Clear();
            for (int i = 0; i < _scratch.Count; i++) ExecuteEvents.Execute(_scratch[i], data, ExecuteEvents.PointerExitHandler);
            _scratch.Clear();
            if (newTarget is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == newTarget) return;

        GameObject? common = CommonRoot(data.PointerEnter, newTarget);
        if (data.PointerEnter is not null)
        {
            for (Transform? t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t.GameObject == common) break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = newTarget;
        for (Transform? t = newTarget.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            if (!data.Hovered.Contains(t.GameObject)) data.Hovered.Add(t.GameObject);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }
}

/// <summary>Builds the screen-space canvases the game uses ("Canvas", "CanvasTop"), each with a raycaster, and the event system.</summary>
public static class CanvasFactory
{
    /// <summary>
    /// A root canvas object named <paramref name="name"/>, drawn in <paramref name="sortOrder"/> order (higher on
    /// top), scaled from the 1920×1080 design resolution: fitted inside the screen (<see cref="CanvasScaler.FitInside"/>),
    /// or with the given width/height match.
    /// </summary>
    public static Canvas Create(string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f, bool fitInside = true)
    {
        var go = new GameObject(name, null, isUi: true);
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        scaler.FitInside = fitInside;
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortOrder;
        go.AddComponent<GraphicRaycaster>();
        EventSystem.EnsureExists();
        World.Current.Canvases.PlaceRoot(canvas, Screen.Width, Screen.Height);
        return canvas;
    }

    /// <summary>An interface object under <paramref name="parent"/> stretched over it (anchors at its corners, no offsets).</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>An interface object under <paramref name="parent"/> with a fixed size, centred on its anchor.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }
}
