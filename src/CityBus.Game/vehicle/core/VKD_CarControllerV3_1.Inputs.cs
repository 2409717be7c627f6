namespace CityBus.Game;

// Driver inputs from the keyboard. With the touch or custom schemes the raw input fields are written from
// outside (the on-screen controls write the active vehicle's inputs every frame).
public sealed partial class VKD_CarControllerV3_1
{
    private void Inputs()
    {
        var settings = VKDSettings;
        if (settings.controllerType == VKD_Settings_1.ControllerType.Keyboard) KeyboardInputs(settings);
        if (permanentGas) gasInput = 1f;
    }

    private void KeyboardInputs(VKD_Settings_1 settings)
    {
        // One axis for both pedals: pushing it back reads -1 as gas and 1 as brake.
        float vertical = Input.GetAxis(settings.verticalInput);
        gasInput = vertical;
        brakeInput = vertical < 0f ? Maths.Clamp01(-vertical) : 0f;
        handbrakeInput = Input.GetKey(settings.handbrakeKB) ? 1f : 0f;
        steerInput = Input.GetAxis(settings.horizontalInput);
        boostInput = Input.GetKey(settings.boostKB) ? 2.5f : 1f;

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
