using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Game.Vehicle.Input;

namespace CityBus.Game.Vehicle.Core;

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
        int steerKeys = FrameInput.GetAxisKeys(settings.horizontalInput);
        int pedalKeys = FrameInput.GetAxisKeys(settings.verticalInput);
        var shaping = keyboardShaping ??= new KeyboardDriveShaping();
        shaping.Step(steerKeys, pedalKeys > 0, pedalKeys < 0, speed, steerAngle, Feel, Time.deltaTime, direction == -1);
        // One axis for both pedals: the brake reads as negative gas, as the keyboard axis always has.
        float gas = shaping.Throttle > 0f ? shaping.Throttle : -shaping.Brake;
        float brake = shaping.Brake;
        float steer = shaping.Steer;
        float boost = FrameInput.GetKey(settings.boostKB) ? 2.5f : 1f;
        var pad = FrameInput.gamepad;
        // The pad drives while its stick or a trigger is in use and no driving key is down.
        if (steerKeys == 0 && pedalKeys == 0 && GamepadDriveShaping.InUse(pad, Feel.GamepadDeadZone))
        {
            var fromPad = GamepadDriveShaping.Read(pad, speed, steerAngle, Feel, boost);
            if (FrameInput.GetKey(settings.handbrakeKB)) fromPad = fromPad with { Handbrake = 1f };
            WriteDriverInput(fromPad);
        }
        else
        {
            WriteDriverInput(new DriverInput(
                Gas: gas,
                Brake: brake,
                Steer: steer,
                Handbrake: FrameInput.GetKey(settings.handbrakeKB) || pad.GetButton(GamepadButton.South) ? 1f : 0f,
                Boost: boost));
        }

        // The switches answer the keys and the pad's buttons alike.
        if (FrameInput.GetKeyDown(settings.lowBeamHeadlightsKB) || pad.GetButtonDown(GamepadButton.West)) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
        if (FrameInput.GetKeyDown(settings.highBeamHeadlightsKB) || pad.GetButtonDown(GamepadButton.East)) highBeamHeadLightsOn = hornHeld = true;
        if (FrameInput.GetKeyUp(settings.highBeamHeadlightsKB) || pad.GetButtonUp(GamepadButton.East)) highBeamHeadLightsOn = hornHeld = false;

        if (FrameInput.GetKeyDown(settings.startEngineKB) || pad.GetButtonDown(GamepadButton.North)) KillOrStartEngine();

        if (FrameInput.GetKeyDown(settings.rightIndicatorKB) || pad.GetButtonDown(GamepadButton.RightShoulder)) ToggleIndicators(IndicatorsOn.Right);
        if (FrameInput.GetKeyDown(settings.leftIndicatorKB) || pad.GetButtonDown(GamepadButton.LeftShoulder)) ToggleIndicators(IndicatorsOn.Left);
        if (FrameInput.GetKeyDown(settings.hazardIndicatorKB) || pad.GetButtonDown(GamepadButton.Back)) ToggleIndicators(IndicatorsOn.All);

        if (FrameInput.GetKeyDown(settings.NGear)) NGear = true;
        if (FrameInput.GetKeyUp(settings.NGear)) NGear = false;

        if (!automaticGear)
        {
            if (FrameInput.GetKeyDown(settings.shiftGearUp) || pad.GetButtonDown(GamepadButton.DPadUp)) GearShiftUp();
            if (FrameInput.GetKeyDown(settings.shiftGearDown) || pad.GetButtonDown(GamepadButton.DPadDown)) GearShiftDown();
        }
    }

    /// <summary>What records or replays this vehicle's driver inputs (none outside a replayed or recorded drive).</summary>
    [NotCopied] public IDriverInputTap? inputTap;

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
