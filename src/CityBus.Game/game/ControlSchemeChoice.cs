using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game;

/// <summary>
/// The settings' choice of driving controls: two buttons, keyboard and touch. The choice is saved in the
/// game's own preference key and reaches the vehicles at once; the chosen button is drawn selected.
/// </summary>
public sealed class ControlSchemeChoice : Behaviour
{
    public Button? keyboardButton;
    public Button? touchButton;
    public Color selectedColor = UiTheme.Primary;
    public Color otherColor = UiTheme.Secondary;

    protected override void OnCreated()
    {
        keyboardButton?.onClick.AddListener(() => Choose(VKD_Settings_1.ControllerType.Keyboard));
        touchButton?.onClick.AddListener(() => Choose(VKD_Settings_1.ControllerType.Mobile));
    }

    protected override void OnEnabled() => Refresh();

    public void Choose(VKD_Settings_1.ControllerType type)
    {
        ControlScheme.Choose(EngineContext.Current, type);
        Refresh();
    }

    private void Refresh()
    {
        bool touch = ControlScheme.Resolve(EngineContext.Current) == VKD_Settings_1.ControllerType.Mobile;
        Paint(keyboardButton, !touch);
        Paint(touchButton, touch);
    }

    private void Paint(Button? button, bool selected)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.color = selected ? selectedColor : otherColor;
    }
}
