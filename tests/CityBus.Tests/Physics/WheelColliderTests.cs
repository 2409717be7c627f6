/*
 * Tests the wheel collider's friction curve, suspension, drive, braking, steering and spin, mostly
 * on a four-wheeled WheelRig. A test builds the ground and the rig in the CreateScene callback and
 * usually lets the suspension settle before setting torques, steering or speed. Motor and Brake
 * take a value per wheel, and Motor takes the front pair's before the rear's. Results are compared
 * with hand formulas within a tolerance, such as stopping distance from grip or turning radius
 * from wheelbase. Torques stay set until changed, so a later phase of a test inherits the earlier
 * ones.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Used for the expected loads and distances only; the simulation does not read it, so it has
    /// to agree with the scene's gravity.
    /// </summary>
    private const float G = 9.81f;

    [Theory]
    [InlineData(0f, 0f)]        // no slip, no grip
    [InlineData(0.2f, 0.75f)]   // half way to the extremum: value × x × (2 − x) = 1 × 0.5 × 1.5
    [InlineData(0.4f, 1f)]      // the extremum
    [InlineData(-0.4f, 1f)]     // sign ignored
    [InlineData(0.6f, 0.75f)]   // half way down to the asymptote (smooth step)
    [InlineData(0.8f, 0.5f)]    // the asymptote
    [InlineData(5f, 0.5f)]      // beyond: holds the asymptote
    public void Friction_curve_rises_to_its_extremum_falls_to_its_asymptote_and_holds(float slip, float expected)
    {
        // Slip and value at the extremum, then slip and value at the asymptote. The last argument
        // is 2, yet the extremum still evaluates to 1, so Evaluate leaves that factor out.
        var curve = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, 2f);
        Assert.Equal(expected, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void Rig_settles_within_two_seconds_then_holds_still_with_static_compression_of_load_over_spring()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("settle", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.3f, 0f), Quaternion.Identity); });
        host.RunSeconds(2f);
        Assert.True(rig.Body.velocity.Length() < 0.01f, $"still moving at {rig.Body.velocity} after 2 s");
        var start = rig.Body.Transform.Position;
        var startRotation = rig.Body.Transform.Rotation;
        float worst = 0f;
        for (int i = 0; i < 500; i++)
        {
            host.RunFrames(1);
            // Keeps the largest distance from the start rather than the final one, so shaking that
            // returns to its place is caught as well as slow creep.
            worst = MathF.Max(worst, Vector3.Distance(start, rig.Body.Transform.Position));
        }
        Assert.True(worst < 0.01f, $"moved {worst} m at rest");
        Assert.True(Quaternion.Dot(startRotation, rig.Body.Transform.Rotation) > 0.99999f);

        // Each wheel carries a quarter of the weight, and a spring under a steady load gives way
        // by load divided by stiffness.
        float expected = WheelRig.Mass * G / 4f / WheelRig.Spring;
        foreach (var w in rig.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            var top = w.Transform.TransformPoint(w.center);
            // The distance from the suspension's top to the contact, measured along the wheel's up
            // axis, is the extension plus one radius, so the radius comes off.
            float extension = Vector3.Dot(top - hit.point, w.Transform.Up) - w.radius;
            // Compression is what is missing from the spring's rest length. With 0.3 m of travel
            // and a target of 0.5, for example, the rest length is 0.15 m, and an extension of
            // 0.10 m means 0.05 m of compression.
            float compression = w.suspensionSpring.targetPosition * w.suspensionDistance - extension;
            Assert.InRange(compression, expected * 0.85f, expected * 1.15f);
            Assert.True(MathF.Abs(hit.forwardSlip) < 0.01f && MathF.Abs(hit.sidewaysSlip) < 0.01f, "a wheel at rest does not slip");
            w.GetWorldPose(out var centre, out _);
            Assert.InRange(centre.Y, 0.49f, 0.51f);
        }
    }

    [Fact]
    public void Rear_motor_torque_accelerates_it_rolling_without_slip_and_far_more_torque_spins_the_wheels()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("drive", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity); });
        host.RunSeconds(1f);
        rig.Motor(0f, 10000f);  // 20 000 N·m on the pair
        host.RunSeconds(3f);
        Assert.True(rig.ForwardSpeed > 4f, $"only {rig.ForwardSpeed} m/s");
        Assert.True(MathF.Abs(rig.Body.Transform.Position.X) < 0.1f, "drives straight");

        // The strong torque would keep the tyres slipping, so it is reduced before wheel speed is
        // compared with road speed.
        rig.Motor(0f, 1500f);   // gentle
        host.RunSeconds(1f);
        float v = rig.ForwardSpeed;
        // Turns per minute become radians per second and then metres per second at the tread: 95.5
        // rpm on a 0.5 m radius is 10 rad/s, or 5 m/s.
        float surface = rig.RearLeft.rpm * 2f * MathF.PI / 60f * rig.RearLeft.radius;
        Assert.InRange(surface, v * 0.95f, v * 1.05f);
        float frontSurface = rig.FrontLeft.rpm * 2f * MathF.PI / 60f * rig.FrontLeft.radius;
        // The front wheels are not driven and only follow the road, hence the narrower tolerance.
        Assert.InRange(frontSurface, v * 0.97f, v * 1.03f);

        rig.Motor(0f, 80000f);  // far above what 3 t on a wheel can take
        host.RunSeconds(0.5f);
        Assert.True(rig.RearLeft.GetGroundHit(out var hit));
        // Slip beyond the extremum means that the tyre is past its best grip and the wheel is
        // spinning up.
        Assert.True(hit.forwardSlip > rig.RearLeft.forwardFriction.extremumSlip, $"slip {hit.forwardSlip}");
    }

    [Fact]
    public void Coasting_it_slows_gently_by_rolling_resistance()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("coast", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity); });
        host.RunSeconds(1f);
        rig.Body.velocity = new Vector3(0f, 0f, 10f);
        // Setting the body's speed leaves the wheels behind; this second brings them up to it, so
        // that the loss is not counted as rolling resistance.
        host.RunSeconds(1f);
        float v0 = rig.ForwardSpeed;
        host.RunSeconds(5f);
        // About the rolling resistance's share of g: 0.01 × 9.81 × 5 s ≈ 0.5 m/s.
        Assert.InRange(v0 - rig.ForwardSpeed, 0.3f, 0.8f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Braking_from_50_kmh_stops_it_in_the_distance_the_grip_allows_and_wheels_never_turn_backwards(float mu)
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("brake", _ =>
        {
            WheelRig.Ground();
            // Extremum and asymptote have the same value, so from slip 0.4 on the grip is mu
            // whether a wheel rolls or locks, and the stopping distance follows from mu alone.
            rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity, new WheelFrictionCurve(0.4f, mu, 0.8f, mu, 1f));
        });
        host.RunSeconds(1.5f);
        float v0 = 50f / 3.6f;
        rig.Body.velocity = new Vector3(0f, 0f, v0);
        host.RunSeconds(0.5f);   // the wheels pick up the road's speed
        // The start speed is read again because spinning up the wheels has cost the body some of
        // it.
        v0 = rig.ForwardSpeed;
        float z0 = rig.Body.Transform.Position.Z;
        rig.Brake(40000f);
        float slowestSpin = float.MaxValue;
        // RunUntil has to report success within 10 s. Its condition also records the lowest wheel
        // speed on the way, so a brief backward turn is noticed even if it has ended by the stop.
        Assert.True(host.RunUntil(() =>
        {
            foreach (var w in rig.Wheels) slowestSpin = MathF.Min(slowestSpin, w.rpm);
            return rig.Body.velocity.Length() < 0.05f;
        }, 10f));
        float distance = rig.Body.Transform.Position.Z - z0;
        // Friction does the work of the kinetic energy, so the distance is v² / (2 mu g): from
        // 13.9 m/s about 9.8 m at mu = 1 and twice that at 0.5.
        float expected = v0 * v0 / (2f * mu * G);
        Assert.InRange(distance, expected * 0.75f, expected * 1.25f);
        Assert.True(slowestSpin > -0.5f, $"a wheel turned backwards ({slowestSpin} rpm)");
    }

    [Theory]
    [InlineData(20000f, 20000f, true)]  // service brake on all four
    [InlineData(0f, 30000f, true)]      // hand brake: rear wheels only
    [InlineData(0f, 0f, false)]         // no brake: it rolls away
    public void On_a_ten_percent_slope_braked_wheels_hold_it_and_free_wheels_roll(float frontBrake, float rearBrake, bool holds)
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        var slope = Rotation.Euler(-MathF.Atan(0.1f) * 180f / MathF.PI, 0f, 0f); // rises towards +z
        host.CreateScene("slope", _ =>
        {
            var ramp = new SceneObject("Ramp");
            ramp.Transform.Rotation = slope;
            // The ramp is sunk by half its thickness along its own normal, so its surface passes
            // through the world origin and the rig can be placed relative to that.
            ramp.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), slope);
            ramp.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 400f);
            rig = WheelRig.Build(Vector3.Transform(new Vector3(0f, 1.2f, 0f), slope), slope);
            rig.FrontLeft.brakeTorque = rig.FrontRight.brakeTorque = frontBrake;
            rig.RearLeft.brakeTorque = rig.RearRight.brakeTorque = rearBrake;
        });
        // The suspension settles first, so its movement does not count as sliding.
        host.RunSeconds(2f);
        var start = rig.Body.Transform.Position;
        var heading = rig.Body.Transform.Forward;
        host.RunSeconds(10f);
        float moved = Vector3.Distance(start, rig.Body.Transform.Position);
        if (holds)
        {
            Assert.True(moved < 0.05f, $"slid {moved} m");
            Assert.True(Vector3.Dot(heading, rig.Body.Transform.Forward) > 0.99999f, "kept its heading");
        }
        else
        {
            // Down the slope at about g × (0.1 − rolling resistance), straight.
            Assert.True(rig.Body.Transform.Position.Z < start.Z - 20f, $"only rolled {moved} m");
            Assert.True(MathF.Abs(rig.Body.Transform.Position.X - start.X) < 0.2f);
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void Steering_twenty_degrees_at_20_kmh_follows_the_geometric_radius(float steer)
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("turn", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity); });
        host.RunSeconds(1f);
        float target = 20f / 3.6f;
        rig.Body.velocity = new Vector3(0f, 0f, target);
        rig.Steer(steer);
        float yawRate = 0f, speed = 0f, frontSlip = 0f;
        for (int i = 0; i < 400; i++)
        {
            // Holds the speed with a torque proportional to the shortfall: 0.1 m/s too slow asks
            // for 2000 per rear wheel, while 0.5 m/s would ask for 10000 and is cut to 8000.
            rig.Motor(0f, Math.Clamp((target - rig.ForwardSpeed) * 20000f, -5000f, 8000f));
            host.RunFrames(1);
            // The first 250 frames let the turn become steady; only the last 150 are added up.
            if (i < 250) continue;
            yawRate += rig.Body.angularVelocity.Y;
            speed += rig.Body.velocity.Length();
            rig.FrontLeft.GetGroundHit(out var hit);
            frontSlip += hit.sidewaysSlip;
        }
        // Both sums hold the same number of samples, so their ratio equals mean speed over mean
        // yaw rate, which is the radius of the circle.
        float radius = speed / MathF.Abs(yawRate);
        // With the front wheels at 20 degrees the radius is the wheelbase divided by tan 20° ≈
        // 0.364, or about 2.75 wheelbases.
        float expected = WheelRig.Wheelbase / MathF.Tan(20f * MathF.PI / 180f);
        Assert.InRange(radius, expected * 0.75f, expected * 1.25f);
        // A right turn (positive steer) yaws to the right: +y in this left-handed world.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(yawRate));
        // The front tyres slide outwards, against their sideways direction in a right turn.
        Assert.Equal(-MathF.Sign(steer), MathF.Sign(frontSlip));
    }

    [Fact]
    public void Braking_hard_in_a_turn_keeps_every_tyre_force_within_its_friction_circle()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("circle", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity); });
        host.RunSeconds(1f);
        rig.Body.velocity = new Vector3(0f, 0f, 15f);
        host.RunSeconds(0.5f);
        rig.Steer(25f);
        rig.Brake(12000f);
        float worst = 0f;
        bool bothAtOnce = false;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrames(1);
            foreach (var w in rig.Wheels)
            {
                // A wheel off the ground or without load has no grip to compare with, and its zero
                // force would be a divisor below.
                if (!w.GetGroundHit(out var hit) || hit.force <= 0f) continue;
                // Each force is taken as a share of the most the tyre can give under its present
                // load, so the friction circle becomes x² + y² ≤ 1. Shares of 0.6 and 0.8 lie
                // exactly on it; 0.8 and 0.8 give 1.28 and would fail.
                float x = w.contact.forceX / (w.forwardFriction.extremumValue * hit.force);
                float y = w.contact.forceY / (w.sidewaysFriction.extremumValue * hit.force);
                worst = MathF.Max(worst, x * x + y * y);
                if (MathF.Abs(x) > 0.3f && MathF.Abs(y) > 0.3f) bothAtOnce = true;
            }
        }
        // Without a moment of real braking and cornering together, the limit on the combined force
        // would not have been tested.
        Assert.True(bothAtOnce, "the tyres braked and cornered at once");
        // The recorded worst value is a square, so the message takes its root to give the share of
        // grip.
        Assert.True(worst <= 1.0001f, $"a tyre reached {MathF.Sqrt(worst):F3} of its grip");
    }

    [Fact]
    public void A_frozen_body_holds_its_grounded_wheels_against_motor_torque()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("frozen", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity); });
        host.RunSeconds(1f);
        rig.Body.isKinematic = true;
        rig.Motor(0f, 10000f);
        host.RunSeconds(2f);
        // The road holds the wheels: no free spin-up that would race an engine behind them.
        Assert.True(rig.RearLeft.isGrounded);
        Assert.InRange(rig.RearLeft.rpm, -1f, 1f);
        rig.Body.isKinematic = false;
        // The motor torque set while frozen is still in place, so release alone must set the rig
        // moving.
        host.RunSeconds(2f);
        Assert.True(rig.ForwardSpeed > 1f, $"only {rig.ForwardSpeed} m/s once released");
    }

    [Fact]
    public void Lifted_wheel_reports_no_hit_and_its_spin_decays_through_the_damping_rate()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("air", _ =>
        {
            // There is no ground in this scene and the body is frozen in the air, so only torque
            // and damping act on the wheels.
            rig = WheelRig.Build(new Vector3(0f, 20f, 0f), Quaternion.Identity);
            rig.Body.isKinematic = true;
            foreach (var w in rig.Wheels) w.wheelDampingRate = 5f;
        });
        rig.Motor(0f, 500f);
        // With 500 N·m on 12.5 kg·m², less the damping, the wheel reaches about 18 rad/s, or 170
        // rpm, comfortably above the 100 required below.
        host.RunSeconds(0.5f);
        rig.Motor(0f, 0f);
        Assert.False(rig.RearLeft.GetGroundHit(out var hit));
        Assert.Null(hit.collider);
        Assert.False(rig.RearLeft.isGrounded);
        float before = rig.RearLeft.rpm;
        Assert.True(before > 100f);
        host.RunSeconds(1f);
        // Free spin decays as exp(−rate t / I), I = m r² / 2 = 12.5 kg·m².
        float expected = before * MathF.Exp(-5f * 1f / 12.5f);
        Assert.InRange(rig.RearLeft.rpm, expected * 0.95f, expected * 1.05f);
        // The front wheels got no torque and touched nothing, so they must be at exactly zero.
        Assert.Equal(0f, rig.FrontLeft.rpm);
        rig.RearLeft.GetWorldPose(out var centre, out _);
        var top = rig.RearLeft.Transform.TransformPoint(rig.RearLeft.center);
        // With nothing beneath it the wheel hangs at full extension, 0.3 m from the suspension's
        // top.
        Assert.InRange(Vector3.Distance(top, centre), 0.299f, 0.301f);
    }

    [Fact]
    public void Copies_of_a_vehicle_template_drive_on_their_own()
    {
        using var host = WheelRig.Host();
        WheelRig original = null!;
        RigidBody copy = null!;
        host.CreateScene("copies", _ =>
        {
            WheelRig.Ground();
            original = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        });
        host.RunSeconds(1f);
        // The original has already been simulated for a second, so the copy is made from a vehicle
        // in use, and it must not go on sharing its wheels or body.
        var made = EngineObject.Copy(original.Body.SceneObject, new Vector3(10f, 1.2f, 0f), Quaternion.Identity);
        copy = made.GetComponent<RigidBody>()!;
        // Picks the copy's rear wheels by their negative local z, since no WheelRig exists for the
        // copy.
        foreach (var w in made.GetComponentsInChildren<WheelCollider>()) w.motorTorque = w.Transform.LocalPosition.Z < 0f ? 3000f : 0f;
        host.RunSeconds(3f);
        Assert.True(copy.velocity.Z > 1f, "the copy drives");
        Assert.True(original.Body.velocity.Length() < 0.01f, "the original stays");
        Assert.InRange(copy.Transform.Position.Y, 1.1f, 1.25f);
        // The copied wheels must belong to the copied body; if they still pointed to the original,
        // their torque would drive that one.
        Assert.Same(copy, made.GetComponentInChildren<WheelCollider>()!.attachedRigidBody);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Random_driving_for_ten_thousand_steps_stays_finite(float step)
    {
        using var host = WheelRig.Host(step);
        WheelRig rig = null!;
        host.CreateScene("random", _ => { PhysicsScene.Floor(20000f); rig = WheelRig.Build(new Vector3(0f, 1.2f, 0f), Quaternion.Identity); });
        // The fixed seed repeats the same inputs, so a failure can be reproduced.
        var random = new Random(7);
        for (int i = 0; i < 10000; i++)
        {
            // Inputs are held for 25 steps, which gives the wheels time to respond before the next
            // abrupt change.
            if (i % 25 == 0)
            {
                // The front wheels get from −5000 to 15000 and the rear from −10000 to 30000, so
                // drive and reverse both occur, at times against the brakes.
                rig.Motor(random.NextSingle() * 20000f - 5000f, random.NextSingle() * 40000f - 10000f);
                // Brakes come on in about three draws out of ten. The second number is drawn only
                // then, so changing this line shifts all the random inputs after it.
                rig.Brake(random.NextSingle() < 0.3f ? random.NextSingle() * 60000f : 0f);
                rig.Steer(random.NextSingle() * 80f - 40f);
            }
            host.RunFrames(1);
        }
        var p = rig.Body.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.True(float.IsFinite(rig.Body.angularVelocity.Length()));
        foreach (var w in rig.Wheels)
        {
            Assert.True(float.IsFinite(w.rpm));
            w.GetGroundHit(out var hit);
            Assert.True(float.IsFinite(hit.forwardSlip) && float.IsFinite(hit.sidewaysSlip) && float.IsFinite(hit.force));
        }
        Assert.True(p.Y > -1f, $"fell through the ground at {p}");
    }

    [Fact]
    public void Non_finite_torque_is_refused_and_the_wheel_keeps_turning_on_the_last_finite_one()
    {
        using var host = WheelRig.Host();
        WheelRig rig = null!;
        host.CreateScene("nan", _ => { WheelRig.Ground(); rig = WheelRig.Build(new Vector3(0f, 1.3f, 0f), Quaternion.Identity); });
        host.RunSeconds(1f);
        rig.Motor(0f, 2000f);
        rig.Brake(100f);
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            // A refused value must leave the previous one in place, neither replacing it nor
            // resetting it to zero; frames run after each so that a bad value would reach the
            // simulation.
            rig.Motor(bad, bad);
            rig.Brake(bad);
            host.RunSeconds(0.2f);
        }
        Assert.All(rig.Wheels, w => Assert.Equal(100f, w.brakeTorque));
        // The front wheels were given 0 and the rear 2000, so the largest is the rear torque from
        // before the bad values.
        Assert.Equal(2000f, rig.Wheels.Max(w => w.motorTorque));
        Assert.All(rig.Wheels, w => Assert.True(float.IsFinite(w.rpm)));
        // The remaining 100 of brake torque is small against 2000 of drive, so the rig must still
        // be moving if the kept torque really acts.
        Assert.True(rig.Body.velocity.Length() > 0.1f, "the last finite drive torque no longer acts");
    }
}
