using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// One dashboard button: engine start, a driving aid, the lights, the indicators, gears, graphics quality
/// or slow motion, by <see cref="_buttonType"/>. A click acts on the registry's player vehicle; buttons
/// with an on/off state are then drawn bright when on and dimmed to a quarter when off. The look is
/// refreshed on click and on enable only, so a flag changed by the keyboard shows after the next one.
/// </summary>
public sealed class VKD_UIDashboardButton_1 : Behaviour
{
    public const float DimBrightness = 0.25f;

    public ButtonType _buttonType = ButtonType.Start;

    /// <summary>The gear lever among the button's children (gear type only), found on the first frame.</summary>
    public Scrollbar? gearSlider;

    /// <summary>Last lever position acted on: 0 drive, 1 neutral, 2 reverse.</summary>
    public int gearDirection;

    public enum ButtonType
    {
        Start = 0, ABS = 1, ESP = 2, TCS = 3, Headlights = 4, LeftIndicator = 5, RightIndicator = 6, Gear = 7,
        Low = 8, Med = 9, High = 10, SH = 11, GearUp = 12, GearDown = 13, HazardLights = 14, SlowMo = 15,
    }

    private static VKD_CarControllerV3_1? Player
    {
        get
        {
            var car = VKD_SceneManager_1.Instance.activePlayerVehicle;
            return car != null && car.IsAlive ? car : null;
        }
    }

    protected override void OnEnabled() => Check();

    protected override void OnFirstFrame()
    {
        if (_buttonType != ButtonType.Gear) return;
        var lever = GetComponentsInChildren<Scrollbar>(true);
        if (lever.Length == 0) return;
        gearSlider = lever[0];
        gearSlider.onValueChanged.AddListener(_ => ChangeGear());
    }

    public void OnClicked()
    {
        var car = Player;
        if (car == null) return;
        switch (_buttonType)
        {
            case ButtonType.Start: car.KillOrStartEngine(); break;
            case ButtonType.ABS: car.ABS = !car.ABS; break;
            case ButtonType.ESP: car.ESP = !car.ESP; break;
            case ButtonType.TCS: car.TCS = !car.TCS; break;
            case ButtonType.SH: car.steeringHelper = !car.steeringHelper; break;
            case ButtonType.Headlights: StepBeams(car); break;
            case ButtonType.LeftIndicator: car.indicatorsOn = Toggle(car.indicatorsOn, VKD_CarControllerV3_1.IndicatorsOn.Left); break;
            case ButtonType.RightIndicator: car.indicatorsOn = Toggle(car.indicatorsOn, VKD_CarControllerV3_1.IndicatorsOn.Right); break;
            case ButtonType.HazardLights: car.indicatorsOn = Toggle(car.indicatorsOn, VKD_CarControllerV3_1.IndicatorsOn.All); break;
            case ButtonType.Low: QualityLevels.SetQualityLevel(1); break;
            case ButtonType.Med: QualityLevels.SetQualityLevel(3); break;
            case ButtonType.High: QualityLevels.SetQualityLevel(5); break;
            case ButtonType.GearUp: car.GearShiftUp(); break;
            case ButtonType.GearDown: car.GearShiftDown(); break;
            case ButtonType.SlowMo: Time.timeScale = Time.timeScale == 0.2f ? 1f : 0.2f; break;
        }
        Check();
    }

    /// <summary>Draws the button bright when its state is on and dim when off (state buttons only).</summary>
    public void Check()
    {
        var image = GetComponent<Image>();
        var car = Player;
        if (image == null || car == null) return;
        bool on;
        switch (_buttonType)
        {
            case ButtonType.ABS: on = car.ABS; break;
            case ButtonType.ESP: on = car.ESP; break;
            case ButtonType.TCS: on = car.TCS; break;
            case ButtonType.SH: on = car.steeringHelper; break;
            case ButtonType.Headlights: on = car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn; break;
            default: return;
        }
        float b = on ? 1f : DimBrightness;
        image.color = new Color(b, b, b, 1f);
    }

    /// <summary>The gear lever moved: 0 drive (first gear), up to half neutral, beyond half reverse.</summary>
    public void ChangeGear()
    {
        var car = Player;
        if (car == null || gearSlider == null) return;
        int p = (int)MathF.Ceiling(gearSlider.value * 2f);
        if (p == gearDirection) return;
        gearDirection = p;
        car.semiAutomaticGear = true;
        switch (p)
        {
            case 2:
                car.ChangeGear(-1);
                car.NGear = false;
                break;
            case 1:
                car.NGear = true;
                break;
            default:
                car.ChangeGear(0);
                car.NGear = false;
                break;
        }
    }

    // Low beam first, then low and high, then all off; high beam alone goes off.
    private static void StepBeams(VKD_CarControllerV3_1 car)
    {
        if (!car.highBeamHeadLightsOn && car.lowBeamHeadLightsOn)
        {
            car.lowBeamHeadLightsOn = true;
            car.highBeamHeadLightsOn = true;
            return;
        }
        if (!car.lowBeamHeadLightsOn) car.lowBeamHeadLightsOn = true;
        if (car.highBeamHeadLightsOn)
        {
            car.lowBeamHeadLightsOn = false;
            car.highBeamHeadLightsOn = false;
        }
    }

    private static VKD_CarControllerV3_1.IndicatorsOn Toggle(VKD_CarControllerV3_1.IndicatorsOn current, VKD_CarControllerV3_1.IndicatorsOn wanted) =>
        current == wanted ? VKD_CarControllerV3_1.IndicatorsOn.Off : wanted;
}
