namespace CityBus.Game.Content.City;

/// <summary>
/// Where things are in the district: a square grid of two-lane streets, blocks of buildings between
/// them, a roundabout on one crossing, the bus terminal on one block and the fenced training ground
/// east of the city. Traffic keeps to the right. All in metres, world space, y up.
/// </summary>
public static class CityLayout
{
    /// <summary>Centre lines of the streets, the same values along x (north-south streets) and z (east-west).</summary>
    public static readonly float[] Lines = { -180f, -90f, 0f, 90f, 180f };

    /// <summary>Half the width of a carriageway: two lanes of <see cref="LaneWidth"/>.</summary>
    public const float RoadHalf = 5f;
    public const float LaneWidth = 5f;

    /// <summary>From a street's centre line to the middle of a lane.</summary>
    public const float LaneOffset = 2.5f;
    public const float SidewalkWidth = 4f;
    public const float KerbHeight = 0.15f;
    public const float CornerRadius = 4f;

    /// <summary>Outer edge of the sidewalk that rings the district.</summary>
    public static float Extent => Lines[^1] + RoadHalf + SidewalkWidth;

    public static readonly Vector2 Roundabout = new(90f, 90f);
    public const float RoundaboutIsland = 8f;
    public const float RoundaboutOuter = 16f;

    /// <summary>Block (column, row) of the bus terminal: x −175..−95, z −175..−95.</summary>
    public static readonly (int Column, int Row) TerminalBlock = (0, 0);

    /// <summary>Block whose courtyard is a car park.</summary>
    public static readonly (int Column, int Row)[] CarParkBlocks = { (1, 2), (3, 1) };

    /// <summary>The fenced training ground: min and max corners in x-z.</summary>
    public static readonly Vector2 GroundMin = new(232f, -72f);
    public static readonly Vector2 GroundMax = new(372f, 72f);

    /// <summary>The access road from the east edge of the district to the ground's gate, along z = 0.</summary>
    public const float AccessRoadZ = 0f;

    /// <summary>Top of the road surface; sidewalks stand <see cref="KerbHeight"/> above it.</summary>
    public const float RoadY = 0f;

    public static int BlockCount => Lines.Length - 1;

    /// <summary>The slab of block (column, row): min and max corners in x-z (kerb lines).</summary>
    public static (Vector2 Min, Vector2 Max) BlockRect(int column, int row) =>
        (new Vector2(Lines[column] + RoadHalf, Lines[row] + RoadHalf), new Vector2(Lines[column + 1] - RoadHalf, Lines[row + 1] - RoadHalf));

    public static bool IsRoundabout(float x, float z) => MathF.Abs(x - Roundabout.X) < 1f && MathF.Abs(z - Roundabout.Y) < 1f;

    /// <summary>World yaw in degrees of a heading along +z (0), +x (90), −z (180), −x (270).</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
}
