using CityBus.Engine.Core;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// Gathers what a bus carries on its springs (the shell, cabin, dials, doors, lamps, riders and the
/// driver's eye) under one "Chassis" object and makes it the controller's swaying body. The hull collider,
/// the trigger sensors and the wheels stay on the bus itself, so collisions and stops are unchanged while
/// the body dips and rolls over the wheels; the cabin view rides with the driver's seat.
/// </summary>
public static class BusChassis
{
    public const string Name = "Chassis";

    /// <summary>Children of the bus that sway with the body.</summary>
    private static readonly string[] Sprung = { "Body", "Interior", "SteeringWheel", "Dials", "Door", "Lights", "Riders", "Driver Eye" };

    public static SceneObject Fit(SceneObject root, VKD_CarControllerV3_1 car)
    {
        var chassis = new SceneObject(Name, root.Transform);
        chassis.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        foreach (var name in Sprung)
            root.Transform.Find(name)?.SetParent(chassis.Transform, keepWorld: true);
        car.chassis = chassis;
        // In a scene that is already running the controller was set up before it had a chassis.
        if (chassis.GetComponent<VKD_Chassis_1>() == null) chassis.AddComponent<VKD_Chassis_1>();
        return chassis;
    }
}
