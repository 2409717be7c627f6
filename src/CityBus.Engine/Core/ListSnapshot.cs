using System.Buffers;

namespace CityBus.Engine;

/// <summary>
/// A copy of a list to walk while the hooks it calls change the list, kept in pooled storage: objects are
/// switched on and off during play (plates, prompts, badges), and that allocates nothing.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable
{
    private readonly T[] items;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(items);
    }

    public int Count { get; }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (items.Length > 0) ArrayPool<T>.Shared.Return(items, clearArray: true);
    }
}
