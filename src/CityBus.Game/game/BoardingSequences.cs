namespace CityBus.Game.Game;

/// <summary>The boarding sequence of every stop tag, one row per tag, in the order of <see cref="TriggerTags.Stops"/>.</summary>
public static class BoardingSequences
{
    /// <summary>Seconds from the bus stopping to the door opening, at every stop.</summary>
    public const float DoorDelay = 2.5f;

    /// <summary>Seconds from entering the parking bay to completion.</summary>
    public const float ParkingDelay = 2f;

    public static readonly IReadOnlyList<BoardingSequence> All = new[]
    {
        PickUp("Pick_One", p => p.level_1_Pessangers, 12, p => p.level_1_Bus_Pessangers, 5),
        LastDrop("Drop_One", 8, 3, p => p.level_1_Bus_Pessangers),
        PickUp("Pick_Two", p => p.level_2_Pessangers, 13, p => p.level_2_Bus_Pessangers, 5),
        LastDrop("Drop_Two", 8, 3, p => p.level_2_Bus_Pessangers),
        PickUp("Pick_Three", p => p.level_3_Pessangers, 12, p => p.level_3_Bus_Pessangers, 5),
        PickUp("Pick_ThreeA", p => p.level_3A_Pessangers, 10, p => p.level_3A_Bus_Pessangers, 6.5f),
        MiddleDrop("Drop_Three", p => p.level_3_Bus_Pessangers, 10, p => p.level_3A_Bus_Pessangers, 7),
        LastDrop("Drop_ThreeA", 10, 3, p => p.level_3A_Bus_Pessangers),
        PickUp("Pick_Four", p => p.level_4_Pessangers, 12, p => p.level_4_Bus_Pessangers, 7, controlsWithRiders: true),
        MiddleDrop("Drop_Four", p => p.level_4A_Bus_Pessangers, 12, p => p.level_4_Bus_Pessangers, 7),
        LastDrop("Drop_FourA", 10, 3, p => p.level_4_Bus_Pessangers),
        PickUp("Pick_Five", p => p.level_5_Pessangers, 12, p => p.level_5_Bus_Pessangers, 7),
        PickUp("Pick_FiveA", p => p.level_5A_Pessangers, 12, p => p.level_5A_Bus_Pessangers, 7),
        LastDrop("Drop_Five", 8, 3, p => p.level_5_Bus_Pessangers, p => p.level_5A_Bus_Pessangers),
        PickUp("Pick_Six", p => p.level_6_Pessangers, 12, p => p.level_6_Bus_Pessangers, 7),
        LastDrop("Drop_Six", 8, 3, p => p.level_6_Bus_Pessangers) with { AnyHeading = true },
        PickUp("Pick_Seven", p => p.level_7_Pessangers, 12, p => p.level_7_Bus_Pessangers, 7),
        PickUp("Pick_SevenA", p => p.level_7A_Pessangers, 12, p => p.level_7A_Bus_Pessangers, 7),
        PickUpWithoutRiders("Pick_SevenB", p => p.level_7B_Pessangers, 12, 7),
        LastDrop("Drop_Seven", 10, 3, p => p.level_7A_Bus_Pessangers),
        PickUp("Pick_Eight", p => p.level_8_Pessangers, 10, p => p.level_8_Bus_Pessangers, 7),
        MiddleDrop("Drop_Eight", p => p.level_8_Bus_Pessangers, 10, p => p.level_8A_Bus_Pessangers, 7),
        LastDrop("Drop_EightA", 8, 3, p => p.level_8A_Bus_Pessangers),
        PickUp("Pick_Nine", p => p.level_9_Pessangers, 10, p => p.level_9_Bus_Pessangers, 7),
        PickUp("Pick_NineA", p => p.level_9A_Pessangers, 10, p => p.level_9A_Bus_Pessangers, 7),
        // The group that got off is shown and hidden again: it ends switched off, the door closed.
        MiddleDrop("Drop_Nine", p => p.level_9_Bus_Pessangers, 10, p => p.level_9_Bus_Pessangers, 7),
        LastDrop("Drop_NineA", 8, 3, p => p.level_9A_Bus_Pessangers),
        PickUp("Pick_Ten", p => p.level_10_Pessangers, 10, p => p.level_10_Bus_Pessangers, 7),
        LastDrop("Drop_Ten", 8, 7, p => p.level_10_Bus_Pessangers),
    };

    /// <summary>The row of a stop tag, or null when the tag is no stop.</summary>
    public static BoardingSequence? Find(string tag)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].Tag == tag) return All[i];
        return null;
    }

    // Passengers walking to the bus are switched off once the riders have appeared.
    private static BoardingSequence PickUp(string tag, WalkerList walk, float t, WalkerList show, float s, bool controlsWithRiders = false) =>
        new() { Tag = tag, Kind = StopKind.PickUp, Walk = [walk], T = t, Show = [show], S = s, Hide = [walk], ControlsWithRiders = controlsWithRiders };

    private static BoardingSequence PickUpWithoutRiders(string tag, WalkerList walk, float t, float s) =>
        new() { Tag = tag, Kind = StopKind.PickUp, Walk = [walk], T = t, S = s, Hide = [walk], ReleaseWithoutRiders = true };

    private static BoardingSequence MiddleDrop(string tag, WalkerList walk, float t, WalkerList show, float s) =>
        new() { Tag = tag, Kind = StopKind.MiddleDrop, Walk = [walk], T = t, Show = [show], S = s, Hide = [walk] };

    // At a last drop the riders that got off are the ones switched off.
    private static BoardingSequence LastDrop(string tag, float t, float s, params WalkerList[] walk) =>
        new() { Tag = tag, Kind = StopKind.LastDrop, Walk = walk, T = t, S = s, Hide = walk };
}
