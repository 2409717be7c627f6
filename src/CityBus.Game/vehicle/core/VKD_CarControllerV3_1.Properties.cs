using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Platform;

namespace CityBus.Game.Vehicle.Core;

// The shared settings behind the controller and the effective inputs the simulation reads.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>The shared vehicle settings, through this controller's cached reference.</summary>
    public VKD_Settings_1 VKDSettings => VKD_Settings_1.Cached(ref VKDSettingsInstance);

    /// <summary>Another controller drives this vehicle (<see cref="externalController"/>).</summary>
    public bool AIController
    {
        get => externalController;
        set => externalController = value;
    }

    public bool runEngineAtAwake => VKDSettings.runEngineAtAwake;
    public bool autoReverse => VKDSettings.autoReverse;
    public bool automaticGear => VKDSettings.useAutomaticGear;

    public AudioClip[] gearShiftingClips => VKDSettings.gearShiftingClips;
    public AudioClip[] crashClips => VKDSettings.crashClips;
    public AudioClip? reversingClip => VKDSettings.reversingClip;
    public AudioClip? windClip => VKDSettings.windClip;
    public AudioClip? brakeClip => VKDSettings.brakeClip;
    public AudioClip? NOSClip => VKDSettings.NOSClip;
    public AudioClip? turboClip => VKDSettings.turboClip;

    /// <summary>The siren of the highway template's properties, for vehicles that have a siren fitted.</summary>
    public AudioClip? sirenClip => TZ_SkarvelProperties.Instance?.sirenAudioClip;

    public SceneObject? contactSparkle => VKDSettings.contactParticles;

    // Automatic proper: the brake pedal drives backwards in reverse. A semi-automatic box keeps the pedals as they are.
    private bool FullyAutomatic => automaticGear && !semiAutomaticGear;

    /// <summary>Effective throttle, 0..1: nothing while the ignition is (nearly) off, a gear change runs or the limiter cuts.</summary>
    public float _gasInput
    {
        get
        {
            if (fuelInput <= 0.25f || changingGear || cutGas) return 0f;
            if (FullyAutomatic && direction != 1) return Maths.Clamp01(brakeInput);
            return Maths.Clamp01(gasInput + minGasInput);
        }
        set => WriteDriverInput(driverInput with { Gas = value });
    }

    /// <summary>Effective brake, 0..1: nothing up to <see cref="minimumSpeed"/>; the gas pedal brakes while reversing in automatic.</summary>
    public float _brakeInput
    {
        get
        {
            if (speed <= minimumSpeed) return 0f;
            if (FullyAutomatic)
            {
                if (cutGas) return 0f;
                if (direction != 1) return Maths.Clamp01(gasInput);
            }
            return Maths.Clamp01(brakeInput);
        }
        set => WriteDriverInput(driverInput with { Brake = value });
    }

    /// <summary>Effective boost factor: the raw boost while nitrous is fitted, left and the throttle at least half open; else 1.</summary>
    public float _boostInput
    {
        get => useNOS && NoS > 5f && _gasInput >= 0.5f ? boostInput : 1f;
        set => WriteDriverInput(driverInput with { Boost = value });
    }

    /// <summary>Effective hand brake: nothing below <see cref="minimumSpeed"/>.</summary>
    public float _handbrakeInput
    {
        get => speed < minimumSpeed ? 0f : handbrakeInput;
        set => WriteDriverInput(driverInput with { Handbrake = value });
    }

    /// <summary>Effective ignition: 0 with an empty tank, which also stops a running engine.</summary>
    public float _fuelInput
    {
        get
        {
            if (fuelTank > 0f) return fuelInput;
            if (engineRunning)
            {
                fuelInput = 0f;
                engineRunning = false;
            }
            return 0f;
        }
        set => fuelInput = value;
    }

    public float _steerInput
    {
        get => steerInput;
        set => WriteDriverInput(driverInput with { Steer = value });
    }

    public float _verticalAngle
    {
        get => verticalAngle;
        set => verticalAngle = value;
    }
}
