using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Raylib_cs;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Keys, mouse buttons, wheel and pointer position from the window, converted to the engine's screen coordinates
/// (origin bottom-left). Raylib's desktop backend reports the mouse as touch point 0; the engine already makes
/// the mouse touch 0, so only extra points (a real touch screen) are passed on as touches.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] s_keys = BuildKeyMap();

    // The window reports presses once per drawn frame; frames run between two draws (a faster game) see the keys
    // held as they are, and no press or release a second time.
    bool _fresh = true;

    /// <summary>The host calls this before each drawn frame: the next poll reads the window's new events.</summary>
    public void BeginDrawnFrame() => _fresh = true;

    public void Poll(InputFrame frame)
    {
        bool fresh = _fresh;
        _fresh = false;
        for (int k = 1; k < s_keys.Length; k++)
        {
            KeyboardKey rk = s_keys[k];
            if (rk == KeyboardKey.Null) continue;
            frame.Held[k] = Raylib_cs.Raylib.IsKeyDown(rk);
            frame.Pressed[k] = fresh && Raylib_cs.Raylib.IsKeyPressed(rk);
            frame.Released[k] = fresh && Raylib_cs.Raylib.IsKeyReleased(rk);
        }
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            int k = (int)KeyCode.Mouse0 + b;
            frame.Held[k] = Raylib_cs.Raylib.IsMouseButtonDown(mb);
            frame.Pressed[k] = fresh && Raylib_cs.Raylib.IsMouseButtonPressed(mb);
            frame.Released[k] = fresh && Raylib_cs.Raylib.IsMouseButtonReleased(mb);
        }
        Vector2 m = Raylib_cs.Raylib.GetMousePosition();
        frame.MousePosition = ToEngine(m);
        frame.MousePresent = true;
        if (!fresh) return;
        frame.ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMoveV();
        PollTouches(frame);
    }

    /// <summary>
    /// Last position per finger id, in engine coordinates, for the touches reported and not yet
    /// ended.
    /// </summary>
    readonly Dictionary<int, Vector2> _lastTouches = new();
    readonly List<int> _seen = new();
    readonly List<int> _gone = new();

    void PollTouches(InputFrame frame)
    {
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        // A lone point is taken as the mouse, but the method must still go on while earlier
        // touches wait for their Ended entry.
        if (count <= 1 && _lastTouches.Count == 0) return;
        _seen.Clear();
        // With two or more points all are reported, index 0 included. When the count falls from 2
        // to 1, nothing is marked seen, so both fingers end, even the one still down.
        if (count > 1)
        {
            for (int i = 0; i < count; i++)
            {
                int id = Raylib_cs.Raylib.GetTouchPointId(i);
                Vector2 p = ToEngine(Raylib_cs.Raylib.GetTouchPosition(i));
                bool known = _lastTouches.TryGetValue(id, out Vector2 last);
                // Stationary needs exact equality with the last position; a finger going from y
                // 700 to 690 is Moved with a delta of -10.
                TouchPhase phase = !known ? TouchPhase.Began : p == last ? TouchPhase.Stationary : TouchPhase.Moved;
                frame.Touches.Add(new Touch { FingerId = id, Position = p, DeltaPosition = known ? p - last : Vector2.Zero, Phase = phase, TapCount = 1 });
                _lastTouches[id] = p;
                _seen.Add(id);
            }
        }
        // Ids are gathered first and removed afterwards, so the dictionary is not changed while it
        // is being enumerated.
        _gone.Clear();
        foreach (KeyValuePair<int, Vector2> kv in _lastTouches)
            if (!_seen.Contains(kv.Key)) _gone.Add(kv.Key);
        foreach (int id in _gone)
        {
            // The lift is reported at the last known position, so this must read the entry before
            // Remove drops it.
            frame.Touches.Add(new Touch { FingerId = id, Position = _lastTouches[id], Phase = TouchPhase.Ended, TapCount = 1 });
            _lastTouches.Remove(id);
        }
    }

    /// <summary>Window pixels (origin top-left) to engine screen pixels (origin bottom-left).</summary>
    public static Vector2 ToEngine(Vector2 window) => new(window.X, Screen.Height - window.Y);

    /// <summary>The window key for an engine key, or Null when the window has none.</summary>
    public static KeyboardKey Map(KeyCode key) => (int)key < s_keys.Length ? s_keys[(int)key] : KeyboardKey.Null;

    static KeyboardKey[] BuildKeyMap()
    {
        // New entries start as zero, which is KeyboardKey.Null, so a key not set below counts as
        // unmapped.
        var map = new KeyboardKey[(int)KeyCode.Count];
        void Set(KeyCode k, KeyboardKey r) => map[(int)k] = r;
        Set(KeyCode.Backspace, KeyboardKey.Backspace);
        Set(KeyCode.Tab, KeyboardKey.Tab);
        Set(KeyCode.Return, KeyboardKey.Enter);
        Set(KeyCode.Escape, KeyboardKey.Escape);
        Set(KeyCode.Space, KeyboardKey.Space);
        Set(KeyCode.Delete, KeyboardKey.Delete);
        Set(KeyCode.Insert, KeyboardKey.Insert);
        Set(KeyCode.Home, KeyboardKey.Home);
        Set(KeyCode.End, KeyboardKey.End);
        Set(KeyCode.PageUp, KeyboardKey.PageUp);
        Set(KeyCode.PageDown, KeyboardKey.PageDown);
        Set(KeyCode.UpArrow, KeyboardKey.Up);
        Set(KeyCode.DownArrow, KeyboardKey.Down);
        Set(KeyCode.LeftArrow, KeyboardKey.Left);
        Set(KeyCode.RightArrow, KeyboardKey.Right);
        // These loops rely on both enums numbering digits, letters and function keys
        // consecutively: i = 3 pairs Alpha3 with Three.
        for (int i = 0; i <= 9; i++) Set(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 26; i++) Set(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 12; i++) Set(KeyCode.F1 + i, KeyboardKey.F1 + i);
        Set(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Set(KeyCode.RightShift, KeyboardKey.RightShift);
        Set(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Set(KeyCode.RightControl, KeyboardKey.RightControl);
        Set(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Set(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Set(KeyCode.Minus, KeyboardKey.Minus);
        Set(KeyCode.Equals, KeyboardKey.Equal);
        Set(KeyCode.Comma, KeyboardKey.Comma);
        Set(KeyCode.Period, KeyboardKey.Period);
        Set(KeyCode.Slash, KeyboardKey.Slash);
        return map;
    }
}
