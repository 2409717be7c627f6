using Jitter2;
using Jitter2.Dynamics.Constraints;
using CityBus.Engine.Core;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine.Physics;

/// <summary>
/// Joins the body on this object to <see cref="connectedBody"/> (or to the world when none). What the
/// game needs: linear motion locked (a ball joint at the anchor: a towing hitch, or a body hung on a
/// vehicle), angular motion locked, limited (a cone for the swing about <see cref="axis"/>, a range for
/// the twist about it) or free, soft limits, and a sprung drive back to the starting orientation.
/// Any locked or limited linear axis makes it a ball joint (all three held). Settings are read when the
/// joint is built (when it becomes active); call <see cref="Rebuild"/> after changing them.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private RigidBody? connected;

    /// <summary>The other body; null fixes the joint to the world.</summary>
    public RigidBody? connectedBody
    {
        get => connected;
        set { connected = value; configureAnchor = true; Rebuild(); }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>Joint point in the connected body's local space (world space without one). Computed from <see cref="anchor"/> when <see cref="autoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 connectedAnchor;

    public bool autoConfigureConnectedAnchor = true;

    /// <summary>Twist axis, local; swing limits tilt it.</summary>
    public Vector3 axis = Vector3.UnitX;

    public ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;

    /// <summary>Twist range about <see cref="axis"/>, degrees.</summary>
    public SoftJointLimit lowAngularXLimit = new(-45f), highAngularXLimit = new(45f);

    /// <summary>Swing limits, degrees (the cone takes the larger of a limited pair).</summary>
    public SoftJointLimit angularYLimit = new(45f), angularZLimit = new(45f);

    public SoftJointLimitSpring angularXLimitSpring, angularYZLimitSpring;

    public JointDrive angularXDrive, angularYZDrive;

    // Jitter's default limits give way by several degrees under a hard swing; these hold within about one.
    private const float HardLimitSoftness = 1e-5f;
    private const float HardLimitBias = 0.4f;

    [NotCopied] internal bool dirty;
    [NotCopied] private bool configureAnchor = true;
    [NotCopied] private PhysicsWorld? world;
    // Copies start without a list (not-copied fields start empty), so it is made on first use.
    [NotCopied] private List<JConstraint>? builtList;

    private List<JConstraint> built => builtList ??= new();

    /// <summary>Rebuilds the joint from its current settings before the next step.</summary>
    public void Rebuild()
    {
        if (world != null) world.MarkJointDirty(this);
    }

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        if (activeAndEnabled && world == null)
        {
            configureAnchor = true;
            (world = scene.GetSystem<PhysicsWorld>()).Register(this);
        }
        else if (!activeAndEnabled && world != null) { world.Unregister(this); world = null; }
    }

    internal override void OnDetachedInternal()
    {
        world?.Unregister(this);
        world = null;
    }

    internal void RemoveConstraints(World jw)
    {
        foreach (var c in built)
            if (c.IsValid) jw.Remove(c);
        built.Clear();
    }

    /// <summary>Builds the Jitter constraints once both bodies are in the world; false to try again later.</summary>
    internal bool TryBuild(PhysicsWorld physics)
    {
        var jw = physics.world;
        RemoveConstraints(jw);
        var own = GetComponent<RigidBody>();
        if (own?.jitter == null) return false;
        if (connected != null && (connected.jitter == null || !connected.IsAlive)) return false;
        JRigidBody body2 = own.jitter;
        JRigidBody body1 = connected?.jitter ?? jw.NullBody;
        float dt = EngineContext.HasCurrent ? EngineContext.Current.Time.physicsStep : 0.02f;

        var worldAnchor = Transform.TransformPoint(anchor);
        // The connected anchor is worked out when the joint starts (or gets a new body), not when a body
        // merely comes back: a hitch then closes onto its old point instead of keeping a gap.
        if (autoConfigureConnectedAnchor && configureAnchor)
            connectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        var connectedWorld = connected != null ? connected.Transform.TransformPoint(connectedAnchor) : connectedAnchor;

        if (xMotion != ConfigurableJointMotion.Free || yMotion != ConfigurableJointMotion.Free || zMotion != ConfigurableJointMotion.Free)
        {
            var ball = jw.CreateConstraint<BallSocket>(body1, body2);
            ball.Initialize(worldAnchor);
            ball.Anchor1 = connectedWorld;
            built.Add(ball);
        }

        bool lockX = angularXMotion == ConfigurableJointMotion.Locked;
        bool lockY = angularYMotion == ConfigurableJointMotion.Locked;
        bool lockZ = angularZMotion == ConfigurableJointMotion.Locked;
        if (lockX && lockY && lockZ)
        {
            var fix = jw.CreateConstraint<FixedAngle>(body1, body2);
            fix.Initialize();
            built.Add(fix);
        }
        else
        {
            var twistAxis = Vector3.Normalize(Transform.TransformDirection(axis.LengthSquared() > 1e-12f ? axis : Vector3.UnitX));
            bool swingY = angularYMotion != ConfigurableJointMotion.Free, swingZ = angularZMotion != ConfigurableJointMotion.Free;
            if (swingY || swingZ)
            {
                float y = angularYMotion == ConfigurableJointMotion.Limited ? MathF.Abs(angularYLimit.limit) : 0f;
                float z = angularZMotion == ConfigurableJointMotion.Limited ? MathF.Abs(angularZLimit.limit) : 0f;
                float cone = MathF.Max(swingY ? y : 180f, swingZ ? z : 180f);
                cone = Math.Clamp(swingY && swingZ ? MathF.Max(y, z) : cone, 0f, 179f);
                var limit = jw.CreateConstraint<ConeLimit>(body1, body2);
                limit.Initialize(twistAxis, AngularLimit.FromDegree(0f, cone));
                if (Soft(angularYZLimitSpring, dt, out float s, out float b)) { limit.Softness = s; limit.Bias = b; }
                else { limit.Softness = HardLimitSoftness; limit.Bias = HardLimitBias; }
                built.Add(limit);
            }
            if (angularXMotion != ConfigurableJointMotion.Free)
            {
                var twist = jw.CreateConstraint<TwistAngle>(body1, body2);
                if (lockX) twist.Initialize(twistAxis, twistAxis);
                else
                {
                    float lo = MathF.Min(lowAngularXLimit.limit, highAngularXLimit.limit);
                    float hi = MathF.Max(lowAngularXLimit.limit, highAngularXLimit.limit);
                    twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(lo, hi));
                    if (Soft(angularXLimitSpring, dt, out float s, out float b)) { twist.Softness = s; twist.Bias = b; }
                    else { twist.Softness = HardLimitSoftness; twist.Bias = HardLimitBias; }
                }
                built.Add(twist);
            }
        }

        float spring = MathF.Max(angularXDrive.positionSpring, angularYZDrive.positionSpring);
        float damper = MathF.Max(angularXDrive.positionDamper, angularYZDrive.positionDamper);
        if (spring > 0f || damper > 0f)
        {
            var servo = jw.CreateConstraint<AngularServo>(body1, body2);
            servo.Initialize();
            float cap = MathF.Max(angularXDrive.maximumForce, angularYZDrive.maximumForce);
            servo.MaximumTorque = cap > 0f ? cap : float.PositiveInfinity;
            Soft(new SoftJointLimitSpring { spring = spring, damper = damper }, dt, out float s, out float b);
            servo.Softness = s;
            servo.Bias = b;
            built.Add(servo);
        }
        dirty = false;
        configureAnchor = false;
        return true;
    }

    /// <summary>
    /// Jitter's soft constraints act as a spring k = bias / (softness × step) with damping c = 1 / softness;
    /// this inverts that for a spring and damper.
    /// </summary>
    private static bool Soft(SoftJointLimitSpring s, float dt, out float softness, out float bias)
    {
        softness = 0f;
        bias = 0f;
        if (!(s.spring > 0f) && !(s.damper > 0f)) return false;
        float c = MathF.Max(s.damper, MathF.Max(s.spring, 0f) * dt * 0.05f + 1e-3f);
        softness = 1f / c;
        bias = Math.Clamp(MathF.Max(s.spring, 0f) * dt / c, 0f, 1f);
        return true;
    }
}
