using CityBus.Game.Content.Buses;

namespace CityBus.Tests.Content;

public class KeyboardDriverTests
{
    /// <summary>
    /// The first three levels with every bus, driven as a careful player would with the digital keys alone
    /// and a quarter-second reaction: the keyboard's shaping must leave the routes' corners and stops
    /// within reach of such a player.
    /// </summary>
    /// <remarks>Also swinging wide as bus drivers do (steering by the rear axle): no street corner may catch the bus.</remarks>
    [Theory]
    [InlineData("--keyboard-driver")]
    [InlineData("--keyboard-driver --swing-wide")]
    public void A_player_on_the_keys_completes_the_first_levels_with_every_bus(string driver)
    {
        var runs = new List<(int, int)>();
        for (int level = 0; level < 3; level++)
            for (int bus = 0; bus < BusDesign.All.Length; bus++) runs.Add((level, bus));
        // The keys' shaping is what is tried here, in an empty city.
        var results = AutopilotTable.RunMany(runs, 600f, driver: driver + " --traffic off");
        var missed = results.Where(r => !r.Completed).Select(r => r.Line).ToList();
        Assert.True(missed.Count == 0, string.Join(Environment.NewLine, missed));
    }

    /// <summary>The same driver on a gamepad: analogue stick and triggers through the dead zone and the response curve.</summary>
    [Fact]
    public void A_player_on_a_gamepad_completes_the_first_level_with_every_bus()
    {
        var runs = new List<(int, int)>();
        for (int bus = 0; bus < BusDesign.All.Length; bus++) runs.Add((0, bus));
        var results = AutopilotTable.RunMany(runs, 600f, driver: "--gamepad-driver --traffic off");
        var missed = results.Where(r => !r.Completed).Select(r => r.Line).ToList();
        Assert.True(missed.Count == 0, string.Join(Environment.NewLine, missed));
    }
}
