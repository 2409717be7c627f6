/*
 * Runs small physics scenes without a display and checks how bodies fall, turn, freeze, collide
 * and respond to forces. A test builds its objects in the CreateScene callback, which fills locals
 * that start as null and are usable once CreateScene returns. It then sets velocities, forces or
 * transforms from outside and advances time with RunFrames or RunSeconds before asserting on the
 * pose and velocity. The expected numbers assume a physics step of 0.02 s, one per frame on the
 * PhysicsScene host. Each run owns its host and disposes it at the end, so no state passes between
 * tests.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void Box_dropped_on_floor_comes_to_rest_on_it()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("drop", _ =>
        {
            PhysicsScene.Floor();
            body = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), 10f).Body;
        });
        // The centre has 2.5 m to fall, which takes about 0.7 s, so more than two seconds remain
        // for the box to settle.
        host.RunSeconds(3f);
        // Half of the 1 m box lies below its centre, so it rests at 0.5; the 5 cm either way allow
        // for contact softness.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(body.velocity.Length() < 0.05f, $"still moving at {body.velocity}");
        // A dot product of 0.999 is a lean of about 2.6 degrees, so a box resting on an edge or
        // corner fails.
        Assert.True(Vector3.Dot(body.Transform.Up, Vectors.Up) > 0.999f);
    }

    [Fact]
    public void Colliders_on_child_objects_move_and_turn_with_the_body()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        SceneObject wing = null!;
        host.CreateScene("compound", _ =>
        {
            var root = new SceneObject("Root");
            root.Transform.Position = new Vector3(0f, 10f, 0f);
            body = root.AddComponent<RigidBody>();
            body.mass = 100f;
            // Without gravity or angular drag nothing changes the motion, so the spin set below
            // holds its rate for the whole second.
            body.useGravity = false;
            body.angularDrag = 0f;
            wing = new SceneObject("Wing", root.Transform);
            wing.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            wing.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
            var other = new SceneObject("Other", root.Transform);
            other.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
            other.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        });
        host.RunFrames(1);
        // Two equal boxes: the centre of mass lies between them, at the root's origin.
        Assert.True(Vector3.Distance(body.worldCenterOfMass, new Vector3(0f, 10f, 0f)) < 1e-3f);
        // A quarter turn per second, run for one second, takes the wing's offset from (2, 0, 0) to
        // (0, 0, −2).
        body.angularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        host.RunSeconds(1f);
        // A quarter turn about +y (left-handed: +x turns towards −z); the child stays 2 m out.
        var offset = wing.Transform.Position - body.Transform.Position;
        Assert.True(Vector3.Distance(offset, new Vector3(0f, 0f, -2f)) < 0.05f, $"wing at {offset}");
        // The body turns about its centre of mass, so the root keeps its place only because that
        // centre coincides with its origin.
        Assert.True(Vector3.Distance(body.Transform.Position, new Vector3(0f, 10f, 0f)) < 1e-3f);
    }

    [Fact]
    public void Kinematic_flag_freezes_and_releases_a_moving_body()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("freeze", _ => body = PhysicsScene.Box("Box", new Vector3(0f, 50f, 0f), Vector3.One, 5f).Body);
        // The sideways speed gives the freeze something to remove: if it were merely hidden and
        // came back on release, the X check at the end would see metres of drift.
        body.velocity = new Vector3(3f, 0f, 0f);
        host.RunSeconds(0.5f);
        body.isKinematic = true;
        var frozenAt = body.Transform.Position;
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(frozenAt, body.Transform.Position) < 1e-4f);
        // Freezing must clear the velocity itself, not just stop the pose from changing, so the
        // comparison is exact.
        Assert.Equal(Vector3.Zero, body.velocity);
        // The force must not be stored for later either: 1000 N on 5 kg for one 0.02 s step would
        // add 4 m/s upwards at release and spoil the fall measured below.
        body.AddForce(new Vector3(0f, 1000f, 0f));
        host.RunSeconds(0.2f);
        Assert.True(Vector3.Distance(frozenAt, body.Transform.Position) < 1e-4f, "a kinematic body ignores forces");

        body.isKinematic = false;
        host.RunSeconds(1f);
        // Released from rest: it falls about g t² / 2 and does not drift sideways.
        float fell = frozenAt.Y - body.Transform.Position.Y;
        // The formula gives 4.9 m for one second, and adding gravity step by step gives about 5.0
        // m; both lie inside the range.
        Assert.InRange(fell, 4.4f, 5.4f);
        Assert.True(MathF.Abs(body.Transform.Position.X - frozenAt.X) < 1e-3f);
    }

    [Fact]
    public void Script_moving_the_transform_moves_the_body()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("teleport", _ =>
        {
            PhysicsScene.Floor();
            body = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One).Body;
        });
        // The box is already resting on the floor when it is moved, so the move has to work on a
        // body in contact, not just on a new one.
        host.RunFrames(10);
        body.Transform.Position = new Vector3(20f, 5f, 0f);
        host.RunFrames(1);
        // One frame is enough for the physics pose to take over a position written to the
        // transform.
        Assert.True(MathF.Abs(body.position.X - 20f) < 1e-3f);
        Assert.True(body.Transform.Position.Y < 5f, "falls from where it was put");
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_pushes_what_is_in_its_way()
    {
        using var host = PhysicsScene.Host();
        RigidBody pusher = null!, crate = null!;
        host.CreateScene("push", _ =>
        {
            PhysicsScene.Floor();
            // The pusher's front face starts at z = −1.5 and the crate's near face at −0.5, so the
            // first metre of travel is free and the remaining three push.
            pusher = PhysicsScene.Box("Pusher", new Vector3(0f, 0.5f, -2f), new Vector3(2f, 1f, 1f), 1000f).Body;
            pusher.isKinematic = true;
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, 20f).Body;
        });
        host.RunFrames(5);
        for (int i = 0; i < 100; i++)
        {
            // Moving 4 cm before each frame amounts to 2 m/s; a single 4 m jump would put the
            // pusher beyond the crate instead of against it.
            pusher.Transform.Position += new Vector3(0f, 0f, 0.04f);
            host.RunFrames(1);
        }
        // The pusher went 4 m; the crate, once touched, kept ahead of it instead of being passed through.
        Assert.True(crate.Transform.Position.Z > pusher.Transform.Position.Z + 0.9f, $"crate at {crate.Transform.Position.Z}, pusher at {pusher.Transform.Position.Z}");
        Assert.InRange(pusher.Transform.Position.Z, 1.99f, 2.01f);
        // A kinematic body moved through its transform still reports zero velocity, although it
        // pushes the crate along.
        Assert.Equal(Vector3.Zero, pusher.velocity);
    }

    [Fact]
    public void Centre_of_mass_moves_the_tipping_point()
    {
        // A tall block on a slope steep enough to tip it about its lower edge with the centre of mass in the
        // middle; lowering the centre of mass to its base keeps it standing (it may slide, but not turn over).
        static float Tilt(Vector3? centreOfMass)
        {
            using var host = PhysicsScene.Host();
            RigidBody body = null!;
            host.CreateScene("tip", _ =>
            {
                var ramp = new SceneObject("Ramp");
                ramp.Transform.Rotation = Rotation.Euler(0f, 0f, 25f);
                var slope = ramp.AddComponent<BoxCollider>();
                slope.size = new Vector3(40f, 1f, 40f);
                slope.sharedMaterial = new PhysicsMaterial("sticky", 5f);
                var block = PhysicsScene.Box("Block", Vector3.Zero, new Vector3(0.5f, 2f, 0.5f), 50f);
                block.Box.sharedMaterial = new PhysicsMaterial("sticky", 5f);
                block.Obj.Transform.Rotation = ramp.Transform.Rotation;
                // The ramp's surface is 0.5 above its centre and half the block is 1, so 1.52
                // along the ramp's own up axis leaves a 2 cm gap and no starting overlap.
                block.Obj.Transform.Position = ramp.Transform.TransformPoint(new Vector3(0f, 1.52f, 0f));
                if (centreOfMass is { } c) block.Body.centerOfMass = c;
                body = block.Body;
            });
            host.RunSeconds(3f);
            return Vectors.Angle(body.Transform.Up, Vectors.Up);
        }
        // The block starts out leaning 25 degrees with the ramp. With its centre 1 m above a base
        // half-width of 0.25 m it tips beyond atan(0.25 / 1) ≈ 14 degrees. Lowered by 0.95 m, the
        // centre is 5 cm above the base and the limit rises to about 79 degrees.
        Assert.True(Tilt(null) > 60f, "the plain block tips over");
        Assert.True(Tilt(new Vector3(0f, -0.95f, 0f)) < 35f, "with its mass at the base it stays up");
    }

    /// <summary>
    /// Two rays find the box's top and side from outside. In the last row, a box left round its
    /// centre of mass would span z from −0.95 to 0.05, and both rays, at z = 0.1 and 0.2, would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -0.4f, 0f)]
    [InlineData(0.3f, 0.2f, -0.45f)]
    public void A_box_at_its_bodys_origin_stays_where_its_transform_puts_it_wherever_the_centre_of_mass_is(float x, float y, float z)
    {
        // A box centred on its body needs no placement of its own until the centre of mass moves off it; then
        // it must be placed back where it was, not left round the centre of mass.
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("centre", _ =>
        {
            body = PhysicsScene.Box("Box", new Vector3(0f, 5f, 0f), Vector3.One, 10f).Body;
            body.useGravity = false;
            body.centerOfMass = new Vector3(x, y, z);
        });
        host.RunFrames(1);
        Assert.True(ScenePhysics.Raycast(new Vector3(0.2f, 8f, 0.1f), Vectors.Down, out var top));
        // The top face is half a metre above the body's origin at y = 5, whichever centre of mass
        // the row sets; the last argument is the number of decimals compared.
        Assert.Equal(5.5f, top.point.Y, 3);
        Assert.True(ScenePhysics.Raycast(new Vector3(3f, 5.1f, 0.2f), -Vector3.UnitX, out var side));
        Assert.Equal(0.5f, side.point.X, 3);
    }

    [Fact]
    public void Angular_velocity_never_exceeds_its_maximum()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        float highest = 0f;
        host.CreateScene("spin", _ =>
        {
            body = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, 2f).Body;
            body.useGravity = false;
            body.maxAngularVelocity = 3f;
            body.angularDrag = 0f;
        });
        for (int i = 0; i < 100; i++)
        {
            body.AddTorque(new Vector3(500f, 200f, -300f));
            // The lever arm (0.5, 0.5, 0) turns this force into a torque of (200, −200, 0), so the
            // limit is tested against both ways of causing spin; together they give (700, 0,
            // −300).
            body.AddForceAtPosition(new Vector3(0f, 0f, 400f), body.worldCenterOfMass + new Vector3(0.5f, 0.5f, 0f));
            host.RunFrames(1);
            highest = MathF.Max(highest, body.angularVelocity.Length());
        }
        // The lower bound shows that the torques really drove the body up to its limit; without it
        // a body that never turned would pass.
        Assert.InRange(highest, 2.9f, 3.0001f);
        // No frame runs between this write and the read, so the setter has to apply the limit at
        // once.
        body.angularVelocity = new Vector3(100f, 0f, 0f);
        Assert.True(body.angularVelocity.Length() <= 3.0001f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 1f)]         // 10 N on 2 kg for 1 s → 5 m/s
    [InlineData(ForceMode.Acceleration, 5f, 1f)]   // 5 m/s² for 1 s
    [InlineData(ForceMode.Impulse, 10f, 0f)]       // 10 N·s once on 2 kg
    [InlineData(ForceMode.VelocityChange, 5f, 0f)] // once
    public void Force_modes_reach_five_metres_a_second(ForceMode mode, float amount, float seconds)
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("force", _ =>
        {
            body = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, 2f).Body;
            body.useGravity = false;
        });
        // One second gives 50 steps; zero seconds is raised to one step so that the single push
        // still gets simulated.
        int steps = Math.Max(1, (int)MathF.Round(seconds / 0.02f));
        for (int i = 0; i < steps; i++)
        {
            // A force lasts one step and has to be added again before each: 10 N on 2 kg adds 0.1
            // m/s per step, 5 m/s after 50.
            if (seconds > 0f || i == 0) body.AddForce(new Vector3(amount, 0f, 0f), mode);
            host.RunFrames(1);
        }
        Assert.InRange(body.velocity.X, 4.99f, 5.01f);
    }

    [Fact]
    public void Drag_slows_a_body_per_second()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.CreateScene("drag", _ =>
        {
            body = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One).Body;
            body.useGravity = false;
            body.drag = 1f;
        });
        body.velocity = new Vector3(10f, 0f, 0f);
        // Applied step by step, the factor leaves about 3.7 of the 10 m/s.
        host.RunSeconds(1f);
        // (1 + 0.02)^-50 ≈ 0.37
        Assert.InRange(body.velocity.X, 3.5f, 3.9f);
    }
}

public class SteppingTests
{
    /// <summary>
    /// Builds and runs the whole scene on a host of its own, so two calls share nothing and their
    /// results can be compared directly.
    /// </summary>
    private static Vector3 RunScene()
    {
        using var host = PhysicsScene.Host();
        RigidBody a = null!;
        host.CreateScene("repeat", _ =>
        {
            PhysicsScene.Floor();
            a = PhysicsScene.Box("A", new Vector3(0f, 2f, 0f), Vector3.One, 5f).Body;
            // Neighbouring boxes are 0.1 m apart in height and shifted sideways, so they land off
            // centre and topple; such a pile magnifies even a tiny difference in stepping.
            for (int i = 0; i < 6; i++)
                PhysicsScene.Box("B" + i, new Vector3(0.3f * i, 3.2f + 1.1f * i, 0.2f * i), Vector3.One, 2f);
        });
        a.angularVelocity = new Vector3(1f, 2f, 0.5f);
        host.RunSeconds(3f);
        return a.Transform.Position;
    }

    [Fact]
    public void The_same_scene_runs_the_same_way_twice()
    {
        // The comparison has no tolerance: the same scene must give exactly the same position.
        Assert.Equal(RunScene(), RunScene());
    }

    [Fact]
    public void Interpolated_body_moves_smoothly_between_steps()
    {
        // Frames of 5 ms against steps of 20 ms leave three frames out of four without a physics
        // step, which is where interpolation has to fill in.
        using var host = new CityBus.Engine.Hosting.HeadlessHost(frameTime: 0.005f);
        RigidBody body = null!;
        host.CreateScene("smooth", _ =>
        {
            body = PhysicsScene.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One).Body;
            body.useGravity = false;
            body.interpolation = RigidBodyInterpolation.Interpolate;
        });
        body.velocity = new Vector3(10f, 0f, 0f);
        // Eight frames cover two steps, so there are poses to blend between before measuring
        // starts.
        host.RunFrames(8);
        float last = body.Transform.Position.X;
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
            float x = body.Transform.Position.X;
            // Four frames to a step: the transform advances every frame by about a quarter step (5 cm).
            Assert.InRange(x - last, 0.03f, 0.07f);
            Assert.True(x <= body.position.X + 1e-4f, "never ahead of the physics pose");
            last = x;
        }
    }
}
