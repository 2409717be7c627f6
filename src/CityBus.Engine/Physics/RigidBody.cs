using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and below it (up to a nested body)
/// form its shape. All vectors are world space unless a name says local; angles in radians per second.
/// Forces and velocity changes added between steps act in the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    private float bodyMass = 1f;
    private bool kinematic;
    private bool gravity = true;
    private Vector3 customCenterOfMass;
    private bool hasCustomCenterOfMass;

    /// <summary>Kilograms (kept above zero).</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : bodyMass;
            if (m == bodyMass) return;
            bodyMass = m;
            MarkDirty();
        }
    }

    /// <summary>Linear damping per second: each step velocity is divided by (1 + drag × step).</summary>
    public float drag;

    /// <summary>Angular damping per second: each step angular velocity is divided by (1 + angularDrag × step).</summary>
    public float angularDrag = 0.05f;

    /// <summary>Cap on the angular speed, radians per second.</summary>
    public float maxAngularVelocity = 7f;

    public RigidBodyInterpolation interpolation = RigidBodyInterpolation.None;

    /// <summary>A kinematic body keeps its pose (moved only by its transform or <see cref="MovePosition"/>), ignores gravity and forces, pushes dynamic bodies and still drives triggers.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            PhysicsWorld.ApplyMotionType(this);
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter != null) jitter.AffectedByGravity = value;
        }
    }

    /// <summary>Centre of mass in the object's local space. Computed from the solid colliders until set; <see cref="ResetCenterOfMass"/> goes back to that.</summary>
    public Vector3 centerOfMass
    {
        get => hasCustomCenterOfMass ? customCenterOfMass : computedCenterOfMass;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            // Behaviours set it every step from a marker; rounding noise must not rebuild the body each time.
            if (hasCustomCenterOfMass && Vector3.DistanceSquared(value, customCenterOfMass) < 1e-8f) return;
            customCenterOfMass = value;
            hasCustomCenterOfMass = true;
            MarkDirty();
        }
    }

    public void ResetCenterOfMass()
    {
        if (!hasCustomCenterOfMass) return;
        hasCustomCenterOfMass = false;
        MarkDirty();
    }

    internal bool HasCustomCenterOfMass => hasCustomCenterOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => jitter != null ? (Vector3)jitter.Position : Transform.TransformPoint(centerOfMass);

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => jitter != null ? (Vector3)jitter.Velocity : pendingVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            pendingVelocity = value;
            if (jitter == null || kinematic) return;
            jitter.Velocity = value;
            if (!jitter.IsActive) jitter.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity, radians per second about world axes (capped by <see cref="maxAngularVelocity"/>).</summary>
    public Vector3 angularVelocity
    {
        get => jitter != null ? (Vector3)jitter.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            value = ClampAngular(value);
            pendingAngularVelocity = value;
            if (jitter == null || kinematic) return;
            jitter.AngularVelocity = value;
            if (!jitter.IsActive) jitter.SetActivationState(true);
        }
    }

    /// <summary>World position of the object's origin as physics sees it (the last step's pose, also with interpolation).</summary>
    public Vector3 position
    {
        get => jitter != null ? (Vector3)jitter.Position - Vector3.Transform(comOffset, (Quaternion)jitter.Orientation) : Transform.Position;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            Transform.Position = value;
            if (jitter != null) jitter.Position = value + Vector3.Transform(comOffset, (Quaternion)jitter.Orientation);
        }
    }

    public Quaternion rotation
    {
        get => jitter != null ? (Quaternion)jitter.Orientation : Transform.Rotation;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            var q = Quaternion.Normalize(value);
            var origin = position;
            Transform.Rotation = q;
            if (jitter == null) return;
            jitter.Orientation = q;
            jitter.Position = origin + Vector3.Transform(comOffset, q);
        }
    }

    // ----- forces (accumulated, applied at the next step) -----

    /// <summary>Adds a force (or impulse, velocity change, acceleration) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: forceSum += force * bodyMass; break;
            case ForceMode.Impulse: impulseSum += force; break;
            case ForceMode.VelocityChange: impulseSum += force * bodyMass; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force) || !PhysicsMath.IsFinite(worldPoint)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <summary>A torque about world axes, N·m (or its impulse and rate forms by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            // Mass-free modes change angular velocity directly, whatever the inertia.
            case ForceMode.Acceleration: angularAccelerationSum += torque; break;
            case ForceMode.VelocityChange: angularVelocityChangeSum += torque; break;
        }
    }

    /// <summary>A torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Velocity of a world point moving with the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a local point moving with the body, m/s, world space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to a world position over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (!PhysicsMath.IsFinite(worldPosition)) return;
        moveTarget = worldPosition;
        hasMoveTarget = true;
        if (!kinematic) Transform.Position = worldPosition;
    }

    public void MoveRotation(Quaternion worldRotation)
    {
        rotateTarget = Quaternion.Normalize(worldRotation);
        hasRotateTarget = true;
        if (!kinematic) Transform.Rotation = worldRotation;
    }

    /// <summary>
    /// A kinematic body set aside out of everything's way (a pooled body not in use, parked where nothing comes):
    /// the physics world leaves it out of its per-step work and out of the triggers until this is cleared. The
    /// library still holds it where it was left. A move made meanwhile is taken in once it is back.
    /// </summary>
    public bool parked;

    /// <summary>Left out of the physics world's steps (see <see cref="parked"/>).</summary>
    internal bool SetAside => parked && kinematic;

    public bool IsSleeping() => jitter != null && !jitter.IsActive;

    public void WakeUp() => jitter?.SetActivationState(true);

    public void Sleep() => jitter?.SetActivationState(false);

    // ----- engine state -----
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal JRigidBody? jitter;
    // Lists are made on first use: a copy of a body starts with these fields empty.
    [NotCopied] private List<Collider>? colliderList;
    [NotCopied] private List<WheelCollider>? wheels;

    internal List<Collider> colliders => colliderList ??= new();
    internal List<WheelCollider> wheelList => wheels ??= new();
    [NotCopied] internal bool dirty;
    [NotCopied] internal int seenChange;
    [NotCopied] internal int depth;
    [NotCopied] internal Vector3 comOffset;          // centre of mass in the object's unscaled local frame
    [NotCopied] internal Vector3 computedCenterOfMass;
    [NotCopied] internal Matrix4x4 inverseInertiaLocal = Matrix4x4.Identity;
    [NotCopied] internal Vector3 forceSum, torqueSum, impulseSum, angularImpulseSum, angularAccelerationSum, angularVelocityChangeSum;
    [NotCopied] internal Vector3 pendingVelocity, pendingAngularVelocity;
    [NotCopied] internal Vector3 previousPosition, currentPosition;
    [NotCopied] internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    [NotCopied] internal Vector3 moveTarget;
    [NotCopied] internal Quaternion rotateTarget = Quaternion.Identity;
    [NotCopied] internal bool hasMoveTarget, hasRotateTarget;
    [NotCopied] internal bool hasWheels;
    [NotCopied] internal Vector3 wheelDeltaV, wheelDeltaW;

    internal void MarkDirty()
    {
        if (world != null) world.MarkBodyDirty(this);
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = MathF.Max(maxAngularVelocity, 0f);
        float len = w.Length();
        return len > max && len > 0f ? w * (max / len) : w;
    }

    /// <summary>The change of angular velocity an angular impulse (world) makes.</summary>
    internal Vector3 AngularResponse(Vector3 angularImpulse)
    {
        var q = jitter != null ? (Quaternion)jitter.Orientation : Transform.Rotation;
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        local = Vector3.Transform(local, inverseInertiaLocal);
        return Vector3.Transform(local, q);
    }

    /// <summary>Applies an impulse at a world point to the velocities at once (used in the pre-step by wheels).</summary>
    internal void ApplyImpulseNow(Vector3 impulse, Vector3 worldPoint)
    {
        if (jitter == null || kinematic) return;
        jitter.Velocity += (Jitter2.LinearMath.JVector)(impulse / bodyMass);
        var r = worldPoint - (Vector3)jitter.Position;
        jitter.AngularVelocity += (Jitter2.LinearMath.JVector)AngularResponse(Vector3.Cross(r, impulse));
    }

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        if (activeAndEnabled && world == null) scene.GetSystem<PhysicsWorld>().Register(this);
        else if (!activeAndEnabled && world != null) world.Unregister(this);
    }

    internal override void OnDetachedInternal() => world?.Unregister(this);
}
