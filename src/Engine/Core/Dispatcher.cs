using System.Reflection;

namespace Hivefront.Engine.Core;

/// <summary>
/// The per-frame callback lists. Which callbacks a behaviour type overrides is worked out once per type, and a
/// behaviour sits only on the lists of callbacks it has. Lists are dense arrays walked by index: additions during
/// a walk land past the walked range (they run next frame), removals leave a hole that is skipped and compacted
/// after the walk, so order stays by registration.
/// </summary>
internal sealed class Dispatcher
{
    internal const int UpdateSlot = 0, LateUpdateSlot = 1, FixedUpdateSlot = 2;

    static readonly Dictionary<Type, CallbackMask> s_masks = new();

    readonly Channel[] _channels = { new(UpdateSlot), new(LateUpdateSlot), new(FixedUpdateSlot) };
    readonly List<MonoBehaviour> _pendingStart = new();

    public int Count(int slot) => _channels[slot].Live;

    public static CallbackMask MaskOf(Type type)
    {
        lock (s_masks)
        {
            if (s_masks.TryGetValue(type, out CallbackMask mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, "Update")) mask |= CallbackMask.Update;
            if (Overrides(type, "LateUpdate")) mask |= CallbackMask.LateUpdate;
            if (Overrides(type, "FixedUpdate")) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, "Start")) mask |= CallbackMask.Start;
            s_masks[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour) && m.DeclaringType != typeof(MonoBehaviour);
    }

    public void QueueStart(MonoBehaviour mb)
    {
        if (mb.started || mb.startQueued) return;
        mb.startQueued = true;
        _pendingStart.Add(mb);
    }

    /// <summary>Runs Start for every behaviour enabled since the last flush, then puts it on its lists.</summary>
    public void FlushStarts()
    {
        // Start may create more behaviours; they are started in the same flush.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            MonoBehaviour mb = _pendingStart[i];
            mb.startQueued = false;
            if (mb.IsDestroyed || mb.started || !mb.IsActiveAndEnabled) continue;
            mb.started = true;
            if ((mb.callbacks & CallbackMask.Start) != 0)
            {
                try { mb.CallStart(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (mb.IsActiveAndEnabled) Register(mb);
        }
        _pendingStart.Clear();
    }

    public void Register(MonoBehaviour mb)
    {
        if ((mb.callbacks & CallbackMask.Update) != 0) _channels[UpdateSlot].Add(mb);
        if ((mb.callbacks & CallbackMask.LateUpdate) != 0) _channels[LateUpdateSlot].Add(mb);
        if ((mb.callbacks & CallbackMask.FixedUpdate) != 0) _channels[FixedUpdateSlot].Add(mb);
    }

    public void Unregister(MonoBehaviour mb)
    {
        for (int i = 0; i < _channels.Length; i++) _channels[i].Remove(mb);
    }

    public void RunUpdate() => Run(UpdateSlot);
    public void RunLateUpdate() => Run(LateUpdateSlot);
    public void RunFixedUpdate() => Run(FixedUpdateSlot);

    /// <summary>
    /// Walks one channel. The item array is read through the channel on every step: a behaviour enabled during the
    /// walk can grow it, and a later removal writes its hole into the new array.
    /// </summary>
    void Run(int slot)
    {
        Channel ch = _channels[slot];
        int n = ch.Count;
        for (int i = 0; i < n; i++)
        {
            MonoBehaviour? mb = ch.Items[i];
            if (mb is null) continue;
            try
            {
                switch (slot)
                {
                    case UpdateSlot: mb.CallUpdate(); break;
                    case LateUpdateSlot: mb.CallLateUpdate(); break;
                    default: mb.CallFixedUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        ch.Compact();
    }

    sealed class Channel
    {
        readonly int _slot;
        public MonoBehaviour?[] Items = new MonoBehaviour?[64];
        public int Count;
        int _holes;

        public Channel(int slot) => _slot = slot;
        public int Live => Count - _holes;

        public void Add(MonoBehaviour mb)
        {
            if (mb.slots[_slot] >= 0) return;
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            mb.slots[_slot] = Count;
            Items[Count++] = mb;
        }

        public void Remove(MonoBehaviour mb)
        {
            int s = mb.slots[_slot];
            if (s < 0) return;
            Items[s] = null;
            mb.slots[_slot] = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                MonoBehaviour? mb = Items[r];
                if (mb is null) continue;
                Items[w] = mb;
                mb.slots[_slot] = w;
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}
