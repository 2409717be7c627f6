using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game.Replay;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Replay;

/// <summary>
/// The committed replay of level 0 still plays to its recorded result and final pose: a change that makes the
/// game drive differently shows here, and records the file again on purpose.
/// </summary>
public class CommittedReplayTests
{
    public const string RecordCommand = "tools/record-replay.sh";

    [Fact]
    public void The_committed_replay_of_level_0_plays_to_its_recorded_result_and_pose()
    {
        var path = Path.Combine(RepositoryRoot.Path, "tests", "CityBus.Tests", "Replay", "level-00.cbreplay");
        var replay = ReplayFile.Load(path, out var error);
        Assert.True(replay != null, $"{error} Record it again with {RecordCommand} and commit it.");
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);

        var played = ReplayRun.Play(host, replay!);

        Assert.True(played.Matches,
            $"{played.Difference} Played: {played.Result.Line}, pose {played.Pose}. If the change of the simulation is meant, " +
            $"record the replay again with {RecordCommand} and commit it with the change (and raise ReplayFormat.SimulationVersion).");
        Assert.Equal(0, replay!.Level);
        Assert.StartsWith("result: complete level=0", replay.ResultLine);
    }
}
