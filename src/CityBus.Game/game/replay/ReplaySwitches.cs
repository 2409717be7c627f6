using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The vehicle's switches that drivers, buttons and the level flow set and the simulation reads, packed in
/// bits: the lights and horn, the indicators, neutral, the driving aids, the gearbox choice, whether another
/// controller drives and whether its brake pedal may still engage reverse (the autopilot's way of backing up),
/// and whether the bus is held (a pause holds it by its kinematic flag).
/// </summary>
public static class ReplaySwitches
{
    private const int LowBeam = 1 << 0, HighBeam = 1 << 1, Horn = 1 << 2, Neutral = 1 << 3, External = 1 << 4,
        Abs = 1 << 5, Esp = 1 << 6, Tcs = 1 << 7, SteeringHelper = 1 << 8, Automatic = 1 << 9, Held = 1 << 10,
        IndicatorShift = 11, IndicatorMask = 3 << IndicatorShift, PedalReverse = 1 << 13;

    public static ushort Read(VKD_CarControllerV3_1 car, RigidBody? body)
    {
        int bits = 0;
        if (car.lowBeamHeadLightsOn) bits |= LowBeam;
        if (car.highBeamHeadLightsOn) bits |= HighBeam;
        if (car.hornHeld) bits |= Horn;
        if (car.NGear) bits |= Neutral;
        if (car.externalController) bits |= External;
        if (car.ABS) bits |= Abs;
        if (car.ESP) bits |= Esp;
        if (car.TCS) bits |= Tcs;
        if (car.steeringHelper) bits |= SteeringHelper;
        if (car.automaticGear) bits |= Automatic;
        if (body is { isKinematic: true }) bits |= Held;
        if (car.pedalReverse) bits |= PedalReverse;
        bits |= ((int)car.indicatorsOn & 3) << IndicatorShift;
        return (ushort)bits;
    }

    /// <summary>Sets what differs; a switch already as recorded is left alone (setting the held flag again is not free).</summary>
    public static void Apply(ushort recorded, VKD_CarControllerV3_1 car, RigidBody? body)
    {
        int bits = recorded;
        car.lowBeamHeadLightsOn = (bits & LowBeam) != 0;
        car.highBeamHeadLightsOn = (bits & HighBeam) != 0;
        car.hornHeld = (bits & Horn) != 0;
        car.NGear = (bits & Neutral) != 0;
        car.externalController = (bits & External) != 0;
        car.pedalReverse = (bits & PedalReverse) != 0;
        car.ABS = (bits & Abs) != 0;
        car.ESP = (bits & Esp) != 0;
        car.TCS = (bits & Tcs) != 0;
        car.steeringHelper = (bits & SteeringHelper) != 0;
        bool automatic = (bits & Automatic) != 0;
        if (car.automaticGear != automatic) VKD_Customization_1.SetTransmission(automatic);
        car.indicatorsOn = (VKD_CarControllerV3_1.IndicatorsOn)((bits & IndicatorMask) >> IndicatorShift);
        bool held = (bits & Held) != 0;
        if (body != null && body.isKinematic != held) body.isKinematic = held;
    }
}
