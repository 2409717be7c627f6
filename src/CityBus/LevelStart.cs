using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;

namespace CityBus;

/// <summary>
/// Starting the driving scene straight from the command line (--level, --bus, --autopilot): the chosen
/// level and bus are written as the menu writes them, so the scene starts exactly as it would from the menu.
/// </summary>
internal static class LevelStart
{
    public static bool Wanted(CommandLine options) => options.Level != null || options.Bus != null || options.Autopilot || options.KeyboardDriver || options.GamepadDriver;

    /// <summary>The scene to start at: the named one, else "GamePlay" when a level or the autopilot was asked for, else null (start-up).</summary>
    public static string? SceneName(CommandLine options) => options.Scene ?? (Wanted(options) || options.PlayReplay != null ? SceneNames.GamePlay : null);

    public static void Apply(EngineContext context, CommandLine options)
    {
        TrafficSettings.DensityForRun = options.Traffic;
        TrafficSettings.SeedForRun = options.Seed;
        ReplayDrive.RecordTo = options.RecordReplay;
        if (!Wanted(options)) return;
        context.Preferences.SetInt(ProgressKeys.Level, options.Level ?? 0);
        context.Preferences.SetInt(ProgressKeys.SelectedBus, options.Bus ?? 0);
        GamePlayDirector.AutopilotRequested = options.Autopilot;
        GamePlayDirector.KeyboardDriverRequested = options.KeyboardDriver && !options.Autopilot;
        GamePlayDirector.GamepadDriverRequested = options.GamepadDriver && !options.Autopilot && !options.KeyboardDriver;
        GamePlayDirector.SwingWideRequested = options.SwingWide;
        LevelSkies.SkyForThisRun = options.Sky;
    }

    /// <summary>Headless autopilot: drives the loaded scene to its end, prints the one result line and returns the exit code.</summary>
    public static int ReportAutopilot(HeadlessHost host, CommandLine options, out string? replayError)
    {
        replayError = null;
        var result = AutopilotRun.Drive(host, options.MaxSeconds);
        Console.WriteLine(result.Line);
        int code = result.Completed ? ExitCodes.Ok : ExitCodes.NotComplete;
        if (options.RecordReplay == null) return code;
        ReplayDrive.RecordTo = null;
        var replay = ReplayRun.Recorded(host, result);
        if (replay == null) return code;
        Console.WriteLine($"pose: {replay.FinalPose}");
        replayError = ReplayFile.Save(options.RecordReplay, replay);
        return code;
    }

    /// <summary>
    /// Headless --play-replay: plays the replay the scene was built with to its end, prints its result line and
    /// its pose line, and one line more when the playing does not match the recording (exit code 1).
    /// </summary>
    public static int ReportReplay(HeadlessHost host, Replay replay)
    {
        var player = ReplayDrive.Player;
        if (player == null)
        {
            Console.Error.WriteLine($"The replay's level ({replay.Level}) cannot be played.");
            return ExitCodes.NotComplete;
        }
        var result = AutopilotRun.Play(host, player);
        Console.WriteLine(result.Line);
        var played = new ReplayPlayback(result, ReplayRun.FinalPose(host), player.OutOfStep, replay);
        Console.WriteLine($"pose: {played.Pose}");
        if (played.Difference is string difference)
        {
            Console.Error.WriteLine(difference);
            return ExitCodes.NotComplete;
        }
        return ExitCodes.Ok;
    }
}
