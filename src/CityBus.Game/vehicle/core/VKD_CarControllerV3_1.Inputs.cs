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
        int steerKeys = Input.GetAxisKeys(settings.horizontalInput);
        int pedalKeys = Input.GetAxisKeys(settings.verticalInput);
        var shaping = keyboardShaping ??= new KeyboardDriveShaping();
        shaping.Step(steerKeys, pedalKeys > 0, pedalKeys < 0, speed, steerAngle, Feel, Time.deltaTime, direction == -1);
        // One axis for both pedals: the brake reads as negative gas, as the keyboard axis always has.
        float gas = shaping.Throttle > 0f ? shaping.Throttle : -shaping.Brake;
        float brake = shaping.Brake;
        float steer = shaping.Steer;
        // A stick without keys: the analogue axes as they come.
        if (steerKeys == 0 && shaping.Steer == 0f) steer = Input.GetAxisRaw(settings.horizontalInput);
        if (pedalKeys == 0 && shaping.Throttle == 0f && shaping.Brake == 0f)
        {
            float vertical = Input.GetAxisRaw(settings.verticalInput);
            gas = vertical;
            brake = vertical < 0f ? Maths.Clamp01(-vertical) : 0f;
        }
        WriteDriverInput(new DriverInput(
            Gas: gas,
            Brake: brake,
            Steer: steer,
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

    [NotCopied] private KeyboardDriveShaping? keyboardShaping;
    [NotCopied] private DriveFeel? feel;

    /// <summary>The player's steering and dead-zone settings this vehicle reads (the game's shared ones unless a test gives its own).</summary>
    public DriveFeel Feel
    {
        get => feel ?? DriveFeel.Current;
        set => feel = value;
    }

    // Pressing the switch of the state that is on turns the indicators off; any other press selects it.
    private void ToggleIndicators(IndicatorsOn state) =>
        indicatorsOn = indicatorsOn == state ? IndicatorsOn.Off : state;
}
