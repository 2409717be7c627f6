/*
 * Puts each attachment in a headless scene and compares the pose or engine state it leaves behind.
 * A test builds a rig or a bare host, lets a frame or two pass so that the component can set
 * itself up, then changes the vehicle's state and runs on before asserting. The caliper tests that
 * pose a wheel first switch the controller and wheels off. The camera mount tests read the body's
 * smoothing through a small logging component.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Effects;
using CityBus.Tests.Vehicle.Wheels;

namespace CityBus.Tests.Vehicle.Effects;

/// <summary>Calipers, the mirror camera, the ground shadow and the camera mounts.</summary>
public class AttachmentTests
{
    /// <summary>
    /// The rig settles before the caliper is placed, so the offset is taken from a wheel at rest.
    /// The wheel is assigned before the two frames run, since a caliper without one switches itself
    /// off. The caller must dispose the rig.
    /// </summary>
    private static (WheelRig Rig, VKD_Caliper_1 Caliper) CaliperRig()
    {
        var rig = WheelRig.Create().Settle();
        var caliper = new SceneObject("Caliper FL", rig.Car.Transform);
        caliper.Transform.Position = rig.FL.Transform.Position + new Vector3(0.1f, -0.2f, -0.15f);
        var c = caliper.AddComponent<VKD_Caliper_1>();
        c.wheelCollider = rig.FL;
        rig.Host.RunFrames(2);
        return (rig, c);
    }

    /// <summary>The wheel components stopped, so the test alone poses the wheel model and the steering.</summary>
    private static void HoldWheels(WheelRig rig)
    {
        rig.Car.Enabled = false;
        foreach (var w in rig.Wheels) w.Enabled = false;
    }

    [Fact]
    public void A_caliper_hangs_on_a_pivot_under_its_wheel_and_steers_with_it_without_spinning()
    {
        var (rig, caliper) = CaliperRig();
        using var owned = rig;
        var pivot = caliper.newPivot!;
        Assert.Equal("Pivot_Caliper FL", pivot.Name);
        Assert.Same(rig.FL.Transform, pivot.Parent);
        Assert.Same(pivot, caliper.Transform.Parent);
        // Both values are read after the caliper has moved under its pivot, so they are relative
        // to the pivot and must stay constant while it steers.
        var offset = caliper.Transform.LocalPosition;
        var turned = caliper.Transform.LocalRotation;

        HoldWheels(rig);
        var arch = rig.FL.Transform;
        var model = rig.FL.wheelModel!;
        // Six spins, 0 to 350 in steps of 70, at a fixed steer of -30. The model's rotation
        // contains the spin and the expected caliper rotation leaves it out, so a caliper that
        // copied the whole model rotation would fail from the second pass.
        for (int spin = 0; spin < 360; spin += 70)
        {
            rig.FL.wheelCollider!.steerAngle = -30f;
            model.Rotation = arch.Rotation * Rotation.Euler(0f, -30f, 0f) * Rotation.Euler(spin, 0f, 0f);
            rig.Host.RunFrame();
            var expected = arch.Rotation * Rotation.Euler(0f, -30f, 0f) * turned;
            Assert.True(Rotation.Angle(expected, caliper.Transform.Rotation) < 0.05f);
        }
        Assert.Equal(offset, caliper.Transform.LocalPosition);
    }

    [Fact]
    public void A_caliper_rises_with_its_compressed_wheel()
    {
        var (rig, caliper) = CaliperRig();
        using var owned = rig;
        HoldWheels(rig);
        var arch = rig.FL.Transform;
        var model = rig.FL.wheelModel!;
        // Measured in the arch's own frame, so a lean of the vehicle does not enter the
        // comparison.
        float Height(Transform t) => arch.InverseTransformPoint(t.Position).Y;
        float before = Height(caliper.Transform);
        // Suspension compressed by 0.1: the wheel model is 0.1 higher in its arch.
        model.Position += arch.Up * 0.1f;
        rig.Host.RunFrame();
        Assert.Equal(before + 0.1f, Height(caliper.Transform), 4);
    }

    [Fact]
    public void A_caliper_without_its_wheel_says_so_and_switches_off()
    {
        var rig = WheelRig.Create();
        using var owned = rig;
        using var log = rig.Host.Context.Log.Capture();
        var caliper = new SceneObject("Loose Caliper", rig.Car.Transform).AddComponent<VKD_Caliper_1>();
        rig.Host.RunFrames(2);
        Assert.Contains("WheelCollider is not selected for this caliper named Loose Caliper", log.Errors);
        Assert.False(caliper.Enabled);
        Assert.Same(rig.Car.Transform, caliper.Transform.Parent);
    }

    [Fact]
    public void The_mirror_renders_flipped_only_while_the_vehicle_is_under_control()
    {
        using var rig = VehicleRig.Create(vehicle: c =>
        {
            var o = new SceneObject("Mirror", c.Transform);
            o.AddComponent<Camera>();
            o.AddComponent<VKD_Mirror_1>();
        });
        var car = rig.Vehicle;
        var mirror = car.GetComponentInChildren<VKD_Mirror_1>()!;
        var cam = mirror.GetComponent<Camera>()!;
        rig.Host.RunFrames(2);
        Assert.Same(car, mirror.carController);
        // The expected matrix is rebuilt from the camera's own lens values, then scaled by -1 in
        // x, which swaps left and right and turns M11 negative.
        var plain = RenderMath.Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);
        var flipped = plain * Matrix4x4.CreateScale(-1f, 1f, 1f);
        Assert.Equal(flipped, cam.projectionMatrix);
        Assert.True(flipped.M11 < 0f);

        // The camera follows canControl on the next frame. Comparing the projection again after
        // control returns guards against a second flip, which would cancel the first.
        car.canControl = false;
        rig.Host.RunFrame();
        Assert.False(cam.Enabled);
        car.canControl = true;
        rig.Host.RunFrame();
        Assert.True(cam.Enabled);
        Assert.Equal(flipped, cam.projectionMatrix);

        // A mirrored projection reverses the winding of triangles, so culling has to be inverted
        // while this camera draws. The flag is static, so it must be cleared again before anything
        // else is drawn.
        cam.NotifyBeforeRender();
        Assert.True(Graphics.invertCulling);
        cam.NotifyAfterRender();
        Assert.False(Graphics.invertCulling);
    }

    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(0f, 30f, 90f)]
    [InlineData(25f, -120f, 0f)]
    [InlineData(0f, 200f, 180f)]
    public void The_shadow_faces_straight_down_and_turns_only_with_the_heading(float pitch, float yaw, float roll)
    {
        using var rig = VehicleRig.Create(vehicle: c =>
        {
            new SceneObject("Shadow", c.Transform).AddComponent<VKD_ShadowRotConst_1>();
        });
        var car = rig.Vehicle;
        car.GetComponent<RigidBody>()!.isKinematic = true;
        var shadow = car.GetComponentInChildren<VKD_ShadowRotConst_1>()!;
        rig.Host.RunFrame();
        car.Transform.Rotation = Rotation.Euler(pitch, yaw, roll);
        rig.Host.RunFrame();
        Assert.Same(car.Transform, shadow.root);
        // Forward points at the ground, which leaves the up axis to carry the heading. For pitch
        // 25 and yaw -120 the expected up is the forward vector turned by -120 alone; the pitch
        // must drop out.
        Assert.True(Vector3.Distance(Vectors.Down, shadow.Transform.Forward) < 1e-3f);
        var heading = Rotation.Euler(0f, yaw, 0f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vectors.Forward, heading), shadow.Transform.Up) < 1e-3f);
    }

    // A body that is not smoothed (the player's bus) is left so: its wheels cast from its pose, and turning
    // the smoothing on for a camera's sake made a drive go otherwise than its replay.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_camera_mount_drops_the_smoothing_for_one_step_after_a_step(bool hood, bool smoothed)
    {
        using var host = new HeadlessHost();
        RigidBody body = null!;
        Behaviour mount = null!;
        var seen = new List<RigidBodyInterpolation>();
        var own = smoothed ? RigidBodyInterpolation.Interpolate : RigidBodyInterpolation.None;
        host.CreateScene("mount", _ =>
        {
            var o = new SceneObject("Mount");
            body = o.AddComponent<RigidBody>();
            body.useGravity = false;
            body.interpolation = own;
            mount = hood ? o.AddComponent<VKD_HoodCamera_1>() : o.AddComponent<VKD_WheelCamera_1>();
            o.AddComponent<InterpolationLog>().seen = seen;
        });
        host.RunFrame();
        // Readings from the set-up frame are dropped, so index 0 is the first physics step after
        // FixShake is called.
        seen.Clear();
        if (mount is VKD_HoodCamera_1 h) h.FixShake(); else ((VKD_WheelCamera_1)mount).FixShake();
        host.RunSeconds(0.2f);
        Assert.Equal(own, body.interpolation);
        if (!smoothed)
        {
            Assert.All(seen, s => Assert.Equal(RigidBodyInterpolation.None, s));
            return;
        }
        // An index of at least 1 means that a step still ran smoothed before the drop; -1 means
        // the drop never came. With the readings Interpolate, None, Interpolate, the first and
        // last None both sit at 1, so the drop lasted one step.
        int first = seen.IndexOf(RigidBodyInterpolation.None);
        Assert.True(first >= 1, string.Join(",", seen));
        Assert.Equal(first + 1, seen.LastIndexOf(RigidBodyInterpolation.None) + 1);
    }

    [Fact]
    public void A_camera_mount_without_a_body_does_nothing()
    {
        using var host = new HeadlessHost();
        VKD_HoodCamera_1 hood = null!;
        host.CreateScene("mount", _ => hood = new SceneObject("Hood").AddComponent<VKD_HoodCamera_1>());
        host.RunFrame();
        hood.FixShake();
        host.RunFrames(5);
        Assert.True(hood.Enabled);
    }

    /// <summary>
    /// Samples the smoothing at each physics step, because a change lasting one step can be over
    /// when the frame ends. The list must be assigned before the first step.
    /// </summary>
    private sealed class InterpolationLog : Behaviour
    {
        public List<RigidBodyInterpolation> seen = null!;

        protected override void OnPhysicsStep() => seen.Add(GetComponent<RigidBody>()!.interpolation);
    }
}
