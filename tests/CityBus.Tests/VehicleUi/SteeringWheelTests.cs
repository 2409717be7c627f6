using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Ui;

using Mode = CityBus.Game.Vehicle.Core.VKD_Settings_1.MobileController;

namespace CityBus.Tests.VehicleUi;

public class SteeringWheelTests
{
    private const float Reach = 150f;

    /// <summary>A point on a circle round the wheel's centre, <paramref name="degrees"/> clockwise from 12 o'clock.</summary>
    private static Vector2 OnCircle(TouchRig rig, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return rig.CenterOf(rig.Router.steeringWheel!.SceneObject.Name) + Reach * new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>A finger goes down at <paramref name="from"/> degrees and circles to <paramref name="to"/> in 10-degree steps, one per frame.</summary>
    private static void Circle(TouchRig rig, float from, float to, int pointerId = 0, bool release = false)
    {
        rig.Events.SendPointerDown(OnCircle(rig, from), pointerId);
        rig.Host.RunFrame();
        int steps = (int)MathF.Ceiling(MathF.Abs(to - from) / 10f);
        for (int i = 1; i <= steps; i++)
        {
            rig.Events.SendPointerMove(OnCircle(rig, from + (to - from) * i / steps), pointerId);
            rig.Host.RunFrame();
        }
        if (release) rig.Events.SendPointerUp(OnCircle(rig, to), pointerId);
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]      // a quarter clockwise over the right half
    [InlineData(270f, 360f, 90f)]   // a quarter clockwise over the left half
    [InlineData(90f, 0f, -90f)]     // counter-clockwise steers left
    [InlineData(0f, -90f, -90f)]
    [InlineData(-30f, 30f, 60f)]    // over the top: the crossing step counts forwards
    [InlineData(160f, 200f, 40f)]   // over the bottom
    [InlineData(45f, 315f, 270f)]   // past the bottom and round: stops at the limit
    [InlineData(0f, -400f, -270f)]
    public void Circling_the_centre_turns_the_wheel_by_the_angle_swept(float from, float to, float angle)
    {
        using var rig = TouchRig.Create(Mode.SteeringWheel);
        var wheel = rig.Router.steeringWheel!;
        Circle(rig, from, to);
        Assert.True(wheel.isSteeringWheelPressed());
        Assert.Equal(angle, wheel.steeringWheelAngle, 2);
        Assert.Equal(MathF.Round(angle / 270f, 2), wheel.input, 3);
        // The picture turns with the finger: clockwise on screen is a negative turn about z.
        Assert.Equal(0f, Maths.DeltaAngle(-angle, wheel.Transform.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void A_released_wheel_springs_back_by_a_fixed_step_per_frame()
    {
        using var rig = TouchRig.Create(Mode.SteeringWheel);
        var wheel = rig.Router.steeringWheel!;
        Circle(rig, 0f, 300f, release: true);
        Assert.Equal(270f, wheel.steeringWheelAngle, 2);
        rig.Host.RunFrames(13);
        Assert.Equal(10f, wheel.steeringWheelAngle, 2);
        rig.Host.RunFrame();
        Assert.Equal(0f, wheel.steeringWheelAngle);
        Assert.Equal(0f, wheel.input);
    }

    [Fact]
    public void A_tap_that_never_drags_still_lets_the_wheel_go()
    {
        using var rig = TouchRig.Create(Mode.SteeringWheel);
        var wheel = rig.Router.steeringWheel!;
        wheel.steeringWheelAngle = 60f;
        rig.Events.SendClick(OnCircle(rig, 30f));
        Assert.False(wheel.isSteeringWheelPressed());
        rig.Host.RunFrames(3);
        Assert.Equal(0f, wheel.steeringWheelAngle);
    }

    [Theory]
    [InlineData(45f, 50f, 5f)]      // the next step counts from the dead-zone touch's direction, not from 40
    [InlineData(-45f, 50f, 95f)]    // a dead-zone touch on the far side: the sweep from there
    [InlineData(45f, 30f, -15f)]
    public void A_touch_inside_the_dead_zone_turns_nothing_and_the_next_step_counts_from_it(float deadZoneAt, float then, float turn)
    {
        using var rig = TouchRig.Create(Mode.SteeringWheel);
        var wheel = rig.Router.steeringWheel!;
        var centre = rig.CenterOf(wheel.SceneObject.Name);
        Circle(rig, 0f, 40f);
        float held = wheel.steeringWheelAngle;
        float r = deadZoneAt * MathF.PI / 180f;
        rig.Events.SendPointerMove(centre + 3f * new Vector2(MathF.Sin(r), MathF.Cos(r)));
        rig.Host.RunFrame();
        Assert.Equal(held, wheel.steeringWheelAngle);
        rig.Events.SendPointerMove(OnCircle(rig, then));
        rig.Host.RunFrame();
        Assert.Equal(held + turn, wheel.steeringWheelAngle, 1);
    }

    [Theory]
    [InlineData(12.5f, 100f, 0.12f)]   // halves go to the even neighbour
    [InlineData(13.5f, 100f, 0.14f)]
    [InlineData(-12.5f, 100f, -0.12f)]
    [InlineData(33.3f, 100f, 0.33f)]
    [InlineData(270f, 270f, 1f)]
    [InlineData(-270f, 270f, -1f)]
    public void The_steering_value_has_two_decimals(float angle, float limit, float expected)
    {
        var wheel = new VKD_UISteeringWheelController_1 { steeringWheelAngle = angle, steeringWheelMaximumsteerAngle = limit };
        Assert.Equal(expected, wheel.GetSteeringWheelInput());
    }
}
