using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using EngineInput = Hivefront.Engine.Input.Input;
using Touch = Hivefront.Engine.Input.Touch;
using TouchPhase = Hivefront.Engine.Input.TouchPhase;

namespace Hivefront.Game.Cameras;

/// <summary>
/// The scene's gesture processor: the touches, wheel and right-button drags meant for the 3D view, without the ones
/// that belong to the interface. A finger (or the left mouse button, which is touch 0) that went down over an
/// interface object is left out until it lifts; so is the wheel while the mouse is over one. The camera controls
/// read it and stand still while it is disabled: the battle turns it off while a unit card is selected, so
/// touches then place units.
/// </summary>
public class TouchGestures : MonoBehaviour
{
    static readonly WorldLocal<TouchGestures?> s_currentOf = new();
    static TouchGestures? s_current { get => s_currentOf.Value; set => s_currentOf.Value = value; }

    readonly List<Touch> _touches = new();
    readonly List<int> _blocked = new();
    int _frame = -1;
    Vector2 _scroll;
    Vector2 _rightDelta;
    bool _rightHeld;
    Vector2 _lastMouse;

    /// <summary>The enabled gesture component of the loaded scenes, or null.</summary>
    public static TouchGestures? Current => s_current is not null && Exists(s_current) && s_current.IsActiveAndEnabled ? s_current : null;

    protected override void Awake() => s_current = this;

    protected override void OnEnable()
    {
        s_current = this;
        // Fingers already down when the gestures come back belong to whatever they were doing before.
        _blocked.Clear();
        for (int i = 0; i < EngineInput.TouchCount; i++) _blocked.Add(EngineInput.GetTouch(i).FingerId);
        _rightHeld = false;
        _frame = -1;
    }

    protected override void OnDestroy()
    {
        if (s_current == this) s_current = null;
    }

    /// <summary>Touches for the view this frame, in the input's order.</summary>
    public int TouchCount
    {
        get { Refresh(); return _touches.Count; }
    }

    public Touch GetTouch(int index)
    {
        Refresh();
        return _touches[index];
    }

    /// <summary>Wheel movement this frame over the view (notches, up positive).</summary>
    public float Scroll
    {
        get { Refresh(); return _scroll.Y; }
    }

    /// <summary>Movement of the mouse this frame while its right button is held, in screen pixels.</summary>
    public Vector2 TurnDrag
    {
        get { Refresh(); return _rightDelta; }
    }

    void Refresh()
    {
        if (_frame == Time.FrameCount) return;
        _frame = Time.FrameCount;
        _touches.Clear();
        EventSystem? events = EventSystem.Current;
        for (int i = 0; i < EngineInput.TouchCount; i++)
        {
            Touch t = EngineInput.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                _blocked.Remove(t.FingerId);
                if (events is not null && events.IsPointerOverGameObject(t.FingerId)) _blocked.Add(t.FingerId);
            }
            bool blocked = _blocked.Contains(t.FingerId);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _blocked.Remove(t.FingerId);
            if (!blocked) _touches.Add(t);
        }

        bool overUi = events is not null && events.IsPointerOverGameObject(0);
        _scroll = overUi ? Vector2.Zero : EngineInput.MouseScrollDelta;

        Vector2 mouse = EngineInput.MousePosition;
        if (EngineInput.GetMouseButtonDown(1)) _rightHeld = !overUi;
        if (!EngineInput.GetMouseButton(1)) _rightHeld = false;
        _rightDelta = _rightHeld && !EngineInput.GetMouseButtonDown(1) ? mouse - _lastMouse : Vector2.Zero;
        _lastMouse = mouse;
    }
}
