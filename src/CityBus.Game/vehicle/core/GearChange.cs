using System.Collections;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// One gear change as a sequence routine: the gas is cut and the clutch opens at once while the clunk plays
/// on this change's own voice, and the new gear applies after the shifting delay. The controller keeps a few
/// of them, each with its sequence and voice made at set-up, and runs a free one at each change, so shifting
/// all drive long allocates nothing; changes that overlap still each have their own voice.
/// </summary>
internal sealed class GearChange : IEnumerator
{
    private readonly VKD_CarControllerV3_1 car;
    private readonly Sequence sequence;
    private int gear;
    private int step;

    internal GearChange(VKD_CarControllerV3_1 car, AudioSource? voice)
    {
        this.car = car;
        sequence = new Sequence(car);
        Voice = voice;
    }

    /// <summary>The source this change's clunk plays on; made when first needed if the vehicle had no clips at set-up.</summary>
    internal AudioSource? Voice { get; set; }

    /// <summary>Still changing, or its clunk still sounding.</summary>
    internal bool Busy => sequence.IsRunning || (Voice is { IsAlive: true, isPlaying: true });

    internal void Start(int toGear)
    {
        gear = toGear;
        step = 0;
        Current = null;
        car.StartSequence(sequence, this);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (step++)
        {
            case 0:
                Current = car.BeginGearChange(this, gear);
                return true;
            case 1:
                Current = null;
                car.EndGearChange(gear);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => step = 0;
}
