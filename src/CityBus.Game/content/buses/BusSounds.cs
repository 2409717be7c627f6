namespace CityBus.Game.Content;

/// <summary>
/// What a bus sounds like: the diesel's three engine layers with their quieter, duller overrun twins
/// (<see cref="BusOverrunClips"/>), the idle, the starter and the horn from the game's shared clip set, and a
/// pitch range that spreads the bus's own engine speeds over the clips' range.
/// </summary>
public static class BusSounds
{
    /// <summary>Pitch at which the engine layers sound like a diesel at tick-over.</summary>
    public const float IdlePitch = 0.75f;

    /// <summary>Pitch at the rated engine speed: the clips were made to sound right up to about here.</summary>
    public const float RatedPitch = 1.7f;

    /// <summary>
    /// The vehicle's engine pitch runs over a fixed 0..7000 rpm scale whatever the engine; a bus engine rated at
    /// 2600 rpm would only ever use a sliver of it, so the range is widened to put tick-over (about 0.8 of
    /// <see cref="VKD_CarControllerV3_1.minEngineRPM"/>, where the idle feed balances) at <see cref="IdlePitch"/>
    /// and the rated speed at <see cref="RatedPitch"/>, both times <paramref name="pitchScale"/> (below 1 for a
    /// bigger, deeper engine). Call after the engine's speed range is set.
    /// </summary>
    public static void Fit(VKD_CarControllerV3_1 car, float pitchScale = 1f)
    {
        var clips = GameClips.Current;
        var overrun = BusOverrunClips.Current;
        car.audioType = VKD_CarControllerV3_1.AudioType.ThreeSource;
        car.autoCreateEngineOffSounds = false;
        car.engineClipLowOff = overrun.Low;
        car.engineClipMedOff = overrun.Medium;
        car.engineClipHighOff = overrun.High;
        car.engineStartClip = clips.EngineStart;
        car.engineClipIdle = clips.EngineIdle;
        car.engineClipLow = clips.EngineLow;
        car.engineClipMed = clips.EngineMedium;
        car.engineClipHigh = clips.EngineHigh;
        car.hornClip = clips.Horn;

        float tickOver = car.minEngineRPM * 0.8f;
        float rated = car.maxEngineRPM;
        if (rated <= tickOver) return;
        float perRPM = (RatedPitch - IdlePitch) / (rated - tickOver) * pitchScale;
        car.minEngineSoundPitch = IdlePitch * pitchScale - tickOver * perRPM;
        car.maxEngineSoundPitch = car.minEngineSoundPitch + 7000f * perRPM;
    }
}
