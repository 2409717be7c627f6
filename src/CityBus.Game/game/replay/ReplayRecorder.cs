using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.Storage;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// Records the drive of the driving scene on a tape: each frame's length, and the bus's driver inputs and
/// switches at the moments the simulation reads them (the controller's physics steps, its frame, the end of
/// the frame), with the switches pressed in between. It runs ahead of everything else in a frame, so the
/// tape's frame comes before anything that frame does. It stops when the level ends.
/// </summary>
public sealed class ReplayRecorder : Behaviour, IDriverInputTap
{
    /// <summary>Ahead of every other hook of the frame, the vehicle's drivers included.</summary>
    protected override int StepOrder => VehicleStepOrder.Driver - 1000;

    public VKD_CarControllerV3_1? car;
    public RigidBody? body;
    public int level, bus, seed;

    /// <summary>Set once the level has ended (or the drive was given up): the tape takes nothing more.</summary>
    public bool Stopped { get; private set; }

    public bool ReplacesDrivers => false;

    [NotCopied] private readonly ReplayTapeWriter tape = new();
    [NotCopied] private Dictionary<string, PreferenceValue> preferences = new();
    private double clockTime, accumulator;
    private DateTime startedUtc;
    private int lastFrame = -1;
    private string finalPose = "";
    private bool kept;
    private ReversedMetres backwards;
    private System.Numerics.Vector3 endPosition;

    /// <summary>Where this drive was kept in the library (null until it is).</summary>
    public string? KeptAt { get; private set; }

    /// <summary>A drive left before its end is kept too, unless it hardly started.</summary>
    public const float ShortestKept = 3f;

    protected override void OnDestroyed()
    {
        if (!kept && ReplayDrive.KeepsDrives && tape.Seconds >= ShortestKept) Keep();
    }

    /// <summary>Writes the drive to the library and to the run's --record-replay file, once; the drive as kept.</summary>
    public Replay Keep()
    {
        if (kept && keptReplay != null) return keptReplay;
        kept = true;
        var replay = keptReplay = ToReplay(ResultLine());
        var context = EngineContext.Current;
        KeptAt = ReplayLibrary.Keep(context, replay);
        if (ReplayDrive.RecordTo is string path && ReplayFile.Save(path, replay) is string error) context.Log.Error(error);
        return replay;
    }

    [NotCopied] private Replay? keptReplay;

    // The line a headless drive prints, from what the level flow says now.
    internal string ResultLine()
    {
        var m = GameManagerScript.Live;
        if (m == null || (!m.iscomplete && !m.isfail)) return "";
        var outcome = m.iscomplete ? AutopilotOutcome.Complete : AutopilotOutcome.Failed;
        int stars = m.iscomplete ? DriveRecorder.Live?.Result?.Stars ?? 0 : 0;
        var log = DriveRecorder.Live?.log;
        // A failed drive names the failure and where the bus stood, as the headless drive's line does.
        string note = m.iscomplete ? "" : AutopilotRun.Where("fail-zone", endPosition);
        return new AutopilotResult(outcome, level, bus, Seconds, note, Stars: stars, Reversed: backwards.Metres, Collisions: log?.collisions, RedLights: log?.redLights).Line;
    }

    protected override void OnCreated()
    {
        // The scene is built between frames: what the clock and the preferences hold now is what the drive starts from.
        (clockTime, accumulator) = EngineContext.Current.Time.Clock;
        preferences = EngineContext.Current.Preferences.Snapshot();
        startedUtc = DateTime.UtcNow;
    }

    protected override void OnFirstFrame() => BeginFrame();

    protected override void OnPhysicsStep() => BeginFrame();

    protected override void OnFrame() => BeginFrame();

    protected override void OnLateFrame()
    {
        // Kept a frame after the end, once the level flow has rated the drive.
        if (Stopped)
        {
            if (!kept && ReplayDrive.KeepsDrives) Keep();
            return;
        }
        BeginFrame();
        if (car != null) tape.Sample(ReplayRecord.LateFrame, car.driverInput, ReplaySwitches.Read(car, body));
        if (body != null) backwards.Frame(body.Transform);
        if (GameManagerScript.Live is { } m && (m.iscomplete || m.isfail)) Stop();
    }

    public void AtStep(VKD_CarControllerV3_1 vehicle)
    {
        if (Stopped || vehicle != car) return;
        BeginFrame();
        tape.Sample(ReplayRecord.Step, vehicle.driverInput, ReplaySwitches.Read(vehicle, body));
    }

    public void AtFrame(VKD_CarControllerV3_1 vehicle)
    {
        if (Stopped || vehicle != car) return;
        BeginFrame();
        tape.Sample(ReplayRecord.ControllerFrame, vehicle.driverInput, ReplaySwitches.Read(vehicle, body));
    }

    /// <summary>The workshop changed the bus's set-up in the middle of the drive: the next sample carries the new one.</summary>
    public void SetUpChanged()
    {
        if (!Stopped && car != null) tape.SetUp(ReplaySetUp.Capture(car));
    }

    public void Pressed(VKD_CarControllerV3_1 vehicle, DriverAction action)
    {
        if (!Stopped && vehicle == car) tape.Press(action);
    }

    private void BeginFrame()
    {
        int frame = Time.frameCount;
        if (Stopped || frame == lastFrame) return;
        lastFrame = frame;
        tape.BeginFrame(EngineContext.Current.Time.frameDeltaTime, body != null ? PoseHash.Of(body.Transform) : null);
    }

    /// <summary>Ends the tape here; the bus's pose now is the drive's final pose.</summary>
    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        if (body == null) return;
        finalPose = PoseHash.Text(PoseHash.Of(body.Transform));
        endPosition = body.Transform.Position;
    }

    /// <summary>The drive so far, with its result line when one is known.</summary>
    public Replay ToReplay(string resultLine = "")
    {
        if (!Stopped) Stop();
        return new Replay
        {
            Level = level,
            Bus = bus,
            Seed = seed,
            RecordedUtc = startedUtc,
            ClockTime = clockTime,
            PhysicsAccumulator = accumulator,
            ResultLine = resultLine,
            FinalPose = finalPose,
            Seconds = (float)tape.Seconds,
            FrameCount = tape.Frames,
            Preferences = new Dictionary<string, PreferenceValue>(preferences),
            Tape = tape.ToArray(),
        };
    }

    /// <summary>Simulated seconds on the tape.</summary>
    public float Seconds => (float)tape.Seconds;
}
