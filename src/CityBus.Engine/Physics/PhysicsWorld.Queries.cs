using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Filters read these fields instead of capturing, so a query allocates nothing.
    private int queryMask;
    private JRigidBody? queryIgnore;
    private bool queryTriggers;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    /// <summary>Largest distance a cast with no limit looks, metres.</summary>
    internal const float UnlimitedDistance = 100_000f;

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape) return false;
        var body = shape.RigidBody;
        if (queryIgnore != null && body == queryIgnore) return false;
        // A static body's tag is its one collider: most candidates of a cast are road and wall triangles, known
        // here without a lookup.
        var c = body.Tag as Collider;
        if (c == null && !shapeOwners.TryGetValue(shape.ShapeId, out c)) return false;
        if (c.isTrigger && !queryTriggers) return false;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/> metres, against colliders whose layer is in <paramref name="layerMask"/>,
    /// skipping the shapes of <paramref name="ignore"/> and, unless asked, triggers. Shapes that contain the
    /// origin are not hit; triangles are hit from their front only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ScenePhysics.DefaultRaycastLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (!TryDirection(origin, direction, maxDistance, out var dir, out float max)) return false;
        Flush();
        queryMask = layerMask;
        queryIgnore = ignore?.jitter;
        queryTriggers = hitTriggers;
        rayPre ??= Accepts;
        rayPost ??= static r => !(r.Lambda <= 0f && r.Normal.LengthSquared() < 1e-12f);
        bool found = world.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out var proxy, out JVector normal, out float lambda);
        if (!found)
        {
            // A ray exactly through a shared edge or vertex of a mesh slips between its triangles (a wheel
            // rolling along a grid line would drop through the road): look again a tenth of a millimetre aside.
            var nudge = EdgeNudge((Vector3)dir);
            found = world.DynamicTree.RayCast(origin + nudge, dir, max, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        hit.distance = lambda;
        hit.point = origin + (Vector3)dir * lambda;
        hit.normal = Vector3.Normalize((Vector3)normal);
        hit.collider = c;
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>; the hit's point is where the sphere touches, its distance how far the centre travelled.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ScenePhysics.DefaultRaycastLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius)) return Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, hitTriggers);
        if (!TryDirection(origin, direction, maxDistance, out var dir, out float max)) return false;
        Flush();
        queryMask = layerMask;
        queryIgnore = ignore?.jitter;
        queryTriggers = hitTriggers;
        sweepPre ??= Accepts;
        sweepPost ??= static r => r.Lambda > 0f;
        JVector from = origin;
        bool found = world.DynamicTree.SweepCastSphere(radius, from, dir, max, sweepPre, sweepPost,
            out var proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c)) return false;
        var n = (Vector3)normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -(Vector3)dir;
        if (Vector3.Dot(n, (Vector3)dir) > 0f) n = -n;
        hit.distance = lambda;
        hit.point = (Vector3)pointB;
        hit.normal = n;
        hit.collider = c;
        return true;
    }

    private static Vector3 EdgeNudge(Vector3 dir)
    {
        var a = MathF.Abs(dir.Y) < 0.9f ? Vectors.Up : Vector3.UnitX;
        var p1 = Vector3.Normalize(Vector3.Cross(dir, a));
        var p2 = Vector3.Cross(dir, p1);
        // Not along any axis or grid diagonal, so the nudged ray leaves the line it sat on.
        return (p1 * 0.83f + p2 * 0.31f) * 1e-4f;
    }

    private static bool TryDirection(Vector3 origin, Vector3 direction, float maxDistance, out JVector dir, out float max)
    {
        dir = default;
        max = float.IsFinite(maxDistance) ? maxDistance : UnlimitedDistance;
        float len = direction.Length();
        if (!PhysicsMath.IsFinite(origin) || !(len > 1e-9f) || !float.IsFinite(len) || !(max > 0f)) return false;
        dir = direction / len;
        return true;
    }
}
