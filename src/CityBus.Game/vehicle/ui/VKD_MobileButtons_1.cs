using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// The touch input router: every frame it lays out the controls of the chosen touch scheme (buttons, tilt
/// or steering wheel), collects their values and writes them into the registry's active player vehicle.
/// It works only with the mobile controller type; otherwise it hides every touch control once and stops.
/// Keep it outside the controls' own container: hidden controls then still send their zeros, so a bus
/// released after a stop does not drive on with the pedal it had when the controls went away.
/// </summary>
public sealed class VKD_MobileButtons_1 : Behaviour
{
    public VKD_Settings_1? VKDSettingsInstance;

    public VKD_UIController_1? gasButton;

    /// <summary>A second throttle control, added to the first.</summary>
    public VKD_UIController_1? gradualGasButton;

    /// <summary>Moved onto the left button's place in the tilt layout.</summary>
    public VKD_UIController_1? brakeButton;

    public VKD_UIController_1? leftButton;
    public VKD_UIController_1? rightButton;
    public VKD_UISteeringWheelController_1? steeringWheel;
    public VKD_UIController_1? handbrakeButton;

    /// <summary>Boost of the button layouts; shown only for vehicles that have boost.</summary>
    public VKD_UIController_1? NOSButton;

    /// <summary>Boost of the steering-wheel layout.</summary>
    public VKD_UIController_1? NOSButtonSteeringWheel;

    /// <summary>The gear control; this component only hides it.</summary>
    public SceneObject? gearButton;

    /// <summary>Held, it sets the vehicle's high beam.</summary>
    public VKD_UIController_1? headLightsButton;

    public float gasInput, brakeInput, leftInput, rightInput, steeringWheelInput, handbrakeInput;

    /// <summary>Boost factor, 1..2.5.</summary>
    public float NOSInput = 1f;

    /// <summary>Tilt steering value.</summary>
    public float gyroInput;

    /// <summary>
    /// The brake button's place at start, as its anchored position in its parent (canvas units) rather
    /// than in window pixels, so a window resized meanwhile still puts the button back where it belongs.
    /// </summary>
    public Vector3 orgBrakeButtonPos;

    /// <summary>
    /// A touch scheme chosen in this scene (the level's control-change button); while set it stands in for
    /// the settings' <c>mobileController</c>, which the button must not write.
    /// </summary>
    public VKD_Settings_1.MobileController? sceneScheme;

    public VKD_Settings_1 VKDSettings => VKDSettingsInstance ??= VKD_Settings_1.Instance;

    /// <summary>The touch scheme laid out: this scene's choice, else the settings'.</summary>
    public VKD_Settings_1.MobileController Scheme => sceneScheme ?? VKDSettings.mobileController;

    /// <summary>Chooses the scheme for this scene only (and for its steering wheel), leaving the shared settings as they are.</summary>
    public void UseSceneScheme(VKD_Settings_1.MobileController scheme)
    {
        sceneScheme = scheme;
        if (steeringWheel != null) steeringWheel.sceneScheme = scheme;
    }

    /// <summary>The control's value, or 0 when there is no such control.</summary>
    public float GetInput(VKD_UIController_1? button) => button == null ? 0f : button.input;

    /// <summary>0 touch buttons, 1 tilt, 2 steering wheel; any other index does nothing.</summary>
    public void SetMobileController(int index)
    {
        switch (index)
        {
            case 0: VKD_1.SetMobileController(VKD_Settings_1.MobileController.TouchScreen); break;
            case 1: VKD_1.SetMobileController(VKD_Settings_1.MobileController.Gyro); break;
            case 2: VKD_1.SetMobileController(VKD_Settings_1.MobileController.SteeringWheel); break;
        }
    }

    public void SetQuality(int index) => QualityLevels.SetQualityLevel(index);

    protected override void OnFirstFrame()
    {
        if (VKDSettings.controllerType == VKD_Settings_1.ControllerType.Mobile)
        {
            if (brakeButton != null) orgBrakeButtonPos = new Vector3(Rect(brakeButton).anchoredPosition, 0f);
            return;
        }
        Hide(gasButton);
        Hide(gradualGasButton);
        Hide(leftButton);
        Hide(rightButton);
        Hide(brakeButton);
        Hide(steeringWheel);
        Hide(handbrakeButton);
        Hide(NOSButton);
        Hide(NOSButtonSteeringWheel);
        if (gearButton != null) gearButton.SetActive(false);
        Hide(headLightsButton);
        Enabled = false;
    }

    protected override void OnFrame()
    {
        LayOut();
        Collect();
        Deliver();
    }

    private void LayOut()
    {
        switch (Scheme)
        {
            case VKD_Settings_1.MobileController.TouchScreen:
                gyroInput = 0f;
                Hide(steeringWheel);
                Show(NOSButton);
                if (Show(leftButton)) RestoreBrake();
                Show(rightButton);
                break;
            case VKD_Settings_1.MobileController.Gyro:
                gyroInput = FrameInput.acceleration.X * VKDSettings.gyroSensitivity;
                Hide(steeringWheel);
                Show(NOSButton);
                Hide(leftButton);
                Hide(rightButton);
                if (brakeButton != null && leftButton != null) Rect(brakeButton).position = Rect(leftButton).position;
                break;
            case VKD_Settings_1.MobileController.SteeringWheel:
                gyroInput = 0f;
                if (Show(steeringWheel)) RestoreBrake();
                Hide(NOSButton);
                Hide(leftButton);
                Hide(rightButton);
                break;
        }
    }

    // The buttons' own readings; the vehicle gets them through its driver-input entry point in Deliver.
    private void Collect()
    {
        gasInput = GetInput(gasButton) + GetInput(gradualGasButton);
        brakeInput = GetInput(brakeButton);
        leftInput = GetInput(leftButton);
        rightInput = GetInput(rightButton);
        handbrakeInput = GetInput(handbrakeButton);
        NOSInput = Math.Clamp((GetInput(NOSButton) + GetInput(NOSButtonSteeringWheel)) * 2.5f, 1f, 2.5f);
        if (steeringWheel != null) steeringWheelInput = steeringWheel.input;
    }

    private void Deliver()
    {
        var vehicle = VKD_SceneManager_1.Instance.activePlayerVehicle;
        if (vehicle == null || !vehicle.IsAlive) return;
        if (NOSButton != null && NOSButton.SceneObject.ActiveSelf != vehicle.useNOS) NOSButton.SceneObject.SetActive(vehicle.useNOS);
        if (!vehicle.canControl || vehicle.externalController) return;
        // Boost alone means full throttle: its factor of up to 2.5 tops the gas up.
        vehicle.WriteDriverInput(new DriverInput(
            Gas: Maths.Clamp01(gasInput + NOSInput - 1f),
            Brake: brakeInput,
            Steer: rightInput - leftInput + steeringWheelInput + gyroInput,
            Handbrake: handbrakeInput,
            Boost: NOSInput));
        if (headLightsButton != null) HoldHighBeam(vehicle, headLightsButton.pressing);
    }

    // Like the high-beam key: pressing switches the high beam on and releasing switches it off, and the horn
    // sounds while it is held. Writing the beam every frame instead would undo a high beam the dashboard's
    // beam cycle switched on.
    private void HoldHighBeam(VKD_CarControllerV3_1 vehicle, bool pressing)
    {
        if (pressing != highBeamHeld) vehicle.highBeamHeadLightsOn = pressing;
        highBeamHeld = pressing;
        vehicle.hornHeld = pressing;
    }

    [NotCopied] private bool highBeamHeld;

    private void RestoreBrake()
    {
        if (brakeButton != null) Rect(brakeButton).anchoredPosition = new Vector2(orgBrakeButtonPos.X, orgBrakeButtonPos.Y);
    }

    private static RectTransform Rect(Component c) => c.GetComponent<RectTransform>() ?? c.SceneObject.AddComponent<RectTransform>();

    private static void Hide(Component? control)
    {
        if (control != null && control.SceneObject.ActiveSelf) control.SceneObject.SetActive(false);
    }

    /// <summary>Shows the control's object; true when it had been hidden.</summary>
    private static bool Show(Component? control)
    {
        if (control == null || control.SceneObject.ActiveSelf) return false;
        control.SceneObject.SetActive(true);
        return true;
    }
}
