/*
 * Checks the text that goes into and comes out of a run started from the command line. Arguments
 * are parsed into options, from which LevelStart picks the scene, and bad values must be refused
 * while parsing. At the other end, an AutopilotResult is written as one line and parsed back into
 * an equal record.
 */
using CityBus.Game.Content.Gameplay;

namespace CityBus.Tests.Content;

public class LevelCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--level", "29", "--bus", "2" }, 29, 2, "GamePlay")]
    [InlineData(new[] { "--level=0" }, 0, null, "GamePlay")]
    [InlineData(new[] { "--autopilot" }, null, null, "GamePlay")]
    [InlineData(new[] { "--scene", "WorldTest", "--level", "3" }, 3, null, "WorldTest")]
    [InlineData(new string[0], null, null, null)]
    public void Level_and_bus_options_start_the_driving_scene(string[] args, int? level, int? bus, string? scene)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(level, options.Level);
        Assert.Equal(bus, options.Bus);
        // A scene named outright wins over the one that a level option implies, and with no
        // arguments at all the scene is null.
        Assert.Equal(scene, LevelStart.SceneName(options));
    }

    [Theory]
    [InlineData("--level", "30")]
    [InlineData("--level", "-1")]
    [InlineData("--bus", "3")]
    [InlineData("--bus", "two")]
    [InlineData("--max-seconds", "0")]
    public void Out_of_range_level_and_bus_are_refused(string name, string value)
    {
        // The message has to contain the option's name, so the player can tell which argument was
        // refused.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { name, value }));
        Assert.Contains(name, e.Message);
    }

    [Theory]
    [InlineData(AutopilotOutcome.Complete, "", 0, "result: complete level=4 bus=1 seconds=123.5 reversed=0.0")]
    [InlineData(AutopilotOutcome.Complete, "", 2, "result: complete level=4 bus=1 seconds=123.5 reversed=31.5 stars=2")]
    [InlineData(AutopilotOutcome.Failed, "reason=fail-zone at=1.0,2.0", 0, "result: failed level=4 bus=1 seconds=123.5 reversed=31.5 reason=fail-zone at=1.0,2.0")]
    [InlineData(AutopilotOutcome.Timeout, "reason=bound", 0, "result: timeout level=4 bus=1 seconds=123.5 reversed=31.5 reason=bound")]
    public void Result_lines_read_back_as_written(AutopilotOutcome outcome, string note, int stars, string line)
    {
        // The reversed distance is taken from the expected line, so the record built next agrees
        // with the text.
        float reversed = line.Contains("reversed=0.0") ? 0f : 31.5f;
        var result = new AutopilotResult(outcome, 4, 1, 123.46f, note, stars, reversed);
        Assert.Equal(line, result.Line);
        Assert.True(AutopilotResult.TryParse(line + "\n", out var back));
        // Seconds are written to one decimal, so 123.46 comes back as 123.5 and the rest must
        // match exactly. Stars appear in the line only when they are not zero.
        Assert.Equal(result with { Seconds = 123.5f }, back);
        Assert.False(AutopilotResult.TryParse("Loading GamePlay", out _));
    }
}
