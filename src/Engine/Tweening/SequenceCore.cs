using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks placed at fixed times. The sequence owns its tweens: it moves them, and they
/// die and go back to their pools with it. A tween starts (reads its start value) when the sequence's play head
/// reaches it, so an appended tween continues from where the one before it left the value.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    struct Item
    {
        public TweenCore? Tween;
        public Action? Callback;
        public double At;
        public double Length;
        public bool Fired;
    }

    // A plain array: the frame step walks it for every running sequence.
    Item[] _items = new Item[4];
    int _itemCount;
    double _lastStart;
    int _pass;
    bool _passBackward;
    double _head;

    internal static SequenceCore Create()
    {
        SequenceCore s = Pool<SequenceCore>.Take();
        s.Activate(Ease.Linear);
        s._itemCount = 0;
        s._lastStart = 0;
        s._pass = -1;
        s._passBackward = false;
        s._head = 0;
        return s;
    }

    void CheckOpen()
    {
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    void Adopt(TweenCore child, double at)
    {
        CheckOpen();
        if (!child.Alive) throw new ArgumentException("The tween was already killed.", nameof(child));
        if (child.Owner is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(child));
        if (child.Started || child.Position > 0) throw new ArgumentException("The tween has already started playing.", nameof(child));
        for (TweenCore? s = this; s is not null; s = s.Owner)
            if (s == child) throw new ArgumentException("A sequence cannot contain itself.", nameof(child));
        // Inside a sequence an endless loop would hold the sequence forever: it plays once.
        if (child.Loops < 0) child.Loops = 1;
        child.Owner = this;
        child.Playing = true;
        double length = child.FullDuration;
        AddItem(new Item { Tween = child, At = at, Length = length });
        _lastStart = at;
        if (at + length > Duration) Duration = at + length;
    }

    void AddItem(Item item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _itemCount * 2);
        _items[_itemCount++] = item;
    }

    internal void Append(TweenCore child) => Adopt(child, Duration);
    internal void Join(TweenCore child) => Adopt(child, _lastStart);
    internal void Insert(double at, TweenCore child) => Adopt(child, Math.Max(0, at));

    internal void AppendInterval(double seconds)
    {
        CheckOpen();
        Duration += Math.Max(0, seconds);
    }

    internal void PrependInterval(double seconds)
    {
        CheckOpen();
        seconds = Math.Max(0, seconds);
        for (int i = 0; i < _itemCount; i++) _items[i].At += seconds;
        _lastStart += seconds;
        Duration += seconds;
    }

    internal void InsertCallback(double at, Action callback)
    {
        CheckOpen();
        at = Math.Max(0, at);
        AddItem(new Item { Callback = callback, At = at });
        if (at > Duration) Duration = at;
    }

    protected override void Startup() { }

    protected override void Apply(float eased, int loop) { }

    protected override void Evaluate(int loop, float n)
    {
        if (loop < _pass)
        {
            // Moved back across a loop (a parent sequence rewinding): start the passes over.
            RewindChildren();
            _pass = -1;
        }
        while (_pass < loop)
        {
            if (_pass >= 0)
            {
                Drive(_passBackward ? 0 : Duration);
                if (!Alive) return;
            }
            _pass++;
            _passBackward = LoopType == LoopType.Yoyo && (_pass & 1) == 1;
            ResetFired();
            if (_passBackward) _head = Duration;
            else
            {
                if (_pass > 0 && LoopType != LoopType.Yoyo) RewindChildren();
                _head = 0;
            }
        }
        if (_passBackward) n = 1f - n;
        double head = Math.Clamp(EaseValue(n), 0f, 1f) * Duration;
        Drive(head);
    }

    /// <summary>Moves the play head within the current pass, in item order going forward and reversed going back.</summary>
    void Drive(double head)
    {
        double tol = Time.Tolerance;
        if (head > _head || (head == _head && !_passBackward))
        {
            Item[] items = _items;
            for (int i = 0; i < _itemCount && Alive; i++)
            {
                ref Item it = ref items[i];
                if (it.At > head + tol) continue;
                if (it.Tween is null)
                {
                    if (it.Fired) continue;
                    it.Fired = true;
                    it.Callback!();
                    continue;
                }
                TweenCore child = it.Tween;
                double local = Math.Min(head - it.At, it.Length);
                if (child.IsComplete && local + tol >= it.Length) continue;
                if (IsGone(child)) continue;
                child.MoveTo(local);
            }
        }
        else
        {
            Item[] items = _items;
            for (int i = _itemCount - 1; i >= 0 && Alive; i--)
            {
                ref Item it = ref items[i];
                if (it.Tween is null)
                {
                    if (it.Fired || it.At + tol < head) continue;
                    it.Fired = true;
                    it.Callback!();
                    continue;
                }
                TweenCore child = it.Tween;
                if (!child.Started || IsGone(child)) continue;
                double local = Math.Clamp(head - it.At, 0, it.Length);
                if (local != child.Position) child.MoveTo(local);
            }
        }
        _head = head;
    }

    /// <summary>A tween whose target was destroyed is left alone; the rest of the sequence plays on.</summary>
    static bool IsGone(TweenCore child) => child.TargetGone;

    internal void PrefetchItems() => Memory.Prefetch(_items, 16);

    /// <summary>The first tweens of the timeline, which the next step of the sequence reads.</summary>
    internal void PrefetchChildren()
    {
        Item[] items = _items;
        int n = Math.Min(_itemCount, 4);
        for (int i = 0; i < n; i++)
        {
            items[i].Tween?.PrefetchSelf();
        }
    }

    void ResetFired()
    {
        for (int i = 0; i < _itemCount; i++)
        {
            ref Item it = ref _items[i];
            if (it.Tween is null) it.Fired = false;
        }
    }

    /// <summary>Restores the start values latest first, so the earliest tween's start wins where several touch one value.</summary>
    void RewindChildren()
    {
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            TweenCore? child = _items[i].Tween;
            if (child is not null && child.Started && !IsGone(child)) child.Rewind();
        }
        ResetFired();
        _head = 0;
    }

    internal override void Rewind()
    {
        Position = 0;
        CompletedLoops = 0;
        IsComplete = false;
        RewindChildren();
        _pass = -1;
        _passBackward = false;
    }

    protected override void Killed()
    {
        for (int i = 0; i < _itemCount; i++)
        {
            TweenCore? child = _items[i].Tween;
            if (child is null || !child.Alive) continue;
            child.Alive = false;
            child.Version++;
        }
    }

    protected override void Release()
    {
        for (int i = 0; i < _itemCount; i++) _items[i].Tween?.Recycle();
        Array.Clear(_items, 0, _itemCount);
        _itemCount = 0;
        Pool<SequenceCore>.Return(this);
    }
}
