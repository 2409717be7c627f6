using System.Collections;
using CityBus.Engine.Animation;
using CityBus.Engine.Core;

namespace CityBus.Game.Game;

// The timed sequences: every stop's boarding sequence, driven by its row of BoardingSequences, and the
// parking bay's.
public sealed partial class PlayerScript
{
    /// <summary>One stop's boarding sequence (its name in logs: <see cref="BoardingSequence.SequenceName"/>).</summary>
    private IEnumerator Delay_Stop(BoardingSequence stop)
    {
        yield return Wait.Seconds(BoardingSequences.DoorDelay);

        SetDoorOpen(true);
        foreach (var list in stop.Walk)
            foreach (var walker in list(this))
                walker.GetComponent<WayPointScript>()?.PrisnorMove();
        yield return Wait.Seconds(stop.T);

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

    /// <summary>The parking bay: the level completes a moment after the bus has stopped in it.</summary>
    private IEnumerator Time_Delay()
    {
        yield return Wait.Seconds(BoardingSequences.ParkingDelay);
        GameManagerScript.Live?.Complete();
    }

    // The door in use is looked up each time, as the bus index is the manager's.
    private void SetDoorOpen(bool open)
    {
        int bus = GameManagerScript.Live?.Busno ?? 0;
        if (bus < 0 || bus >= Doorss.Count) return;
        Doorss[bus].GetComponent<Animator>()?.SetBool(DoorOpen, open);
    }
}
