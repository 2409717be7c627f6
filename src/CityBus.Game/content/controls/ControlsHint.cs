using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Settings;

namespace CityBus.Game.Content.Controls;

/// <summary>
/// The line of driving keys over the gauges, on a dark band so it reads over any road. It names the
/// keys the player bound (a remapped throttle shows its new key) and hides when the "Show the controls
/// hint" setting is off; the driving camera hides the whole strip in the driver's seat.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const string BandName = "Keys Band";

    public Label? label;
    public SceneObject? band;

    private readonly KeyCode[] shown = new KeyCode[Keys.Length];
    private bool? wasOn;

    private static readonly KeySetting[] Keys =
    {
        KeyBindings.Throttle, KeyBindings.Brake, KeyBindings.SteerLeft, KeyBindings.SteerRight,
        KeyBindings.Handbrake, KeyBindings.Camera, KeyBindings.Pause,
    };

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var context = EngineContext.Current;
        bool on = SettingRows.ControlsHint.Get(context);
        if (on != wasOn)
        {
            wasOn = on;
            band?.SetActive(on);
        }
        if (!on || label == null) return;
        bool changed = label.text.Length == 0;
        for (int i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i].Get(context);
            if (key == shown[i]) continue;
            shown[i] = key;
            changed = true;
        }
        if (changed) label.text = Describe(shown);
    }

    /// <summary>The hint for keys in the order of <see cref="Keys"/>.</summary>
    internal static string Describe(KeyCode[] k) =>
        $"{KeyNames.Name(k[0])}/{KeyNames.Name(k[1])} drive and brake   ·   {KeyNames.Name(k[2])}/{KeyNames.Name(k[3])} steer   ·   {KeyNames.Name(k[4])} hand brake   ·   " +
        $"{KeyNames.Name(k[5])} camera   ·   {KeyNames.Name(k[6])} pause   ·   drag: look round";
}
