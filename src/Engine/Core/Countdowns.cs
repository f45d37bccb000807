namespace Hivefront.Engine.Core;

/// <summary>
/// Game-time countdowns that behaviours hand over while their Update sleeps. At the start of each Update pass every
/// running countdown loses the frame's game delta, in single precision, from the frame after it was started: the same
/// sums a behaviour counting down in its own Update would make. One that reaches its tolerance wakes its owner, whose
/// Update then runs in its usual place in that same pass and asks <see cref="RanOut"/>.
/// </summary>
internal sealed class Countdowns
{
    struct Item
    {
        public MonoBehaviour? Owner;
        public float Left, Tolerance;
        // The frame it was (re)started in, and the last frame in which it reached its tolerance.
        public int From, Out;
        // Its place in the running list, or −1.
        public int Running;
    }

    Item[] _items = new Item[64];
    int _used;
    readonly Stack<int> _free = new();
    int[] _running = new int[64];
    int _runningCount;

    /// <summary>Starts (or starts again) a countdown for <paramref name="owner"/>; returns its number, <paramref name="reuse"/> when given.</summary>
    public int Start(MonoBehaviour owner, float seconds, float tolerance, int reuse, int frame)
    {
        int id = reuse;
        if (id < 0)
        {
            if (_free.Count > 0) id = _free.Pop();
            else
            {
                if (_used == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                id = _used++;
                _items[id].Running = -1;
            }
            _items[id].Out = -1;
        }
        ref Item it = ref _items[id];
        it.Owner = owner;
        it.Left = seconds;
        it.Tolerance = tolerance;
        it.From = frame;
        if (it.Running < 0)
        {
            if (_runningCount == _running.Length) Array.Resize(ref _running, _running.Length * 2);
            it.Running = _runningCount;
            _running[_runningCount++] = id;
        }
        return id;
    }

    public void Stop(int id)
    {
        if (id < 0) return;
        ref Item it = ref _items[id];
        int at = it.Running;
        if (at < 0) return;
        it.Running = -1;
        int last = _running[--_runningCount];
        if (last != id)
        {
            _running[at] = last;
            _items[last].Running = at;
        }
    }

    /// <summary>Stops the countdown and gives its number back.</summary>
    public void Release(int id)
    {
        if (id < 0) return;
        Stop(id);
        _items[id].Owner = null;
        _free.Push(id);
    }

    public bool IsRunning(int id) => id >= 0 && _items[id].Running >= 0;

    public float Left(int id) => _items[id].Left;

    /// <summary>Running, and ran out in this frame's count (not started again since).</summary>
    public bool RanOut(int id, int frame)
    {
        if (id < 0) return false;
        ref Item it = ref _items[id];
        return it.Running >= 0 && it.Out == frame && it.From != frame && it.Left <= it.Tolerance;
    }

    /// <summary>The count at the start of the Update pass.</summary>
    public void Step(float dt, int frame)
    {
        Item[] items = _items;
        for (int k = 0; k < _runningCount; k++)
        {
            ref Item it = ref items[_running[k]];
            if (it.From == frame) continue;
            if ((it.Left -= dt) > it.Tolerance) continue;
            it.Out = frame;
            it.Owner!.WakeFromCountdown();
        }
    }
}
