namespace CityBus.Game.Game;

/// <summary>
/// The tags the levels put on the bus's trigger volumes, in the order a contact is compared with them:
/// the stop tags, the parking bay, then the voice-prompt points.
/// </summary>
public static class TriggerTags
{
    /// <summary>The 29 bus stops, in level order; each has one row in <see cref="BoardingSequences"/>.</summary>
    public static readonly IReadOnlyList<string> Stops = new[]
    {
        "Pick_One", "Drop_One", "Pick_Two", "Drop_Two", "Pick_Three", "Pick_ThreeA", "Drop_Three", "Drop_ThreeA",
        "Pick_Four", "Drop_Four", "Drop_FourA", "Pick_Five", "Pick_FiveA", "Drop_Five", "Pick_Six", "Drop_Six",
        "Pick_Seven", "Pick_SevenA", "Pick_SevenB", "Drop_Seven", "Pick_Eight", "Drop_Eight", "Drop_EightA",
        "Pick_Nine", "Pick_NineA", "Drop_Nine", "Drop_NineA", "Pick_Ten", "Drop_Ten",
    };

    public const string Parking = "Parking";

    /// <summary>The prompt points, by the prompt they play (see <see cref="VoicePrompt"/>).</summary>
    public static readonly IReadOnlyList<string> Prompts = new[]
    {
        "Turn_Left", "Turn_Right", "Continue_Straight", "Exit_Left", "Exit_Right", "Perfect_Park",
    };

    /// <summary>The prompt a prompt point plays, or null when the tag is no prompt point.</summary>
    public static VoicePrompt? PromptFor(string tag)
    {
        for (int i = 0; i < Prompts.Count; i++)
            if (Prompts[i] == tag) return (VoicePrompt)i;
        return null;
    }
}
