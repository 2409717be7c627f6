using CityBus.Engine.Core;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// The on-screen gauge cluster of the player vehicle: needles for engine speed, road speed, turbo, boost
/// reserve, engine heat and fuel, and the optional gauges shown only for vehicles with that feature.
/// A needle's turn about z is minus its deflection (degrees), so it swings clockwise from where its
/// parent puts the zero mark. It also keeps copies of the state lamps read (gear, aids, hand brake, lights).
/// </summary>
public sealed class VKD_DashboardInputs_1 : Behaviour
{
    public VKD_Settings_1? VKDSettingsInstance;

    public SceneObject? RPMNeedle, KMHNeedle;
    public SceneObject? turboGauge, turboNeedle, NOSGauge, NoSNeedle, heatGauge, heatNeedle, fuelGauge, fuelNeedle;

    /// <summary>Needle deflections this frame, degrees.</summary>
    public float RPMNeedleRotation, KMHNeedleRotation, BoostNeedleRotation, NoSNeedleRotation, heatNeedleRotation, fuelNeedleRotation;

    public float RPM, KMH;
    public int direction = 1;
    public float Gear;
    public bool changingGear, NGear;

    /// <summary>The aids acting now.</summary>
    public bool ABS, ESP;

    /// <summary>Hand brake above 0.1.</summary>
    public bool Park;

    /// <summary>Low or high beam on.</summary>
    public bool Headlights;

    public VKD_CarControllerV3_1.IndicatorsOn indicators = VKD_CarControllerV3_1.IndicatorsOn.Off;

    public VKD_Settings_1 VKDSettings => VKDSettingsInstance ??= VKD_Settings_1.Instance;

    protected override void OnFrame()
    {
        if (VKDSettings.uiType == VKD_Settings_1.UIType.None)
        {
            SceneObject.SetActive(false);
            Enabled = false;
            return;
        }
        var car = VKD_SceneManager_1.Instance.activePlayerVehicle;
        if (car == null || !car.IsAlive || !car.canControl || car.externalController) return;

        ShowWhen(NOSGauge, car.useNOS);
        ShowWhen(turboGauge, car.useTurbo);
        ShowWhen(heatGauge, car.useEngineHeat);
        ShowWhen(fuelGauge, car.useFuelConsumption);

        RPM = car.engineRPM;
        KMH = car.speed;
        direction = car.direction;
        Gear = car.currentGear;
        changingGear = car.changingGear;
        NGear = car.NGear;
        ABS = car.ABSAct;
        ESP = car.ESPAct;
        Park = car.handbrakeInput > 0.1f;
        Headlights = car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn;
        indicators = car.indicatorsOn;

        TurnSpeedNeedles(car);
        BoostNeedleRotation = car.turboBoost / 30f * 270f;
        NoSNeedleRotation = car.NoS / 100f * 270f;
        heatNeedleRotation = car.engineHeat / 110f * 270f;
        fuelNeedleRotation = car.fuelTank / car.fuelTankCapacity * 270f;

        Turn(turboNeedle, BoostNeedleRotation);
        Turn(NoSNeedle, NoSNeedleRotation);
        Turn(heatNeedle, heatNeedleRotation);
        Turn(fuelNeedle, fuelNeedleRotation);
    }

    /// <summary>
    /// The engine-speed and road-speed needles for <paramref name="car"/>. The cluster's own frame stops for a
    /// vehicle another controller drives; the game's readout turns them for such a vehicle through this.
    /// </summary>
    public void TurnSpeedNeedles(VKD_CarControllerV3_1 car)
    {
        RPMNeedleRotation = car.engineRPM / 50f;
        KMHNeedleRotation = car.speed * (VKDSettings.units == VKD_Settings_1.Units.MPH ? 0.62f : 1f);
        Turn(RPMNeedle, RPMNeedleRotation);
        Turn(KMHNeedle, KMHNeedleRotation);
    }

    private static void ShowWhen(SceneObject? gauge, bool shown)
    {
        if (gauge != null && gauge.ActiveSelf != shown) gauge.SetActive(shown);
    }

    private static void Turn(SceneObject? needle, float deflection)
    {
        if (needle == null) return;
        var e = needle.Transform.LocalEulerAngles;
        needle.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, -deflection);
    }
}
