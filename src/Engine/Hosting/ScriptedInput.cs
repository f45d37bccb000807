/*
 * Turns scripted calls into the input state that the engine polls once per simulated frame. The
 * mouse, key and touch methods only change fields here; Poll first runs the actions due for the
 * current frame number, so their calls land in that same frame, then copies the result into the
 * InputFrame. Held keys, the mouse position and live touches carry over from poll to poll, while
 * key edges, scroll and ended touches are reported once and dropped.
 */
using System.Numerics;
using Hivefront.Engine.Input;

namespace Hivefront.Engine.Hosting;

/// <summary>
/// Input for the headless host. Calls made between frames take effect in the next frame; actions scheduled for a
/// frame number run just before that frame polls. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly bool[] _held = new bool[(int)KeyCode.Count];
    /// <summary>
    /// Edges are queued apart from _held, so a key that goes down and up between two polls still
    /// reports both.
    /// </summary>
    readonly List<KeyCode> _pressed = new();
    readonly List<KeyCode> _released = new();
    // Kept sorted by finger id; a plain list so polling allocates nothing.
    readonly List<TouchState> _touches = new();
    readonly SortedDictionary<int, List<Action<ScriptedInput>>> _schedule = new();
    Vector2 _mouse;
    Vector2 _scroll;

    sealed class TouchState
    {
        public int FingerId;
        /// <summary>
        /// Last is the position at the previous poll, from which Poll works out the movement.
        /// </summary>
        public Vector2 Position, Last;
        public TouchPhase Phase;
    }


    public void At(int frame, Action<ScriptedInput> action)
    {
        // Actions for the same frame share a list and run in the order they were added.
        if (!_schedule.TryGetValue(frame, out List<Action<ScriptedInput>>? list)) _schedule[frame] = list = new();
        list.Add(action);
    }

    public void MoveMouse(Vector2 position) => _mouse = position;

    public void PressMouse(int button = 0, Vector2? position = null)
    {
        if (position is not null) _mouse = position.Value;
        // Buttons 0 to 2 map to Mouse0 to Mouse2; 3 would give KeyCode.Count, one past the end of
        // _held.
        KeyDown(KeyCode.Mouse0 + button);
    }

    public void ReleaseMouse(int button = 0, Vector2? position = null)
    {
        if (position is not null) _mouse = position.Value;
        KeyUp(KeyCode.Mouse0 + button);
    }

    public void Scroll(float amount) => _scroll += new Vector2(0, amount);

    public void KeyDown(KeyCode key)
    {
        // A repeated down on a held key adds no second press edge.
        if (_held[(int)key]) return;
        _held[(int)key] = true;
        _pressed.Add(key);
    }

    public void KeyUp(KeyCode key)
    {
        if (!_held[(int)key] && !_pressed.Contains(key)) return;
        _held[(int)key] = false;
        _released.Add(key);
    }

    /// <summary>Down and up within one frame: GetKeyDown and GetKeyUp both read true that frame.</summary>
    public void TapKey(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    TouchState? FindTouch(int fingerId) => _touches.Find(t => t.FingerId == fingerId);

    public void TouchDown(int fingerId, Vector2 position)
    {
        // Dropping an earlier touch with this id keeps ids unique, which FindTouch relies on.
        _touches.RemoveAll(t => t.FingerId == fingerId);
        // With ids 1 and 4 down, finger 2 gets index 1; -1 means no larger id, so it goes last.
        int at = _touches.FindIndex(t => t.FingerId > fingerId);
        var touch = new TouchState { FingerId = fingerId, Position = position, Last = position, Phase = TouchPhase.Began };
        if (at < 0) _touches.Add(touch);
        else _touches.Insert(at, touch);
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        TouchState? t = FindTouch(fingerId);
        if (t is not null) t.Position = position;
    }

    public void TouchUp(int fingerId, Vector2? position = null)
    {
        TouchState? t = FindTouch(fingerId);
        if (t is null) return;
        if (position is not null) t.Position = position.Value;
        t.Phase = TouchPhase.Ended;
    }

    public void Poll(InputFrame frame)
    {
        // By the frame being polled, so a host that runs several frames per step still meets every scheduled one.
        if (_schedule.Remove(Core.Time.FrameCount, out List<Action<ScriptedInput>>? actions))
            foreach (Action<ScriptedInput> a in actions) a(this);

        foreach (KeyCode k in _pressed) frame.Pressed[(int)k] = true;
        foreach (KeyCode k in _released) frame.Released[(int)k] = true;
        _pressed.Clear();
        _released.Clear();
        Array.Copy(_held, frame.Held, _held.Length);
        frame.MousePosition = _mouse;
        frame.ScrollDelta = _scroll;
        _scroll = Vector2.Zero;

        for (int i = 0; i < _touches.Count; i++)
        {
            TouchState t = _touches[i];
            // A stored Moved only means neither new nor ended: the reported phase comes from
            // comparing Position with Last. A finger going from x 10 to 15 reports Moved with a
            // delta of 5, then Stationary if left there.
            TouchPhase phase = t.Phase;
            if (phase != TouchPhase.Began && phase != TouchPhase.Ended)
                phase = t.Position == t.Last ? TouchPhase.Stationary : TouchPhase.Moved;
            frame.Touches.Add(new Touch
            {
                FingerId = t.FingerId,
                Position = t.Position,
                DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : t.Position - t.Last,
                Phase = phase,
                TapCount = 1,
            });
            t.Last = t.Position;
            t.Phase = phase == TouchPhase.Ended ? TouchPhase.Ended : TouchPhase.Moved;
        }
        // Removal waits until the loop has reported Ended, so the frame sees the lift once.
        _touches.RemoveAll(static t => t.Phase == TouchPhase.Ended);
    }
}
