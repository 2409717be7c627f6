using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;

namespace CityBus.Game.Content.Gameplay;

/// <summary>How a headless playing of a replay went, beside the drive that recorded it.</summary>
public sealed record ReplayPlayback(AutopilotResult Result, string Pose, string? OutOfStep, Replay Replay)
{
    /// <summary>The result line and the final pose are the recording's, and the drive kept step all along.</summary>
    public bool Matches => OutOfStep == null
        && (Replay.ResultLine.Length == 0 || Replay.ResultLine == Result.Line)
        && (Replay.FinalPose.Length == 0 || Replay.FinalPose == Pose);

    /// <summary>One line saying how the playing differs from the recording; null when it matches.</summary>
    public string? Difference =>
        OutOfStep != null ? $"The replay went out of step: {OutOfStep}."
        : Replay.ResultLine.Length > 0 && Replay.ResultLine != Result.Line ? $"The replay ended otherwise than the recorded drive ({Replay.ResultLine})."
        : Replay.FinalPose.Length > 0 && Replay.FinalPose != Pose ? $"The replay left the bus elsewhere than the recorded drive (pose {Replay.FinalPose})."
        : null;
}

/// <summary>Headless drives that record a replay, and headless playing of one: the tests, CI and the executable's options.</summary>
public static class ReplayRun
{
    /// <summary>The bus's pose after a headless drive, as the "pose:" line gives it.</summary>
    public static string FinalPose(HeadlessHost host)
    {
        var manager = host.Context.ActiveScene?.FindFirst<GameManagerScript>();
        return manager == null ? "" : PoseHash.Text(PoseHash.Of(manager.rb[manager.Busno].Transform));
    }

    /// <summary>The replay of the headless drive that just ended in <paramref name="host"/>, with its result line and final pose.</summary>
    public static Replay? Recorded(HeadlessHost host, AutopilotResult result)
    {
        if (host.Context.ActiveScene?.FindFirst<ReplayRecorder>() is not { } recorder) return null;
        var replay = recorder.ToReplay(result.Line);
        replay.FinalPose = FinalPose(host);
        return replay;
    }

    /// <summary>An autopilot drive of <paramref name="level"/> with <paramref name="bus"/>, recorded.</summary>
    public static (AutopilotResult Result, Replay Replay) RecordAutopilot(HeadlessHost host, int level, int bus, float maxSeconds = 600f)
    {
        var result = AutopilotRun.Run(host, level, bus, maxSeconds);
        return (result, Recorded(host, result) ?? throw new InvalidOperationException("The driving scene recorded nothing."));
    }

    /// <summary>
    /// Plays <paramref name="replay"/> in <paramref name="host"/> on the preferences it was recorded with (the
    /// host's own are handed back afterwards, untouched by the played drive's coins and unlocks).
    /// </summary>
    public static ReplayPlayback Play(HeadlessHost host, Replay replay)
    {
        var context = host.Context;
        var own = context.SwapPreferences(new PreferenceService(new MemoryPreferenceStore(replay.Preferences), context.Log));
        try
        {
            ReplayDrive.Pending = replay;
            host.LoadScene(SceneNames.GamePlay);
            var player = ReplayDrive.Player ?? throw new InvalidOperationException("The driving scene did not take the replay.");
            var result = AutopilotRun.Play(host, player);
            return new ReplayPlayback(result, FinalPose(host), player.OutOfStep, replay);
        }
        finally
        {
            ReplayDrive.Pending = null;
            context.SwapPreferences(own);
        }
    }
}
