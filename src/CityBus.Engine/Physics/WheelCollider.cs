using Jitter2.Collision.Shapes;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Physics;

/// <summary>
/// A wheel on a child object of a rigid body: a suspension cast from the wheel's top (its <see cref="center"/>,
/// the wheel centre at full compression) down the object's −up axis over <see cref="suspensionDistance"/> +
/// <see cref="radius"/>, a spring and damper that push the body up, and a tyre whose grip follows two
/// friction curves times the wheel's load. Its forces are worked out before each physics step (gravity
/// of the step included) and reach the body spread evenly over the solver's substeps. Below a walking
/// pace each tyre also holds to its point on the road sideways (and along, while its brake holds the
/// wheel), within its grip, so a standing or braked bus neither creeps nor slides.
/// <para>
/// Slip, as the game's thresholds read it (skid marks from 0.25, ABS at 0.35):
/// forward slip = (tyre surface speed − ground speed along the wheel) / max(|ground speed along the wheel|, 1 m/s),
/// positive while the tyre spins faster than the road (driving), negative while it turns slower (braking),
/// −1 for a locked wheel sliding forward. Sideways slip = the contact's ground speed along
/// <see cref="WheelHit.sidewaysDir"/> (to the wheel's right) / the same denominator, so it is positive
/// while the tyre slides to its right. Both are 0 in the air.
/// </para>
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Below this ground speed (m/s) the reported slips are divided by it instead, so a wheel at rest does not read as skidding.</summary>
    public const float SlipSpeedFloor = 1f;

    /// <summary>Rolling resistance: a torque of this share of the load times the radius holds the spin back (a heavy tyre on asphalt).</summary>
    public const float RollingResistance = 0.01f;

    /// <summary>The tyre's force law divides by this smaller floor (m/s), so grip builds at walking pace; holding at rest is the road-hold spring's job.</summary>
    private const float GripSpeedFloor = 0.5f;

    /// <summary>The top of the suspension in the object's local space, metres.</summary>
    public Vector3 center;

    /// <summary>Metres.</summary>
    public float radius = 0.5f;

    /// <summary>Kilograms; with the radius gives the wheel's spin inertia (a disc, m r² / 2).</summary>
    public float mass = 20f;

    /// <summary>Torque slowing the free spin, N·m per radian per second.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>Travel from full compression to full extension, metres.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Height above the contact (along the suspension) where tyre and suspension forces act on the body, metres. Higher means less body roll.</summary>
    public float forceAppPointDistance;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Drive torque on the axle, N·m; positive drives forwards. A non-finite value is refused (the last one stays).</summary>
    public float motorTorque
    {
        get => motor;
        set { if (float.IsFinite(value)) motor = value; }
    }

    /// <summary>Brake torque, N·m (its sign is ignored); it stops the wheel but never turns it backwards. A non-finite value is refused.</summary>
    public float brakeTorque
    {
        get => brake;
        set { if (float.IsFinite(value)) brake = value; }
    }

    // A NaN here would reach the spin update, where a sign of NaN throws and ends the game.
    private float motor, brake;

    /// <summary>Degrees about the wheel's up axis; positive steers right.</summary>
    public float steerAngle;

    /// <summary>Wheel spin, revolutions per minute; positive rolls forwards.</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    public bool isGrounded => grounded;

    /// <summary>The mass the suspension carries (load / g), kg.</summary>
    public float sprungMass => grounded ? hit.force / 9.81f : 0f;

    /// <summary>The contact of the last physics step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>The wheel's centre and rotation (steer and spin included) for placing its model, world space.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(center) - up * extension;
        rotation = t.Rotation * Rotation.Euler(0f, steerAngle, 0f) * Rotation.Euler(spinAngle, 0f, 0f);
    }

    // ----- state -----
    [NotCopied] private float spin;          // rad/s
    [NotCopied] private float spinAngle;     // degrees, for the pose
    [NotCopied] private bool grounded;
    [NotCopied] private WheelHit hit;
    [NotCopied] private float extension;     // metres below the top, 0..suspensionDistance

    // Debug values of the last step (world space), for the desktop's debug view.
    internal Vector3 DebugTop { get; private set; }
    internal Vector3 DebugDown { get; private set; }
    internal float DebugCastLength { get; private set; }
    internal Vector3 DebugForce { get; private set; }
    internal Vector3 DebugApplication { get; private set; }

    internal override bool HasShapes => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) { }

    private float Inertia => MathF.Max(0.5f * MathF.Max(mass, 0.01f) * radius * radius, 1e-3f);

    // The per-wheel work below is driven by WheelSolver, which handles all wheels of one body together.

    internal struct Contact
    {
        public Vector3 top, down, point, normal, forward, side, application;
        public float load;
        public RigidBody? groundBody;
        public Collider? ground;
        public float forceX, forceY;
        public bool anchored, holdAlong;
        public float offsetX, offsetY;
    }

    /// <summary>Below this contact speed (m/s) the tyre holds to the road (see <see cref="Cast"/>).</summary>
    private const float StickSpeed = 0.25f;

    /// <summary>Travel of the holding spring, metres, at which it pulls with the full load.</summary>
    internal const float StickTravel = 0.01f;

    [NotCopied] private Vector3 anchor;
    [NotCopied] private bool anchored;

    /// <summary>The tyre lost its hold (it slid): the next slow step picks a new point.</summary>
    internal void ReleaseHold() => anchored = false;

    [NotCopied] internal Contact contact;

    /// <summary>The tyre's last solved forces (along, across; before the friction ellipse), where its next solve starts; known while it stays on the ground.</summary>
    [NotCopied] internal Vector2 tyreForce;
    [NotCopied] internal bool tyreForceKnown;

    /// <summary>Casts the suspension and works out the load. False in the air.</summary>
    internal bool Cast(RigidBody body, PhysicsWorld world)
    {
        var bodyT = body.Transform;
        var ownT = Transform;
        var (bodyPos, bodyRot) = PhysicsWorld.PhysicsPoseOf(body);
        // The wheel's frame relative to the body from the transforms, placed on the body's physics pose.
        var inv = Quaternion.Conjugate(bodyT.Rotation);
        var relRot = Quaternion.Normalize(inv * ownT.Rotation);
        var relTop = Vector3.Transform(ownT.TransformPoint(center) - bodyT.Position, inv);
        var rot = bodyRot * relRot;
        var top = bodyPos + Vector3.Transform(relTop, bodyRot);
        var up = Vector3.Transform(Vectors.Up, rot);
        var down = -up;
        float r = MathF.Max(radius, 0.01f);
        float travel = MathF.Max(suspensionDistance, 0f);
        float length = travel + r;
        DebugTop = top;
        DebugDown = down;
        DebugCastLength = length;
        DebugForce = Vector3.Zero;

        if (!PhysicsMath.IsFinite(top) || !PhysicsMath.IsFinite(down)
            || !world.Raycast(top, down, out var rh, length, ScenePhysics.DefaultRaycastLayers, body))
        {
            grounded = false;
            anchored = false;
            tyreForceKnown = false;
            extension = travel;
            hit = default;
            return false;
        }
        float ext = Math.Clamp(rh.distance - r, 0f, travel);
        float bottomedOut = MathF.Max(r - rh.distance, 0f);
        extension = ext;

        // Spring about the target point, damper on the rate; the suspension pushes, never pulls.
        float k = MathF.Max(suspensionSpring.spring, 0f);
        float c = MathF.Max(suspensionSpring.damper, 0f);
        float target = Math.Clamp(suspensionSpring.targetPosition, 0f, 1f) * travel;
        var groundBody = rh.collider?.attachedRigidBody;
        var pointVelocity = PhysicsWorld.PointVelocity(body, top) - (groundBody != null ? PhysicsWorld.PointVelocity(groundBody, rh.point) : Vector3.Zero);
        float closing = Vector3.Dot(pointVelocity, down); // > 0 while the suspension compresses
        float load = k * (target - ext) + c * closing + k * 10f * bottomedOut;
        load = float.IsFinite(load) ? MathF.Max(load, 0f) : 0f;

        var n = rh.normal;
        var fwdRaw = Vector3.Transform(Vector3.UnitZ, rot * SteerRotation());
        var fwd = fwdRaw - n * Vector3.Dot(fwdRaw, n);
        fwd = fwd.LengthSquared() > 1e-10f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, rot), n));
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));

        // Near standstill the tyre holds like a stiff spring to a point on the road, so a parked or braked
        // bus does not creep: a slip law alone needs some slip (motion) to make any force. The point follows
        // the tyre along its rolling direction unless the wheel is held by its brake.
        var contactVelocity = PhysicsWorld.PointVelocity(body, rh.point) - (groundBody != null ? PhysicsWorld.PointVelocity(groundBody, rh.point) : Vector3.Zero);
        contactVelocity -= n * Vector3.Dot(contactVelocity, n);
        bool holdAlong = brakeTorque != 0f && spin == 0f;
        if (groundBody == null && contactVelocity.LengthSquared() < StickSpeed * StickSpeed)
        {
            if (!anchored) { anchor = rh.point; anchored = true; }
            else if (!holdAlong) anchor += fwd * Vector3.Dot(rh.point - anchor, fwd);
        }
        else anchored = false;
        var offset = anchored ? rh.point - anchor : Vector3.Zero;

        contact = new Contact
        {
            top = top,
            down = down,
            point = rh.point,
            normal = n,
            forward = fwd,
            side = side,
            application = rh.point + up * forceAppPointDistance,
            load = load,
            groundBody = groundBody,
            ground = rh.collider,
            anchored = anchored,
            holdAlong = holdAlong && anchored,
            offsetX = Vector3.Dot(offset, fwd),
            offsetY = Vector3.Dot(offset, side),
        };
        grounded = true;
        hit = new WheelHit { point = rh.point, normal = n, forwardDir = fwd, sidewaysDir = side, force = load, collider = rh.collider };
        return true;
    }

    // Copied with the wheel as a pair, so a copy's cache still matches its angle.
    private float steerMade = float.NaN;
    private Quaternion steerTurn;

    /// <summary>The turn of <see cref="steerAngle"/>, made again only when the angle changed (a bus mostly drives straight).</summary>
    private Quaternion SteerRotation()
    {
        if (steerAngle != steerMade)
        {
            steerTurn = Rotation.Euler(0f, steerAngle, 0f);
            steerMade = steerAngle;
        }
        return steerTurn;
    }

    /// <summary>Spin update in the air: motor and damping only, brake holds it.</summary>
    internal void SpinFree(float dt)
    {
        float I = Inertia;
        float w = (spin + dt * motorTorque / I) / (1f + dt * MathF.Max(wheelDampingRate, 0f) / I);
        spin = ApplyBrake(w, dt, I, 0f);
        Finish(dt);
    }

    /// <summary>Brake and rolling resistance slow the wheel towards rest and never turn it the other way.</summary>
    private float ApplyBrake(float w, float dt, float I, float load) => SlowedBy(w, BrakeSpinLoss(dt, I, load));

    /// <summary>How much spin the brake and rolling resistance take in a step, rad/s.</summary>
    private float BrakeSpinLoss(float dt, float I, float load)
    {
        float resisting = MathF.Abs(brakeTorque) + RollingResistance * MathF.Max(load, 0f) * Radius;
        return dt * resisting / I;
    }

    // w − sign(w) · dw, written out: the same value, and a NaN spin passes through instead of throwing.
    private static float SlowedBy(float w, float dw) => MathF.Abs(w) <= dw ? 0f : w > 0f ? w - dw : w + dw;

    /// <summary>Spin after a step with tyre force <paramref name="fx"/> (N, forward on the body) acting on the tyre.</summary>
    internal float SpinAfter(float fx, float dt) => SpinStepFor(dt).After(fx);

    /// <summary>The spin update of one step on the ground, its terms worked out once: the tyre solve tries many forces.</summary>
    internal SpinStep SpinStepFor(float dt)
    {
        float I = Inertia;
        return new SpinStep(spin, motorTorque, Radius, dt / I, 1f / (1f + dt * MathF.Max(wheelDampingRate, 0f) / I), BrakeSpinLoss(dt, I, contact.load));
    }

    /// <summary>
    /// The spin after a step for a tyre force, and the tyre's slip for it (the force law's small speed floor). The
    /// step's fixed terms come as factors (dt / inertia, 1 / damping): the solve tries many forces.
    /// </summary>
    internal readonly struct SpinStep(float spin, float motorTorque, float radius, float dtPerInertia, float perDamping, float brakeLoss)
    {
        internal float After(float fx) => SlowedBy((spin + (motorTorque - fx * radius) * dtPerInertia) * perDamping, brakeLoss);

        internal float GripSlip(float w, float vx) => (w * radius - vx) / MathF.Max(MathF.Abs(vx), GripSpeedFloor);
    }

    /// <summary>The radius the physics works with (at least 1 cm).</summary>
    internal float Radius => MathF.Max(radius, 0.01f);

    /// <summary>1 / the force law's slip denominator (its small speed floor) for a ground velocity along the wheel: fixed while a solve tries sideways forces.</summary>
    internal static float PerGripSpeed(float vx) => 1f / MathF.Max(MathF.Abs(vx), GripSpeedFloor);

    /// <summary>Stores the step's outcome: new spin, the reported slips, the forces.</summary>
    internal void Commit(float newSpin, float vx, float vy, float dt)
    {
        spin = float.IsFinite(newSpin) ? Math.Clamp(newSpin, -2000f, 2000f) : 0f;
        float denominator = MathF.Max(MathF.Abs(vx), SlipSpeedFloor);
        hit.forwardSlip = (spin * MathF.Max(radius, 0.01f) - vx) / denominator;
        hit.sidewaysSlip = vy / denominator;
        DebugApplication = contact.application;
        DebugForce = contact.forward * contact.forceX + contact.side * contact.forceY + (-contact.down) * contact.load;
        Finish(dt);
    }

    private void Finish(float dt)
    {
        spinAngle = (spinAngle + spin * dt * (180f / MathF.PI)) % 360f;
        if (!float.IsFinite(spinAngle)) spinAngle = 0f;
    }

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        base.OnActivationChangedInternal(activeAndEnabled);
        if (!activeAndEnabled)
        {
            grounded = false;
            anchored = false;
            tyreForceKnown = false;
        }
    }
}
