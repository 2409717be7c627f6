namespace CityBus.Engine.Core;

/// <summary>
/// A value the game would otherwise keep in a static field (a registered singleton, a switch set by the
/// executable), kept once per engine context instead, so hosts running side by side each have their own.
/// </summary>
public sealed class ContextSlot<T>
{
    /// <summary>The value of the current context (the default until something sets it).</summary>
    public T Value
    {
        get => EngineContext.Current.SlotBox(this).Value;
        set => EngineContext.Current.SlotBox(this).Value = value;
    }

    /// <summary>The current context's value itself, for what updates it in place (lock-free listener lists).</summary>
    public ref T Ref => ref EngineContext.Current.SlotBox(this).Value;

    /// <summary>The value of a given context.</summary>
    public T In(EngineContext context) => context.SlotBox(this).Value;

    internal sealed class Box
    {
        public T Value = default!;
    }
}
