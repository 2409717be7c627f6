using System.Reflection;
using Jitter2;

namespace CityBus.Engine.Physics;

/// <summary>
/// Room ahead in the physics library's pools of spare contacts and islands. A contact goes back to its pool
/// when two bodies stop touching, an island when bodies that touched come apart; each pool's stack grows the
/// first time more are spare than ever before (mid-drive, when the traffic round the bus breaks up), so a
/// world starts with room for a busy street. The pools are the library's own and not public: when a version
/// of the library has one no longer, the world simply starts without that room.
/// </summary>
internal static class PoolRoom
{
    /// <summary>Spare contacts, and spare islands, a pool holds before its stack grows.</summary>
    internal const int Spares = 1024;

    private static readonly FieldInfo? Contacts = typeof(World).GetField("arbiterPool", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? Islands = typeof(World).GetField("islandPool", BindingFlags.Instance | BindingFlags.NonPublic);

    internal static void Reserve(World world)
    {
        Ensure(Contacts?.GetValue(world));
        Ensure(Islands?.GetValue(world));
    }

    private static void Ensure(object? pool)
    {
        var ensure = pool?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
        ensure?.Invoke(pool, [Spares]);
    }
}
