namespace Hivefront.Engine.Core;

/// <summary>
/// One bit per slot of an <see cref="EnabledSet{T}"/>: which members may have work this frame. A frame step reads
/// the bits instead of the members, so the idle ones (most pooled effects and sounds) are passed without being
/// touched.
/// </summary>
internal sealed class SlotBits
{
    ulong[] _words = new ulong[4];

    public void Set(int slot, bool on)
    {
        if (slot < 0) return;
        int w = slot >> 6;
        if (w >= _words.Length)
        {
            if (!on) return;
            Array.Resize(ref _words, Math.Max(w + 1, _words.Length * 2));
        }
        if (on) _words[w] |= 1UL << slot;
        else _words[w] &= ~(1UL << slot);
    }

    public bool Get(int slot)
    {
        int w = slot >> 6;
        return (uint)w < (uint)_words.Length && (_words[w] & (1UL << slot)) != 0;
    }

    /// <summary>The bits of slots <c>64 * word</c> to <c>64 * word + 63</c>.</summary>
    public ulong Word(int word) => word < _words.Length ? _words[word] : 0;
}
