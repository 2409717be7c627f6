namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// Where a vehicle's behaviours and what drives them run in each hook pass (<see cref="Behaviour.StepOrder"/>),
/// so a step never depends on which of them was created first. Everything else keeps the default, 0.
/// </summary>
public static class VehicleStepOrder
{
    /// <summary>
    /// What sets a vehicle's speed or inputs from inside the physics step (test drivers, speed holds): ahead of
    /// the controller, so the controller acts on them in the same step.
    /// </summary>
    public const int Driver = -200;

    /// <summary>
    /// The controller, ahead of its wheels and a trailer: they drive with the throttle cut, clutch, gear and
    /// aids the controller's step sets, so they must see this step's values.
    /// </summary>
    public const int Controller = -100;
}
