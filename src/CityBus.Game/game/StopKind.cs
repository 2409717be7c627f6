namespace CityBus.Game.Game;

/// <summary>What a stop does after its walkers have walked.</summary>
public enum StopKind
{
    /// <summary>Passengers board: riders appear, the door closes, the bus is released.</summary>
    PickUp,

    /// <summary>One group gets off and another appears in the bus; then as a pick-up.</summary>
    MiddleDrop,

    /// <summary>The level's last stop: the level completes; the door stays open.</summary>
    LastDrop,
}
