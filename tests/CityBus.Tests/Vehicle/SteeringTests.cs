/*
 * Checks what set-up does to a vehicle's steering and handling values, and how the steering values
 * and the steering wheel model change as frames run. The callbacks given to VehicleRig.Create
 * alter the settings and the vehicle before set-up reads them. Values asserted straight after
 * Create therefore show the work of set-up, and those asserted after RunFrames show the work of
 * the steps.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

using RotateAround = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.SteeringWheelRotateAround;

namespace CityBus.Tests.Vehicle;

public class SteeringTests
{
    [Fact]
    public void The_preset_clamps_the_steer_angle_at_set_up_and_the_first_step_restores_it_at_standstill()
    {
        using var rig = VehicleRig.Create(vehicle: c => c.steerAngle = 45f);
        Assert.Equal(40f, rig.Vehicle.steerAngle);
        // The angle from before the clamp is kept here, and it is the value the vehicle returns to
        // at standstill.
        Assert.Equal(45f, rig.Vehicle.orgSteerAngle);
        rig.Host.RunFrames(2);
        Assert.Equal(45f, rig.Vehicle.steerAngle);
    }

    /// <summary>
    /// Both rows start from the same values. Skarvel lowers the steer angle from 45 to 40 and
    /// raises front anti-roll from 3000 to 5000, drag from 0 to 0.025 and angular drag from 0 to 5.
    /// Rear anti-roll stays at 8000, as it is already above the floor. Custom changes none of them.
    /// </summary>
    [Theory]
    [InlineData(VKD_Settings_1.BehaviorType.Skarvel, 3000f, 8000f, 40f, 0f, 0f, true)]
    [InlineData(VKD_Settings_1.BehaviorType.Custom, 3000f, 8000f, 45f, 0f, 0f, false)]
    public void The_preset_sets_the_aids_and_floors_the_handling_values(VKD_Settings_1.BehaviorType preset,
        float antiRollFront, float antiRollRear, float expectedSteer, float drag, float angularDrag, bool applied)
    {
        using var rig = VehicleRig.Create(s => s.behaviorType = preset, c =>
        {
            c.steerAngle = 45f;
            c.antiRollFrontHorizontal = antiRollFront;
            c.antiRollRearHorizontal = antiRollRear;
            // Each aid starts opposite to what the preset gives it, so a preset that did nothing
            // would show.
            c.ABS = c.TCS = c.ESP = c.tractionHelper = c.applyCounterSteering = true;
            c.steeringHelper = false;
            var body = c.SceneObject.GetComponent<RigidBody>()!;
            body.drag = drag;
            body.angularDrag = angularDrag;
        });
        var car = rig.Vehicle;
        Assert.Equal(expectedSteer, car.steerAngle);
        Assert.Equal(applied ? 5000f : 3000f, car.antiRollFrontHorizontal);
        Assert.Equal(8000f, car.antiRollRearHorizontal);
        Assert.Equal(!applied, car.ABS && car.TCS && car.ESP && car.tractionHelper && car.applyCounterSteering);
        Assert.Equal(applied, car.steeringHelper);
        Assert.Equal(applied ? (0.025f, 5f) : (drag, angularDrag), (car.rigid!.drag, car.rigid.angularDrag));
    }

    [Fact]
    public void Set_up_applies_the_physics_step_and_the_angular_speed_limit()
    {
        using var rig = VehicleRig.Create(s =>
        {
            s.fixedTimeStep = 0.01f;
            s.maxAngularVelocity = 4f;
        });
        Assert.Equal(0.01f, Time.physicsStep);
        Assert.Equal(4f, rig.Vehicle.rigid!.maxAngularVelocity);
    }

    /// <summary>
    /// The rows fit 0.13 × highway − 0.3, capped at 1: a setting of 4 gives 0.52 − 0.3 = 0.22, and
    /// 25 would give 2.95 and is held at 1. There is no floor at zero, so 0 gives −0.3.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(0f, -0.3f)]
    [InlineData(4f, 0.22f)]
    [InlineData(25f, 1f)]
    public void Highway_setting_drives_both_steering_helper_strengths_every_step(float highway, float expected)
    {
        using var rig = VehicleRig.Create(vehicle: c => c.highwaySteeringHelper = highway);
        // Written after set-up, so it survives only if the steps do not work the strength out
        // again.
        rig.Vehicle.steerHelperLinearVelStrength = 0.7f;
        rig.Host.RunFrames(2);
        Assert.Equal(expected, rig.Vehicle.steerHelperLinearVelStrength, 5);
        Assert.Equal(expected, rig.Vehicle.steerHelperAngularVelStrength, 5);
    }

    [Theory]
    [InlineData(RotateAround.XAxis, 1f, 0f, 0f)]
    [InlineData(RotateAround.YAxis, 0f, 1f, 0f)]
    [InlineData(RotateAround.ZAxis, 0f, 0f, 1f)]
    public void Steering_wheel_model_turns_from_its_rest_pose_with_the_front_left_wheel(RotateAround around, float x, float y, float z)
    {
        WheelCollider collider = null!;
        Transform model = null!;
        var rest = Rotation.Euler(20f, 0f, 0f);
        using var rig = VehicleRig.Create(vehicle: c =>
        {
            var wheel = new SceneObject("Front Left", c.Transform);
            collider = wheel.AddComponent<WheelCollider>();
            c.FrontLeftWheelCollider = wheel.AddComponent<VKD_WheelCollider_1>();
            model = new SceneObject("Steering Wheel", c.Transform).Transform;
            model.LocalRotation = rest;
            c.SteeringWheel = model;
            c.steeringWheelRotateAround = around;
        });
        collider.steerAngle = 10f;
        rig.Host.RunFrames(5);
        // The model turns three times as far as the wheel, so 10 degrees become 30. Multiplying on
        // the right of the rest pose turns it about its own tilted axis rather than its parent's.
        var expected = rest * Rotation.AngleAxis(30f, new Vector3(x, y, z));
        Assert.True(Rotation.Angle(expected, model.LocalRotation) < 0.01f);
        // The stored rest pose must not drift while the model turns, because each new pose is
        // built from it.
        Assert.True(Rotation.Angle(rest, rig.Vehicle.orgSteeringWheelRot) < 0.01f);
    }

    [Fact]
    public void A_steering_wheel_resting_at_the_identity_does_not_wind_up()
    {
        WheelCollider collider = null!;
        Transform model = null!;
        using var rig = VehicleRig.Create(vehicle: c =>
        {
            var wheel = new SceneObject("Front Left", c.Transform);
            collider = wheel.AddComponent<WheelCollider>();
            c.FrontLeftWheelCollider = wheel.AddComponent<VKD_WheelCollider_1>();
            model = new SceneObject("Steering Wheel", c.Transform).Transform;
            c.SteeringWheel = model;
        });
        collider.steerAngle = 5f;
        // The pose has to be worked out from the stored rest pose in each frame. Turning on from
        // the current pose would add up over 30 frames instead of staying at 3 × 5 = 15 degrees.
        rig.Host.RunFrames(30);
        Assert.True(Rotation.Angle(Rotation.AngleAxis(15f, Vectors.Right), model.LocalRotation) < 0.01f);
    }
}
