using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>Queries and settings of the active scene's physics world.</summary>
public static class ScenePhysics
{
    private static PhysicsWorld? World
    {
        get
        {
            if (!EngineContext.HasCurrent) return null;
            return EngineContext.Current.ActiveScene?.GetSystem<PhysicsWorld>();
        }
    }

    /// <summary>Every layer but "Ignore Raycast": what casts look at unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Gravity of the active scene, m/s²; (0, −9.81, 0) by default.</summary>
    public static Vector3 gravity
    {
        get => World?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (World is { } w) w.gravity = value; }
    }

    /// <summary>
    /// Makes the physics of the switched-off colliders at and below <paramref name="root"/> now (the zones a
    /// level switches on one by one), so that switching one on during a drive allocates nothing.
    /// </summary>
    public static void MakeAhead(SceneObject root) => root.Scene?.GetSystem<PhysicsWorld>().MakeAhead(root);

    /// <summary>True when a ray from <paramref name="origin"/> along <paramref name="direction"/> hits a non-trigger collider on a layer of the mask within <paramref name="maxDistance"/> metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray (see <see cref="PhysicsWorld.Raycast"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hitInfo = default;
        var w = World;
        return w != null && w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, ignore, hitTriggers);
    }

    /// <summary>The nearest hit along the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.Length(), layerMask);
    }

    /// <summary>The first hit of a sphere swept along a direction (see <see cref="PhysicsWorld.SphereCast"/>).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hitInfo = default;
        var w = World;
        return w != null && w.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, ignore, hitTriggers);
    }
}
