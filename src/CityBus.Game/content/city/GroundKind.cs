namespace CityBus.Game.Content.City;

/// <summary>What covers the ground at a point of the world, as the map and the level checks see it.</summary>
public enum GroundKind { Grass, Sidewalk, Block, Road, Terminal, TrainingGround, Island }

/// <summary>Looks up the ground at a point from the district's layout (no physics, no models).</summary>
public static class GroundMap
{
    /// <summary>The ground at world (x, z).</summary>
    public static GroundKind At(float x, float z)
    {
        var gmin = CityLayout.GroundMin;
        var gmax = CityLayout.GroundMax;
        if (x >= gmin.X && x <= gmax.X && z >= gmin.Y && z <= gmax.Y) return GroundKind.TrainingGround;
        float kerb = CityLayout.Lines[^1] + CityLayout.RoadHalf;
        float extent = CityLayout.Extent;
        if (x > kerb && x < gmin.X && MathF.Abs(z - CityLayout.AccessRoadZ) < CityLayout.RoadHalf) return GroundKind.Road;
        if (MathF.Abs(x) > extent || MathF.Abs(z) > extent) return GroundKind.Grass;
        if (MathF.Abs(x) > kerb || MathF.Abs(z) > kerb) return GroundKind.Sidewalk;

        var ring = new Vector2(x, z) - CityLayout.Roundabout;
        float r = ring.Length();
        if (r < CityLayout.RoundaboutIsland) return GroundKind.Island;
        if (r < CityLayout.RoundaboutOuter) return GroundKind.Road;
        if (OnStreet(x) || OnStreet(z)) return GroundKind.Road;

        var (tmin, tmax) = CityLayout.BlockRect(CityLayout.TerminalBlock.Column, CityLayout.TerminalBlock.Row);
        if (x > tmin.X && x < tmax.X && z > tmin.Y && z < tmax.Y) return GroundKind.Terminal;
        for (int c = 0; c < CityLayout.BlockCount; c++)
        {
            for (int row = 0; row < CityLayout.BlockCount; row++)
            {
                var (min, max) = CityLayout.BlockRect(c, row);
                float w = CityLayout.SidewalkWidth;
                if (x > min.X + w && x < max.X - w && z > min.Y + w && z < max.Y - w) return GroundKind.Block;
            }
        }
        return GroundKind.Sidewalk;
    }

    /// <summary>True where a bus may drive: the streets, the access road, the terminal yard and the training ground.</summary>
    public static bool IsDrivable(float x, float z) =>
        At(x, z) is GroundKind.Road or GroundKind.Terminal or GroundKind.TrainingGround;

    private static bool OnStreet(float v)
    {
        foreach (float line in CityLayout.Lines)
            if (MathF.Abs(v - line) < CityLayout.RoadHalf) return true;
        return false;
    }
}
