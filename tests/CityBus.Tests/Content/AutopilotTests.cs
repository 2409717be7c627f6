using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Content;

public class AutopilotTests
{
    // The wheels do not yet pass the engine's torque to the road, so no bus moves under its own power.
    [Theory(Skip = "waits for drive torque at the wheels")]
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
}
