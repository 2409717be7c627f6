using CityBus.Engine.Core;
using CityBus.Game.Platform;

using static CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1;

namespace CityBus.Tests.Vehicle.Wheels;

/// <summary>Drive torque, steering and brakes as each wheel pulls them out of the controller.</summary>
public class WheelDriveTests
{
    private const float Held = 7f;

    // Wheel order: front left, front right, rear left, rear right, two extra rear wheels. Held = no call this step.
    [Theory]
    [InlineData(WheelType.FWD, 100f, true, 2000f, 2000f, Held, Held, 2000f, 2000f)]
    [InlineData(WheelType.RWD, 100f, false, Held, Held, 2000f, 2000f, Held, Held)]
    [InlineData(WheelType.AWD, 100f, true, 1000f, 1000f, 1000f, 1000f, 2000f, 2000f)]
    [InlineData(WheelType.AWD, 100f, false, 1000f, 1000f, 1000f, 1000f, 1000f, 1000f)]
    [InlineData(WheelType.BIASED, 100f, true, 0f, 0f, 1000f, 1000f, 2000f, 2000f)]
    [InlineData(WheelType.BIASED, 30f, false, 700f, 700f, 300f, 300f, Held, Held)]
    public void Drive_torque_goes_to_the_wheels_of_the_drivetrain(WheelType type, float biased, bool driveExtras,
        float fl, float fr, float rl, float rr, float x0, float x1)
    {
        using var rig = WheelRig.Create(extraRearWheels: 2);
        rig.PlainDrive();
        rig.Car._wheelTypeChoise = type;
        rig.Car.biasedWheelTorque = biased;
        rig.Car.applyEngineTorqueToExtraRearWheelColliders = driveExtras;
        foreach (var w in rig.Wheels) w.wheelCollider!.motorTorque = Held;

        rig.StepWheels();

        Assert.Equal(new[] { fl, fr, rl, rr, x0, x1 }, rig.Wheels.Select(w => w.wheelCollider!.motorTorque), new Close());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rev_limiter_cuts_the_wheels_in_the_step_it_trips_whichever_was_built_first(bool wheelsFirst)
    {
        using var rig = WheelRig.Create(wheelsFirst: wheelsFirst);
        rig.Settle();
        rig.PlainDrive();
        rig.Car.externalController = true;
        rig.Car._wheelTypeChoise = WheelType.RWD;
        rig.Car.TCS = false;
        rig.Car.useRevLimiter = false;
        var time = rig.Host.Context.Time;
        void OneStep()
        {
            long before = time.physicsStepCount;
            while (time.physicsStepCount == before) rig.Host.RunFrame();
            Assert.Equal(before + 1, time.physicsStepCount);
        }
        OneStep();
        Assert.Equal(2000f, rig.RL.wheelCollider!.motorTorque, 1);

        // The engine is now over its limit: the controller's step sets the cut, and a wheel stepping before
        // it would still drive with the throttle of the step before.
        rig.Car.useRevLimiter = true;
        rig.Car.maxEngineRPM = rig.Car.engineRPM * 0.5f;
        OneStep();

        Assert.True(rig.Car.cutGas);
        Assert.Equal(0f, rig.RL.wheelCollider.motorTorque);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Over_speed_or_a_stopped_engine_cuts_the_torque_while_traction_control_still_reads_the_wheel(bool overSpeed, bool engineOn)
    {
        using var rig = WheelRig.Create();
        rig.Settle();
        // Rear wheels spun up on the spot: fast, and far ahead of the ground.
        rig.RunHeld(0.3f, c => c.motorTorque = c.Transform.LocalPosition.Z < 0 ? 3000f : 0f);
        rig.PlainDrive();
        rig.Car.TCS = true;
        rig.Car.TCSAct = false;
        rig.Car.engineRunning = engineOn;
        rig.Car.speed = overSpeed ? rig.Car.maxspeed + 1f : 10f;
        var wheel = rig.RL;
        Assert.True(wheel.wheelCollider!.rpm > 100f);

        wheel.ApplyMotorTorque(2000f);

        Assert.Equal(0f, wheel.wheelCollider.motorTorque);
        Assert.True(rig.Car.TCSAct);
    }

    [Fact]
    public void Traction_control_takes_back_torque_from_a_spinning_wheel_and_lets_a_rolling_one_be()
    {
        using var rig = WheelRig.Create();
        rig.Settle();
        rig.RunHeld(0.3f, c => c.motorTorque = c.Transform.LocalPosition.Z < 0 ? 3000f : 0f);
        rig.PlainDrive();
        rig.Car.TCS = true;
        rig.Car.TCSStrength = 0.5f;
        rig.RL.wheelCollider!.GetGroundHit(out var hit);
        Assert.True(hit.forwardSlip > 0.25f);

        rig.RL.ApplyMotorTorque(1000f);
        rig.FL.ApplyMotorTorque(1000f);

        float cut = Math.Clamp(hit.forwardSlip * 1000f * 0.5f, 0f, rig.Car.engineTorque);
        Assert.Equal(1000f - cut, rig.RL.wheelCollider.motorTorque, 2);
        // The front wheel stands still (under 100 rpm): no cut, and it has the last word on the flag.
        Assert.Equal(1000f, rig.FL.wheelCollider!.motorTorque, 2);
        Assert.False(rig.Car.TCSAct);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 30f)]          // on the road: the input's full angle
    [InlineData(10f, 0f, 1f, 2f)]          // beyond the right edge, turning further right: held at 0, then the road term
    [InlineData(10f, 0f, -0.5f, -13f)]     // beyond the right edge, turning back: allowed
    [InlineData(-10f, 0f, -1f, 2f)]        // beyond the left edge, turning further left
    [InlineData(10f, 0.05f, -0.5f, -12f)]  // the heading-hold term counts before the clamp
    public void Steering_follows_the_input_and_off_the_road_edge_only_turns_back(float x, float verticalAngle, float steer, float expected)
    {
        using var rig = WheelRig.Create(alsoInScene: _ => new SceneObject("Road").AddComponent<TZ_RoadPooling>().roadWidth = 7.5f);
        var car = rig.Car;
        car.roadPooling = rig.Scene.FindFirst<TZ_RoadPooling>();
        car.Transform.Position = new Vector3(x, 0f, 0f);
        car.steerAngle = 30f;
        car.steerInput = steer;
        car.verticalAngle = verticalAngle;
        car.roadAngle = 0.1f;

        rig.FL.ApplySteering();

        Assert.Equal(expected, rig.FL.wheelCollider!.steerAngle, 3);
    }

    [Fact]
    public void Only_the_front_wheels_steer()
    {
        using var rig = WheelRig.Create();
        rig.PlainDrive();
        rig.Car.steerAngle = 30f;
        rig.Car.steerInput = 0.5f;

        rig.StepWheels();

        Assert.Equal(new[] { 15f, 15f, 0f, 0f }, rig.Wheels.Select(w => w.wheelCollider!.steerAngle));
    }

    // Brake torque 1000; front wheels start with 123 so a wheel that got no call shows. All wheels slide locked,
    // with ABS on, so a brake that went through ABS would read 0.
    [Theory]
    [InlineData(0f, false, 0f, 1000f, 1000f, 500f, 500f)]
    [InlineData(0.3f, false, 0f, 123f, 123f, 450f, 450f)]
    [InlineData(0.3f, true, 0.5f, 123f, 123f, 0f, 125f)]
    [InlineData(0.8f, true, 0.5f, 123f, 123f, 1200f, 1200f)]
    public void Service_hand_and_stability_brakes(float handbrake, bool esp, float frontSlip, float fl, float fr, float rl, float rr)
    {
        using var rig = WheelRig.Create();
        rig.Slide();
        rig.PlainDrive();
        var car = rig.Car;
        car.speed = 50f;
        car.brakeTorque = 1000f;
        car.brakeInput = handbrake > 0f ? 0f : 1f;
        car.handbrakeInput = handbrake;
        car.ABS = handbrake > 0f;
        car.ABSThreshold = 0.35f;
        car.ESP = esp;
        car.ESPStrength = 0.25f;
        car.underSteering = frontSlip != 0f;
        car.frontSlip = frontSlip;
        foreach (var w in rig.Wheels) w.wheelCollider!.brakeTorque = 123f;

        rig.StepWheels();

        Assert.Equal(new[] { fl, fr, rl, rr }, rig.Wheels.Select(w => w.wheelCollider!.brakeTorque), new Close());
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.2f, false, 0.2f)]
    [InlineData(3000f, true, 0f)]
    public void Abs_releases_a_locked_wheel_only_when_brake_and_slip_reach_the_threshold(float brake, bool trips, float applied)
    {
        using var rig = WheelRig.Create();
        rig.Slide();
        var car = rig.Car;
        car.speed = 36f;
        car.ABS = true;
        car.ABSThreshold = 0.35f;
        car.ABSAct = !trips;
        rig.FL.wheelCollider!.GetGroundHit(out var hit);
        Assert.True(hit.forwardSlip < -0.9f);

        rig.FL.ApplyBrakeTorque(brake);

        Assert.Equal(trips, car.ABSAct);
        Assert.Equal(applied, rig.FL.wheelCollider.brakeTorque);
    }

    [Fact]
    public void A_hard_pull_of_the_hand_brake_loosens_the_rear_wheels_sideways()
    {
        using var rig = WheelRig.Create();
        rig.Slide();
        rig.PlainDrive();
        rig.Car.speed = 50f;
        rig.FL.tractionHelpedSidewaysStiffness = 0.5f;

        rig.Car.handbrakeInput = 0.8f;
        rig.StepWheels();
        var hard = rig.Wheels.Select(w => w.wheelCollider!.sidewaysFriction.stiffness).ToArray();
        rig.Car.handbrakeInput = 0.3f;
        rig.StepWheels();
        var light = rig.Wheels.Select(w => w.wheelCollider!.sidewaysFriction.stiffness).ToArray();

        // The ground is grass (sideways stiffness 0.6); the front-left wheel carries the traction helper's factor.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.42f, 0.42f }, hard, new Close());
        Assert.Equal(new[] { 0.3f, 0.6f, 0.6f, 0.6f }, light, new Close());
        Assert.All(rig.Wheels, w => Assert.Equal(0.8f, w.wheelCollider!.forwardFriction.stiffness, 4));
    }

    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float value) => 0;
    }
}
