using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// Plays a recorded drive back in the driving scene: the host takes each frame's length from it (<see cref="NextFrame"/>),
/// and at the moments the recorder sampled the bus it writes the same driver inputs and switches back and
/// presses the same switches, with the bus's own drivers kept off. Every checkpoint on the tape is compared
/// with the bus's pose; the first that differs stops the playing with <see cref="OutOfStep"/>.
/// </summary>
public sealed class ReplayPlayer : Behaviour, IDriverInputTap
{
    protected override int StepOrder => VehicleStepOrder.Driver - 1000;

    public VKD_CarControllerV3_1? car;
    public RigidBody? body;

    [NotCopied] private Replay? replay;
    [NotCopied] private ReplayTapeReader? reader;

    public Replay? Replay => replay;

    public bool ReplacesDrivers => true;

    /// <summary>True once the tape has no more frames, or the drive went out of step.</summary>
    public bool Finished => reader == null || reader.OutOfStep != null || reader.AtEnd;

    /// <summary>Why the drive no longer follows the tape; null while it does.</summary>
    public string? OutOfStep => reader?.OutOfStep;

    /// <summary>Simulated seconds played so far.</summary>
    public float Seconds => (float)(reader?.Seconds ?? 0);

    public int Frame => reader?.Frame ?? 0;

    public void Play(Replay recorded)
    {
        replay = recorded;
        reader = new ReplayTapeReader(recorded.Tape);
        // The scene is being built: the clock goes back to where the recording's scene found it.
        EngineContext.Current.Time.SetClock(recorded.ClockTime, recorded.PhysicsAccumulator);
    }

    /// <summary>The length of the next frame on the tape, without taking it; null when none is left.</summary>
    public float? PeekFrame() => reader?.PeekFrame();

    /// <summary>Simulated seconds the whole tape covers.</summary>
    public float Length => replay?.Seconds ?? 0f;

    protected override void OnFirstFrame()
    {
        // The pause keys answer the player's keyboard and the window's focus, neither of which drives a replay.
        if (FindFirst<PauseKeys>() is { } keys) keys.Enabled = false;
    }

    /// <summary>The length of the next frame to run; false when the tape is over (or out of step).</summary>
    public bool NextFrame(out float delta)
    {
        delta = 0f;
        if (reader == null || !reader.NextFrame(out delta, out uint? checkpoint)) return false;
        if (checkpoint is uint expected && body != null && (uint)PoseHash.Of(body.Transform) != expected)
        {
            reader.Fail("the bus is not where the recorded drive had it");
            return false;
        }
        return true;
    }

    protected override void OnLateFrame() => Apply(ReplayRecord.LateFrame);

    public void AtStep(VKD_CarControllerV3_1 vehicle)
    {
        if (vehicle == car) Apply(ReplayRecord.Step);
    }

    public void AtFrame(VKD_CarControllerV3_1 vehicle)
    {
        if (vehicle == car) Apply(ReplayRecord.ControllerFrame);
    }

    public void Pressed(VKD_CarControllerV3_1 vehicle, DriverAction action)
    {
        // The presses on the tape are made by Apply itself; nothing else drives this bus.
    }

    private void Apply(int kind)
    {
        if (reader == null || car == null || !reader.NextSample(kind)) return;
        car.WriteDriverInput(reader.Input);
        if (reader.SetUp is { } setUp) ReplaySetUp.Apply(car, setUp);
        ReplaySwitches.Apply(reader.Switches, car, body);
        for (int i = 0; i < reader.ActionCount; i++)
        {
            switch (reader.Action(i))
            {
                case DriverAction.EngineStartOrStop: car.KillOrStartEngine(); break;
                case DriverAction.GearUp: car.GearShiftUp(); break;
                case DriverAction.GearDown: car.GearShiftDown(); break;
            }
        }
    }
}
