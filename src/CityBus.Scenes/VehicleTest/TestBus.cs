using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Scenes.VehicleTest;

/// <summary>
/// A bus-shaped vehicle for trying the vehicle code: a 12-tonne body 12 m long on four wheels, with wheel
/// models, a centre-of-mass marker and a cabin steering wheel. The city's real buses are made elsewhere.
/// </summary>
internal static class TestBus
{
    public const float Mass = 12000f;
    public static readonly Vector3 BodySize = new(2.5f, 2.8f, 12f);

    private const float WheelRadius = 0.5f;
    private const float Track = 1.05f;
    private const float Axle = 3.6f;
    // Suspension tops sit so that the loaded springs hold the bus's origin at ground level.
    private const float WheelHeight = 0.57f;

    /// <summary>Where a loaded wheel's centre rests below its suspension top (half travel plus the static sag).</summary>
    private const float RestDrop = 0.07f;

    /// <summary>Builds the bus at <paramref name="position"/>; its controller is set up when the scene starts (or at once in a live scene).</summary>
    public static VKD_CarControllerV3_1 Build(Vector3 position, Quaternion rotation)
    {
        var root = new SceneObject("Test Bus");
        root.Transform.SetPositionAndRotation(position, rotation);
        var body = root.AddComponent<RigidBody>();
        body.mass = Mass;
        var hull = root.AddComponent<BoxCollider>();
        hull.size = BodySize;
        hull.center = new Vector3(0f, 1.9f, 0f);
        TestShapes.Solid("Body", root.Transform, hull.center, BodySize, new Color(0.95f, 0.72f, 0.1f));
        TestShapes.Solid("Windscreen", root.Transform, new Vector3(0f, 2.4f, 6.01f), new Vector3(2.3f, 1.2f, 0.05f), new Color(0.2f, 0.3f, 0.4f));

        var com = new SceneObject("COM", root.Transform).Transform;
        com.LocalPosition = new Vector3(0f, 1.1f, 0f);

        var steeringWheel = TestShapes.Solid("Steering Wheel", root.Transform, new Vector3(-0.7f, 1.9f, 5.2f), new Vector3(0.5f, 0.5f, 0.06f), Color.Black).Transform;

        var wheels = new SceneObject("Wheel Colliders", root.Transform).Transform;
        var models = new SceneObject("Wheel Models", root.Transform).Transform;
        var car = root.AddComponent<VKD_CarControllerV3_1>();
        car.COM = com;
        car.SteeringWheel = steeringWheel;
        car.steeringWheelRotateAround = VKD_CarControllerV3_1.SteeringWheelRotateAround.ZAxis;
        car.steeringWheelAngleMultiplier = -8f;
        car.steerAngle = 35f;
        // Small, so the brakes work down to walking pace; below it the hill hold keeps the bus standing.
        car.minimumSpeed = 0.5f;
        car.useHillHold = true;
        car.reverseSpeedLimit = 8f;
        (car.FrontLeftWheelCollider, car.FrontLeftWheelTransform) = Wheel("FrontLeft", new Vector3(-Track, WheelHeight, Axle), wheels, models);
        (car.FrontRightWheelCollider, car.FrontRightWheelTransform) = Wheel("FrontRight", new Vector3(Track, WheelHeight, Axle), wheels, models);
        (car.RearLeftWheelCollider, car.RearLeftWheelTransform) = Wheel("RearLeft", new Vector3(-Track, WheelHeight, -Axle), wheels, models);
        (car.RearRightWheelCollider, car.RearRightWheelTransform) = Wheel("RearRight", new Vector3(Track, WheelHeight, -Axle), wheels, models);
        // Sounds like the game's buses.
        BusSounds.Fit(car);
        return car;
    }

    private static (VKD_WheelCollider_1, Transform) Wheel(string name, Vector3 localPosition, Transform wheels, Transform models)
    {
        var holder = new SceneObject(name, wheels);
        holder.Transform.LocalPosition = localPosition;
        var collider = holder.AddComponent<WheelCollider>();
        collider.radius = WheelRadius;
        collider.suspensionDistance = 0.3f;
        collider.suspensionSpring = new JointSpring(350000f, 35000f, 0.5f);
        collider.mass = 80f;
        var wheel = holder.AddComponent<VKD_WheelCollider_1>();
        var model = TestShapes.Solid(name, models, localPosition - new Vector3(0f, RestDrop, 0f), new Vector3(0.4f, WheelRadius * 2f, WheelRadius * 2f), new Color(0.1f, 0.1f, 0.1f));
        return (wheel, model.Transform);
    }
}
