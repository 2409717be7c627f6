using CityBus.Game.Content.Buses;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Tests.Vehicle;

/// <summary>Every bus of the game drives like a real city bus on the test track.</summary>
public class TestTrackTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bus_pulls_away_runs_brakes_and_turns_like_a_city_bus(int busIndex)
    {
        var f = VehicleReport.Measure(busIndex);
        Assert.InRange(f.ZeroTo50Seconds, 10f, 18f);
        Assert.InRange(f.TopSpeedIn60Seconds, 80f, 100f);
        Assert.InRange(f.StopFrom50Metres, 15f, 25f);
        Assert.InRange(f.CircleAt15Metres, 19f, 25f);
        // The circle is driven at the asked speed, not at whatever the bus could still manage at full lock.
        Assert.InRange(f.CircleSpeed, 14.5f, 15.5f);
        // Up through every gear on the way to top speed, and down again while braking.
        Assert.Contains(f.Shifts, s => s.From == BusTuning.Gears - 1 && s.To == BusTuning.Gears);
        Assert.Contains(f.Shifts, s => s.From == 2 && s.To == 1);
        Assert.All(f.Shifts, s => Assert.True(s.Speed > 0f));
    }

    [Fact]
    public void The_report_has_one_line_per_figure()
    {
        var lines = VehicleReport.Format(new BusTrackFigures("Bus", 12.34f, 90f, 20f, 22f, 9.5f,
            new[] { new GearShiftSeen(1, 2, 12.8f), new GearShiftSeen(2, 1, 9.6f) })).ToArray();
        Assert.Equal(new[]
        {
            "Bus: 0-50 km/h at full throttle: 12.3 s",
            "Bus: top speed in 60 s: 90.0 km/h",
            "Bus: stop from 50 km/h at full brake: 20.0 m",
            "Bus: tightest circle at 15 km/h: 22.0 m across (at full lock it held 9.5 km/h)",
            "Bus: gear shifts seen (km/h): 1>2 at 12.8, 2>1 at 9.6",
        }, lines);
    }
}
