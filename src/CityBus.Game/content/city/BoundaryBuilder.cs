using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// The hedge that closes the drivable world: a tall clipped hedge with trees standing out of it along
/// <see cref="WorldEdge"/>'s line, and behind it a wall of solid boxes a bus cannot climb or push
/// through, the only solid things out here. It also hides where the meadow meets the outer blocks.
/// </summary>
public static class BoundaryBuilder
{
    private const float Step = 3.6f;
    private const float Depth = 2.6f;

    /// <summary>Length of one solid box along the line.</summary>
    private const float SolidLength = 45f;

    private static readonly Color[] HedgeGreens =
    {
        new(0.24f, 0.42f, 0.18f), new(0.28f, 0.46f, 0.2f), new(0.22f, 0.38f, 0.17f), new(0.3f, 0.48f, 0.23f),
    };

    public static void Build(ModelBuilder b, WorldMaterials m)
    {
        var random = new Random(4242);
        var (min, max) = (WorldEdge.BoundaryMin, WorldEdge.BoundaryMax);
        var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        for (int side = 0; side < 4; side++)
        {
            var from = corners[side];
            var to = corners[(side + 1) % 4];
            Hedge(b, m, from, to, random);
        }
        // The trees' own trunks would be solid; out here only the wall below counts.
        b.Solids.Clear();
        for (int side = 0; side < 4; side++) Wall(b, corners[side], corners[(side + 1) % 4]);
    }

    private static void Hedge(ModelBuilder b, WorldMaterials m, Vector2 from, Vector2 to, Random random)
    {
        float length = Vector2.Distance(from, to);
        var along = (to - from) / length;
        float yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
        int steps = (int)MathF.Ceiling(length / Step);
        var hedge = b[m.Foliage];
        for (int k = 0; k < steps; k++)
        {
            var p = from + along * ((k + 0.5f) * length / steps);
            float ground = GroundUnder(p, along);
            float height = 2.6f + (float)random.NextDouble() * 0.8f;
            hedge.Color = HedgeGreens[random.Next(HedgeGreens.Length)];
            hedge.PushYaw(new Vector3(p.X, ground - 0.6f, p.Y), yaw);
            // Overlapping a little along the line, and a little wavy across it, so no seam or straight edge shows.
            float sway = ((float)random.NextDouble() - 0.5f) * 0.5f;
            hedge.Box(new Vector3(sway, (height + 0.6f) / 2, 0), new Vector3(Depth, height + 0.6f, length / steps + 0.5f), bottom: false);
            hedge.Pop();
            if (k % 10 == 4)
            {
                var outward = new Vector2(along.Y, -along.X);
                var foot = p + outward * 3.5f;
                Props.Tree(b, m, new Vector3(foot.X, TerrainShape.SurfaceHeight(foot.X, foot.Y) - 0.1f, foot.Y), 1.4f + (float)random.NextDouble() * 0.8f, random.Next(12));
            }
        }
    }

    // The lowest ground under a stretch of hedge, so none of it floats on a slope.
    private static float GroundUnder(Vector2 p, Vector2 along)
    {
        var across = new Vector2(along.Y, -along.X) * (Depth / 2);
        var half = along * (Step / 2);
        float low = float.MaxValue;
        foreach (var q in new[] { p + across + half, p + across - half, p - across + half, p - across - half })
            low = MathF.Min(low, TerrainShape.SurfaceHeight(q.X, q.Y));
        return low;
    }

    // Boxes from well below the ground to above a bus's roof: the physics' coarse height field lies a few metres
    // off the drawn ground out here, and a bus meets the wall wherever it runs.
    private static void Wall(ModelBuilder b, Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        var along = (to - from) / length;
        float yaw = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
        int pieces = (int)MathF.Ceiling(length / SolidLength);
        for (int k = 0; k < pieces; k++)
        {
            var a = from + along * (k * length / pieces);
            var c = from + along * ((k + 1) * length / pieces);
            float low = float.MaxValue, high = float.MinValue;
            for (int s = 0; s <= 6; s++)
            {
                var q = Vector2.Lerp(a, c, s / 6f);
                float h = TerrainShape.Height(q.X, q.Y);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
            float bottom = low - 8f, top = high + 4.5f;
            var mid = (a + c) * 0.5f;
            b.Solids.Add(new SolidBox(new Vector3(mid.X, (bottom + top) / 2, mid.Y), new Vector3(Depth, top - bottom, length / pieces + Depth), yaw));
        }
    }
}
