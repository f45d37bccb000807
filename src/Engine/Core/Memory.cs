using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Hivefront.Engine.Core;

/// <summary>Hints that memory will be read soon. Only a hint: it never faults, and does nothing where the processor has no such instruction.</summary>
internal static class Memory
{
    /// <summary>The cache line <paramref name="offset"/> bytes into the object.</summary>
    public static unsafe void Prefetch(object? o, int offset)
    {
        // The object's address is read only to pass it to the hint: a collection moving it meanwhile costs nothing.
        if (o is not null && Sse.IsSupported) Sse.Prefetch0((byte*)Unsafe.As<object, nint>(ref o) + offset);
    }

    /// <summary>Every cache line of an array's first <paramref name="bytes"/> bytes of elements.</summary>
    public static unsafe void PrefetchArray(Array a, int bytes)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<Array, nint>(ref a);
        for (int at = 64; at < bytes + 16; at += 64) Sse.Prefetch0(p + at);
    }
}
