using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Game;

/// <summary>The two moves every walker is made of: a straight step towards a point, and turning to face it.</summary>
internal static class Walking
{
    public const string IsWalking = "isWalking";

    /// <summary>Moves along the straight line to <paramref name="target"/> by at most <paramref name="distance"/> (world units), never past it.</summary>
    public static void StepTowards(Transform walker, Vector3 target, float distance) =>
        walker.Position = Vectors.MoveTowards(walker.Position, target, distance);

    /// <summary>Turns the walker so that its forward axis points at <paramref name="target"/> (world space).</summary>
    public static void Face(Transform walker, Vector3 target)
    {
        // Standing on the point there is no direction to face: keep the last one rather than snap to north.
        Vector3 direction = target - walker.Position;
        if (direction.LengthSquared() < 1e-10f) return;
        walker.Rotation = Rotation.LookRotation(direction);
    }
}
