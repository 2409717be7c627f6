namespace CityBus.Game.Content;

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
    private int shownSpeed = int.MinValue, shownGear = int.MinValue;

    protected override void OnFrame()
    {
        var active = car is { IsAlive: true } ? car : VKD_SceneManager_1.Instance?.activePlayerVehicle;
        if (active == null) return;
        if (active.externalController) gauges?.TurnSpeedNeedles(active);
        int kmh = (int)MathF.Round(MathF.Abs(active.speed));
        if (kmh != shownSpeed && speedLabel != null)
        {
            shownSpeed = kmh;
            speedLabel.text = SpeedText(kmh);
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
    private static readonly string[] speedTexts = Enumerable.Range(0, 400).Select(kmh => Format(kmh) + " km/h").ToArray();
    private static readonly string[] gearTexts = Enumerable.Range(0, 32).Select(gear => "D" + Format(gear)).ToArray();

    private static string SpeedText(int kmh) => (uint)kmh < speedTexts.Length ? speedTexts[kmh] : Format(kmh) + " km/h";

    private static string GearText(int gear) => (uint)gear < gearTexts.Length ? gearTexts[gear] : "D" + Format(gear);

    private static string Format(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
