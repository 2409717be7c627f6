using System.Buffers;

namespace CityBus.Engine.Core;

/// <summary>
/// A copy of a list to walk while the hooks it calls change the list, kept in pooled storage: objects are
/// switched on and off during play (plates, prompts, badges), and that allocates nothing.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable
{
    // Not the shared pool: that one lets go of its arrays when the collector runs under memory pressure, so a
    // frame after a busy spell would allocate a new 16 k-slot copy for the city's root. This one keeps them.
    // One per thread: engine contexts on other threads (content made on workers, tests side by side) would
    // otherwise hold its arrays just when the game's thread asks, and that frame would make a new one.
    [ThreadStatic] private static ArrayPool<T>? pool;

    private static ArrayPool<T> Pool => pool ??= ArrayPool<T>.Create(maxArrayLength: 1 << 20, maxArraysPerBucket: 16);

    private readonly T[] items;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        items = Count == 0 ? [] : Pool.Rent(Count);
        list.CopyTo(items);
    }

    public int Count { get; }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (items.Length > 0) Pool.Return(items, clearArray: true);
    }
}
