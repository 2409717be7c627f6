using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Game.Game.Replay;
using CityBus.Game.Settings;

namespace CityBus.Game.Game;

/// <summary>
/// How much traffic the city has (the setting "citybus.traffic", or --traffic for one run) and the seed it
/// comes from (--seed, else the drive's own seed with the level's number: fixed for a headless drive, kept by
/// a replay), so a drive can be repeated exactly.
/// </summary>
public static class TrafficSettings
{
    public const string Key = "citybus.traffic";
    public const string Off = "off", Light = "light", Normal = "normal", Busy = "busy";

    public static readonly (string Value, string Caption)[] Choices = [(Off, "Off"), (Light, "Light"), (Normal, "Normal"), (Busy, "Busy")];

    private static readonly ContextSlot<string?> densityForRun = new();
    private static readonly ContextSlot<int?> seedForRun = new();

    /// <summary>A density for this run only, over the saved setting (the command line's --traffic); null for the setting.</summary>
    public static string? DensityForRun
    {
        get => densityForRun.Value;
        set => densityForRun.Value = value;
    }

    /// <summary>The seed of this run (the command line's --seed); null for each level's own.</summary>
    public static int? SeedForRun
    {
        get => seedForRun.Value;
        set => seedForRun.Value = value;
    }

    public static bool IsDensity(string? value) => Array.Exists(Choices, c => c.Value == value);

    /// <summary>The density in effect: this run's, else the saved one, else normal.</summary>
    public static string Density => DensityForRun ?? SettingRows.Traffic.Get(EngineContext.Current);

    /// <summary>Vehicles and walkers kept round the bus at a density.</summary>
    public static (int Vehicles, int Walkers) Counts(string density) => density switch
    {
        Off => (0, 0),
        Light => (12, 20),
        Busy => (60, 72),
        _ => (26, 40),
    };

    /// <summary>The seed of a level's traffic.</summary>
    public static int SeedFor(int level) => SeedForRun ?? DriveSeed.Current * 7919 + 1000 + level;
}
