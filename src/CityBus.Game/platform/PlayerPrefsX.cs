using CityBus.Engine.Storage;

namespace CityBus.Game.Platform;

/// <summary>The highway template's typed-preference reader: booleans stored as the integers 0 and 1.</summary>
public static class PlayerPrefsX
{
    public static bool GetBool(string name, bool defaultValue = false) =>
        Preferences.HasKey(name) ? Preferences.GetInt(name) == 1 : defaultValue;

    public static void SetBool(string name, bool value) => Preferences.SetInt(name, value ? 1 : 0);
}
