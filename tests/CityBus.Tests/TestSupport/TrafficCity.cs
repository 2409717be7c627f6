using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

namespace CityBus.Tests.TestSupport;

/// <summary>The driving scene of a level with traffic of a density (and seed) given for the load alone, as --traffic and --seed give them.</summary>
internal static class TrafficCity
{
    /// <summary>A headless host on <paramref name="level"/>'s driving scene; <paramref name="setUp"/> sets what else the load should see.</summary>
    public static HeadlessHost Load(int level, string density, int? seed = null, Action<EngineContext>? setUp = null)
    {
        var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        setUp?.Invoke(host.Context);
        TrafficSettings.DensityForRun = density;
        TrafficSettings.SeedForRun = seed;
        try
        {
            host.LoadScene(SceneNames.GamePlay);
        }
        finally
        {
            TrafficSettings.DensityForRun = null;
            TrafficSettings.SeedForRun = null;
        }
        host.FrameTime = AutopilotRun.DriveFrameTime;
        return host;
    }
}
