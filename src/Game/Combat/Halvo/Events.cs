using Hivefront.Engine.Core;
using Hivefront.Game;

namespace HalvoFramework;

// Typed event bus: each event class derives from one of these bases with itself as T, so every event class has
// its own callback list, one per world. Lists outlive scenes (listeners unregister when they are destroyed); a new
// world is a new run and starts with empty lists.

/// <summary>An event without payload.</summary>
public abstract class Event<T> where T : Event<T>
{
    static readonly WorldLocal<ED_Void?> mOnEvent = new();

    /// <summary>Adds the callback; a callback registered twice runs twice.</summary>
    public static void Register(ED_Void callback) => mOnEvent.Value += callback;

    /// <summary>Removes the most recent registration of the callback; nothing when it is not registered.</summary>
    public static void UnRegister(ED_Void callback) => mOnEvent.Value -= callback;

    /// <summary>Calls every registered callback in registration order.</summary>
    public static void Trigger() => mOnEvent.Value?.Invoke();
}

/// <summary>An event carrying a 32-bit integer.</summary>
public abstract class EventParamI<T> where T : EventParamI<T>
{
    static readonly WorldLocal<ED_Void_I?> mOnEvent = new();

    public static void Register(ED_Void_I callback) => mOnEvent.Value += callback;
    public static void UnRegister(ED_Void_I callback) => mOnEvent.Value -= callback;
    public static void Trigger(int param) => mOnEvent.Value?.Invoke(param);
}

/// <summary>An event carrying a string.</summary>
public abstract class EventParamS<T> where T : EventParamS<T>
{
    static readonly WorldLocal<ED_Void_S?> mOnEvent = new();

    public static void Register(ED_Void_S callback) => mOnEvent.Value += callback;
    public static void UnRegister(ED_Void_S callback) => mOnEvent.Value -= callback;
    public static void Trigger(string param) => mOnEvent.Value?.Invoke(param);
}

/// <summary>A supply card was confirmed; the payload is the supply key.</summary>
public sealed class GetOneSupplyEvent : EventParamS<GetOneSupplyEvent> { }

/// <summary>Coins were gained.</summary>
public sealed class GoldGetEvent : Event<GoldGetEvent> { }

/// <summary>The player entered the inner area.</summary>
public sealed class EnterInnerEvent : Event<EnterInnerEvent> { }
