using CityBus.Engine.Animation;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

// The timed sequences: every stop's boarding sequence, driven by its row of BoardingSequences, and the
// parking bay's. Each is made once, with its waits, when the bus is set up and run again at every stop, so a
// stop allocates nothing.
public sealed partial class PlayerScript
{
    private static readonly WaitSeconds DoorWait = Wait.Seconds(BoardingSequences.DoorDelay);
    private static readonly WaitSeconds ParkingWait = Wait.Seconds(BoardingSequences.ParkingDelay);

    [NotCopied] private BoardingRun? boardingRun;
    [NotCopied] private ParkingRun? parkingRun;

    private void MakeSequences()
    {
        boardingRun = new BoardingRun(this);
        parkingRun = new ParkingRun(this);
        PrepareSchedule(nameof(SideCameOnOff));
    }

    /// <summary>One stop's boarding sequence (its name in logs: <see cref="BoardingSequence.SequenceName"/>).</summary>
    private void Delay_Stop(BoardingSequence stop) => (boardingRun ??= new BoardingRun(this)).Start(stop);

    /// <summary>The parking bay: the level completes a moment after the bus has stopped in it.</summary>
    private void Time_Delay() => (parkingRun ??= new ParkingRun(this)).Start();

    private sealed class BoardingRun(PlayerScript bus) : ReusableSequence(bus)
    {
        // The walk's length of every stop, made with the sequence.
        private readonly Dictionary<float, WaitSeconds> walks = WalkWaits();
        private BoardingSequence? stop;

        private static Dictionary<float, WaitSeconds> WalkWaits()
        {
            var waits = new Dictionary<float, WaitSeconds>();
            foreach (var row in BoardingSequences.All) waits.TryAdd(row.T, Wait.Seconds(row.T));
            return waits;
        }

        internal void Start(BoardingSequence row)
        {
            stop = row;
            Start();
        }

        protected override bool RunStep(int index, out object? wait)
        {
            var row = stop!;
            switch (index)
            {
                case 0:
                    wait = DoorWait;
                    return true;
                case 1:
                    bus.OpenAndWalk(row);
                    wait = walks.TryGetValue(row.T, out var walk) ? walk : Wait.Seconds(row.T);
                    return true;
                default:
                    bus.EndStop(row);
                    wait = null;
                    return false;
            }
        }
    }

    private sealed class ParkingRun(PlayerScript bus) : ReusableSequence(bus)
    {
        protected override bool RunStep(int index, out object? wait)
        {
            wait = ParkingWait;
            if (index == 0) return true;
            GameManagerScript.Live?.Complete();
            return false;
        }
    }

    private void OpenAndWalk(BoardingSequence stop)
    {
        SetDoorOpen(true);
        foreach (var list in stop.Walk)
            foreach (var walker in list(this))
                walker.GetComponent<WayPointScript>()?.PrisnorMove();
    }

    private void EndStop(BoardingSequence stop)
    {
        if (stop.Kind == StopKind.LastDrop)
        {
            GameManagerScript.Live?.Complete();
            Schedule(nameof(SideCameOnOff), stop.S);
        }
        else
        {
            int riders = 0;
            foreach (var list in stop.Show)
                foreach (var rider in list(this))
                {
                    // Closing and releasing once per rider is what the stops were tuned with; the repeats
                    // only set the same states again.
                    rider.SetActive(true);
                    SetDoorOpen(false);
                    if (stop.ControlsWithRiders) Control_Buttons?.SetActive(true);
                    Schedule(nameof(SideCameOnOff), stop.S);
                    riders++;
                }
            if (stop.ReleaseWithoutRiders) Schedule(nameof(SideCameOnOff), stop.S);
            else if (riders == 0)
            {
                // A stop whose riders are missing from the scene would hold the bus for ever.
                SetDoorOpen(false);
                Schedule(nameof(SideCameOnOff), stop.S);
            }
        }

        foreach (var list in stop.Hide)
            foreach (var walker in list(this))
                walker.SetActive(false);
    }

    // The door in use is looked up each time, as the bus index is the manager's.
    private void SetDoorOpen(bool open)
    {
        int bus = GameManagerScript.Live?.Busno ?? 0;
        if (bus < 0 || bus >= Doorss.Count) return;
        Doorss[bus].GetComponent<Animator>()?.SetBool(DoorOpen, open);
    }
}
