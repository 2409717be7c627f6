using CityBus.Engine.Core;
using CityBus.Game.Content.Controls;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Driving scenes that open on the dashboard strip, for screenshots: "gameplay-dashboard" with the strip
/// open, and "gameplay-dashboard-manual" with the gearbox made manual (the workshop's "Automatic" switched
/// off), the strip open and one press of gear up.
/// </summary>
public static class DashboardViews
{
    public static readonly (string Scene, bool Manual, string[] Presses)[] Views =
    {
        ("gameplay-dashboard", false, new[] { DashboardButtons.ToggleName }),
        ("gameplay-dashboard-manual", true, new[] { DashboardButtons.ToggleName, "Gear Up" }),
    };

    public static void Register(EngineContext context)
    {
        foreach (var (scene, manual, presses) in Views)
            context.Scenes.Register(scene, s =>
            {
                GamePlayScene.Build(s);
                if (manual) VKD_Customization_1.SetTransmission(false);
                new SceneObject("Showcase").AddComponent<WorkshopShowcase>().presses = presses;
            });
    }
}
