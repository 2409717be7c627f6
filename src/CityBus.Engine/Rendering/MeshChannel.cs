namespace CityBus.Engine.Rendering;

/// <summary>
/// One per-vertex (or index) array of a mesh: the values in use are the first <see cref="Count"/> of the
/// array. A dynamic mesh keeps the array it has when new values fit, so a mesh rebuilt every frame with a
/// changing size (skid marks) stops allocating once its array has grown to the largest size it needs.
/// </summary>
internal sealed class MeshChannel<T>
{
    private T[] data = [];

    public int Count { get; private set; }

    public Span<T> Span => data.AsSpan(0, Count);

    public T[] Copy() => Span.ToArray();

    public void Set(ReadOnlySpan<T> values, bool keepRoom)
    {
        if (values.Length > data.Length) data = new T[keepRoom ? Math.Max(values.Length, data.Length * 2) : values.Length];
        else if (!keepRoom && values.Length != data.Length) data = values.Length == 0 ? [] : new T[values.Length];
        values.CopyTo(data);
        Count = values.Length;
    }

    /// <summary>Uses <paramref name="values"/> itself as the array (the caller hands it over).</summary>
    public void Adopt(T[] values)
    {
        data = values;
        Count = values.Length;
    }

    /// <summary>Grows the array to hold at least <paramref name="capacity"/> values, keeping those in use.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= data.Length) return;
        var grown = new T[capacity];
        Span.CopyTo(grown);
        data = grown;
    }

    public void Clear(bool keepRoom)
    {
        if (!keepRoom) data = [];
        Count = 0;
    }

    public MeshChannel<T> Clone()
    {
        var copy = new MeshChannel<T>();
        copy.Adopt(Copy());
        return copy;
    }
}
