using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Game.Vehicle.Customization;

/// <summary>A colour picker of three sliders (red, green, blue, each 0..1); the picked colour is opaque.</summary>
public sealed class VKD_ColorPickerBySliders_1 : Behaviour
{
    /// <summary>The picked colour.</summary>
    public Color color = Color.White;

    public Slider? redSlider;
    public Slider? greenSlider;
    public Slider? blueSlider;

    protected override void OnFrame() => ReadSliders();

    /// <summary>
    /// Takes the colour from the sliders now. A slider's change runs before this frame's update, so whatever
    /// acts on the change reads the colour through here first.
    /// </summary>
    public void ReadSliders() =>
        color = new Color(redSlider?.value ?? color.r, greenSlider?.value ?? color.g, blueSlider?.value ?? color.b, 1f);

    /// <summary>Puts the sliders (and the colour) at <paramref name="shown"/> without calling anything.</summary>
    public void Show(Color shown)
    {
        redSlider?.SetValueWithoutNotify(shown.r);
        greenSlider?.SetValueWithoutNotify(shown.g);
        blueSlider?.SetValueWithoutNotify(shown.b);
        ReadSliders();
    }
}
