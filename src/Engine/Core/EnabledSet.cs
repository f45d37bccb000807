namespace Hivefront.Engine.Core;

/// <summary>
/// The enabled members of one kind of built-in component, in a dense array that a subsystem walks by index each
/// frame. Removal swaps the last member into the hole, so adding and removing are O(1) and walking allocates
/// nothing; order is therefore not registration order, which is fine for members that do not affect each other.
/// </summary>
internal sealed class EnabledSet<T> : IReadOnlyList<T> where T : class
{
    T[] _items = new T[16];
    readonly Func<T, int> _getSlot;
    readonly Action<T, int> _setSlot;

    public EnabledSet(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count { get; private set; }
    public T this[int index] => _items[index];
    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (_getSlot(item) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _setSlot(item, Count);
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0) return;
        int last = --Count;
        if (slot != last)
        {
            T moved = _items[last];
            _items[slot] = moved;
            _setSlot(moved, slot);
        }
        _items[last] = null!;
        _setSlot(item, -1);
    }

    // For callers that only read the set as a list (look-ups, tests); frame loops index it instead.
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return _items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void Clear()
    {
        for (int i = 0; i < Count; i++) _setSlot(_items[i], -1);
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
