using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// One gear change: the gas is cut and the clutch opens at once while the clunk plays on this change's own
/// voice, and the new gear applies after the shifting delay. The controller keeps a few, with their voices made
/// at set-up, and runs a free one at each change, so shifting all drive long allocates nothing; changes that
/// overlap still each have their own voice.
/// </summary>
internal sealed class GearChange(VKD_CarControllerV3_1 car, AudioSource? voice) : ReusableSequence(car)
{
    private int gear;

    /// <summary>The source this change's clunk plays on; made when first needed if the vehicle had no clips at set-up.</summary>
    internal AudioSource? Voice { get; set; } = voice;

    /// <summary>Still changing, or its clunk still sounding.</summary>
    internal bool Busy => IsRunning || Voice is { IsAlive: true, isPlaying: true };

    internal void Start(int toGear)
    {
        gear = toGear;
        Start();
    }

    protected override bool RunStep(int index, out object? wait)
    {
        wait = null;
        if (index == 0)
        {
            wait = car.BeginGearChange(this, gear);
            return true;
        }
        car.EndGearChange(gear);
        return false;
    }
}
