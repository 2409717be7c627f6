using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>What a ray or sphere cast hit. World space, metres.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray (or the swept sphere) touched the surface.</summary>
    public Vector3 point;

    /// <summary>Surface normal at <see cref="point"/>, unit length, pointing out of the hit shape.</summary>
    public Vector3 normal;

    /// <summary>Distance travelled along the cast direction, metres.</summary>
    public float distance;

    public Collider? collider;

    public readonly RigidBody? rigidBody => collider?.attachedRigidBody;

    public readonly Transform? transform => collider?.Transform;
}
