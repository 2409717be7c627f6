using CityBus.Engine;
using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus;

/// <summary>
/// Starting the driving scene straight from the command line (--level, --bus, --autopilot): the chosen
/// level and bus are written as the menu writes them, so the scene starts exactly as it would from the menu.
/// </summary>
internal static class LevelStart
{
    public static bool Wanted(CommandLine options) => options.Level != null || options.Bus != null || options.Autopilot || options.KeyboardDriver || options.GamepadDriver;

    /// <summary>The scene to start at: the named one, else "GamePlay" when a level or the autopilot was asked for, else null (start-up).</summary>
    public static string? SceneName(CommandLine options) => options.Scene ?? (Wanted(options) ? SceneNames.GamePlay : null);

    public static void Apply(EngineContext context, CommandLine options)
    {
        TrafficSettings.DensityForRun = options.Traffic;
        TrafficSettings.SeedForRun = options.Seed;
        if (!Wanted(options)) return;
        context.Preferences.SetInt(ProgressKeys.Level, options.Level ?? 0);
        context.Preferences.SetInt(ProgressKeys.SelectedBus, options.Bus ?? 0);
        GamePlayDirector.AutopilotRequested = options.Autopilot;
        GamePlayDirector.KeyboardDriverRequested = options.KeyboardDriver && !options.Autopilot;
        GamePlayDirector.GamepadDriverRequested = options.GamepadDriver && !options.Autopilot && !options.KeyboardDriver;
        GamePlayDirector.SwingWideRequested = options.SwingWide;
    }

    /// <summary>Headless autopilot: drives the loaded scene to its end, prints the one result line and returns the exit code.</summary>
    public static int ReportAutopilot(HeadlessHost host, CommandLine options)
    {
        var result = AutopilotRun.Drive(host, options.MaxSeconds);
        Console.WriteLine(result.Line);
        return result.Completed ? 0 : 1;
    }
}
