using System.Reflection;
using Jitter2;

namespace CityBus.Engine.Physics;

/// <summary>
/// Room ahead in the physics library's list of the proxies that moved in a step. The list grows to the most
/// that ever moved at once, and it grows mid-drive the first time more move than before (the traffic gathering
/// round the bus), so a world starts with room for a busy street. The list is the library's own and not
/// public: when a version of the library has it no longer, the world simply starts without the room.
/// </summary>
internal static class BroadPhaseRoom
{
    /// <summary>Proxies that may move in one step before the list grows: the buses, the traffic and their boxes, with room.</summary>
    internal const int MovedProxies = 1024;

    private static readonly FieldInfo? Moved =
        typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic);

    internal static void Reserve(World world)
    {
        var bag = Moved?.GetValue(world.DynamicTree);
        var ensure = bag?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        ensure?.Invoke(bag, [MovedProxies]);
    }
}
