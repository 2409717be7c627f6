using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityBus.Engine.Physics;

/// <summary>Rejects contacts with trigger shapes (their overlaps are found by <see cref="TriggerTracker"/>); passes the rest on to Jitter's edge filter.</summary>
internal sealed class TriggerFilter(PhysicsWorld physics, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var owners = physics.shapeOwners;
        if (owners.TryGetValue(shapeA.ShapeId, out var a) && a.isTrigger) return false;
        if (owners.TryGetValue(shapeB.ShapeId, out var b) && b.isTrigger) return false;
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
