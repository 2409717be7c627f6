namespace CityBus.Game.Content;

/// <summary>Speed and gear of the bus in use, on screen until the dashboard takes over; no allocation unless the shown value changes.</summary>
public sealed class DriveReadout : Behaviour
{
    public Label? speedLabel;
    public Label? gearLabel;
    public Label? hintLabel;
    public VKD_CarControllerV3_1? car;
    private int shownSpeed = int.MinValue, shownGear = int.MinValue;

    protected override void OnFrame()
    {
        var active = VKD_SceneManager_1.Instance?.activePlayerVehicle ?? car;
        if (active == null) return;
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
