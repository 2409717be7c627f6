/*
 * Checks that a suspension part follows the travel of the wheel it is tied to, either by sliding
 * or by turning. Rig supplies a settled car with one part hung on it; a test then loads the car,
 * cuts the part off from its wheel or leaves it alone. The part's pose is compared with one worked
 * out from its rest pose and the wheel's rise.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Body;
using CityBus.Tests.Vehicle.Wheels;

using static CityBus.Game.Vehicle.Body.VKD_SuspensionArm_1;

namespace CityBus.Tests.Vehicle.Body;

/// <summary>Suspension parts following the front left wheel of the wheel rig's car.</summary>
public class SuspensionArmTests
{
    /// <summary>
    /// Not zero on purpose of the checks: expected poses are this turn times the swing, so a swing
    /// that dropped the rest turn would show.
    /// </summary>
    private static readonly Vector3 RestEuler = new(0f, 20f, 0f);

    /// <summary>
    /// The car settles first, then the part gets its wheel, type and axis before any frame runs
    /// with it. The caller owns the returned rig and has to dispose it.
    /// </summary>
    private static (WheelRig Rig, VKD_SuspensionArm_1 Arm) Rig(SuspensionType type, Axis axis)
    {
        var rig = WheelRig.Create().Settle();
        var part = new SceneObject("Arm", rig.Car.Transform);
        part.Transform.LocalPosition = new Vector3(-0.5f, 0.4f, 1.5f);
        part.Transform.LocalEulerAngles = RestEuler;
        var arm = part.AddComponent<VKD_SuspensionArm_1>();
        arm.wheelcollider = rig.FL;
        arm.suspensionType = type;
        arm.axis = axis;
        rig.Host.RunFrames(2);
        return (rig, arm);
    }

    private static Vector3 Along(Axis axis) => axis switch { Axis.X => Vectors.Right, Axis.Y => Vectors.Up, _ => Vectors.Forward };

    [Theory]
    [InlineData(SuspensionType.Rotation, Axis.X)]
    [InlineData(SuspensionType.Rotation, Axis.Z)]
    [InlineData(SuspensionType.Position, Axis.Y)]
    public void At_rest_height_a_turning_part_sits_at_minus_the_offset_angle_and_a_sliding_one_at_its_rest_pose(SuspensionType type, Axis axis)
    {
        var (rig, arm) = Rig(type, axis);
        using var owned = rig;
        var t = arm.Transform;
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0.4f, 1.5f), t.LocalPosition) < 2e-3f);
        // With no rise the turn is 0 * 150 - 30 = -30 degrees about the axis, applied after the
        // rest turn.
        var expected = Rotation.Euler(RestEuler) * (type == SuspensionType.Rotation ? Rotation.AngleAxis(-30f, Along(axis)) : Quaternion.Identity);
        Assert.True(Rotation.Angle(expected, t.LocalRotation) < 0.3f);
    }

    [Theory]
    [InlineData(SuspensionType.Position)]
    [InlineData(SuspensionType.Rotation)]
    public void A_rising_wheel_slides_the_part_by_the_rise_or_turns_it_by_the_rise_times_the_factor(SuspensionType type)
    {
        var (rig, arm) = Rig(type, Axis.Y);
        using var owned = rig;
        // Read before the load is added, as the zero from which the rise is measured.
        float rest = arm.totalSuspensionDistance;
        // A heavy load on the front: the wheel rises into the arch.
        var body = rig.Car.rigid!;
        for (int i = 0; i < 60; i++)
        {
            body.AddForceAtPosition(new Vector3(0f, -30000f, 0f), rig.FL.Transform.Position);
            rig.Host.RunFrame();
        }
        rig.FL.wheelCollider!.GetWorldPose(out var centre, out _);
        float rise = rig.FL.Transform.InverseTransformPoint(centre).Y - rest;
        // The lower bound makes sure the wheel did move, or the checks below would prove nothing.
        Assert.InRange(rise, 0.01f, 0.2f);

        var t = arm.Transform;
        if (type == SuspensionType.Position)
        {
            var restWorld = t.Parent!.TransformPoint(arm.orgPos);
            Assert.True(Vector3.Distance(restWorld + t.Up * rise, t.Position) < 5e-3f);
        }
        else
        {
            // A rise of 0.1 m, for example, gives 0.1 * 150 - 30 = -15 degrees.
            var expected = Rotation.Euler(RestEuler) * Rotation.AngleAxis(rise * 150f - 30f, Vectors.Up);
            Assert.True(Rotation.Angle(expected, t.LocalRotation) < 0.5f);
        }
    }

    [Fact]
    public void A_part_without_its_wheel_stays_where_it_was_built()
    {
        var (rig, arm) = Rig(SuspensionType.Rotation, Axis.X);
        using var owned = rig;
        // Without a wheel the hand-set 5 degrees must outlast two frames.
        arm.wheelcollider = null;
        arm.Transform.LocalEulerAngles = new Vector3(5f, 0f, 0f);
        rig.Host.RunFrames(2);
        Assert.True(Rotation.Angle(Rotation.Euler(5f, 0f, 0f), arm.Transform.LocalRotation) < 1e-3f);
    }
}
