/*
 * Drives whole buses through BusLeanRig and checks that the jointed body leans by believable
 * amounts. The rig has already stood for two seconds when Create returns, so the first readings
 * are taken at rest. Setting HoldSpeed pins the speed, and null hands the motion back to the
 * physics.
 */
using CityBus.Engine.Core;

namespace CityBus.Tests.Vehicle.Body;

/// <summary>The game's buses on the shipped body joint: a heavy vehicle's few degrees, level at rest, never coming loose.</summary>
public class BusLeanTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_full_stop_from_50_dips_the_nose_a_few_degrees_and_the_body_settles_level(int bus)
    {
        using var rig = BusLeanRig.Create(bus);
        Assert.InRange(rig.Tilt.Pitch, -0.3f, 0.3f);
        float restHeight = rig.Bus.Root.Transform.Position.Y;
        rig.HoldSpeed = 50f;
        rig.Host.RunSeconds(2f);
        // The hold must end before braking, or it would restore 50 km/h at each physics step and
        // the bus would never stop.
        rig.HoldSpeed = null;
        rig.Car.brakeInput = 1f;
        float deepest = 0f;
        Assert.True(rig.Host.RunUntil(() =>
        {
            // Nose down is positive, so any backward rock is ignored and only the deepest dip is
            // kept.
            deepest = MathF.Max(deepest, rig.Tilt.Pitch);
            return rig.SpeedKmh < 0.5f;
        }, 6f));
        Assert.InRange(deepest, 1.2f, 3.5f);

        rig.Host.RunSeconds(5f);
        Assert.InRange(rig.Tilt.Pitch, -0.5f, 0.5f);
        // The body may tilt but must not drift off the bus: its position stays within 3 cm.
        Assert.True(Vector3.Distance(rig.Chassis.Position, rig.Bus.Root.Transform.Position) < 0.03f);
        Assert.InRange(rig.Bus.Root.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
    }

    [Fact]
    public void A_town_corner_rolls_the_body_a_little_to_the_outside()
    {
        using var rig = BusLeanRig.Create(0);
        rig.HoldSpeed = 20f;
        rig.Car.steerInput = 1f;
        rig.Host.RunSeconds(4f);
        // A right-hand turn: the left side, outside the turn, goes down.
        Assert.True(rig.Car.rigid!.angularVelocity.Y > 0.1f);
        Assert.InRange(rig.Tilt.Roll, 0.3f, 2f);
        Assert.InRange(MathF.Abs(rig.Tilt.Pitch), 0f, 0.5f);
    }
}
