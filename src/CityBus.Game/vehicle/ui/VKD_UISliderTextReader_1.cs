using CityBus.Engine.Core;
using CityBus.Engine.UI;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>A label that shows a slider's value with one decimal ("0.3").</summary>
public sealed class VKD_UISliderTextReader_1 : Behaviour
{
    public Slider? slider;
    public Label? text;

    private float shownValue = float.NaN;

    protected override void OnCreated()
    {
        slider ??= GetComponentInParent<Slider>();
        text ??= GetComponentInChildren<Label>();
    }

    // The text is made again only when the value changes, so a still slider allocates nothing.
    protected override void OnFrame()
    {
        if (slider == null || text == null || slider.value == shownValue) return;
        shownValue = slider.value;
        text.text = shownValue.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }
}
