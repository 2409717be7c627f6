using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Content;

public class AutopilotTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(10, 0)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    public void The_autopilot_completes_the_level(int level, int bus)
    {
        using var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, bus);
        GameSetup.Register(host.Context);
        GamePlayDirector.AutopilotRequested = true;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            host.RunFrame();
            var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
            host.RunUntil(() => manager.iscomplete || manager.isfail, 240f);
            var p = manager.Player_Buses[bus].Transform.Position;
            Assert.True(manager.iscomplete, $"level {level} bus {bus}: failed={manager.isfail}, bus at {p}");
        }
        finally
        {
            GamePlayDirector.AutopilotRequested = false;
        }
    }

    /// <summary>
    /// Every level with every bus, driven as the executable's --autopilot-all drives them: each in its own
    /// headless process, several at once, so the whole set stays within a few minutes.
    /// </summary>
    [Fact]
    public void The_autopilot_completes_every_level_with_every_bus()
    {
        var runs = new List<(int, int)>();
        for (int level = 0; level < ProgressKeys.LevelCount; level++)
            for (int bus = 0; bus < ProgressKeys.BusCount; bus++) runs.Add((level, bus));
        var results = AutopilotTable.RunMany(runs, 600f);
        var missed = results.Where(r => !r.Completed).Select(r => r.Line).ToList();
        Assert.True(missed.Count == 0, string.Join(Environment.NewLine, missed));
    }
}
