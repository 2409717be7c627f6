using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Settings;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Speed and gear of the bus in use, whatever drives it (the player or the autopilot); for a bus another
/// controller drives it also turns the gauge needles, which the cluster leaves alone for such a bus. No
/// allocation once each shown value has been seen.
/// </summary>
public sealed class DriveReadout : Behaviour
{
    public Label? speedLabel;
    public Label? gearLabel;
    public Label? hintLabel;
    /// <summary>The bus in use, set by the scene when the level starts; else the registered player vehicle.</summary>
    public VKD_CarControllerV3_1? car;
    public VKD_DashboardInputs_1? gauges;

    /// <summary>The speedometer's numbered scales in km/h and in mph; the one of the chosen unit is shown.</summary>
    public SceneObject? kmhScale, mphScale;

    private int shownSpeed = int.MinValue, shownGear = int.MinValue;
    private bool mph, unitShown;

    protected override void OnFrame()
    {
        var active = car is { IsAlive: true } ? car : VKD_SceneManager_1.Instance?.activePlayerVehicle;
        if (active == null) return;
        if (active.externalController) gauges?.TurnSpeedNeedles(active);
        bool wantMph = SpeedUnit.UsesMph(EngineContext.Current);
        if (wantMph != mph || !unitShown)
        {
            mph = wantMph;
            unitShown = true;
            shownSpeed = int.MinValue;
            kmhScale?.SetActive(!mph);
            mphScale?.SetActive(mph);
        }
        int speed = (int)MathF.Round(SpeedUnit.Shown(MathF.Abs(active.speed), mph));
        if (speed != shownSpeed && speedLabel != null)
        {
            shownSpeed = speed;
            speedLabel.text = SpeedText(speed, mph);
        }
        int gear = active.direction < 0 ? -1 : active.currentGear + 1;
        if (gear != shownGear && gearLabel != null)
        {
            shownGear = gear;
            gearLabel.text = gear < 0 ? "R" : !active.engineRunning ? "N" : GearText(gear);
        }
    }

    // The texts are made once, with the class (before the first drive), and kept for every readout: they
    // never change, so the readout allocates nothing while the speed goes up and down.
    private static readonly string[] kmhTexts = Texts(400, n => Format(n) + SpeedUnit.Suffix(false));
    private static readonly string[] mphTexts = Texts(400, n => Format(n) + SpeedUnit.Suffix(true));
    private static readonly string[] gearTexts = Texts(32, n => "D" + Format(n));

    private static string[] Texts(int count, Func<int, string> text) => Enumerable.Range(0, count).Select(text).ToArray();

    private static string SpeedText(int speed, bool mph)
    {
        var texts = mph ? mphTexts : kmhTexts;
        return (uint)speed < texts.Length ? texts[speed] : Format(speed) + SpeedUnit.Suffix(mph);
    }

    private static string GearText(int gear) => (uint)gear < gearTexts.Length ? gearTexts[gear] : "D" + Format(gear);

    private static string Format(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
