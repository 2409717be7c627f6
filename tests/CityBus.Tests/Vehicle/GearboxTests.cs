
namespace CityBus.Tests.Vehicle;

/// <summary>The automatic gearbox on the test bus, with its wheels rolling on the ground at pinned speeds.</summary>
public class GearboxTests
{
    // Stock tables (220 km/h, six gears, threshold 0.85): up at 0.9 x 31.17, 62.33, 93.5 ... km/h; down below
    // 0.7 x the shift speed of the gear below.
    [Theory]
    [InlineData(0, 27f, 0)]
    [InlineData(0, 29f, 1)]
    [InlineData(1, 23f, 1)]
    [InlineData(1, 21f, 0)]
    [InlineData(2, 43f, 1)]
    [InlineData(3, 113f, 4)]
    public void Shift_points(int gear, float kmh, int expectedGear)
    {
        using var rig = DriveRig.Create();
        var bus = rig.Bus;
        rig.HoldSpeed = kmh;
        rig.Run(0.3f);
        // Put it in the gear under test between two changes the gearbox makes on its way up to speed.
        Assert.True(rig.Host.RunUntil(() => !bus.changingGear, 2f));
        bus.currentGear = gear;
        rig.Run(0.5f);
        Assert.Equal((expectedGear, 1), (bus.currentGear, bus.direction));
    }

    [Fact]
    public void The_brake_held_at_standstill_engages_reverse_after_the_shift_delay_and_letting_go_returns_to_first()
    {
        using var rig = DriveRig.Create();
        var bus = rig.Bus;
        bus.brakeInput = 1f;
        rig.Run(0.2f);
        Assert.True(bus.changingGear);
        Assert.Equal(1, bus.direction);
        rig.Run(0.3f);
        Assert.Equal((-1, 0), (bus.direction, bus.currentGear));
        // In reverse the pedals swap: the brake pedal drives backwards.
        Assert.Equal(1f, bus._gasInput);

        bus.brakeInput = 0f;
        rig.Run(0.5f);
        Assert.Equal((1, 0), (bus.direction, bus.currentGear));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Braking_to_a_stop_never_backs_up_the_bus_only_a_fresh_press_at_rest_does(bool autoReverse)
    {
        using var rig = DriveRig.Create(s => s.autoReverse = autoReverse);
        var bus = rig.Bus;
        rig.HoldSpeed = 30f;
        bus.brakeInput = 1f;
        rig.Run(0.5f);
        Assert.Equal(autoReverse, bus.canGoReverseNow);

        // Rolling slowly, still braking, and then standing with the brake held on: the bus stays in first.
        rig.HoldSpeed = 3f;
        rig.Run(1f);
        Assert.Equal(1, bus.direction);
        rig.HoldSpeed = 0f;
        rig.Run(1f);
        Assert.Equal(1, bus.direction);

        // Let up and pressed again at rest (where permission comes back in any case): reverse.
        bus.brakeInput = 0.5f;
        rig.Run(0.1f);
        bus.brakeInput = 1f;
        rig.Run(0.2f);
        Assert.Equal(1, bus.direction);
        rig.Run(0.6f);
        Assert.Equal(-1, bus.direction);
    }

    [Fact]
    public void A_semi_automatic_box_shifts_up_by_itself_but_the_brake_never_engages_reverse()
    {
        using var rig = DriveRig.Create(bus: b => b.semiAutomaticGear = true);
        var bus = rig.Bus;
        bus.brakeInput = 1f;
        rig.Run(1f);
        Assert.Equal((1, false), (bus.direction, bus.changingGear));

        bus.brakeInput = 0f;
        rig.HoldSpeed = 29f;
        rig.Run(1f);
        Assert.Equal(1, bus.currentGear);
    }
}
