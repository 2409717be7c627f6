using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Replay;

/// <summary>An autopilot drive recorded headless and played back from its file gives the same result line and final pose.</summary>
public class ReplayRoundTripTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 1)]
    public void A_recorded_drive_plays_back_to_the_same_result_and_pose(int level, int bus)
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        var (result, recorded) = ReplayRun.RecordAutopilot(host, level, bus, 400f);
        Assert.True(result.Completed, result.Line);
        // Through the file, as a player's replay goes.
        var replay = ReplayFile.Decode(ReplayFile.Encode(recorded), "drive", out var error);
        Assert.True(replay != null, error);

        var played = ReplayRun.Play(host, replay!);

        Assert.True(played.Matches, played.Difference);
        Assert.Equal(result.Line, played.Result.Line);
        Assert.Equal(recorded.FinalPose, played.Pose);
    }

    [Fact]
    public void A_drive_that_goes_another_way_than_its_tape_says_so()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        var (_, recorded) = ReplayRun.RecordAutopilot(host, 0, 0, 400f);
        // The same tape on another bus: a drive that no longer follows its recording, as after a change of the simulation.
        recorded.Preferences[ProgressKeys.SelectedBus] = new PreferenceValue(PreferenceKind.Int, 1, 0, null);

        var played = ReplayRun.Play(host, recorded);

        Assert.False(played.Matches);
        Assert.NotNull(played.OutOfStep);
        Assert.StartsWith("The replay went out of step", played.Difference);
    }
}
