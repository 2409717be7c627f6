using CityBus.Engine.Core;
using CityBus.Engine.UI;

namespace CityBus.Game.Content.Menu;

/// <summary>Shows a padlock instead of the caption while its button cannot be pressed: locked level tiles.</summary>
public sealed class LockedLook : Behaviour
{
    public Button? button;
    public SceneObject? lockIcon;
    public SceneObject? caption;

    private int shown = -1;

    protected override void OnFrame()
    {
        if (button == null) return;
        int locked = button.interactable ? 0 : 1;
        if (locked == shown) return;
        shown = locked;
        lockIcon?.SetActive(locked == 1);
        caption?.SetActive(locked == 0);
    }
}
