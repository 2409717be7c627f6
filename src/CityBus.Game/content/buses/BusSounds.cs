using CityBus.Engine.Core;
using CityBus.Game.Content.Audio;
using CityBus.Game.Game.Sound;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// What a bus sounds like: its diesel is an <see cref="EngineVoice"/> (the firing layers with their quieter,
/// duller overrun twins, <see cref="BusOverrunClips"/>, the intake and the turbo), fed by a
/// <see cref="BusSoundRig"/> that also gives it air brakes and suspension knocks; the controller keeps the
/// starter and the horn from the game's shared clip set, and a pitch range that spreads the bus's own engine
/// speeds over the clips' range. The controller's own layer mix is left silent (its audio type Off, no idle
/// clip): it steps down at half the engine's speed, where the voice rises smoothly with speed and load.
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
    public static BusSoundRig Fit(VKD_CarControllerV3_1 car, float pitchScale = 1f)
    {
        var clips = GameClips.Current;
        car.audioType = VKD_CarControllerV3_1.AudioType.Off;
        car.engineClipIdle = null;
        car.engineStartClip = clips.EngineStart;
        car.hornClip = clips.Horn;

        float tickOver = car.minEngineRPM * 0.8f;
        var voiceObject = new SceneObject("Engine Voice", car.Transform);
        var voice = voiceObject.AddComponent<EngineVoice>();
        var rig = car.SceneObject.AddComponent<BusSoundRig>();
        rig.car = car;
        rig.voice = voice;
        rig.tickOverRPM = tickOver;

        float rated = car.maxEngineRPM;
        if (rated <= tickOver) return rig;
        float perRPM = (RatedPitch - IdlePitch) / (rated - tickOver) * pitchScale;
        car.minEngineSoundPitch = IdlePitch * pitchScale - tickOver * perRPM;
        car.maxEngineSoundPitch = car.minEngineSoundPitch + 7000f * perRPM;
        return rig;
    }
}
