namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// Subscribing to and leaving the game's static events. The listener list is immutable and swapped in with a
/// compare-and-swap loop, so a change made from another thread at the same moment is never lost; raising an
/// event reads the list once.
/// </summary>
internal static class Listeners
{
    public static void Add<T>(ref T? list, T? listener) where T : Delegate
    {
        if (listener == null) return;
        T? seen = Volatile.Read(ref list);
        while (true)
        {
            var wanted = (T?)Delegate.Combine(seen, listener);
            var found = Interlocked.CompareExchange(ref list, wanted, seen);
            if (ReferenceEquals(found, seen)) return;
            seen = found;
        }
    }

    public static void Remove<T>(ref T? list, T? listener) where T : Delegate
    {
        if (listener == null) return;
        T? seen = Volatile.Read(ref list);
        while (true)
        {
            var wanted = (T?)Delegate.Remove(seen, listener);
            var found = Interlocked.CompareExchange(ref list, wanted, seen);
            if (ReferenceEquals(found, seen)) return;
            seen = found;
        }
    }
}
