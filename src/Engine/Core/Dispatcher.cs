using System.Reflection;

namespace Hivefront.Engine.Core;

/// <summary>
/// The per-frame callback lists. Which callbacks a behaviour type overrides is worked out once per type, and a
/// behaviour sits only on the lists of callbacks it has. Lists are dense arrays walked by index: additions during
/// a walk land past the walked range (they run next frame), removals leave a hole that is skipped and compacted
/// after a walk once holes are a quarter of the list, so order stays by registration.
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

    /// <summary>Skips or resumes a behaviour's Update where it stands in the list, so waking keeps its order.</summary>
    public void SetUpdateAsleep(MonoBehaviour mb, bool asleep)
    {
        mb.updateAsleep = asleep;
        _channels[UpdateSlot].SetAsleep(mb, asleep);
    }

    public void RunUpdate() => Run(UpdateSlot);
    public void RunLateUpdate() => Run(LateUpdateSlot);
    public void RunFixedUpdate() => Run(FixedUpdateSlot);

    /// <summary>
    /// Walks one channel. The item array is read through the channel on every step: a behaviour enabled during the
    /// walk can grow it, and a later removal writes its hole into the new array.
    /// </summary>
    const int Ahead = 4;

    void Run(int slot)
    {
        Channel ch = _channels[slot];
        int n = ch.Count;
        for (int i = 0; i < n; i++)
        {
            // A few behaviours ahead, their objects are asked for while this one runs.
            if (i + Ahead < n && !ch.Asleep[i + Ahead]) Memory.Prefetch(ch.Items[i + Ahead].Mb, 0);
            MonoBehaviour? mb = ch.Items[i].Mb;
            // The sleep mark sits beside the item: a sleeper costs no visit to its object.
            if (mb is null || ch.Asleep[i]) continue;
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

    // A struct slot: storing a behaviour into it needs no array-variance check.
    struct Entry
    {
        public MonoBehaviour? Mb;
    }

    sealed class Channel
    {
        readonly int _slot;
        public Entry[] Items = new Entry[64];
        public bool[] Asleep = new bool[64];
        public int Count;
        int _holes;

        public Channel(int slot) => _slot = slot;
        public int Live => Count - _holes;

        ref int SlotOf(MonoBehaviour mb)
        {
            if (_slot == UpdateSlot) return ref mb.updateSlot;
            if (_slot == LateUpdateSlot) return ref mb.lateUpdateSlot;
            return ref mb.fixedUpdateSlot;
        }

        public void Add(MonoBehaviour mb)
        {
            ref int slot = ref SlotOf(mb);
            if (slot >= 0) return;
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Asleep, Items.Length);
            }
            slot = Count;
            Asleep[Count] = _slot == UpdateSlot && mb.updateAsleep;
            Items[Count++].Mb = mb;
        }

        public void SetAsleep(MonoBehaviour mb, bool asleep)
        {
            int s = SlotOf(mb);
            if (s >= 0) Asleep[s] = asleep;
        }

        public void Remove(MonoBehaviour mb)
        {
            ref int slot = ref SlotOf(mb);
            int s = slot;
            if (s < 0) return;
            Items[s].Mb = null;
            Asleep[s] = false;
            slot = -1;
            _holes++;
        }

        // Holes are cheap to skip and closing them touches every behaviour after the first: close them once they
        // are a quarter of the list, not after every walk in which a pooled object went back.
        public void Compact()
        {
            if (_holes == 0 || _holes * 4 < Count) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                MonoBehaviour? mb = Items[r].Mb;
                if (mb is null) continue;
                if (w != r)
                {
                    Asleep[w] = Asleep[r];
                    Items[w].Mb = mb;
                    SlotOf(mb) = w;
                }
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Array.Clear(Asleep, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}
