using System.Globalization;
using System.Numerics;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

/// <summary>One drive's figures: how it ended and what memory it needed.</summary>
internal sealed record Drive(int Number, int Round, AutopilotResult Result, double RealSeconds, double PeakWorkingSetMb,
    double HeapAfterMb, int NanFrames, int Errors, IReadOnlyList<string> FirstErrors)
{
    public string Outcome => Errors > 0 && Result.Note.StartsWith("exception", StringComparison.Ordinal) ? "exception" : Result.Outcome.ToString().ToLowerInvariant();

    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"{Number,5} {Round,6} {Result.Level,5} {Result.Bus,3} {Outcome,-9} {Result.Seconds,6:0.0} {RealSeconds,7:0.0} {PeakWorkingSetMb,11:0.0} {HeapAfterMb,14:0.0} {NanFrames,4} {Errors,7}");
}

/// <summary>
/// Runs one autopilot drive and watches it frame by frame: the bus's pose and velocity must stay finite,
/// the working set is sampled for its peak, and every error line of the log is counted (a component that
/// throws is logged, not rethrown, as in the game).
/// </summary>
internal sealed class DriveWatch
{
    private const int SampleEveryFrames = 15;
    private const int ErrorsKept = 3;

    private readonly HeadlessHost host;
    private GameManagerScript? manager;
    private Scene? watchedScene;
    private int frame, nanFrames;
    private long peakWorkingSet;

    public DriveWatch(HeadlessHost host)
    {
        this.host = host;
        host.Draw = Check;
    }

    public Drive Run(int number, int round, int level, int bus, float maxSeconds)
    {
        manager = null;
        watchedScene = null;
        frame = nanFrames = 0;
        peakWorkingSet = Environment.WorkingSet;
        using var capture = host.Context.Log.Capture();
        var started = System.Diagnostics.Stopwatch.StartNew();
        AutopilotResult result;
        try
        {
            result = AutopilotRun.Run(host, level, bus, maxSeconds);
        }
        catch (Exception e)
        {
            host.Context.Log.Error($"{e.GetType().Name}: {e.Message}");
            result = new AutopilotResult(AutopilotOutcome.Failed, level, bus, 0f, "exception");
        }
        double real = started.Elapsed.TotalSeconds;
        peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
        var errors = capture.Errors.ToList();
        // The heap that outlives the drive: what a leak would keep.
        long heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        return new Drive(number, round, result, real, peakWorkingSet / 1048576.0, heapAfter / 1048576.0, nanFrames, errors.Count,
            errors.Distinct().Take(ErrorsKept).ToList());
    }

    private void Check(EngineContext context)
    {
        if (++frame % SampleEveryFrames == 0) peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
        var scene = context.ActiveScene;
        if (scene != watchedScene)
        {
            watchedScene = scene;
            manager = scene?.FindFirst<GameManagerScript>();
        }
        if (manager == null || (uint)manager.Busno >= (uint)manager.rb.Count) return;
        var body = manager.rb[manager.Busno];
        var t = body.Transform;
        if (!Finite(t.Position) || !Finite(body.velocity) || !Finite(body.angularVelocity)
            || !float.IsFinite(t.Rotation.X + t.Rotation.Y + t.Rotation.Z + t.Rotation.W))
            nanFrames++;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
