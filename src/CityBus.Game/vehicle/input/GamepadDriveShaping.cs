using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Input;

/// <summary>
/// A gamepad's sticks and triggers as driving inputs. They stay analogue: past the player's dead zone the
/// travel is rescaled to the whole range and bent by a response curve, so small movements steer finely
/// and a full push still reaches full. The stick's full travel meets the same speed-dependent steering
/// range as a held key.
/// </summary>
public static class GamepadDriveShaping
{
    /// <summary>Exponent of the steering's response curve (1 is linear).</summary>
    public const float SteerCurve = 1.6f;

    /// <summary>Exponent of the pedals' response curve.</summary>
    public const float PedalCurve = 1.3f;

    /// <summary><paramref name="raw"/> (−1..1) with the dead zone taken out and the curve applied; the sign is kept.</summary>
    public static float Shape(float raw, float deadZone, float curve)
    {
        if (!float.IsFinite(raw)) return 0f;
        float a = MathF.Abs(raw);
        float dz = Maths.Clamp(deadZone, 0f, 0.95f);
        if (a <= dz) return 0f;
        float t = Maths.Clamp01((a - dz) / (1f - dz));
        return MathF.Sign(raw) * MathF.Pow(t, MathF.Max(curve, 0.1f));
    }

    /// <summary>True while any stick or trigger is past the dead zone: the pad is the one driving.</summary>
    public static bool InUse(GamepadState pad, float deadZone) =>
        pad.Connected && (MathF.Abs(pad.GetAxis(GamepadAxis.LeftX)) > deadZone
            || pad.GetAxis(GamepadAxis.LeftTrigger) > deadZone || pad.GetAxis(GamepadAxis.RightTrigger) > deadZone);

    /// <summary>The driver input from the pad: left stick steers, right trigger is the throttle, left trigger the brake, South the hand brake.</summary>
    public static DriverInput Read(GamepadState pad, float speedKmh, float lockDegrees, DriveFeel feel, float boost)
    {
        float dz = feel.GamepadDeadZone;
        float steer = Shape(pad.GetAxis(GamepadAxis.LeftX), dz, SteerCurve)
            * SteeringRange.InputShare(speedKmh, lockDegrees, feel.SpeedSensitiveSteering);
        float throttle = Shape(pad.GetAxis(GamepadAxis.RightTrigger), dz, PedalCurve);
        float brake = Shape(pad.GetAxis(GamepadAxis.LeftTrigger), dz, PedalCurve);
        // One axis for both pedals, as the keyboard writes them: the brake reads as negative gas.
        return new DriverInput(
            Gas: throttle > 0f ? throttle : -brake,
            Brake: brake,
            Steer: steer,
            Handbrake: pad.GetButton(GamepadButton.South) ? 1f : 0f,
            Boost: boost);
    }
}
