using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;
using CityBus.Game.Settings;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The settings list over the pause panel: the pause card's Settings button opens it, Done (or Escape)
/// goes back to the pause card. Every change takes effect at once in the level being driven (volumes,
/// quality, the window, units, the hint, the keys).
/// </summary>
public static class PauseSettingsPanel
{
    public const string PanelName = "Pause Settings Panel";
    public const string OpenButtonName = "Settings";
    public const string DoneButtonName = "Settings Done";

    /// <summary>Builds the panel over <paramref name="canvasRoot"/> and its button on the pause card; returns its keyboard screen.</summary>
    public static MenuKeyboard.Screen Build(Transform canvasRoot, SceneObject? pausePanel, MenuKeyboard keys)
    {
        var panel = MenuWidgets.ModalPage(canvasRoot, PanelName);
        var card = MenuWidgets.Card(panel.Transform, "SETTINGS", 1560f, 1000f).Transform;
        SettingsPanel.Build(card, UiPlace.At(0f, 40f, 1440f, SettingsPanel.RowHeight * 8f), keys);
        var done = UiFactory.Button(card, DoneButtonName, "DONE", UiPlace.Anchored(Anchors.Bottom, 0f, 36f, 420f, 96f), ButtonStyle.Primary, 44f);
        done.onClick.AddListener(() => panel.SetActive(false));

        Button? open = null;
        if (pausePanel?.Transform.Find("Card") is { } pauseCard)
        {
            open = UiFactory.Button(pauseCard, OpenButtonName, "Settings", UiPlace.At(200f, -70f, 340f, 86f), ButtonStyle.Primary, 36f);
            open.onClick.AddListener(() => panel.SetActive(true));
        }
        // Leaving the level (Resume, Restart, Home) never leaves the list up behind it.
        pausePanel?.AddComponent<ClosesWithPanel>().other = panel;
        return new MenuKeyboard.Screen { panel = panel, back = done, first = done };
    }
}

/// <summary>Hides <see cref="other"/> when this object is hidden.</summary>
public sealed class ClosesWithPanel : Behaviour
{
    public SceneObject? other;

    protected override void OnDisabled() => other?.SetActive(false);
}
