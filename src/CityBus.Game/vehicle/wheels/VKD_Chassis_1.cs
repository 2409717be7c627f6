namespace CityBus.Game;

/// <summary>The swaying body of a vehicle; the controller adds it to its chassis object at set-up.</summary>
public sealed class VKD_Chassis_1 : Behaviour
{
}
