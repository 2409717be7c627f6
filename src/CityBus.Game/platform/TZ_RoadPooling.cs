using CityBus.Engine.Core;

namespace CityBus.Game.Platform;

/// <summary>
/// The highway template's endless road. The vehicle code needs only its presence (road-keeping helpers act
/// while a road exists) and its width; the city levels have no such road, so those helpers stay idle there.
/// </summary>
public sealed class TZ_RoadPooling : Behaviour
{
    /// <summary>Half the drivable width, metres from the road's centre line along world x.</summary>
    public float roadWidth = 7.5f;
}
