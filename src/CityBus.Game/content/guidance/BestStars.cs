using CityBus.Engine.Storage;

namespace CityBus.Game.Content.Guidance;

/// <summary>The best stars each level has been driven with, under the game's own keys ("citybus.stars." and the level index).</summary>
public static class BestStars
{
    public const string KeyPrefix = "citybus.stars.";

    // The levels' keys made once: the end of a level reads and writes its key.
    private static readonly string[] Keys = Enumerable.Range(0, Game.ProgressKeys.LevelCount).Select(MakeKey).ToArray();

    public static string Key(int level) => level >= 0 && level < Keys.Length ? Keys[level] : MakeKey(level);

    private static string MakeKey(int level) => KeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>0 for a level not yet completed, else 1 to 3.</summary>
    public static int Get(int level) => Math.Clamp(Preferences.GetInt(Key(level)), 0, 3);

    /// <summary>Keeps <paramref name="stars"/> when it beats the level's best.</summary>
    public static void Record(int level, int stars)
    {
        if (stars > Get(level)) Preferences.SetInt(Key(level), Math.Clamp(stars, 1, 3));
    }
}
