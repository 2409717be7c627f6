/*
 * Checks how a vehicle builds its wheel colliders from the wheel models assigned to it. Helpers
 * make models out of box-shaped parts that have bounds but no real geometry. One test builds five
 * wheels on a scaled, moved and turned vehicle, then compares pose, size, tuning values and links;
 * the other leaves out the front left model and expects an error with no objects added.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class WheelColliderCreationTests
{
    private static Transform WheelModel(Transform parent, string name, Vector3 localPosition)
    {
        var model = new SceneObject(name, parent).Transform;
        model.LocalPosition = localPosition;
        // A tyre 1 m across and 0.4 m wide, and a hub that is smaller every way: the tyre decides the radius.
        AddBox(model, "Tyre", new Vector3(0.2f, 0.5f, 0.5f));
        AddBox(model, "Hub", new Vector3(0.3f, 0.2f, 0.2f));
        return model;
    }

    private static void AddBox(Transform parent, string name, Vector3 extents)
    {
        var part = new SceneObject(name, parent);
        // The extents are half sizes while Bounds takes the full size, hence the doubling: a tyre
        // with extents 0.2, 0.5, 0.5 is 0.4 wide and 1 across.
        part.AddComponent<MeshFilter>().sharedMesh = new Mesh(name) { bounds = new Bounds(Vector3.Zero, extents * 2f) };
        part.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Wheel_objects_are_made_for_every_model_sized_from_the_tyre_and_linked_in_order()
    {
        Transform[] models = null!;
        using var rig = VehicleRig.Create(vehicle: c =>
        {
            // The uneven scale puts the models, at local height 0.25, at world height 0.5. The
            // colliders must match that world position while the expected radius stays 0.5.
            c.Transform.LocalScale = new Vector3(1f, 2f, 1f);
            models = new[]
            {
                WheelModel(c.Transform, "FL", new Vector3(-1f, 0.25f, 2f)), WheelModel(c.Transform, "FR", new Vector3(1f, 0.25f, 2f)),
                WheelModel(c.Transform, "RL", new Vector3(-1f, 0.25f, -2f)), WheelModel(c.Transform, "RR", new Vector3(1f, 0.25f, -2f)),
                WheelModel(c.Transform, "RL2", new Vector3(-1f, 0.25f, -3f)),
            };
            c.FrontLeftWheelTransform = models[0];
            c.FrontRightWheelTransform = models[1];
            c.RearLeftWheelTransform = models[2];
            c.RearRightWheelTransform = models[3];
            c.ExtraRearWheelsTransform = new[] { models[4] };
        });
        var car = rig.Vehicle;
        var heading = Rotation.Euler(0f, 90f, 0f);
        // Moving and turning the vehicle before the wheels are made separates world from local
        // coordinates; at the origin with no rotation, mixing them up could go unnoticed.
        car.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), heading);

        car.CreateWheelColliders();

        var holder = car.Transform.Find("Wheel Colliders")!;
        Assert.Equal(new[] { "FL", "FR", "RL", "RR", "RL2" }, holder.Children.Select(c => c.Name));
        // This order must equal that of the models array and of the holder's children, because the
        // loop compares all three by the same index.
        var wheels = new[] { car.FrontLeftWheelCollider, car.FrontRightWheelCollider, car.RearLeftWheelCollider, car.RearRightWheelCollider,
            car.ExtraRearWheelsCollider.Single() };
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i]!;
            Assert.Same(holder.GetChild(i), wheel.Transform);
            Assert.True(Vector3.Distance(models[i].Position, wheel.Transform.Position) < 1e-4f);
            // The wheel takes the vehicle's heading, 90 degrees about the vertical axis, within a
            // hundredth of a degree.
            Assert.True(Rotation.Angle(heading, wheel.Transform.Rotation) < 0.01f);
            var collider = wheel.wheelCollider!;
            Assert.Equal(0.5f, collider.radius, 4);
            Assert.Equal((40000f, 1500f, 0.5f), (collider.suspensionSpring.spring, collider.suspensionSpring.damper, collider.suspensionSpring.targetPosition));
            Assert.Equal((0.2f, 0f, 40f, 1f), (collider.suspensionDistance, collider.forceAppPointDistance, collider.mass, collider.wheelDampingRate));
            foreach (var curve in new[] { collider.forwardFriction, collider.sidewaysFriction })
                Assert.Equal((0.25f, 2f, 2f, 2f, 1.5f), (curve.extremumSlip, curve.extremumValue, curve.asymptoteSlip, curve.asymptoteValue, curve.stiffness));
        }
        // Creating the wheels must leave the vehicle turned as it was.
        Assert.True(Rotation.Angle(heading, car.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Without_a_front_left_model_it_logs_the_error_and_changes_nothing()
    {
        // Only the front right model is assigned, so a partly equipped vehicle is tested rather
        // than an empty one.
        using var rig = VehicleRig.Create(vehicle: c => c.FrontRightWheelTransform = WheelModel(c.Transform, "FR", Vector3.One));
        // Capturing starts after the vehicle is set up, so only messages from the call under test
        // are counted.
        using var log = rig.Host.Context.Log.Capture();
        // The front right model is already a child, so the count is compared before and after
        // instead of with zero.
        int children = rig.Vehicle.Transform.ChildCount;

        rig.Vehicle.CreateWheelColliders();

        Assert.Equal(new[] { VKD_CarControllerV3_1.MissingWheelModelsError }, log.Errors);
        Assert.Equal(children, rig.Vehicle.Transform.ChildCount);
        Assert.Null(rig.Vehicle.FrontRightWheelCollider);
    }
}
