using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Game.Game;

namespace CityBus.Game.Settings;

/// <summary>
/// Waits for the key the player wants for an action: the next bindable key pressed is taken, Escape
/// gives up. While it waits, the menu keyboard is held off, so the key pressed is not also a menu move.
/// </summary>
public sealed class KeyCapture : Behaviour
{
    public MenuKeyboard? keyboard;

    private KeySetting? waitingFor;
    private SettingRowView? row;
    private int startedFrame;

    /// <summary>The setting waiting for its key, or null.</summary>
    public KeySetting? WaitingFor => waitingFor;

    public void Begin(KeySetting setting, SettingRowView view)
    {
        waitingFor = setting;
        row = view;
        startedFrame = Time.frameCount;
        if (keyboard != null) keyboard.suspended = true;
        if (view.valueLabel != null) view.valueLabel.text = "Press a key…";
    }

    protected override void OnFrame()
    {
        // The press that opened the capture (Enter, a click) is not the key being asked for.
        if (waitingFor == null || Time.frameCount <= startedFrame) return;
        if (FrameInput.GetKeyDown(KeyCode.Escape))
        {
            End();
            return;
        }
        foreach (var key in KeyNames.Bindable)
        {
            if (!FrameInput.GetKeyDown(key)) continue;
            waitingFor.Set(EngineContext.Current, key);
            End();
            return;
        }
    }

    protected override void OnDisabled() => End();

    private void End()
    {
        waitingFor = null;
        // Released a frame later, so the key that ended the capture does not also move the highlight.
        if (keyboard != null) keyboard.ResumeNextFrame();
        row?.Changed();
        row = null;
    }
}
