using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The keyboard in the driving scene: the pause keys, and the arrow keys and Enter on every panel (pause,
/// completion, failure, the workshop, the settings over the pause card), with Escape closing the workshop
/// and the settings.
/// </summary>
public static class GamePlayKeys
{
    public static void Build(GameManagerScript manager, Workshop workshop)
    {
        var obj = new SceneObject("Keyboard");
        var pause = obj.AddComponent<PauseKeys>();
        var keys = obj.AddComponent<MenuKeyboard>();
        pause.manager = manager;
        pause.keyboard = keys;
        pause.workshopPanel = workshop.panel;
        var canvasRoot = manager.pause_Panel?.Transform.Parent;
        if (canvasRoot != null) keys.focusFrame = MenuKeyboard.FocusFrame(canvasRoot);
        keys.screens.Add(Screen(manager.pause_Panel, "Resume"));
        if (canvasRoot != null)
        {
            var settings = PauseSettingsPanel.Build(canvasRoot, manager.pause_Panel, keys);
            keys.screens.Add(settings);
            pause.settingsPanel = settings.panel;
        }
        keys.screens.Add(Screen(manager.complete_Panel, GamePlayPanels.NextButtonName));
        keys.screens.Add(Screen(manager.faild_Panel, "Restart"));
        var close = FindButton(workshop.panel, WorkshopPanel.CloseButtonName);
        keys.screens.Add(new MenuKeyboard.Screen { panel = workshop.panel, back = close });
    }

    // Escape on these panels is the pause keys' (resume) or nothing: the panel's own buttons leave it.
    private static MenuKeyboard.Screen Screen(SceneObject? panel, string first) =>
        new() { panel = panel, first = FindButton(panel, first) };

    private static Button? FindButton(SceneObject? panel, string name)
    {
        if (panel == null) return null;
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.SceneObject.Name == name) return button;
        return null;
    }
}
