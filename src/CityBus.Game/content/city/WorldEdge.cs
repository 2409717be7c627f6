namespace CityBus.Game.Content.City;

/// <summary>
/// Where the drivable world ends and the scenery begins. A hedge round the district, the training ground
/// and the sand pit is as far as a bus can go; past it the town goes on as outer districts on the street
/// grid's own lines, and past those, beyond any draw distance, hills and a skyline close the horizon.
/// </summary>
public static class WorldEdge
{
    /// <summary>The hedge's line: min and max corners in x-z. A bus inside it cannot leave.</summary>
    public static readonly Vector2 BoundaryMin = new(-250f, -250f);
    public static readonly Vector2 BoundaryMax = new(440f, 250f);

    /// <summary>Land kept clear on the far side of the hedge before the first outer block.</summary>
    public const float Verge = 14f;

    /// <summary>How far past the hedge the outer blocks go: more than the longest draw distance, so their own end is never seen.</summary>
    public const float OuterReach = 860f;

    /// <summary>The outer districts' blocks are the street grid's cells (the city's spacing), shrunk by half a street.</summary>
    public const float CellSize = 90f;

    /// <summary>Cells a side of one outer chunk: one model, culled as one.</summary>
    public const int ChunkCells = 6;

    /// <summary>How far a point lies outside the hedge's line (negative inside), metres.</summary>
    public static float DistanceOutsideBoundary(Vector2 p)
    {
        float outside = Outline.DistanceToRect(p, BoundaryMin, BoundaryMax);
        if (outside > 0f) return outside;
        return -MathF.Min(MathF.Min(p.X - BoundaryMin.X, BoundaryMax.X - p.X), MathF.Min(p.Y - BoundaryMin.Y, BoundaryMax.Y - p.Y));
    }

    /// <summary>The block of grid cell (i, j) (its corners at multiples of <see cref="CellSize"/>), or null where no outer block stands.</summary>
    public static (Vector2 Min, Vector2 Max)? OuterBlock(int i, int j)
    {
        var min = new Vector2(i * CellSize + CityLayout.RoadHalf, j * CellSize + CityLayout.RoadHalf);
        var max = new Vector2((i + 1) * CellSize - CityLayout.RoadHalf, (j + 1) * CellSize - CityLayout.RoadHalf);
        // Clear of the hedge and of the verge behind it.
        var grownMin = BoundaryMin - new Vector2(Verge);
        var grownMax = BoundaryMax + new Vector2(Verge);
        bool overlaps = max.X > grownMin.X && min.X < grownMax.X && max.Y > grownMin.Y && min.Y < grownMax.Y;
        if (overlaps) return null;
        var centre = (min + max) * 0.5f;
        if (DistanceOutsideBoundary(centre) > OuterReach) return null;
        return (min, max);
    }

    /// <summary>The ranges of cell indices along x and along z that can hold outer blocks.</summary>
    public static (int From, int To) CellRangeX =>
        ((int)MathF.Floor((BoundaryMin.X - OuterReach) / CellSize) - 1, (int)MathF.Ceiling((BoundaryMax.X + OuterReach) / CellSize) + 1);

    public static (int From, int To) CellRangeZ =>
        ((int)MathF.Floor((BoundaryMin.Y - OuterReach) / CellSize) - 1, (int)MathF.Ceiling((BoundaryMax.Y + OuterReach) / CellSize) + 1);

    /// <summary>True where an outer block or the hedge stands: no meadow tree grows there.</summary>
    public static bool IsBuiltOver(Vector2 p)
    {
        if (MathF.Abs(DistanceOutsideBoundary(p)) < 5f) return true;
        int i = (int)MathF.Floor(p.X / CellSize), j = (int)MathF.Floor(p.Y / CellSize);
        return OuterBlock(i, j) is { } block && Outline.DistanceToRect(p, block.Min, block.Max) < 3f;
    }
}
