using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The driving values of each bus, set on its vehicle controller, body and wheels when the bus is made. They
/// are tuned on the test track (--vehicle-report) to drive like real city buses: 0-50 km/h in 10-18 s,
/// 80-100 km/h top speed, 15-25 m to stop from 50 km/h, a turning circle of 19-25 m at 15 km/h.
/// </summary>
/// <remarks>
/// The game's vehicle settings use the Custom handling preset, so these values are the buses' own. They are
/// the shared preset's values with one exception: its yaw damping floor of 5 per second suits a car, but on a
/// 12-16 t bus it swallowed the whole engine in a tight turn (at full lock no bus could hold 15 km/h, the
/// longer two not even 8). A bus's own yaw inertia steadies it; a damping of 1 keeps it calm on the road.
/// </remarks>
public static class BusTuning
{
    /// <summary>Drive torque, N·m, by bus index: it grows with the bus's mass so all three pull away alike.</summary>
    private static readonly float[] EngineTorque = { 6500f, 8000f, 9000f };

    /// <summary>Brake torque, N·m, by bus index (the front pair gets it in full, the others half).</summary>
    private static readonly float[] BrakeTorque = { 10000f, 12000f, 13000f };

    /// <summary>Full-lock steer angle at standstill, degrees: the longer wheelbases need more for the same circle.</summary>
    private static readonly float[] SteerAngle = { 44f, 58f, 58f };

    /// <summary>The full-lock steer angle at standstill of the bus <paramref name="busIndex"/>, degrees.</summary>
    public static float FullLock(int busIndex) => SteerAngle[busIndex];

    public const float Drag = 0.025f;
    public const float AngularDrag = 1f;

    /// <summary>Four speeds, like the city buses' automatics: first gear still pulls at 15 km/h in a tight turn.</summary>
    public const int Gears = 4;

    public static void Apply(VKD_CarControllerV3_1 car, int busIndex)
    {
        car.engineTorque = EngineTorque[busIndex];
        car.brakeTorque = BrakeTorque[busIndex];
        car.steerAngle = SteerAngle[busIndex];
        car.highspeedsteerAngle = 14f;
        car.highspeedsteerAngleAtspeed = 80f;
        car.maxspeed = 100f;
        car.totalGears = Gears;
        car.maxEngineRPM = 2600f;
        car.minEngineRPM = 650f;
        // Brakes and hand brake act only above this speed, and below it the engine's low-speed throttle
        // pulls: kept small, the bus brakes down to walking pace and only creeps (under 0.5 km/h) with the
        // pedals released.
        car.minimumSpeed = 0.5f;
        // A coach's tag axle rolls along; only the drive axle takes the engine's torque.
        car.applyEngineTorqueToExtraRearWheelColliders = false;
        // A bus stands where it stopped, on any hill, and backs up at walking pace only.
        car.useHillHold = true;
        car.reverseSpeedLimit = 8f;

        car.ApplyPresetAids();
    }

    public static void ApplyToBody(RigidBody body)
    {
        body.drag = Drag;
        body.angularDrag = AngularDrag;
    }

    /// <summary>
    /// Side grip of a bus tyre on dry asphalt, as a multiple of its load: the shared preset's grip of twice the
    /// load let a bus corner at 0.9 g and roll like a boat. The front tyres give a little less than the
    /// rear ones, so a bus pushed too hard runs wide (understeers) well before its tail could slide.
    /// </summary>
    public const float FrontSideGrip = 0.85f;
    public const float RearSideGrip = 1f;

    /// <summary>A coach's tag axle is built to follow (it scrubs round a corner); gripping like the drive axle it pushed the coach wide.</summary>
    public const float TagSideGrip = 0.45f;

    public enum Axle { Front, Rear, Tag }

    public static void ApplyToWheel(WheelCollider wheel, Axle axle)
    {
        wheel.forwardFriction = VKD_WheelCollider_1.PresetGrip(wheel.forwardFriction);
        float grip = axle switch { Axle.Front => FrontSideGrip, Axle.Rear => RearSideGrip, _ => TagSideGrip };
        wheel.sidewaysFriction = VKD_WheelCollider_1.PresetGrip(wheel.sidewaysFriction)
            with
        { extremumSlip = 0.12f, extremumValue = grip, asymptoteSlip = 0.5f, asymptoteValue = grip * 0.8f };
        // The tyre's forces act a little above the contact, which takes the edge off body roll.
        wheel.forceAppPointDistance = 0.15f;
    }
}
