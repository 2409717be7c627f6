using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Settings;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Scenes.VehicleTest;

/// <summary>Shows what the test bus takes from the driver, so the controls can be checked by eye.</summary>
internal sealed class VehicleTestReadout : Behaviour
{
    private const float Interval = 0.1f;

    public VKD_CarControllerV3_1? vehicle;
    public Label? label;

    private float untilNext;
    private string shown = "";

    protected override void OnFrame()
    {
        untilNext -= Time.unscaledDeltaTime;
        if (untilNext > 0f || vehicle == null || label == null) return;
        untilNext = Interval;
        string text = Describe(vehicle);
        // Rebuilt ten times a second and handed on only when it changed, so an idle readout costs nothing.
        if (text == shown) return;
        shown = text;
        label.text = text;
    }

    internal static string Describe(VKD_CarControllerV3_1 car) =>
        $"gas {car.gasInput:0.00}   brake {car.brakeInput:0.00}   steer {car.steerInput:+0.00;-0.00}   hand brake {OnOff(car.handbrakeInput > 0.5f)}\n" +
        $"engine {OnOff(car.engineRunning)}   low beam {OnOff(car.lowBeamHeadLightsOn)}   high beam {OnOff(car.highBeamHeadLightsOn)}   " +
        $"indicators {car.indicatorsOn}   {Speed(car.speed)}";

    private static string Speed(float kmh)
    {
        bool mph = SpeedUnit.UsesMph(EngineContext.Current);
        return $"{SpeedUnit.Shown(kmh, mph):0}{SpeedUnit.Suffix(mph)}";
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}
