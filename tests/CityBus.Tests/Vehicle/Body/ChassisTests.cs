/*
 * Checks both ways a vehicle's body can sway. In legacy mode the chassis stays a child of the
 * vehicle and LegacyLean turns it from the angular rates; in joint mode its colliders are copied
 * to a rigid object under the vehicle and the chassis hangs on a jointed body of its own. Fixture
 * registers the settings that choose the mode, then builds a vehicle without wheels. The sway
 * component is not added by the fixture, so each case runs at least one frame before reading Sway.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Tests.Vehicle.Body;

/// <summary>The swaying body: legacy tilt from the turning rates, and the body hung on its joint.</summary>
public class ChassisTests
{
    /// <summary>A wheel-less vehicle: a root body with a controller, and a chassis child holding the shapes given.</summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public VKD_CarControllerV3_1 Car { get; private set; } = null!;
        public SceneObject Chassis { get; private set; } = null!;
        public VKD_Chassis_1 Sway => Chassis.GetComponent<VKD_Chassis_1>()!;

        public Fixture(bool legacy, SceneObject? template, Action<SceneObject>? body = null, bool ground = true)
        {
            // Registered before the scene is created, so the vehicle built below starts in the
            // chosen mode.
            VehicleRig.RegisterSettings(s =>
            {
                s.dontUseChassisJoint = legacy;
                s.chassisJoint = template;
            });
            Host.CreateScene("chassis", _ =>
            {
                // Cases that call LegacyLean directly, or set the turning rate themselves, go
                // without a floor so that no contact disturbs them.
                if (ground)
                {
                    var floor = new SceneObject("Ground");
                    floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                    floor.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
                }
                Car = VehicleRig.AddVehicle("Car", c =>
                {
                    c.canControl = false;
                    c.Transform.Position = new Vector3(0f, 0.3f, 0f);
                    var com = new SceneObject("COM", c.Transform);
                    // This offset returns in the joint case below, where the hung body's centre of
                    // mass and the joint's anchor are both placed from it.
                    com.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.25f);
                    c.COM = com.Transform;
                    Chassis = new SceneObject("Chassis", c.Transform);
                    // Shapes are added before the controller is given its chassis, so they are all
                    // there when the body is set up.
                    body?.Invoke(Chassis);
                    c.chassis = Chassis;
                });
                Car.GetComponent<RigidBody>()!.mass = 1000f;
            });
        }

        public void Dispose() => Host.Dispose();
    }

    // Three 0.02 s steps at a fixed rate: the target is rate × 4 and each step closes a tenth of the gap (1 − 0.9³ = 0.271).
    [Theory]
    [InlineData(0.5f, 0f, 0.542f, 0f)]
    [InlineData(0f, -1f, 0f, -1.084f)]
    [InlineData(0.25f, 0.5f, 0.271f, 0.542f)]
    public void Legacy_lean_follows_the_turning_rates_a_tenth_of_the_way_each_step(float pitchRate, float yawRate, float pitch, float roll)
    {
        using var f = new Fixture(legacy: true, template: null, ground: false);
        f.Host.RunFrame();
        var sway = f.Sway;
        // For a pitch rate of 0.5 the target is 2 degrees and the steps give 0.2, 0.38 and 0.542.
        // A yaw rate of −1 aims at −4 and gives −0.4, −0.76 and −1.084 of roll.
        for (int i = 0; i < 3; i++) sway.LegacyLean(new Vector3(pitchRate, yawRate, 0f), 0.02f);
        Assert.Equal(pitch, sway.verticalLean, 4);
        Assert.Equal(roll, sway.horizontalLean, 4);
        Assert.True(Rotation.Angle(f.Chassis.Transform.LocalRotation, Rotation.Euler(pitch, 0f, roll)) < 1e-3f);
    }

    [Fact]
    public void Legacy_lean_reads_the_rates_in_the_vehicle_frame_and_never_passes_five_degrees()
    {
        using var f = new Fixture(legacy: true, template: null, ground: false);
        // Heading east: a pitch of the vehicle is a turn about the world's z axis.
        f.Car.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        f.Host.RunFrame();
        var sway = f.Sway;
        // The vehicle's own x axis expressed in world space. Facing east it lies along the world's
        // z axis, so code that read the world rates directly would see no pitch at all.
        var pitchEast = f.Car.Transform.TransformDirection(new Vector3(1f, 0f, 0f));
        sway.LegacyLean(pitchEast * 0.5f, 0.02f);
        // One step towards 0.5 × 4 = 2 closes a tenth of the gap, which is 0.2.
        Assert.Equal(0.2f, sway.verticalLean, 4);
        Assert.Equal(0f, sway.horizontalLean, 4);

        // The targets would be −320 for pitch and 200 for roll, so after 200 steps both lean
        // values must sit exactly on their limits.
        for (int i = 0; i < 200; i++) sway.LegacyLean(new Vector3(0f, 50f, 0f) + pitchEast * -80f, 0.02f);
        Assert.Equal((-5f, 5f), (sway.verticalLean, sway.horizontalLean));
    }

    [Fact]
    public void Legacy_lean_at_rest_or_from_a_broken_rate_leaves_the_body_as_it_was()
    {
        using var f = new Fixture(legacy: true, template: null, ground: false);
        var placed = Rotation.Euler(0f, 0f, 3f);
        // Tilted by hand before the first frame, so code that wrote a level rotation at rest would
        // be noticed.
        f.Chassis.Transform.LocalRotation = placed;
        f.Host.RunFrame();
        var sway = f.Sway;
        // Taken after the first frame, so changes made while starting up are not counted.
        int changes = f.Chassis.Transform.ChangeCount;

        for (int i = 0; i < 10; i++) sway.LegacyLean(Vector3.Zero, 0.02f);
        Assert.Equal((0f, 0f), (sway.verticalLean, sway.horizontalLean));
        // Compares the change counter and not the rotation, so even writing the same value again
        // would fail.
        Assert.Equal(changes, f.Chassis.Transform.ChangeCount);

        sway.LegacyLean(new Vector3(float.NaN, 0f, 0f), 0.02f);
        // The yaw rate of 1 is good, but the infinite pitch rate spoils the whole sample: the body
        // must not roll either.
        sway.LegacyLean(new Vector3(float.PositiveInfinity, 1f, 0f), 0.02f);
        Assert.Equal(changes, f.Chassis.Transform.ChangeCount);
        // The next good rate starts from level, not from the broken value.
        sway.LegacyLean(new Vector3(0.5f, 0f, 0f), 0.02f);
        Assert.Equal(0.2f, sway.verticalLean, 4);
    }

    [Fact]
    public void Legacy_mode_runs_from_the_physics_step_and_copies_the_controllers_lean_factors()
    {
        using var f = new Fixture(legacy: true, template: null, ground: false);
        f.Car.chassisVerticalLean = 2f;
        f.Car.chassisHorizontalLean = 6f;
        var body = f.Car.GetComponent<RigidBody>()!;
        // With neither gravity nor a floor, the turning rate set below is the only thing that
        // moves the body.
        body.useGravity = false;
        f.Host.RunFrame();
        for (int i = 0; i < 100; i++)
        {
            // Set again before each frame, so damping cannot wear the rate down while the lean
            // settles. Here the sway component has to read it from the rigid body itself, as
            // LegacyLean is not called.
            body.angularVelocity = new Vector3(0f, 0.5f, 0f);
            f.Host.RunFrame();
        }
        // The controller's 2 and 6 take the place of the factor 4 that the earlier cases work
        // with.
        Assert.Equal((2f, 6f), (f.Sway.chassisVerticalLean, f.Sway.chassisHorizontalLean));
        // Nearly settled on 0.5 rad/s × 6.
        Assert.InRange(f.Sway.horizontalLean, 2.9f, 3.0f);
        Assert.Same(f.Chassis.Transform.Parent, f.Car.Transform);
    }

    [Fact]
    public void Joint_mode_moves_the_shapes_to_a_rigid_colliders_object_and_hangs_the_body()
    {
        SceneObject shell = null!, glass = null!, mirror = null!, hidden = null!;
        using var f = new Fixture(legacy: false, template: ChassisJointTemplate.Create(), body: chassis =>
        {
            // A stretched chassis shows whether the copies, which live outside it, keep the size
            // their shapes had in the world.
            chassis.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            shell = new SceneObject("Shell", chassis.Transform);
            shell.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            shell.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 4f);
            shell.AddComponent<MeshRenderer>();
            glass = new SceneObject("Glass", shell.Transform);
            mirror = new SceneObject("Mirror", glass.Transform);
            hidden = new SceneObject("Hidden Box", chassis.Transform);
            hidden.AddComponent<BoxCollider>();
            // An inactive shape must not be copied, yet its collider must still be taken off the
            // chassis; the single child and the empty collider list below check the two halves.
            hidden.SetActive(false);
        });
        var shellWorld = Vector3.Zero;
        f.Host.RunFrames(1);
        // Read after the frame, as is the copy's position, so both describe the same moment even
        // if the vehicle has moved.
        shellWorld = shell.Transform.Position;
        var vehicle = f.Car.Transform;

        var colliders = vehicle.Find(VKD_Chassis_1.CollidersName)!;
        var copy = Assert.Single(colliders.Children);
        Assert.Equal("Shell", copy.Name);
        Assert.Equal(0, copy.ChildCount);
        Assert.IsType<BoxCollider>(Assert.Single(copy.SceneObject.Components));
        // Shell's own scale is 1. The copy has no stretched parent, so it must carry the 2 itself.
        Assert.Equal(new Vector3(2f, 1f, 1f), copy.LocalScale);
        Assert.True(Vector3.Distance(shellWorld, copy.Position) < 1e-4f);

        // The shell's child went straight under the chassis, its own child came along with it.
        Assert.Same(f.Chassis.Transform, glass.Transform.Parent);
        Assert.Same(glass.Transform, mirror.Transform.Parent);
        // A collider left here would belong to the hung body and not to the vehicle, and could
        // push against the copies.
        Assert.Empty(f.Chassis.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.NotNull(shell.GetComponent<MeshRenderer>());

        // The joint's object is slipped in between the vehicle and the chassis, which is why the
        // chassis no longer has the vehicle as its direct parent.
        var jointObject = f.Chassis.Transform.Parent!;
        Assert.Same(vehicle, jointObject.Parent);
        Assert.True(f.Sway.HangsOnJoint);
        var joint = jointObject.SceneObject.GetComponent<ConfigurableJoint>()!;
        Assert.Same(f.Car.GetComponent<RigidBody>(), joint.connectedBody);
        Assert.False(joint.autoConfigureConnectedAnchor);
        // The COM object's offset of (0, 0.5, −0.25), raised by 1 in y.
        Assert.Equal(new Vector3(0f, 1.5f, -0.25f), jointObject.SceneObject.GetComponent<RigidBody>()!.centerOfMass);
        // The joint's point sits under the body's mass, so it rests level.
        Assert.Equal(new Vector3(0f, 0f, -0.25f), joint.anchor);
    }

    [Fact]
    public void Joint_mode_keeps_the_vehicle_on_the_ground_and_the_body_on_the_vehicle()
    {
        using var f = new Fixture(legacy: false, template: ChassisJointTemplate.Create(), body: chassis =>
        {
            var shell = new SceneObject("Shell", chassis.Transform);
            shell.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            shell.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        });
        var body = f.Car.GetComponent<RigidBody>()!;
        f.Host.RunSeconds(1.5f);
        // The vehicle starts 0.3 above a floor whose top is at 0, and the shell's underside is
        // level with the vehicle's origin. Resting near 0 shows that the copied shape carries it.
        Assert.InRange(f.Car.Transform.Position.Y, -0.02f, 0.05f);

        // Pushed hard along: the body dips back but stays on its point and comes back level.
        for (int i = 0; i < 30; i++)
        {
            body.AddForce(new Vector3(0f, 0f, 30000f));
            f.Host.RunFrame();
        }
        var lean = Rotation.Angle(f.Car.Transform.Rotation, f.Chassis.Transform.Rotation);
        // The lower bound proves that the push tilted the body at all; the upper one allows half a
        // degree beyond the joint's limit.
        Assert.InRange(lean, 0.2f, ChassisJointTemplate.MaxTilt + 0.5f);
        f.Host.RunSeconds(3f);
        Assert.True(Vector3.Distance(f.Car.Transform.Position, f.Chassis.Transform.Position) < 0.02f);
        Assert.True(Rotation.Angle(f.Car.Transform.Rotation, f.Chassis.Transform.Rotation) < 0.3f);
        Assert.InRange(f.Car.Transform.Position.Y, -0.02f, 0.05f);
    }

    [Fact]
    public void A_hung_body_switched_back_on_snaps_to_place_before_smoothing_again()
    {
        using var f = new Fixture(legacy: false, template: ChassisJointTemplate.Create());
        // Set on the vehicle before the first frame; the hung body is expected to take over the
        // same mode.
        f.Car.GetComponent<RigidBody>()!.interpolation = RigidBodyInterpolation.Interpolate;
        f.Host.RunFrames(2);
        var hung = f.Chassis.Transform.Parent!.SceneObject.GetComponent<RigidBody>()!;
        Assert.Equal(RigidBodyInterpolation.Interpolate, hung.interpolation);

        // Off and on again with no frame between. Smoothing must stop at once, since blending from
        // the old pose would show the body gliding into place, and it must be back within three
        // frames.
        f.Sway.Enabled = false;
        f.Sway.Enabled = true;
        Assert.Equal(RigidBodyInterpolation.None, hung.interpolation);
        f.Host.RunFrames(3);
        Assert.Equal(RigidBodyInterpolation.Interpolate, hung.interpolation);
    }

    [Fact]
    public void A_template_without_a_joint_leaves_the_body_rigid_and_says_so()
    {
        var template = SceneObject.CreateTemplate("No Joint");
        template.AddComponent<RigidBody>();
        using var f = new Fixture(legacy: false, template: template, body: chassis => chassis.AddComponent<BoxCollider>());
        // Started after the scene is built, so the error has to be reported while the frames run.
        using var log = f.Host.Context.Log.Capture();
        f.Host.RunSeconds(0.5f);
        Assert.Contains(log.Errors, e => e.Contains("chassis joint template"));
        // The refusal leaves nothing half done: the chassis keeps its parent and its collider, and
        // no object for copied colliders exists.
        Assert.Same(f.Car.Transform, f.Chassis.Transform.Parent);
        Assert.NotNull(f.Chassis.GetComponent<BoxCollider>());
        Assert.Null(f.Car.Transform.Find(VKD_Chassis_1.CollidersName));
    }
}
