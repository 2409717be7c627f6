using System.Collections;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Storage;

namespace CityBus.Game.Vehicle.Core;

// Switching the engine on and off, and the other small switches the dashboard and customization use.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>Starts the engine start sequence.</summary>
    public void StartEngine() => StartSequence(StartEngineDelayed());

    /// <summary>Instant: the engine runs at once; otherwise the start sequence.</summary>
    public void StartEngine(bool instantStart)
    {
        if (instantStart)
        {
            fuelInput = 1f;
            engineRunning = true;
        }
        else StartEngine();
    }

    /// <summary>
    /// The start sequence: the starter sounds for a second with the engine not yet running, then the engine runs.
    /// The ignition value keeps its old value meanwhile, so a vehicle that was switched off cannot drive yet.
    /// Starting twice runs two sequences side by side, each with its own start sound.
    /// </summary>
    public IEnumerator StartEngineDelayed()
    {
        engineRunning = false;
        engineStartSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Engine Start AudioSource", 5f, 10f, 1f, engineStartClip, false, true, true);
        yield return Wait.Seconds(1f);
        engineRunning = true;
        fuelInput = 1f;
        yield return Wait.Seconds(1f);
    }

    public void KillEngine()
    {
        fuelInput = 0f;
        engineRunning = false;
    }

    /// <summary>The start key and the dashboard's start button: stops a running engine, otherwise starts it.</summary>
    public void KillOrStartEngine()
    {
        inputTap?.Pressed(this, DriverAction.EngineStartOrStop);
        if (engineRunning) KillEngine();
        else StartEngine();
    }

    /// <summary>true: the start sequence; false: the engine stops at once.</summary>
    public void SetEngine(bool state)
    {
        if (state) StartEngine();
        else KillEngine();
    }

    public void SetCanControl(bool state) => canControl = state;

    /// <summary>The customization preview revs a frozen vehicle: control, full throttle and the kinematic flag together.</summary>
    public void PreviewSmokeParticle(bool state)
    {
        canControl = state;
        permanentGas = state;
        if (rigid != null) rigid.isKinematic = state;
    }

    /// <summary>With the touch scheme, picks tilt or touch steering from the saved choice ("ControllerType", 0 = touch).</summary>
    public void GetControllerType()
    {
        var settings = VKDSettings;
        if (settings.controllerType != VKD_Settings_1.ControllerType.Mobile) return;
        settings.mobileController = Preferences.GetInt("ControllerType", 0) != 0
            ? VKD_Settings_1.MobileController.Gyro
            : VKD_Settings_1.MobileController.TouchScreen;
    }
}
