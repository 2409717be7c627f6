namespace CityBus.Game.Content;

/// <summary>
/// Speed and gear of the bus in use, whatever drives it (the player or the autopilot); for a bus another
/// controller drives it also turns the gauge needles, which the cluster leaves alone for such a bus. No
/// allocation unless the shown value changes.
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
            speedLabel.text = kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        }
        int gear = active.direction < 0 ? -1 : active.currentGear + 1;
        if (gear != shownGear && gearLabel != null)
        {
            shownGear = gear;
            gearLabel.text = gear < 0 ? "R" : !active.engineRunning ? "N" : "D" + gear.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
