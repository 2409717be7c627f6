using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Services;
using CityBus.Game.Settings;

namespace CityBus.Game.Game;

/// <summary>
/// The driving scene's pause keys: Escape or the player's pause key opens the pause panel while the level
/// runs and closes it again; the window losing focus pauses too (a setting, on by default). While the
/// workshop or the settings are open Escape is theirs (it closes them), and the end-of-level panels ignore it.
/// Sits before the scene's <see cref="MenuKeyboard"/> on the same object, so it sees a key first.
/// </summary>
public sealed class PauseKeys : Behaviour
{
    public GameManagerScript? manager;
    public MenuKeyboard? keyboard;

    /// <summary>The workshop's panel: while it is up, Escape belongs to it.</summary>
    public SceneObject? workshopPanel;

    /// <summary>The settings over the pause card: while they are up, Escape goes back to the card.</summary>
    public SceneObject? settingsPanel;

    private bool hadFocus = true;

    /// <summary>True on the frame the player asks to pause or resume from the keyboard.</summary>
    public static bool PauseRequested(EngineContext context) =>
        context.Input.GetKeyDown(KeyCode.Escape) || context.Input.GetKeyDown(KeyBindings.Pause.Get(context))
        || context.Input.Gamepad.GetButtonDown(GamepadButton.Start);

    protected override void OnFrame()
    {
        if (manager == null || (keyboard != null && keyboard.suspended)) return;
        var context = EngineContext.Current;
        bool running = !manager.iscomplete && !manager.isfail;
        bool focus = context.Application.HasFocus;
        bool lostFocus = hadFocus && !focus;
        hadFocus = focus;
        if (lostFocus && running && !manager.IsPaused && SettingRows.PauseOnFocusLoss.Get(context))
        {
            manager.GamePlay_Fun("Pause");
            return;
        }
        if (!running || !PauseRequested(context)) return;
        if (workshopPanel != null && workshopPanel.ActiveInHierarchy) return;
        if (settingsPanel != null && settingsPanel.ActiveInHierarchy) return;
        manager.GamePlay_Fun(manager.IsPaused ? "Resume" : "Pause");
    }
}
