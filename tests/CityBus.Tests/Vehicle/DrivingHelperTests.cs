/*
 * Tests the controller's driving aids one at a time, from the steering markers and heading hold to
 * slip detection and the anti-roll bars. Usually a weightless vehicle is given a pose and velocity
 * by hand and one helper is called directly; where the wiring or the effect over time matters, the
 * host runs instead. The highway aids act only when the scene holds a TZ_RoadPooling component, so
 * they are tried with and without it. The anti-roll test uses DriveRig, because it needs wheels
 * really standing on ground.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class DrivingHelperTests
{
    /// <summary>
    /// Gravity goes off before the caller's vehicle callback runs, so a test can still override it.
    /// </summary>
    private static VehicleRig Rig(bool withRoad = false, Action<Scene>? alsoInScene = null, Action<VKD_CarControllerV3_1>? vehicle = null) =>
        VehicleRig.Create(vehicle: c =>
        {
            c.SceneObject.GetComponent<RigidBody>()!.useGravity = false;
            vehicle?.Invoke(c);
        }, alsoInScene: scene =>
        {
            if (withRoad) new SceneObject("Road").AddComponent<TZ_RoadPooling>();
            alsoInScene?.Invoke(scene);
        });

    [Fact]
    public void The_first_steering_helper_step_only_makes_the_markers()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        car.rigid!.angularVelocity = new Vector3(0f, 0.5f, 0f);
        car.rigid.velocity = car.Transform.Forward * 10f;

        // Rotation and spin are already set, yet both readings stay 0 because this call only
        // creates the markers. The second call does the work: 0.5 rad/s becomes about 28.65
        // degrees per second, and the yaw of 30 is stored.
        car.SteerHelper();
        Assert.Equal((0f, 0f), (car.velocityAngle, car.oldRotation));
        Assert.Equal(car.Transform, car.steeringDirection!.Parent);
        Assert.Equal(("Steering Direction", new Vector3(1f, 2f, 0f)), (car.steeringDirection.SceneObject.Name, car.steeringDirection.LocalPosition));
        Assert.Equal(("Velocity Direction", new Vector3(-1f, 2f, 0f)), (car.velocityDirection!.SceneObject.Name, car.velocityDirection.LocalPosition));
        Assert.Equal(new Vector3(0.1f, 0.1f, 3f), car.velocityDirection.LocalScale);

        car.SteerHelper();
        Assert.Equal(0.5f * 57.29578f, car.velocityAngle, 0.01f);
        Assert.Equal(30f, car.oldRotation, 0.01f);
    }

    /// <summary>
    /// The hold acts against the yaw and reaches at most 1 in size: 10 degrees gives -0.5 and 90
    /// gives -1. A yaw of 350 counts as 10 degrees the other way, hence +0.5.
    /// </summary>
    [Theory]
    [InlineData(90f, true, -1f)]
    [InlineData(270f, true, 1f)]
    [InlineData(10f, true, -0.5f)]
    [InlineData(350f, true, 0.5f)]
    [InlineData(0f, true, 0f)]
    [InlineData(90f, false, 0f)] // off the highway road the hold must not pull towards one compass direction
    [InlineData(270f, false, 0f)]
    public void The_heading_hold_acts_only_along_the_highway_road(float yaw, bool withRoad, float expected)
    {
        using var rig = Rig(withRoad);
        var car = rig.Vehicle;
        car.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        // The leftover value shows that the method writes a result even without a road: 0.3 must
        // become 0, not stay.
        car.verticalAngle = 0.3f;
        car.HeadingHold();
        Assert.Equal(expected, car.verticalAngle, 0.001f);
    }

    [Fact]
    public void The_heading_hold_runs_in_the_frame_step()
    {
        using var rig = Rig(withRoad: true);
        var car = rig.Vehicle;
        car.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        rig.Host.RunFrame();
        Assert.Equal(-1f, car.verticalAngle, 0.001f);
    }

    public enum Round { None, Started, NotStarted }

    /// <summary>
    /// A missing round handler counts as a round under way; a handler whose gameStarted is false
    /// blocks the reset.
    /// </summary>
    [Theory]
    [InlineData(true, Round.None, true)]
    [InlineData(true, Round.Started, true)]
    [InlineData(true, Round.NotStarted, false)]
    [InlineData(false, Round.None, false)]
    public void A_slow_vehicle_on_the_highway_is_put_back_on_the_road_ahead(bool withRoad, Round round, bool moved)
    {
        using var rig = Rig(withRoad, scene =>
        {
            if (round != Round.None) new SceneObject("Round").AddComponent<TZ_GamePlayHandler>().gameStarted = round == Round.Started;
        }, c => c.minimumSpeed = 8f);
        var car = rig.Vehicle;
        car.rigid!.position = new Vector3(3f, 0.5f, 40f);
        car.rigid.rotation = Rotation.Euler(0f, 90f, 0f);
        car.rigid.velocity = new Vector3(1f, 0f, 0f);
        // CheckRoadWidth is called directly, so speed is set by hand to match the body: 1 m/s is
        // 3.6 km/h, below the minimumSpeed of 8.
        car.speed = 3.6f;

        car.CheckRoadWidth();
        if (moved)
        {
            // The reset centres the vehicle at x = 0, lifts it to y = 2 and moves it 10 m along z,
            // from 40 to 50, facing down the road and rolling.
            Assert.Equal(new Vector3(0f, 2f, 50f), car.Transform.Position);
            Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, car.Transform.Rotation));
            Assert.Equal(new Vector3(0f, 0f, 4f), car.rigid.velocity);
            Assert.Equal(-1f, car.roadAngle, 0.001f);
        }
        else
        {
            Assert.Equal(new Vector3(3f, 0.5f, 40f), car.Transform.Position);
            Assert.Equal(0f, car.roadAngle);
        }
    }

    [Fact]
    public void The_highway_braking_aid_needs_the_road()
    {
        foreach (bool withRoad in new[] { false, true })
        {
            // Control is off so that the keyboard does not overwrite the brakeInput set by hand
            // during the run.
            using var rig = Rig(withRoad, vehicle: c => c.canControl = false);
            var car = rig.Vehicle;
            car.rigid!.velocity = new Vector3(0f, 0f, 20f);
            car.brakeInput = 1f;
            rig.Host.RunSeconds(1f);
            // 4 m/s² along -z for the second with the road; only the stock drag without it.
            Assert.InRange(car.rigid.velocity.Z, withRoad ? 15f : 19f, withRoad ? 16.5f : 20f);
        }
    }

    // With the stock threshold 0.25: front wheels each sliding 0.15 sum to 0.3.
    [Theory]
    [InlineData(0.15f, 0.15f, 0.05f, 0.05f, true, false)]
    [InlineData(-0.15f, -0.15f, 0f, 0f, true, false)]
    [InlineData(0.1f, 0.1f, -0.2f, -0.05f, false, true)]
    [InlineData(0.15f, -0.15f, 0.1f, 0.1f, false, false)] // opposite slips cancel
    public void Slip_detection_for_the_stability_program(float fl, float fr, float rl, float rr, bool over, bool under)
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        // The two slips of an axle are added with their signs and the size of the sum is compared:
        // -0.15 twice gives -0.3 and counts. A rear sum of -0.25 counts too, so the threshold is
        // inclusive. The front pair sets overSteering, the rear pair underSteering.
        car.DetectSlip(fl, fr, rl, rr);
        Assert.Equal(fl + fr, car.frontSlip, 0.0001f);
        Assert.Equal(rl + rr, car.rearSlip, 0.0001f);
        Assert.Equal((over, under, over || under), (car.overSteering, car.underSteering, car.ESPAct));
    }

    [Fact]
    public void A_wheel_in_the_air_counts_as_full_travel_and_gets_no_anti_roll_force()
    {
        using var rig = DriveRig.Create();
        var bus = rig.Bus;
        // Raising the collider 3 m takes the wheel out of reach of the ground; the frames that
        // follow let its contact be measured again.
        bus.FrontRightWheelCollider!.wheelCollider!.Transform.LocalPosition += new Vector3(0f, 3f, 0f);
        rig.Host.RunFrames(2);

        float fl = VKD_CarControllerV3_1.WheelTravel(bus.FrontLeftWheelCollider, out bool flDown);
        float fr = VKD_CarControllerV3_1.WheelTravel(bus.FrontRightWheelCollider, out bool frDown);
        float rl = VKD_CarControllerV3_1.WheelTravel(bus.RearLeftWheelCollider, out _);
        float rr = VKD_CarControllerV3_1.WheelTravel(bus.RearRightWheelCollider, out _);
        Assert.True(flDown);
        Assert.Equal((1f, false), (fr, frDown));
        Assert.InRange(fl, 0f, 0.95f);

        bus.AntiRollBars();
        // The order is front left, front right, rear left, rear right. With fl at 0.6, the
        // grounded front wheel gets 0.4 times antiRollFrontHorizontal.
        var forces = bus.antiRollForces;
        Assert.Equal(0f, forces[1]);
        // The grounded front wheel is pushed up (towards the extended side), as hard as the whole travel difference asks.
        Assert.Equal((1f - fl) * bus.antiRollFrontHorizontal, forces[0], 1f);
        Assert.True(forces[0] > 0f);
        Assert.Equal(-(rl - rr) * bus.antiRollRearHorizontal, forces[2], 1f);
        Assert.Equal(-forces[2], forces[3], 0.01f);
    }
}
