/*
 * Hangs a trailer with four sprung wheels on a kinematic tractor and checks what the trailer
 * component makes of them: the left and right wheel lists, the bar stiffness taken over from the
 * tractor, the drive torque and the anti-roll forces. Fixture builds the scene, and the tests run
 * frames before they read the lists, which are not filled by hand. Expected forces are worked out
 * from each wheel's travel and compared with the sums gathered on the trailer's body.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Body;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle.Body;

/// <summary>A trailer under a (held) tractor: its wheel split, anti-roll bars and share of the drive.</summary>
public class TrailerTests
{
    private const float Radius = 0.4f, Travel = 0.3f;

    /// <summary>
    /// Owns the host, so disposing the fixture ends the whole scene. The other properties are
    /// assigned inside the scene callback, which is why they start as null!.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public VKD_CarControllerV3_1 Tractor { get; private set; } = null!;
        public VKD_TruckTrailer_1 Trailer { get; private set; } = null!;
        public RigidBody Body { get; private set; } = null!;
        public WheelCollider[] Wheels { get; private set; } = null!;

        /// <summary>Ground under the left side only when <paramref name="leftGroundOnly"/>.</summary>
        public Fixture(bool leftGroundOnly = false)
        {
            VehicleRig.RegisterSettings();
            Host.CreateScene("trailer", _ =>
            {
                var ground = new SceneObject("Ground");
                // The box is 20 m wide, so centred at x = -10.5 it reaches from -20.5 to -0.5: the
                // left wheels at -0.9 stand on it and the right ones at 0.9 hang over nothing. Its
                // top is at y = 0 in both layouts.
                ground.Transform.Position = leftGroundOnly ? new Vector3(-10.5f, -0.5f, 0f) : new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 40f);
                Tractor = VehicleRig.AddVehicle("Tractor", c =>
                {
                    c.canControl = false;
                    // The tests expect these numbers back: 7000 as the trailer's bar stiffness,
                    // and a tenth of the 2000 engine torque at each trailer wheel.
                    c.antiRollFrontHorizontal = 7000f;
                    c.engineTorque = 2000f;
                });
                var tractorBody = Tractor.GetComponent<RigidBody>()!;
                tractorBody.isKinematic = true;
                // Set on the tractor only; the first test expects to find it on the trailer's body
                // as well.
                tractorBody.interpolation = RigidBodyInterpolation.Interpolate;
                var trailer = new SceneObject("Trailer", Tractor.Transform);
                trailer.Transform.LocalPosition = new Vector3(0f, 0.05f, -6f);
                Body = trailer.AddComponent<RigidBody>();
                Body.mass = 2000f;
                var com = new SceneObject("COM", trailer.Transform);
                com.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.5f);
                // Array order mixes the sides; the split keeps each side's order.
                Wheels = new[]
                {
                    Wheel(trailer, "Right Front", 0.9f, 1f), Wheel(trailer, "Left Front", -0.9f, 1f),
                    Wheel(trailer, "Left Rear", -0.9f, -1f), Wheel(trailer, "Right Rear", 0.9f, -1f),
                };
                Trailer = trailer.AddComponent<VKD_TruckTrailer_1>();
                Trailer.COM = com.Transform;
                Trailer.wheelColliders = Wheels;
            });
        }

        private static WheelCollider Wheel(SceneObject trailer, string name, float x, float z)
        {
            var o = new SceneObject(name, trailer.Transform);
            // The mount is 0.4 + 0.15 = 0.55 m above the trailer's origin, so at half travel the
            // tyre's lowest point is level with that origin.
            o.Transform.LocalPosition = new Vector3(x, Radius + Travel * 0.5f, z);
            var w = o.AddComponent<WheelCollider>();
            w.radius = Radius;
            w.suspensionDistance = Travel;
            w.suspensionSpring = new JointSpring(60000f, 6000f, 0.5f);
            return w;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_first_frame_splits_the_wheels_by_side_and_takes_the_tractors_front_bar()
    {
        using var f = new Fixture();
        f.Host.RunFrames(2);
        // The array runs right front, left front, left rear, right rear, so the left list is
        // entries 1 and 2 and the right list entries 0 and 3, front before rear in both.
        Assert.Equal(new[] { f.Wheels[1], f.Wheels[2] }, f.Trailer.leftWheelColliders);
        Assert.Equal(new[] { f.Wheels[0], f.Wheels[3] }, f.Trailer.rightWheelColliders);
        Assert.Equal(7000f, f.Trailer.antiRoll);
        Assert.Same(f.Tractor, f.Trailer.carController);
        Assert.Equal(RigidBodyInterpolation.Interpolate, f.Body.interpolation);
        Assert.True(f.Trailer.SceneObject.ActiveSelf);
        f.Host.RunFrame();
        Assert.Equal(new Vector3(0f, 0.6f, 0.5f), f.Body.centerOfMass);
    }

    /// <summary>
    /// At half gas a wheel gets 2000 * 0.1 * 0.5 = 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f)]
    [InlineData(0.5f, 100f)]
    [InlineData(0f, 0f)]
    public void Each_trailer_wheel_gets_a_tenth_of_the_engine_torque_times_the_gas(float gas, float torque)
    {
        using var f = new Fixture();
        var car = f.Tractor;
        car.engineRunning = true;
        car.fuelInput = 1f;
        car.direction = 1;
        f.Host.RunFrames(3);
        // The tractor's own loop stopped: only the pedal set here counts.
        car.Enabled = false;
        car.gasInput = gas;
        // With no minimum, a gas of 0 can come through as 0 and the torque can reach zero.
        car.minGasInput = 0f;
        f.Host.RunFrames(3);
        Assert.Equal(gas, car._gasInput);
        Assert.All(f.Wheels, w => Assert.Equal(torque, w.motorTorque, 3));
    }

    [Fact]
    public void A_wheel_whose_partner_is_in_the_air_alone_gets_the_bar_force_reckoned_with_full_travel()
    {
        using var f = new Fixture(leftGroundOnly: true);
        f.Host.RunFrames(2);
        var left = f.Trailer.leftWheelColliders;
        // The expected sum below holds only while both left wheels touch and both right ones do
        // not, so this is checked first.
        Assert.True(left[0].GetGroundHit(out _) && left[1].GetGroundHit(out _));
        Assert.All(f.Trailer.rightWheelColliders, w => Assert.False(w.GetGroundHit(out _)));

        // Clears what earlier steps left, so that the sums hold just what the direct call to
        // AntiRollBars adds.
        f.Body.forceSum = Vector3.Zero;
        f.Body.torqueSum = Vector3.Zero;
        f.Trailer.AntiRollBars();

        var expected = Vector3.Zero;
        var torque = Vector3.Zero;
        foreach (var w in left)
        {
            float travel = VKD_CarControllerV3_1.WheelTravel(w, out _);
            Assert.InRange(travel, 0f, 0.99f);
            // A travel of 0.5 against the full 1 of the airborne side gives -((0.5 - 1) * 7000) =
            // 3500 upwards.
            var force = w.Transform.Up * -((travel - 1f) * 7000f);
            expected += force;
            torque += Vector3.Cross(w.Transform.Position - f.Body.worldCenterOfMass, force);
        }
        // Pushed up on the grounded side (the airborne side counts as fully extended).
        Assert.True(expected.Y > 100f);
        Assert.True(Vector3.Distance(expected, f.Body.forceSum) < 1e-2f);
        Assert.True(Vector3.Distance(torque, f.Body.torqueSum) < 1e-1f);
    }

    [Fact]
    public void More_left_wheels_than_right_ones_pair_what_they_can()
    {
        using var f = new Fixture();
        f.Host.RunFrames(2);
        // Leaves two left wheels and one right one, so pairing by the length of the left list
        // would run past the end of the right.
        f.Trailer.rightWheelColliders.RemoveAt(1);
        f.Trailer.AntiRollBars();
        f.Host.RunFrames(5);
        // The ground's top is at 0, so a centre of mass above -1 shows that the trailer has not
        // dropped through it.
        Assert.True(f.Body.worldCenterOfMass.Y > -1f);
    }
}
