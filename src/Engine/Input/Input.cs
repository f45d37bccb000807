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
    static readonly InputFrame s_frame = new();
    static readonly List<Touch> s_touches = new();
    static Vector2 s_lastMouse;
    static bool s_mouseTouchDown;

    public static IInputBackend? Backend { get; set; }
    public static bool MultiTouchEnabled { get; set; } = true;
    public static Vector2 MousePosition => s_frame.MousePosition;
    public static Vector2 MouseScrollDelta => s_frame.ScrollDelta;
    public static bool MousePresent => s_frame.MousePresent;
    public static int TouchCount => s_touches.Count;
    public static bool AnyKey
    {
        get
        {
            foreach (bool b in s_frame.Held) if (b) return true;
            return false;
        }
    }

    public static bool AnyKeyDown
    {
        get
        {
            foreach (bool b in s_frame.Pressed) if (b) return true;
            return false;
        }
    }

    public static Touch GetTouch(int index) => s_touches[index];

    public static bool GetKey(KeyCode key) => s_frame.Held[(int)key];
    public static bool GetKeyDown(KeyCode key) => s_frame.Pressed[(int)key];
    public static bool GetKeyUp(KeyCode key) => s_frame.Released[(int)key];

    public static bool GetMouseButton(int button) => s_frame.Held[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonDown(int button) => s_frame.Pressed[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonUp(int button) => s_frame.Released[(int)KeyCode.Mouse0 + button];

    internal static void Reset()
    {
        s_frame.ClearEdges();
        Array.Clear(s_frame.Held);
        s_frame.MousePosition = Vector2.Zero;
        s_touches.Clear();
        s_mouseTouchDown = false;
        s_lastMouse = Vector2.Zero;
        MultiTouchEnabled = true;
    }

    /// <summary>Start of frame: asks the backend for the new state and derives the touches.</summary>
    internal static void BeginFrame()
    {
        s_frame.ClearEdges();
        Backend?.Poll(s_frame);
        s_touches.Clear();
        if (s_frame.Touches.Count > 0)
        {
            for (int i = 0; i < s_frame.Touches.Count && (MultiTouchEnabled || i == 0); i++) s_touches.Add(s_frame.Touches[i]);
        }
        else
        {
            AddMouseTouch();
        }
        s_lastMouse = s_frame.MousePosition;
    }

    static void AddMouseTouch()
    {
        int m0 = (int)KeyCode.Mouse0;
        bool down = s_frame.Pressed[m0], held = s_frame.Held[m0], up = s_frame.Released[m0];
        if (!down && !held && !up && !s_mouseTouchDown) return;
        Vector2 delta = s_frame.MousePosition - s_lastMouse;
        TouchPhase phase;
        if (down && !s_mouseTouchDown) { phase = TouchPhase.Began; delta = Vector2.Zero; s_mouseTouchDown = !up || held; }
        else if (up || !held) { phase = TouchPhase.Ended; s_mouseTouchDown = false; }
        else phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        if (down && up && phase == TouchPhase.Began) s_mouseTouchDown = false;
        s_touches.Add(new Touch { FingerId = 0, Position = s_frame.MousePosition, DeltaPosition = delta, Phase = phase, TapCount = 1 });
    }
}
