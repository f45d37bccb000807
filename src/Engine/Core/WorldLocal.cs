using System.Runtime.CompilerServices;

namespace Hivefront.Engine.Core;

/// <summary>
/// A value each world keeps its own of, starting from <c>initial</c> the first time a world reads it: what would
/// otherwise sit in a static field and outlive its world (a game's singletons, switches, caches). A new world starts
/// from the initial value; a dropped world takes its values with it; worlds on other threads never see them.
/// </summary>
public sealed class WorldLocal<T>
{
    readonly int _slot = World.NewLocalSlot();
    readonly Func<T> _initial;

    public WorldLocal(Func<T> initial) => _initial = initial;

    public WorldLocal() : this(static () => default!) { }

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    StrongBox<T> Box => World.Current.Local(_slot, _initial);
}

public sealed partial class World
{
    static int s_localSlots;
    object?[] _locals = [];

    internal static int NewLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;

    internal StrongBox<T> Local<T>(int slot, Func<T> initial)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        if (_locals[slot] is StrongBox<T> box) return box;
        box = new StrongBox<T>(initial());
        _locals[slot] = box;
        return box;
    }
}
