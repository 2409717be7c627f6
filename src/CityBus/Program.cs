using CityBus.Desktop;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Diagnostics;
using CityBus.Engine.Hosting;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game.Replay;
using CityBus.Game.Game.Sound;
using CityBus.Game.Platform;
using CityBus.Scenes;
using CityBus.Scenes.VehicleTest;

namespace CityBus;

internal static class Program
{
    internal static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText());
            return 0;
        }
        if (options.AutopilotAll) return AutopilotTable.Run(options);
        if (options.VehicleReport) return RunVehicleReport();
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadArguments;
        }
    }

    private static IPreferenceStore CreateStore(CommandLine options, bool headless, LogService log)
    {
        // A headless run keeps its preferences in memory unless told where, so it never touches a player's saves.
        if (options.PrefsFolder != null) return new FilePreferenceStore(Path.GetFullPath(options.PrefsFolder), log);
        return headless ? new MemoryPreferenceStore() : new FilePreferenceStore(FilePreferenceStore.DefaultFolder(), log);
    }

    /// <summary>Options that set up the game itself, before its first scene.</summary>
    private static void ApplyGameOptions(EngineContext context, CommandLine options)
    {
        if (options.Controls != null && ControlScheme.TryParse(options.Controls, out var controls))
            ControlScheme.UseForThisRun(context, controls);
        if (options.Ads != null) AdChoice.UseForThisRun(context, options.Ads);
        var display = context.Application.Display;
        if (options.SizeGiven)
        {
            display.Width = options.Width;
            display.Height = options.Height;
        }
        if (options.Fullscreen) display.Mode = WindowMode.Fullscreen;
        LevelStart.Apply(context, options);
    }

    private static void StartScene(EngineContext context, CommandLine options)
    {
        if (options.Quality is int quality) context.Application.QualityLevel = quality;
        var sceneName = LevelStart.SceneName(options);
        var scene = sceneName != null
            ? context.Loop.LoadSceneNow(sceneName)
            : context.Loop.LoadSceneNow(null, GameSetup.StartupSceneIndex);
        if (scene == null) throw new StartupException($"Cannot start: scene \"{sceneName ?? "index 0"}\" does not exist. Known scenes: {string.Join(", ", context.Scenes.Names)}.");
    }

    /// <summary>With --record-audio, everything the mixer plays also goes to a WAV file (closed when the run ends).</summary>
    private static WavFileOutput? StartRecording(EngineContext context, CommandLine options)
    {
        if (options.RecordAudio == null) return null;
        WavFileOutput recorder;
        try
        {
            recorder = new WavFileOutput(options.RecordAudio);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"Cannot record sound to \"{options.RecordAudio}\": {e.Message}");
        }
        Mixer.For(context).AddOutput(recorder);
        context.Log.Line($"Recording sound to {recorder.Path}");
        // The one-off sounds are logged with their times, so a measuring tool can find them in the recording.
        SoundEvents.For(context).Logged = true;
        return recorder;
    }

    /// <summary>The --play-replay file, or null; one line and exit code 2 when it cannot be played.</summary>
    private static Replay? LoadReplay(CommandLine options)
    {
        if (options.PlayReplay == null) return null;
        return ReplayFile.Load(options.PlayReplay, out var error) ?? throw new StartupException(error ?? "The replay cannot be played.");
    }

    private static int RunHeadless(CommandLine options)
    {
        using var host = new HeadlessHost(rethrowHookExceptions: false);
        var context = host.Context;
        var replay = LoadReplay(options);
        // A replay plays on the preferences it was recorded with, in memory: the played drive's coins and unlocks are not the player's.
        var store = replay != null ? new MemoryPreferenceStore(replay.Preferences) : CreateStore(options, headless: true, context.Log);
        using var app = new Session(context, store);
        GameSetup.Register(context);
        TestSceneSetup.Register(context);
        ApplyGameOptions(context, options);
        using var recording = StartRecording(context, options);
        StartupTrace.Mark("game registered");
        // Headless, only a recording hears anything: without one the clips' samples are never mixed, so none
        // but the few the bus's engine voice reads itself are made.
        GameClips.For(context).Prewarm(heard: recording != null);
        if (recording != null) GameMusic.For(context).Prewarm();
        ContentAhead.Start();
        StartupTrace.Mark("content started ahead");
        ReplayDrive.Pending = replay;
        try
        {
            StartScene(context, options);
            StartupTrace.Mark("first scene loaded");
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadArguments;
        }
        int code = ExitCodes.Ok;
        string? replayError = null;
        if (replay != null) code = LevelStart.ReportReplay(host, replay);
        else if (options.Autopilot || options.KeyboardDriver || options.GamepadDriver) code = LevelStart.ReportAutopilot(host, options, out replayError);
        else if (options.Frames > 0)
        {
            host.RunFrames(options.Frames);
            StartupTrace.Mark("frames run");
        }
        else host.RunSeconds(options.Seconds > 0 ? options.Seconds : 10f);
        recording?.Dispose();
        return app.Finish(code, recording?.Error, replayError);
    }

    /// <summary>Each bus on the test track, without a window; every run has its own headless host.</summary>
    private static int RunVehicleReport()
    {
        foreach (var line in VehicleReport.Lines()) Console.WriteLine(line);
        Console.WriteLine();
        foreach (var line in VehicleFeelReport.Lines()) Console.WriteLine(line);
        return 0;
    }

    private static int RunWindow(CommandLine options)
    {
        var why = DisplayProbe.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine(why);
            return ExitCodes.NoDisplay;
        }
        var context = new EngineContext();
        context.MakeCurrent();
        var replay = LoadReplay(options);
        var store = CreateStore(options, headless: false, context.Log);
        using var app = new Session(context, store);
        GameSetup.Register(context);
        TestSceneSetup.Register(context);
        ApplyGameOptions(context, options);
        // Window drives are the player's: each is kept among the last replays and draws a fresh seed.
        ReplayDrive.KeepsDrives = true;
        DriveSeed.FreshEachDrive = true;
        using var recording = StartRecording(context, options);
        GameClips.For(context).Prewarm();
        GameMusic.For(context).Prewarm();
        ContentAhead.Start(drawn: true);
        using var host = new DesktopHost(context, new DesktopOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        });
        int code;
        try
        {
            code = host.Run(() =>
            {
                if (replay != null) ReplayViewing.Start(context, replay, loadNow: true);
                else StartScene(context, options);
            });
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadArguments;
        }
        context.Loop.UnloadActiveScene();
        // A run that ends while a replay is watched saves the player's preferences, not the replay's.
        ReplayViewing.Current?.Stop();
        recording?.Dispose();
        return app.Finish(code, host.ScreenshotError, recording?.Error);
    }

    private sealed class StartupException(string message) : Exception(message);
}
