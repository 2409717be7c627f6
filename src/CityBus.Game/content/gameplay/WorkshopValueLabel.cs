using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.UI;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Shows a workshop slider's value beside it: a number scaled and formatted with a unit, or the name of the
/// entry it picks. The text is made again only when the value changes, so a still slider allocates nothing.
/// </summary>
public sealed class WorkshopValueLabel : Behaviour
{
    public Slider? slider;
    public Label? label;

    /// <summary>Number format of the shown value (after <see cref="scale"/>).</summary>
    public string format = "0.0";

    public float scale = 1f;
    public string unit = "";

    /// <summary>When set, the value (fraction cut off) picks one of these names instead.</summary>
    public string[]? names;

    private float shown = float.NaN;

    protected override void OnFrame()
    {
        if (slider == null || label == null || slider.value == shown) return;
        shown = slider.value;
        if (names is { Length: > 0 })
        {
            label.text = names[Math.Clamp((int)shown, 0, names.Length - 1)];
            return;
        }
        label.text = (shown * scale).ToString(format, CultureInfo.InvariantCulture) + unit;
    }
}
