using Jitter2.Collision.Shapes;
using CityBus.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine.Physics;

/// <summary>
/// Base of every collider. Colliders on an object and its children, up to a nested body, belong to the
/// nearest <see cref="RigidBody"/> above them and move with it as one compound body; colliders with no
/// body above them are static. Layer and tag are the object's.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private PhysicsMaterial? material;

    /// <summary>A trigger records overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and gives no contact response.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger != value) { trigger = value; MarkShapesChanged(); } }
    }

    /// <summary>The surface; null uses the default (friction 0.6, no bounce). Compared by identity.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => material;
        set { if (material != value) { material = value; MarkShapesChanged(); } }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? attachedRigidBody => registered && world != null && !world.IsPending(this) ? owner : GetComponentInParent<RigidBody>();

    public SceneObject sceneObject => SceneObject;

    // ----- engine state (not copied) -----
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal bool registered;
    [NotCopied] internal int id;
    [NotCopied] internal RigidBody? owner;
    [NotCopied] internal JRigidBody? staticBody;
    // A static body kept, with its shapes taken out of the world, while the collider is switched off (or made
    // ahead before it first comes on), so switching it on puts the same shapes back instead of making new ones.
    [NotCopied] internal PhysicsWorld? parkedIn;
    [NotCopied] internal List<RigidBodyShape>? shapes;
    [NotCopied] internal int seenChange;
    [NotCopied] internal Vector3 builtPosition;
    [NotCopied] internal Quaternion builtRotation;
    [NotCopied] internal Vector3 builtScale;

    /// <summary>True for colliders that make shapes (the wheel collider casts instead).</summary>
    internal virtual bool HasShapes => true;

    /// <summary>True for shapes that only a static body can carry (triangle meshes, terrain).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Changes when the collider's source data changes (terrain heights), so the shapes are rebuilt.</summary>
    internal virtual int ShapeVersion => 0;

    [NotCopied] internal int builtVersion;

    // Counts the changes of size, centre, material or trigger flag, also those made while switched off.
    [NotCopied] internal int shapeChanges;
    [NotCopied] internal int builtShapeChanges;

    /// <summary>
    /// Adds this collider's shapes, placed in a body frame where this object's origin sits at
    /// <paramref name="offset"/> with <paramref name="rotation"/>; <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Call after changing a size or centre, so the physics world rebuilds the shapes.</summary>
    protected void MarkShapesChanged()
    {
        shapeChanges++;
        if (registered) world?.MarkColliderDirty(this);
    }

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        if (activeAndEnabled && !registered) scene.GetSystem<PhysicsWorld>().Register(this);
        else if (!activeAndEnabled && registered) world?.Unregister(this, keepStaticBody: true);
    }

    internal override void OnDetachedInternal()
    {
        if (registered) world?.Unregister(this);
        parkedIn?.DropParked(this);
    }

    /// <summary>Half-extents of a shape never collapse to zero: Jitter rejects degenerate shapes.</summary>
    private protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    private protected static Vector3 Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
}
