using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// Blinks the arrows of the indicator buttons in step with the player vehicle's indicator lamps (lit for
/// the first half of each second of its indicator timer), so the driver sees from the dashboard which
/// way is signalled; the hazard picture blinks while all four flash.
/// </summary>
public sealed class IndicatorTellTales : Behaviour
{
    public Image? leftArrow, rightArrow, hazard;

    /// <summary>Colour of a lit tell-tale; an unlit one shows it at <see cref="unlitAlpha"/>.</summary>
    public Color leftColor = UiTheme.Success, rightColor = UiTheme.Success, hazardColor = UiTheme.Danger;

    public float unlitAlpha = 0.4f;

    protected override void OnFrame()
    {
        var car = VKD_SceneManager_1.Instance.activePlayerVehicle;
        var on = car != null && car.IsAlive ? car.indicatorsOn : VKD_CarControllerV3_1.IndicatorsOn.Off;
        // The lamps restart the timer each second; a vehicle without lamps lets it run on, hence the repeat.
        bool phase = car != null && Maths.Repeat(car.indicatorTimer, 1f) < 0.5f;
        bool all = on == VKD_CarControllerV3_1.IndicatorsOn.All;
        Paint(leftArrow, leftColor, phase && (all || on == VKD_CarControllerV3_1.IndicatorsOn.Left));
        Paint(rightArrow, rightColor, phase && (all || on == VKD_CarControllerV3_1.IndicatorsOn.Right));
        Paint(hazard, hazardColor, !all || phase);
    }

    private void Paint(Image? image, Color lit, bool shown)
    {
        if (image == null) return;
        image.color = shown ? lit : new Color(lit.r, lit.g, lit.b, lit.a * unlitAlpha);
    }
}
