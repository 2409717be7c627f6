using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;

namespace CityBus.Game.Vehicle.Input;

/// <summary>
/// The player's three driving-feel settings, shared by the keyboard and the gamepad and saved under the
/// game's own keys. Values are clamped to their ranges whenever they are set or loaded.
/// </summary>
public sealed class DriveFeel
{
    public const string SensitivityKey = "citybus.steeringSensitivity";
    public const string SpeedSteeringKey = "citybus.speedSensitiveSteering";
    public const string DeadZoneKey = "citybus.gamepadDeadZone";

    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;
    public const float MinSpeedSteering = 0f, MaxSpeedSteering = 1.5f;
    public const float MinDeadZone = 0f, MaxDeadZone = 0.4f;

    private static readonly ContextSlot<DriveFeel?> current = new();

    /// <summary>The game's settings the controllers read and the settings panel writes, loaded from the preferences on first use.</summary>
    public static DriveFeel Current
    {
        get
        {
            var feel = current.Value;
            if (feel != null) return feel;
            feel = new DriveFeel();
            feel.Load();
            current.Value = feel;
            return feel;
        }
    }

    private float sensitivity = 1f, speedSteering = 1f, deadZone = 0.12f;

    /// <summary>How fast a held steering key turns the wheel: 1 is the tuned rate, 2 twice as fast.</summary>
    public float SteeringSensitivity
    {
        get => sensitivity;
        set => sensitivity = Maths.Clamp(Finite(value, 1f), MinSensitivity, MaxSensitivity);
    }

    /// <summary>How much the steering range narrows with speed: 0 not at all (the bus's own lock), 1 the tuned narrowing.</summary>
    public float SpeedSensitiveSteering
    {
        get => speedSteering;
        set => speedSteering = Maths.Clamp(Finite(value, 1f), MinSpeedSteering, MaxSpeedSteering);
    }

    /// <summary>Stick and trigger travel that reads as nothing, 0..0.4 of full travel.</summary>
    public float GamepadDeadZone
    {
        get => deadZone;
        set => deadZone = Maths.Clamp(Finite(value, 0.12f), MinDeadZone, MaxDeadZone);
    }

    public void Load()
    {
        SteeringSensitivity = Preferences.GetFloat(SensitivityKey, 1f);
        SpeedSensitiveSteering = Preferences.GetFloat(SpeedSteeringKey, 1f);
        GamepadDeadZone = Preferences.GetFloat(DeadZoneKey, 0.12f);
    }

    public void Save()
    {
        Preferences.SetFloat(SensitivityKey, SteeringSensitivity);
        Preferences.SetFloat(SpeedSteeringKey, SpeedSensitiveSteering);
        Preferences.SetFloat(DeadZoneKey, GamepadDeadZone);
        Preferences.Save();
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
