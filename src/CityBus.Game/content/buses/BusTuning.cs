namespace CityBus.Game.Content;

/// <summary>
/// The driving values of each bus, set on its vehicle controller when the bus is made. They are tuned on the
/// test track (--vehicle-report) to drive like real city buses: 0-50 km/h in 10-18 s, 80-100 km/h top
/// speed, 15-25 m to stop from 50 km/h, a turning circle of 19-25 m.
/// </summary>
public static class BusTuning
{
    /// <summary>Drive torque, N·m, by bus index: it grows with the bus's mass so all three pull away alike.</summary>
    private static readonly float[] EngineTorque = { 6500f, 8000f, 9000f };

    /// <summary>Brake torque, N·m, by bus index (the front pair gets it in full, the others half).</summary>
    private static readonly float[] BrakeTorque = { 10000f, 12000f, 13000f };

    /// <summary>Full-lock steer angle at standstill, degrees: the longer wheelbases need more for the same circle.</summary>
    private static readonly float[] SteerAngle = { 44f, 58f, 58f };

    public static void Apply(VKD_CarControllerV3_1 car, int busIndex)
    {
        car.engineTorque = EngineTorque[busIndex];
        car.brakeTorque = BrakeTorque[busIndex];
        car.steerAngle = SteerAngle[busIndex];
        car.highspeedsteerAngle = 14f;
        car.highspeedsteerAngleAtspeed = 80f;
        car.maxspeed = 100f;
        car.totalGears = 6;
        car.maxEngineRPM = 2600f;
        car.minEngineRPM = 650f;
        // Brakes and hand brake act only above this speed, and below it the engine's low-speed throttle
        // pulls: kept small, the bus brakes down to walking pace and only creeps (under 0.5 km/h) with the
        // pedals released.
        car.minimumSpeed = 0.5f;
        // A coach's tag axle rolls along; only the drive axle takes the engine's torque.
        car.applyEngineTorqueToExtraRearWheelColliders = false;
    }
}
