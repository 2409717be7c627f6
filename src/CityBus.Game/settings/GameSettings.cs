using CityBus.Engine.Core;

namespace CityBus.Game.Settings;

/// <summary>Puts every setting of <see cref="SettingRows.All"/> into effect, and finds settings by key.</summary>
public static class GameSettings
{
    /// <summary>Every key of ours starts with this, so none can clash with the game's progress keys.</summary>
    public const string KeyPrefix = "citybus.";

    /// <summary>Applies every setting's saved value (or default): once at start, after the preferences are chosen.</summary>
    public static void ApplyAll(EngineContext context)
    {
        foreach (var setting in SettingRows.Switches) setting.Apply(context);
        foreach (var setting in SettingRows.All) setting.Apply(context);
    }

    public static Setting? Find(string key)
    {
        foreach (var setting in SettingRows.All)
            if (setting.Key == key) return setting;
        return null;
    }

    /// <summary>The other key settings bound to the same key as <paramref name="setting"/> (a conflict to warn about).</summary>
    public static IEnumerable<KeySetting> Conflicts(EngineContext context, KeySetting setting)
    {
        var key = setting.Get(context);
        foreach (var other in SettingRows.All)
            if (other is KeySetting k && !ReferenceEquals(k, setting) && k.Get(context) == key) yield return k;
    }
}
