using System.Reflection;
using Jitter2;

namespace CityBus.Engine.Physics;

/// <summary>
/// Room ahead in two of the physics library's lists in its broad phase: the proxies that moved in a step, and
/// the spare nodes of its tree. The first grows to the most that ever moved at once, and it grows mid-drive the
/// first time more move than before (the traffic gathering round the bus); the second gets two nodes back each
/// time a shape leaves the tree (a stop zone switched off) and grows the first time more are spare than ever.
/// So a world starts with room for a busy street. The lists are the library's own and not public: when a
/// version of the library has one no longer, the world simply starts without that room.
/// </summary>
internal static class BroadPhaseRoom
{
    /// <summary>Proxies that may move in one step before the list grows: the buses, the traffic and their boxes, with room.</summary>
    internal const int MovedProxies = 1024;

    /// <summary>Spare tree nodes kept before the list grows: two for each shape that may be out of the tree at once, with room.</summary>
    internal const int SpareNodes = 1024;

    private static readonly FieldInfo? Moved =
        typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? FreeNodes =
        typeof(Jitter2.Collision.DynamicTree).GetField("freeNodes", BindingFlags.Instance | BindingFlags.NonPublic);

    internal static void Reserve(World world)
    {
        Ensure(Moved?.GetValue(world.DynamicTree), MovedProxies);
        Ensure(FreeNodes?.GetValue(world.DynamicTree), SpareNodes);
    }

    private static void Ensure(object? list, int capacity)
    {
        var ensure = list?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        ensure?.Invoke(list, [capacity]);
    }
}
