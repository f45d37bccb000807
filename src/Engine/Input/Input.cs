using System.Numerics;

namespace Hivefront.Engine.Input;

/// <summary>What a backend reports for one frame. Screen positions have their origin at the bottom-left.</summary>
public sealed class InputFrame
{
    public readonly bool[] Held = new bool[(int)KeyCode.Count];
    public readonly bool[] Pressed = new bool[(int)KeyCode.Count];
    public readonly bool[] Released = new bool[(int)KeyCode.Count];
    public Vector2 MousePosition;
    public Vector2 ScrollDelta;
    public bool MousePresent = true;
    /// <summary>Real touches this frame (not the mouse).</summary>
    public readonly List<Touch> Touches = new();

    public void ClearEdges()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        ScrollDelta = Vector2.Zero;
        Touches.Clear();
    }
}

/// <summary>Source of input: the window backend or the headless host's script.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state; edges have been cleared.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Keys, mouse, wheel and touches for the current frame. The mouse is the primary pointer and also touch 0
/// when no real finger is down, so touch-driven controls work with a mouse.
/// </summary>
public static class Input
{
    static InputState S => Core.World.Current.InputState;

    public static IInputBackend? Backend { get => S.Backend; set => S.Backend = value; }
    /// <summary>Everything the backend reported this frame (for recording; read it, do not change it).</summary>
    public static InputFrame Frame => S.Frame;
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
    public static Vector2 MousePosition => S.Frame.MousePosition;
    public static Vector2 MouseScrollDelta => S.Frame.ScrollDelta;
    public static bool MousePresent => S.Frame.MousePresent;
    public static int TouchCount => S.Touches.Count;
    public static bool AnyKey
    {
        get
        {
            foreach (bool b in S.Frame.Held) if (b) return true;
            return false;
        }
    }

    public static bool AnyKeyDown
    {
        get
        {
            foreach (bool b in S.Frame.Pressed) if (b) return true;
            return false;
        }
    }

    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool GetKey(KeyCode key) => S.Frame.Held[(int)key];
    public static bool GetKeyDown(KeyCode key) => S.Frame.Pressed[(int)key];
    public static bool GetKeyUp(KeyCode key) => S.Frame.Released[(int)key];

    public static bool GetMouseButton(int button) => S.Frame.Held[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonDown(int button) => S.Frame.Pressed[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonUp(int button) => S.Frame.Released[(int)KeyCode.Mouse0 + button];
}

/// <summary>One world's input: the backend it polls and this frame's keys, pointer and touches.</summary>
internal sealed class InputState
{
    public readonly InputFrame Frame = new();
    public readonly List<Touch> Touches = new();
    Vector2 _lastMouse;
    bool _mouseTouchDown;
    public IInputBackend? Backend;
    public bool MultiTouchEnabled = true;

    /// <summary>Start of frame: asks the backend for the new state and derives the touches.</summary>
    public void BeginFrame()
    {
        Frame.ClearEdges();
        Backend?.Poll(Frame);
        Touches.Clear();
        if (Frame.Touches.Count > 0)
        {
            for (int i = 0; i < Frame.Touches.Count && (MultiTouchEnabled || i == 0); i++) Touches.Add(Frame.Touches[i]);
        }
        else
        {
            AddMouseTouch();
        }
        _lastMouse = Frame.MousePosition;
    }

    void AddMouseTouch()
    {
        int m0 = (int)KeyCode.Mouse0;
        bool down = Frame.Pressed[m0], held = Frame.Held[m0], up = Frame.Released[m0];
        if (!down && !held && !up && !_mouseTouchDown) return;
        Vector2 delta = Frame.MousePosition - _lastMouse;
        TouchPhase phase;
        if (down && !_mouseTouchDown) { phase = TouchPhase.Began; delta = Vector2.Zero; _mouseTouchDown = !up || held; }
        else if (up || !held) { phase = TouchPhase.Ended; _mouseTouchDown = false; }
        else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        if (down && up && phase == TouchPhase.Began) _mouseTouchDown = false;
        Touches.Add(new Touch { FingerId = 0, Position = Frame.MousePosition, DeltaPosition = delta, Phase = phase, TapCount = 1 });
    }
}
