namespace CityBus.Game;

// Driver inputs: the one writer of the raw input fields, and the keyboard driver. With the touch or custom
// schemes the raw inputs come from outside (the on-screen controls write the active vehicle's every frame).
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>The raw inputs as the last driver left them.</summary>
    public DriverInput driverInput => new(gasInput, brakeInput, steerInput, handbrakeInput, boostInput);

    /// <summary>
    /// The only writer of the raw driver inputs (<see cref="gasInput"/>, <see cref="brakeInput"/>,
    /// <see cref="steerInput"/>, <see cref="handbrakeInput"/>, <see cref="boostInput"/>): every driver comes
    /// through here. The clutch and the ignition are not a driver's: the powertrain and the engine switch set them.
    /// </summary>
    public void WriteDriverInput(in DriverInput input)
    {
        gasInput = input.Gas;
        brakeInput = input.Brake;
        steerInput = input.Steer;
        handbrakeInput = input.Handbrake;
        boostInput = input.Boost;
    }

    private void Inputs()
    {
        var settings = VKDSettings;
        if (settings.controllerType == VKD_Settings_1.ControllerType.Keyboard) KeyboardInputs(settings);
        if (permanentGas) WriteDriverInput(driverInput with { Gas = 1f });
    }

    private void KeyboardInputs(VKD_Settings_1 settings)
    {
        // One axis for both pedals: pushing it back reads -1 as gas and 1 as brake.
        float vertical = Input.GetAxis(settings.verticalInput);
        WriteDriverInput(new DriverInput(
            Gas: vertical,
            Brake: vertical < 0f ? Maths.Clamp01(-vertical) : 0f,
            Steer: Input.GetAxis(settings.horizontalInput),
            Handbrake: Input.GetKey(settings.handbrakeKB) ? 1f : 0f,
            Boost: Input.GetKey(settings.boostKB) ? 2.5f : 1f));

        if (Input.GetKeyDown(settings.lowBeamHeadlightsKB)) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
        if (Input.GetKeyDown(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = hornHeld = true;
        if (Input.GetKeyUp(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = hornHeld = false;

        if (Input.GetKeyDown(settings.startEngineKB)) KillOrStartEngine();

        if (Input.GetKeyDown(settings.rightIndicatorKB)) ToggleIndicators(IndicatorsOn.Right);
        if (Input.GetKeyDown(settings.leftIndicatorKB)) ToggleIndicators(IndicatorsOn.Left);
        if (Input.GetKeyDown(settings.hazardIndicatorKB)) ToggleIndicators(IndicatorsOn.All);

        if (Input.GetKeyDown(settings.NGear)) NGear = true;
        if (Input.GetKeyUp(settings.NGear)) NGear = false;

        if (!automaticGear)
        {
            if (Input.GetKeyDown(settings.shiftGearUp)) GearShiftUp();
            if (Input.GetKeyDown(settings.shiftGearDown)) GearShiftDown();
        }
    }

    // Pressing the switch of the state that is on turns the indicators off; any other press selects it.
    private void ToggleIndicators(IndicatorsOn state) =>
        indicatorsOn = indicatorsOn == state ? IndicatorsOn.Off : state;
}
