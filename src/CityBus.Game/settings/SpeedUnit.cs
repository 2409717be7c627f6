using CityBus.Engine.Core;

namespace CityBus.Game.Settings;

/// <summary>
/// Speeds as the player chose to read them (the "Speed in" setting): every gauge and readout asks here,
/// so switching to mph shows at once everywhere. The physics and the rules keep km/h.
/// </summary>
public static class SpeedUnit
{
    public const string Kmh = "kmh", Mph = "mph";

    public const float MphPerKmh = 0.621371f;

    public static bool UsesMph(EngineContext context) => SettingRows.SpeedUnits.Get(context) == Mph;

    /// <summary>A speed in km/h in the chosen unit.</summary>
    public static float Shown(float kmh, bool mph) => mph ? kmh * MphPerKmh : kmh;

    public static string Suffix(bool mph) => mph ? " mph" : " km/h";
}
