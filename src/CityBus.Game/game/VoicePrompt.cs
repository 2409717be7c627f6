namespace CityBus.Game.Game;

/// <summary>The spoken prompts, numbered as the clips of <see cref="AudioManager._audioclip"/>.</summary>
public enum VoicePrompt
{
    TurnLeft = 0,
    TurnRight = 1,
    ContinueStraight = 2,
    ExitLeft = 3,
    ExitRight = 4,
    PerfectPark = 5,
    GateOpen = 6,
}
