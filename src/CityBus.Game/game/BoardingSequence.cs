using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>Picks one of the walker lists of a bus's <see cref="PlayerScript"/>.</summary>
public delegate List<SceneObject> WalkerList(PlayerScript bus);

/// <summary>
/// One stop's boarding sequence: after the door delay the door opens and the walk lists walk, T seconds
/// later the show lists appear (closing the door and scheduling the release S seconds on, once per rider)
/// and the hide lists are switched off. A last drop completes the level instead.
/// </summary>
public sealed record BoardingSequence
{
    public required string Tag { get; init; }
    public required StopKind Kind { get; init; }
    public required WalkerList[] Walk { get; init; }

    /// <summary>Seconds from the door opening to the riders appearing (or the level completing).</summary>
    public required float T { get; init; }

    /// <summary>Riders switched on at the end of the walk; empty at a last drop.</summary>
    public WalkerList[] Show { get; init; } = [];

    /// <summary>Seconds from the riders appearing to the bus's release.</summary>
    public required float S { get; init; }

    public required WalkerList[] Hide { get; init; }

    /// <summary>The driving controls come back with each rider, before the release ("Pick_Four").</summary>
    public bool ControlsWithRiders { get; init; }

    /// <summary>No riders to show: the release is scheduled once and the door stays open ("Pick_SevenB").</summary>
    public bool ReleaseWithoutRiders { get; init; }

    /// <summary>The stop accepts the bus at any heading ("Drop_Six").</summary>
    public bool AnyHeading { get; init; }

    /// <summary>The sequence's name as it shows in logs: "Delay_" and the tag.</summary>
    public string SequenceName => "Delay_" + Tag;
}
