using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Core;

// Driving helpers: anti-roll bars, drift values, steering and traction helpers, slip detection and the
// road-keeping aids of the highway road object. Called in the fixed order of the frame and physics steps.
public sealed partial class VKD_CarControllerV3_1
{
    private static readonly Vector3 SteeringMarkerPosition = new(1f, 2f, 0f);
    private static readonly Vector3 VelocityMarkerPosition = new(-1f, 2f, 0f);
    private static readonly Vector3 MarkerScale = new(0.1f, 0.1f, 3f);

    /// <summary>The highway road object is present (the road-keeping aids act only along it).</summary>
    private bool OnHighway => roadPooling != null && roadPooling.IsAlive;

    /// <summary>Yaw, degrees 0..360.</summary>
    private float Yaw => Transform.EulerAngles.Y;

    /// <summary>
    /// The anti-roll force of the last physics step on each wheel (front left, front right, rear left, rear
    /// right), newtons along the wheel's up axis; 0 for a wheel in the air. For the debug readout and tests.
    /// </summary>
    internal float[] antiRollForces = new float[4];

    // Pushes each wheel pair's body corners towards equal travel, so the body rolls (and, with the
    // vertical stiffness, pitches) less. A wheel in the air counts as fully extended and gets no force.
    internal void AntiRollBars()
    {
        var body = rigid;
        var forces = antiRollForces;
        Array.Clear(forces);
        if (body == null) return;
        float fl = WheelTravel(FrontLeftWheelCollider, out bool flDown);
        float fr = WheelTravel(FrontRightWheelCollider, out bool frDown);
        float rl = WheelTravel(RearLeftWheelCollider, out bool rlDown);
        float rr = WheelTravel(RearRightWheelCollider, out bool rrDown);

        float front = (fl - fr) * antiRollFrontHorizontal;
        PushWheel(body, FrontLeftWheelCollider, flDown, -front, ref forces[0]);
        PushWheel(body, FrontRightWheelCollider, frDown, front, ref forces[1]);

        float rear = (rl - rr) * antiRollRearHorizontal;
        PushWheel(body, RearLeftWheelCollider, rlDown, -rear, ref forces[2]);
        PushWheel(body, RearRightWheelCollider, rrDown, rear, ref forces[3]);

        float left = (fl - rl) * antiRollVertical;
        PushWheel(body, FrontLeftWheelCollider, flDown, -left, ref forces[0]);
        PushWheel(body, RearLeftWheelCollider, rlDown, left, ref forces[2]);

        float right = (fr - rr) * antiRollVertical;
        PushWheel(body, FrontRightWheelCollider, frDown, -right, ref forces[1]);
        PushWheel(body, RearRightWheelCollider, rrDown, right, ref forces[3]);
    }

    /// <summary>Suspension travel: 0 fully compressed, 1 fully extended (and 1 in the air).</summary>
    internal static float WheelTravel(VKD_WheelCollider_1? wheel, out bool grounded) => WheelTravel(wheel?.wheelCollider, out grounded);

    /// <summary>The same for an engine wheel collider (a trailer's wheels have no wheel component).</summary>
    internal static float WheelTravel(WheelCollider? collider, out bool grounded)
    {
        grounded = false;
        if (collider == null || !collider.GetGroundHit(out var hit)) return 1f;
        grounded = true;
        // The cast starts at the suspension top (the collider's centre), so heights are measured from there.
        float h = collider.Transform.InverseTransformPoint(hit.point).Y - collider.center.Y;
        return (-h - collider.radius) / collider.suspensionDistance;
    }

    private static void PushWheel(RigidBody body, VKD_WheelCollider_1? wheel, bool grounded, float force, ref float total)
    {
        if (!grounded || force == 0f) return;
        var t = wheel!.wheelCollider!.Transform;
        body.AddForceAtPosition(t.Up * force, t.Position);
        total += force;
    }

    internal void DriftVariables()
    {
        float slip = SidewaysSlip(RearRightWheelCollider);
        driftingNow = MathF.Abs(slip) > 0.25f;
        driftAngle = speed > 10f ? slip * 0.75f : 0f;
    }

    private static float SidewaysSlip(VKD_WheelCollider_1? wheel)
    {
        var collider = wheel?.wheelCollider;
        return collider != null && collider.GetGroundHit(out var hit) ? hit.sidewaysSlip : 0f;
    }

    /// <summary>The angle of the vehicle's whole rotation away from the world's axes, degrees 0..180.</summary>
    private float HeadingDeviation() => Rotation.Angle(Transform.Rotation, Quaternion.Identity);

    // Keeps a highway vehicle on its road: the steer term that turns it back to the road's heading, and a
    // vehicle that stalls or leaves the road's corridor is put back on the road ahead of where it was.
    internal void CheckRoadWidth()
    {
        var body = rigid;
        if (!OnHighway || body == null || body.isKinematic) return;
        var round = TZ_GamePlayHandler.Instance;
        if (round != null && !round.gameStarted) return;

        float a = HeadingDeviation();
        float yaw = Yaw;
        roadAngle = yaw > 0f && yaw < 180f ? Maths.Clamp(a / -30f, -1f, 1f) : Maths.Clamp(a / 30f, -1f, 1f);

        var at = Transform.Position;
        if (speed < 10f || MathF.Abs(at.X) > 10f || MathF.Abs(at.Y) > 10f)
        {
            body.position = new Vector3(0f, 2f, at.Z + 10f);
            body.rotation = Quaternion.Identity;
            body.angularVelocity = Vector3.Zero;
            body.velocity = new Vector3(0f, 0f, minimumSpeed * 0.5f);
        }
    }

    // Turns the body and its velocity towards where the front wheels point, in proportion to how far the
    // yaw rate lags the steering. The first step only makes the two marker objects it measures with.
    internal void SteerHelper()
    {
        if (steeringDirection == null || velocityDirection == null)
        {
            steeringDirection ??= Marker("Steering Direction", SteeringMarkerPosition);
            velocityDirection ??= Marker("Velocity Direction", VelocityMarkerPosition);
            return;
        }

        var body = rigid;
        if (body == null) return;
        float dt = Time.physicsStep;
        float forward = Transform.InverseTransformDirection(body.velocity).Z;

        velocityAngle = body.angularVelocity.Y * Maths.Clamp(forward, -1f, 1f) * 57.29578f;
        velocityDirection.LocalRotation = Rotation.Lerp(velocityDirection.LocalRotation,
            Rotation.AngleAxis(Maths.Clamp(velocityAngle, -100f, 100f), Vectors.Up), dt * 20f);
        steeringDirection.LocalRotation = Rotation.Euler(0f, FrontLeftWheelCollider?.wheelCollider?.steerAngle ?? 0f, 0f);

        var steering = steeringDirection.LocalRotation;
        var turning = velocityDirection.LocalRotation;
        float d = Rotation.Angle(steering, turning);
        float sign = steering.Y > turning.Y ? 1f : -1f;
        body.AddRelativeTorque(Vectors.Up * (steerHelperAngularVelStrength * sign * d * Maths.Clamp(forward, -200f, 200f) / 10000f),
            ForceMode.VelocityChange);

        float yaw = Yaw;
        // A big jump (the wrap from 359 to 0 included) skips the velocity turn for this step.
        if (MathF.Abs(oldRotation - yaw) < 10f)
        {
            var turn = Rotation.AngleAxis((yaw - oldRotation) * steerHelperLinearVelStrength * 0.5f, Vectors.Up);
            body.velocity = Vector3.Transform(body.velocity, turn);
        }
        oldRotation = yaw;
    }

    private Transform Marker(string name, Vector3 localPosition)
    {
        var marker = new SceneObject(name, Transform).Transform;
        marker.LocalPosition = localPosition;
        marker.LocalRotation = Quaternion.Identity;
        marker.LocalScale = MarkerScale;
        return marker;
    }

    // While the vehicle yaws against its steering, the front tyres lose some side grip so it does not snap back.
    internal void TractionHelper()
    {
        var body = rigid;
        if (body == null) return;
        var up = Transform.Up;
        var velocity = body.velocity;
        var planar = Vectors.Normalized(velocity - up * Vector3.Dot(velocity, up));
        angle = -MathF.Asin(Maths.Clamp(Vector3.Dot(Vector3.Cross(Transform.Forward, planar), up), -1f, 1f));
        angularVelo = body.angularVelocity.Y;
        SoftenFrontGrip(FrontLeftWheelCollider);
        SoftenFrontGrip(FrontRightWheelCollider);
    }

    private void SoftenFrontGrip(VKD_WheelCollider_1? wheel)
    {
        var collider = wheel?.wheelCollider;
        if (wheel == null || collider == null) return;
        wheel.tractionHelpedSidewaysStiffness = angle * collider.steerAngle < 0f
            ? 1f - Maths.Clamp01(tractionHelperStrength * MathF.Abs(angularVelo))
            : 1f;
    }

    /// <summary>Sums each axle's sideways slip and flags over- and understeer for the wheels' stability braking.</summary>
    internal void ESPCheck(Vector3 velocity, float steering) =>
        DetectSlip(SidewaysSlip(FrontLeftWheelCollider), SidewaysSlip(FrontRightWheelCollider),
            SidewaysSlip(RearLeftWheelCollider), SidewaysSlip(RearRightWheelCollider));

    /// <summary>The slip rule of the stability program, from the four wheels' sideways slips (0 in the air).</summary>
    internal void DetectSlip(float frontLeft, float frontRight, float rearLeft, float rearRight)
    {
        frontSlip = frontLeft + frontRight;
        rearSlip = rearLeft + rearRight;
        overSteering = MathF.Abs(frontSlip) >= ESPThreshold;
        underSteering = MathF.Abs(rearSlip) >= ESPThreshold;
        ESPAct = overSteering || underSteering;
    }

    /// <summary>Slows the vehicle along the road while braking on the highway.</summary>
    internal void HighwayBrakingAid()
    {
        if (!useHelpersForHighway || !OnHighway || rigid == null || speed <= minimumSpeed) return;
        rigid.AddForce(Vectors.Back * (brakeInput * highwayBrakingHelper), ForceMode.Acceleration);
    }

    /// <summary>
    /// The heading-hold steer term <see cref="verticalAngle"/> (frame step). It holds the highway's heading
    /// (world +z), so it acts only along the highway road object; in a city with corners it would pull the
    /// vehicle towards one compass direction at every turn.
    /// </summary>
    internal void HeadingHold()
    {
        if (!OnHighway)
        {
            verticalAngle = 0f;
            return;
        }
        float a = HeadingDeviation();
        float yaw = Yaw;
        verticalAngle = yaw >= 0f && yaw <= 180f ? Maths.Clamp(a / -20f, -1f, 1f) : Maths.Clamp(a / 20f, -1f, 1f);
    }
}
