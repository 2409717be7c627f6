using CityBus.Engine.Core;
using CityBus.Engine.Storage;

namespace CityBus.Game.Game;

/// <summary>
/// Every integer key of the saved progress, in one place, with the rules for reading them. A missing key
/// reads 0 unless the key says otherwise here.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Level to play in the driving scene: 0..9 pick-up and drop-off, 10..29 parking.</summary>
    public const string Level = "level";

    /// <summary>Bus to drive: 0, 1 or 2.</summary>
    public const string SelectedBus = "SelectedBus";

    /// <summary>Highest pick-up and drop-off level that may be started (0..10).</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";

    /// <summary>Highest parking level that may be started (10..30); seeded to 10 by the first parking level button.</summary>
    public const string ParkingLevelsUnlocked = "LevelsUnlocked_1";

    /// <summary>Coin balance.</summary>
    public const string Winscore = "Winscore";

    /// <summary>Bus 1 is owned when this reads <see cref="Bus1OwnedValue"/>.</summary>
    public const string BuyBus1 = "BuyBus1";

    /// <summary>Bus 2 is owned when this reads <see cref="Bus2OwnedValue"/> (2, not 1).</summary>
    public const string BuyBus2 = "BuyBus2";

    /// <summary>1: the menu opens the level after <see cref="Level"/> at its next start.</summary>
    public const string Isnext = "Isnext";

    /// <summary>Which layout the next press of control change selects: 0 touch buttons, otherwise the steering wheel.</summary>
    public const string ChaneControl = "ChaneControl";

    /// <summary>Any value but 0 suppresses every advertising show call; hides still run.</summary>
    public const string RemoveAD = "RemoveAD";

    /// <summary>Non-zero selects the tilt layout when the vehicle settings select mobile control.</summary>
    public const string ControllerType = "ControllerType";

    /// <summary>Appended to a vehicle object's name: 1 gives that vehicle's horn source the siren clip.</summary>
    public const string SirenAttachedSuffix = "SirenAttached";

    public const int LevelCount = 30;
    public const int LastPickDropLevel = 9;
    public const int FirstParkingLevel = 10;
    public const int LastParkingLevel = 29;
    public const int BusCount = 3;

    /// <summary>Value <see cref="ParkingLevelsUnlocked"/> is seeded with: the first parking level is open.</summary>
    public const int ParkingUnlockSeed = FirstParkingLevel;

    public const int CompletionReward = 300;
    public const int Bus1Price = 800;
    public const int Bus2Price = 2000;
    public const int Bus1OwnedValue = 1;
    public const int Bus2OwnedValue = 2;

    /// <summary>Levels 0..9 are pick-up and drop-off levels; the rest are parking levels.</summary>
    public static bool IsPickDropLevel(int level) => level <= LastPickDropLevel;

    /// <summary>True unless "RemoveAD" holds a value other than 0.</summary>
    public static bool AdsAllowed => Preferences.GetInt(RemoveAD) == 0;

    /// <summary>Bus 0 is always owned; bus 1 when "BuyBus1" is 1; bus 2 only when "BuyBus2" is exactly 2.</summary>
    public static bool OwnsBus(int bus) => bus switch
    {
        0 => true,
        1 => Preferences.GetInt(BuyBus1) == Bus1OwnedValue,
        2 => Preferences.GetInt(BuyBus2) == Bus2OwnedValue,
        _ => false,
    };

    /// <summary>The key that says whether the vehicle object <paramref name="vehicleName"/> carries a siren.</summary>
    public static string SirenAttachedKey(string vehicleName) => vehicleName + SirenAttachedSuffix;

    /// <summary>True only when the vehicle's siren key holds exactly 1.</summary>
    public static bool SirenAttached(string vehicleName) => Preferences.GetInt(SirenAttachedKey(vehicleName)) == 1;

    /// <summary>The coin balance; a negative one (no purchase makes one, so only a damaged or hand-edited save) reads 0 with one error line.</summary>
    public static int ReadCoins()
    {
        int coins = Preferences.GetInt(Winscore);
        if (coins >= 0) return coins;
        EngineContext.Current.Preferences.ReportOnce(Winscore, $"Saved coin balance {coins} (key \"{Winscore}\") is negative; reading 0.");
        return 0;
    }

    /// <summary>
    /// The highest open pick-up and drop-off level. Completing a level only ever raises it from 0, so a
    /// negative value comes from a damaged or hand-edited save; it reads 0 (level 0 open) with one error line
    /// rather than locking every level for good.
    /// </summary>
    public static int ReadLevelsUnlocked() => ReadAtLeast(LevelsUnlocked, 0);

    /// <summary>
    /// The highest open parking level, or 0 while the key is missing (before a parking button seeds it). A
    /// stored value under the seed reads as the seed with one error line: the first parking level is open.
    /// </summary>
    public static int ReadParkingLevelsUnlocked() =>
        Preferences.HasKey(ParkingLevelsUnlocked) ? ReadAtLeast(ParkingLevelsUnlocked, ParkingUnlockSeed) : 0;

    private static int ReadAtLeast(string key, int least)
    {
        int value = Preferences.GetInt(key);
        if (value >= least) return value;
        EngineContext.Current.Preferences.ReportOnce(key, $"Saved unlocked level {value} (key \"{key}\") is under {least}; reading {least}.");
        return least;
    }

    /// <summary>Adds to the balance, stopping at the largest one a save holds rather than wrapping round to a negative one.</summary>
    public static void AddCoins(int amount) =>
        Preferences.SetInt(Winscore, (int)Math.Clamp((long)ReadCoins() + amount, 0, int.MaxValue));

    /// <summary>
    /// The stored level, or 0 with one error line when a damaged or hand-edited save holds a value outside
    /// 0..29 (it would otherwise index past the scene's level list).
    /// </summary>
    public static int ReadLevel() => ReadIndex(Level, LevelCount, "level");

    /// <summary>The stored bus, or 0 with one error line when the save holds a value outside 0..2.</summary>
    public static int ReadSelectedBus() => ReadIndex(SelectedBus, BusCount, "bus");

    private static int ReadIndex(string key, int count, string what)
    {
        int value = Preferences.GetInt(key);
        if (value >= 0 && value < count) return value;
        if (!AlreadyReported(key, value))
            Log.Error($"Saved {what} {value} (key \"{key}\") is outside 0..{count - 1}; using {what} 0.");
        return 0;
    }

    // The driving scene's builder, its set-up and the level flow each read the level and the bus while one
    // scene loads; a damaged value is said once per scene, not once per reader.
    private static readonly ContextSlot<(Scene? Scene, int Value)> LevelReport = new(), BusReport = new();

    private static bool AlreadyReported(string key, int value)
    {
        var report = key == Level ? LevelReport : BusReport;
        var scene = EngineContext.Current.ActiveScene;
        if (scene != null && report.Value.Value == value && ReferenceEquals(report.Value.Scene, scene)) return true;
        report.Value = (scene, value);
        return false;
    }
}
