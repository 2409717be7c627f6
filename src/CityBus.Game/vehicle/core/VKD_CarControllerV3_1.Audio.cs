namespace CityBus.Game;

// Vehicle sound: the standing sources made at set-up, the engine mix each physics step and the frame
// sounds (wind, brakes, horn). They do nothing yet.
public sealed partial class VKD_CarControllerV3_1
{
    private void SoundsInitialize() { }

    private void Sounds() { }

    private void EngineSounds() { }
}
