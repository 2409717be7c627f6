using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Customization;

/// <summary>
/// The customizer menu: four sub-menus (wheels, configuration, steering assistances, colours) whose widgets act
/// on the registry's active player vehicle. Every widget's change event calls the handler named for it with the
/// widget itself; <see cref="CheckUIs"/> brings the widgets back in line with the vehicle. The menu keeps no
/// vehicle state of its own.
/// </summary>
public sealed class VKD_CustomizerExample_1 : Behaviour
{
    private static readonly ContextSlot<VKD_CustomizerExample_1?> instance = new();

    public SceneObject? wheelsMenu;
    public SceneObject? configurationMenu;
    public SceneObject? steeringAssistancesMenu;
    public SceneObject? colorsMenu;

    /// <summary>Camber, degrees.</summary>
    public Slider? frontCamber;
    public Slider? rearCamber;

    /// <summary>Suspension travel, metres.</summary>
    public Slider? frontSuspensionDistances;
    public Slider? rearSuspensionDistances;

    public Slider? frontSuspensionDampers;
    public Slider? rearSuspensionDampers;
    public Slider? frontSuspensionSprings;
    public Slider? rearSuspensionSprings;

    public Slider? gearShiftingThreshold;
    public Slider? clutchThreshold;

    public Toggle? TCS;
    public Toggle? ABS;
    public Toggle? ESP;
    public Toggle? SH;
    public Toggle? counterSteering;

    /// <summary>Shown by the menu; nothing reads or writes it.</summary>
    public Toggle? steeringSensitivity;

    public Toggle? NOS;
    public Toggle? turbo;
    public Toggle? exhaustFlame;
    public Toggle? revLimiter;
    public Toggle? clutchMargin;

    /// <summary>The automatic gearbox (a shared setting).</summary>
    public Toggle? transmission;

    public InputField? maxSpeed;
    public InputField? maxBrake;
    public InputField? maxTorque;

    /// <summary>The selected index is the controller's drive layout (0 FWD, 1 RWD, 2 AWD).</summary>
    public Dropdown? drivetrainMode;

    /// <summary>The scene's menu; the first one found when none has been stored.</summary>
    public static VKD_CustomizerExample_1? Instance
    {
        get
        {
            if (instance.Value == null || !instance.Value.IsAlive) instance.Value = FindFirst<VKD_CustomizerExample_1>();
            return instance.Value;
        }
    }

    private static VKD_CarControllerV3_1? Vehicle
    {
        get
        {
            var vehicle = VKD_SceneManager_1.Instance.activePlayerVehicle;
            return vehicle != null && vehicle.IsAlive ? vehicle : null;
        }
    }

    protected override void OnFirstFrame() => CheckUIs();

    // ----- menu control -----

    /// <summary>Shows one sub-menu; a second tap on the open one closes it.</summary>
    public void OpenMenu(SceneObject activeMenu)
    {
        if (activeMenu.ActiveSelf)
        {
            activeMenu.SetActive(false);
            return;
        }
        CloseAllMenus();
        activeMenu.SetActive(true);
    }

    public void CloseAllMenus()
    {
        wheelsMenu?.SetActive(false);
        configurationMenu?.SetActive(false);
        steeringAssistancesMenu?.SetActive(false);
        colorsMenu?.SetActive(false);
    }

    public void SetCustomizationMode(bool state)
    {
        var vehicle = Vehicle;
        if (vehicle == null) return;
        VKD_Customization_1.SetCustomizationMode(vehicle, state);
        if (state) CheckUIs();
    }

    public void SaveStats() => VKD_Customization_1.SaveStats(Vehicle);

    public void LoadStats()
    {
        VKD_Customization_1.LoadStats(Vehicle);
        CheckUIs();
    }

    /// <summary>The menu has no reference vehicle to reset to: it only shows the vehicle as it is.</summary>
    public void ResetStats() => CheckUIs();

    public void RepairCar() => VKD_Customization_1.Repair(Vehicle);

    // ----- widget handlers -----

    public void SetFrontCambersBySlider(Slider slider) => VKD_Customization_1.SetFrontCambers(Vehicle, slider.value);
    public void SetRearCambersBySlider(Slider slider) => VKD_Customization_1.SetRearCambers(Vehicle, slider.value);

    public void TogglePreviewSmokeByToggle(Toggle toggle) => VKD_Customization_1.SetSmokeParticle(Vehicle, toggle.isOn);
    public void TogglePreviewExhaustFlameByToggle(Toggle toggle) => VKD_Customization_1.SetExhaustFlame(Vehicle, toggle.isOn);

    public void SetSmokeColorByColorPicker(VKD_ColorPickerBySliders_1 colorPicker) => VKD_Customization_1.SetSmokeColor(Vehicle, 0, colorPicker.color);
    public void SetHeadlightColorByColorPicker(VKD_ColorPickerBySliders_1 colorPicker) => VKD_Customization_1.SetHeadlightsColor(Vehicle, colorPicker.color);

    /// <summary>Entry k of the wheel list, k the slider value with its fraction cut off.</summary>
    public void ChangeWheelsBySlider(Slider slider)
    {
        var list = VKD_ChangableWheels_1.Instance;
        if (list == null) return;
        int k = (int)slider.value;
        // A slider whose range runs past the list has nothing to offer there.
        if (k < 0 || k >= list.wheels.Length) return;
        VKD_Customization_1.ChangeWheels(Vehicle, list.wheels[k].wheel);
    }

    public void SetFrontSuspensionTargetsBySlider(Slider slider) => VKD_Customization_1.SetFrontSuspensionsTargetPos(Vehicle, slider.value);
    public void SetRearSuspensionTargetsBySlider(Slider slider) => VKD_Customization_1.SetRearSuspensionsTargetPos(Vehicle, slider.value);
    public void SetAllSuspensionTargetsByButton(float targetPosition) => VKD_Customization_1.SetAllSuspensionsTargetPos(Vehicle, targetPosition);

    public void SetFrontSuspensionDistancesBySlider(Slider slider) => VKD_Customization_1.SetFrontSuspensionsDistances(Vehicle, slider.value);
    public void SetRearSuspensionDistancesBySlider(Slider slider) => VKD_Customization_1.SetRearSuspensionsDistances(Vehicle, slider.value);

    public void SetGearShiftingThresholdBySlider(Slider slider) =>
        VKD_Customization_1.SetGearShiftingThreshold(Vehicle, Maths.Clamp(slider.value, 0.5f, 0.95f));

    public void SetClutchThresholdBySlider(Slider slider) =>
        VKD_Customization_1.SetClutchThreshold(Vehicle, Maths.Clamp(slider.value, 0.1f, 0.9f));

    /// <summary>Index 0, 1, 2 pick FWD, RWD, AWD; any other index does nothing.</summary>
    public void SetDriveTrainModeByDropdown(Dropdown dropdown)
    {
        switch (dropdown.value)
        {
            case 0: VKD_Customization_1.SetDrivetrainMode(Vehicle, VKD_CarControllerV3_1.WheelType.FWD); break;
            case 1: VKD_Customization_1.SetDrivetrainMode(Vehicle, VKD_CarControllerV3_1.WheelType.RWD); break;
            case 2: VKD_Customization_1.SetDrivetrainMode(Vehicle, VKD_CarControllerV3_1.WheelType.AWD); break;
        }
    }

    public void SetCounterSteeringByToggle(Toggle toggle) => VKD_Customization_1.SetCounterSteering(Vehicle, toggle.isOn);
    public void SetNOSByToggle(Toggle toggle) => VKD_Customization_1.SetNOS(Vehicle, toggle.isOn);
    public void SetTurboByToggle(Toggle toggle) => VKD_Customization_1.SetTurbo(Vehicle, toggle.isOn);
    public void SetExhaustFlameByToggle(Toggle toggle) => VKD_Customization_1.SetUseExhaustFlame(Vehicle, toggle.isOn);
    public void SetRevLimiterByToggle(Toggle toggle) => VKD_Customization_1.SetRevLimiter(Vehicle, toggle.isOn);
    public void SetClutchMarginByToggle(Toggle toggle) => VKD_Customization_1.SetClutchMargin(Vehicle, toggle.isOn);

    public void SetFrontSuspensionsSpringForceBySlider(Slider slider) =>
        VKD_Customization_1.SetFrontSuspensionsSpringForce(Vehicle, Maths.Clamp(slider.value, 10000f, 100000f));

    public void SetRearSuspensionsSpringForceBySlider(Slider slider) =>
        VKD_Customization_1.SetRearSuspensionsSpringForce(Vehicle, Maths.Clamp(slider.value, 10000f, 100000f));

    public void SetFrontSuspensionsSpringDamperBySlider(Slider slider) =>
        VKD_Customization_1.SetFrontSuspensionsSpringDamper(Vehicle, Maths.Clamp(slider.value, 1000f, 10000f));

    public void SetRearSuspensionsSpringDamperBySlider(Slider slider) =>
        VKD_Customization_1.SetRearSuspensionsSpringDamper(Vehicle, Maths.Clamp(slider.value, 1000f, 10000f));

    /// <summary>The typed top speed (200 when it is no number); the field then shows what the vehicle took.</summary>
    public void SetMaximumSpeedByInputField(InputField inputField)
    {
        VKD_Customization_1.SetMaximumSpeed(Vehicle, StringToFloat(inputField.text, 200f));
        if (Vehicle is { } vehicle) inputField.text = Number(vehicle.maxspeed);
    }

    public void SetMaximumTorqueByInputField(InputField inputField)
    {
        VKD_Customization_1.SetMaximumTorque(Vehicle, StringToFloat(inputField.text, 2000f));
        if (Vehicle is { } vehicle) inputField.text = Number(vehicle.engineTorque);
    }

    public void SetMaximumBrakeByInputField(InputField inputField)
    {
        VKD_Customization_1.SetMaximumBrake(Vehicle, StringToFloat(inputField.text, 2000f));
        if (Vehicle is { } vehicle) inputField.text = Number(vehicle.brakeTorque);
    }

    public void SetESP(Toggle toggle) => VKD_Customization_1.SetESP(Vehicle, toggle.isOn);
    public void SetABS(Toggle toggle) => VKD_Customization_1.SetABS(Vehicle, toggle.isOn);
    public void SetTCS(Toggle toggle) => VKD_Customization_1.SetTCS(Vehicle, toggle.isOn);
    public void SetSH(Toggle toggle) => VKD_Customization_1.SetSH(Vehicle, toggle.isOn);
    public void SetSHStrength(Slider slider) => VKD_Customization_1.SetSHStrength(Vehicle, slider.value);
    public void SetTransmission(Toggle toggle) => VKD_Customization_1.SetTransmission(toggle.isOn);

    /// <summary>The text as a decimal number (either decimal mark), or <paramref name="defaultValue"/> when it is none.</summary>
    public static float StringToFloat(string stringValue, float defaultValue)
    {
        var text = (stringValue ?? "").Trim().Replace(',', '.');
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : defaultValue;
    }

    // ----- widget sync -----

    /// <summary>
    /// Shows the vehicle's values in the widgets without calling their handlers (a sync must not feed the
    /// widgets' own clamps back into the vehicle). Widgets the scene lacks are left out.
    /// </summary>
    public void CheckUIs()
    {
        var vehicle = Vehicle;
        if (vehicle == null) return;
        var frontLeft = vehicle.FrontLeftWheelCollider;
        var rearLeft = vehicle.RearLeftWheelCollider;
        Show(frontCamber, frontLeft?.camber);
        Show(rearCamber, rearLeft?.camber);
        var front = frontLeft?.wheelCollider;
        var rear = rearLeft?.wheelCollider;
        Show(frontSuspensionDistances, front?.suspensionDistance);
        Show(rearSuspensionDistances, rear?.suspensionDistance);
        Show(frontSuspensionDampers, front?.suspensionSpring.damper);
        Show(rearSuspensionDampers, rear?.suspensionSpring.damper);
        Show(frontSuspensionSprings, front?.suspensionSpring.spring);
        Show(rearSuspensionSprings, rear?.suspensionSpring.spring);
        Show(gearShiftingThreshold, vehicle.gearShiftingThreshold);
        Show(clutchThreshold, vehicle.clutchInertia);

        Show(TCS, vehicle.TCS);
        Show(ABS, vehicle.ABS);
        Show(ESP, vehicle.ESP);
        Show(SH, vehicle.steeringHelper);
        Show(counterSteering, vehicle.applyCounterSteering);
        Show(NOS, vehicle.useNOS);
        Show(turbo, vehicle.useTurbo);
        Show(exhaustFlame, vehicle.useExhaustFlame);
        Show(revLimiter, vehicle.useRevLimiter);
        Show(clutchMargin, vehicle.useClutchMarginAtFirstGear);
        Show(transmission, vehicle.VKDSettings.useAutomaticGear);

        maxSpeed?.SetTextWithoutNotify(Number(vehicle.maxspeed));
        maxBrake?.SetTextWithoutNotify(Number(vehicle.brakeTorque));
        maxTorque?.SetTextWithoutNotify(Number(vehicle.engineTorque));
        drivetrainMode?.SetValueWithoutNotify((int)vehicle._wheelTypeChoise);
    }

    /// <summary>General number notation: 220 shows as 220, 0.5 as 0.5.</summary>
    private static string Number(float value) => value.ToString("G", CultureInfo.InvariantCulture);

    private static void Show(Slider? slider, float? value)
    {
        if (slider != null && value is float v) slider.SetValueWithoutNotify(v);
    }

    private static void Show(Toggle? toggle, bool value) => toggle?.SetIsOnWithoutNotify(value);
}
