namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// What a driver asks of a vehicle: the raw pedals, steering, hand brake and boost, before the controller
/// turns them into its effective inputs (<c>_gasInput</c> and the others). Every driver (the keyboard, the
/// touch buttons, a gamepad through the input axes, the autopilot, the vehicle report, the test scenes)
/// hands one to <see cref="VKD_CarControllerV3_1.WriteDriverInput"/>, the only writer of the raw fields,
/// so whatever has to see or reshape what drivers ask (recording, input shaping) has one place to do it.
/// A driver that sets only some inputs starts from <see cref="VKD_CarControllerV3_1.driverInput"/> with
/// a <c>with</c> expression, so the rest stay as they were.
/// </summary>
/// <param name="Gas">Throttle: -1..1 from the keyboard axis (negative reads as braking), 0..1 from touch.</param>
/// <param name="Brake">Brake pedal, 0..1.</param>
/// <param name="Steer">Steering, -1..1; negative is left.</param>
/// <param name="Handbrake">Hand brake, 0..1.</param>
/// <param name="Boost">Boost factor: 1 for none, up to 2.5 while boosting.</param>
public readonly record struct DriverInput(float Gas, float Brake, float Steer, float Handbrake, float Boost)
{
    /// <summary>Hands and feet off: no pedal, straight ahead, no hand brake, no boost.</summary>
    public static readonly DriverInput Released = new(0f, 0f, 0f, 0f, 1f);
}
