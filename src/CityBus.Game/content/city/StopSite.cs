using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Content.City;

/// <summary>
/// A bus stop at the kerb: where the bus stands (centre of its stop zone, in the kerb lane) and which
/// way it faces. The shelter stands on the sidewalk to the bus's right, facing the road.
/// </summary>
public readonly record struct StopSite(Vector3 Position, float Yaw)
{
    /// <summary>From the middle of the kerb lane to the shelter's foot, across the kerb.</summary>
    public const float ShelterOffset = 4.9f;

    public Vector3 Right => Vector3.Transform(Vectors.Right, Rotation.Euler(0, Yaw, 0));

    public Vector3 ShelterFoot => new Vector3(Position.X, BlockBuilder.SidewalkY, Position.Z) + Right * ShelterOffset;

    /// <summary>The shelter's front (its +z) looks back across the road, to the bus's left.</summary>
    public float ShelterYaw => Yaw - 90f;
}
