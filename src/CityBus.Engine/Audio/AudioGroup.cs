namespace CityBus.Engine.Audio;

/// <summary>
/// The volume groups of the mix. Every source belongs to one (effects unless tagged otherwise); the
/// mixer scales it by its group's volume and then by the master volume, so the player can turn the
/// music down without losing the engine, or the voice prompts up over the traffic.
/// </summary>
public enum AudioGroup
{
    /// <summary>The vehicle, doors, crashes, ambience: everything that is not music or speech.</summary>
    Effects,
    Music,
    /// <summary>Spoken prompts.</summary>
    Voice,
}
