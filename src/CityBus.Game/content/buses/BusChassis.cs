namespace CityBus.Game.Content;

/// <summary>
/// Gathers what a bus carries on its springs (the shell, cabin, dials, doors, lamps and riders) under one
/// "Chassis" object and makes it the controller's swaying body. The hull collider, the trigger sensors,
/// the wheels and the driver's eye stay on the bus itself, so collisions, stops and the cameras are
/// unchanged while the body dips and rolls over the wheels.
/// </summary>
public static class BusChassis
{
    public const string Name = "Chassis";

    /// <summary>Children of the bus that sway with the body.</summary>
    private static readonly string[] Sprung = { "Body", "Interior", "SteeringWheel", "Dials", "Door", "Lights", "Riders" };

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
