using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>One point where two colliders touch. World space.</summary>
public struct ContactPoint
{
    public Vector3 point;

    /// <summary>Unit normal pointing from the other collider towards this one (the way this body is pushed).</summary>
    public Vector3 normal;

    /// <summary>Penetration as a negative distance, metres.</summary>
    public float separation;

    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a behaviour learns when its body (or static collider) starts touching another collider.</summary>
public sealed class Collision
{
    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        thisCollider = self;
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? rigidBody => collider.attachedRigidBody;

    /// <summary>The other object: the other body's object, or the other collider's when it is static.</summary>
    public SceneObject sceneObject => rigidBody?.SceneObject ?? collider.SceneObject;

    public Transform transform => sceneObject.Transform;

    /// <summary>
    /// Velocity of the other side minus this side at the first contact point, m/s, world space, before the
    /// impact is resolved: for a bus driving into a wall it points back against the bus's motion, the way
    /// its front is pushed in.
    /// </summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Every contact of the first touch.</summary>
    public ContactPoint[] contacts { get; }

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];
}
