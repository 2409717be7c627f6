using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Settings;

/// <summary>
/// One row of the settings panel: it shows its setting's value and turns presses of its buttons (and
/// drags of its slider) into changes of the setting. Every row of the panel is refreshed after any
/// change, since one change can show in other rows (a key taken from another action).
/// </summary>
public sealed class SettingRowView : Behaviour
{
    public Setting? setting;
    public Label? valueLabel;
    public Slider? slider;
    public Button? toggleButton;

    /// <summary>Shows another action bound to the same key.</summary>
    public Label? warning;

    /// <summary>The panel's rows, refreshed together.</summary>
    public SettingsPanelView? panel;

    private static readonly Color On = UiTheme.Success, Off = UiTheme.Secondary;

    protected override void OnEnabled() => Refresh();

    public void Changed()
    {
        if (panel != null) panel.RefreshAll();
        else Refresh();
    }

    public void Refresh()
    {
        if (setting == null) return;
        var context = EngineContext.Current;
        if (valueLabel != null) valueLabel.text = setting.Describe(context);
        if (slider != null && setting is SliderSetting s) slider.SetValueWithoutNotify(s.Get(context));
        if (toggleButton != null && setting is ToggleSetting t)
        {
            bool on = t.Get(context);
            if (toggleButton.GetComponent<Image>() is { } image) image.color = on ? On : Off;
        }
        if (warning != null && setting is KeySetting k)
        {
            string? other = null;
            foreach (var conflict in GameSettings.Conflicts(context, k))
            {
                other = conflict.Caption;
                break;
            }
            warning.text = other == null ? "" : "Also: " + other;
        }
    }
}

/// <summary>Holds a settings panel's rows together (refreshes), and its key capture.</summary>
public sealed class SettingsPanelView : Behaviour
{
    public List<SettingRowView> rows = new();
    public SettingsList? list;

    protected override void OnEnabled() => RefreshAll();

    public void RefreshAll()
    {
        foreach (var row in rows)
            if (row.IsAlive && row.SceneObject.ActiveInHierarchy) row.Refresh();
    }
}
