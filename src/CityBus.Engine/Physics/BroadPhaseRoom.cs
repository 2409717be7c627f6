using System.Reflection;
using Jitter2;

namespace CityBus.Engine.Physics;

/// <summary>
/// The physics library's broad phase sized for a driving scene. Its list of the proxies that moved in a step
/// grows to the most that ever moved at once, and it grows mid-drive the first time more move than before (the
/// traffic gathering round the bus), so a world starts with room for a busy street. Its set of the overlapping
/// pairs starts at 16 384 slots, and every step walks all of them to find the pairs; a driving scene holds none
/// to a handful (the bus and what it touches), so that walk was most of the library's step, and a world starts
/// with a smaller set instead. Both are the library's own and not public: when a version of the library has
/// them no longer, the world simply starts as the library makes it.
/// </summary>
internal static class BroadPhaseRoom
{
    /// <summary>Proxies that may move in one step before the list grows: the buses, the traffic and their boxes, with room.</summary>
    internal const int MovedProxies = 1024;

    /// <summary>
    /// Slots of the pair set a world starts with: a power of two as the set needs, and at least 128, since the
    /// library checks a 128th of the set a step for pairs to drop. Once more than half are taken the set grows
    /// to the library's own size by its own rule.
    /// </summary>
    internal const int PairSlots = 1024;

    private static readonly FieldInfo? Moved =
        typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? Pairs =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    internal static void Reserve(World world)
    {
        var bag = Moved?.GetValue(world.DynamicTree);
        var ensure = bag?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        ensure?.Invoke(bag, [MovedProxies]);

        var pairs = Pairs?.GetValue(world.DynamicTree);
        var slots = pairs?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        // Only an empty set is swapped: its slots hold nothing to carry over.
        if (slots?.GetValue(pairs) is Array current && current.Length > PairSlots && world.DynamicTree.HashSetInfo.Count == 0)
            slots.SetValue(pairs, Array.CreateInstance(current.GetType().GetElementType()!, PairSlots));
    }
}
