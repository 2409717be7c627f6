using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Content.Gameplay;

/// <summary>Shows a colour picker's colour on an image, every frame (a colour copy, nothing made).</summary>
public sealed class ColorSwatch : Behaviour
{
    public VKD_ColorPickerBySliders_1? picker;
    public Image? swatch;

    protected override void OnLateFrame()
    {
        if (picker != null && swatch != null) swatch.color = picker.color;
    }
}
