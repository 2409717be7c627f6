using CityBus.Engine.Storage;

namespace CityBus.Game.Game;

/// <summary>The player's guidance choices, kept under the game's own keys: subtitles for the voice prompts, and the map's orientation.</summary>
public static class GuidanceSettings
{
    /// <summary>1 (the default) shows a subtitle under each voice prompt, 0 hides them.</summary>
    public const string SubtitlesKey = "citybus.subtitles";

    /// <summary>1 keeps north at the top of the corner map; 0 (the default) turns the map with the bus, heading up.</summary>
    public const string NorthUpKey = "citybus.minimap.northUp";

    public static bool Subtitles
    {
        get => Preferences.GetInt(SubtitlesKey, 1) != 0;
        set => Preferences.SetInt(SubtitlesKey, value ? 1 : 0);
    }

    public static bool NorthUp
    {
        get => Preferences.GetInt(NorthUpKey, 0) != 0;
        set => Preferences.SetInt(NorthUpKey, value ? 1 : 0);
    }
}
