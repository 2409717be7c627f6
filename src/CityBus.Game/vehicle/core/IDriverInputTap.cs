namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// Sees (or supplies) what a driver asks of a vehicle at the moments the simulation reads it: the start of
/// each of the controller's physics steps and the controller's frame, once the drivers have written. A
/// replay recorder keeps these; a replay player writes the kept values back at the same moments, so the
/// drive runs again exactly.
/// </summary>
public interface IDriverInputTap
{
    /// <summary>True while a replay drives the vehicle: the controller's own keyboard and pad reading stays off.</summary>
    bool ReplacesDrivers { get; }

    /// <summary>At the start of the controller's physics step, before anything reads the raw inputs in it.</summary>
    void AtStep(VKD_CarControllerV3_1 car);

    /// <summary>In the controller's frame, right after its own drivers wrote and before it reads the inputs.</summary>
    void AtFrame(VKD_CarControllerV3_1 car);

    /// <summary>A driver pressed a switch that is an action rather than a state (engine, manual gear shifts).</summary>
    void Pressed(VKD_CarControllerV3_1 car, DriverAction action);
}

/// <summary>The driver's switches that act once rather than hold a state.</summary>
public enum DriverAction : byte
{
    EngineStartOrStop = 1,
    GearUp = 2,
    GearDown = 3,
}
