namespace Hivefront.Engine.Core;

/// <summary>
/// A value built once per process on first use, from any world's thread, and shared by every world (a texture, a
/// sprite, a font): it is built outside any world, so the engine objects it makes belong to none and take no
/// instance number from the world that happened to ask first, and the other threads wait for it whole.
/// </summary>
public sealed class Shared<T>
{
    readonly Lazy<T> _value;

    public Shared(Func<T> build) => _value = new Lazy<T>(() => World.Outside(build), LazyThreadSafetyMode.ExecutionAndPublication);

    public T Value => _value.Value;
}
