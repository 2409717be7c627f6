using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>The colour of the on-screen gauges' scales, kept between levels under the game's own key.</summary>
public static class DashboardColour
{
    public const string PreferenceKey = "citybus.dashboardColour";

    public static Color Saved => VKD_PlayerPrefsX_1.GetColor(PreferenceKey, Color.White);

    public static void Save(Color colour) => VKD_PlayerPrefsX_1.SetColor(PreferenceKey, new Color(colour.r, colour.g, colour.b, 1f));
}
