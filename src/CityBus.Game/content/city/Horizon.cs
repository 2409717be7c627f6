using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// What closes the view past any draw distance: two rings of hills round the town, the far one higher,
/// and the towers of a distant centre and of a few suburbs standing before them (glass whose windows
/// light at night). Drawn as a backdrop (see <see cref="Material.backdrop"/>): never cut off by the draw
/// distance, hazed by the air instead of lost in the fog, and behind everything nearer.
/// </summary>
public static class Horizon
{
    /// <summary>The middle of the rings, the middle of all that can be reached.</summary>
    public static readonly Vector2 Centre = (WorldEdge.BoundaryMin + WorldEdge.BoundaryMax) * 0.5f;

    public const float NearRidge = 1350f;
    public const float FarRidge = 2050f;

    private static readonly Color LandFoot = new(0.3f, 0.42f, 0.26f);
    private static readonly Color LandTop = new(0.4f, 0.5f, 0.36f);
    private static readonly Color FarLand = new(0.42f, 0.5f, 0.46f);
    private static readonly Color TowerRoof = new(0.4f, 0.41f, 0.43f);

    /// <summary>Clusters of towers: bearing (degrees from +z towards +x), distance from <see cref="Centre"/>, towers, tallest storeys.</summary>
    private static readonly (float Bearing, float Distance, int Towers, int Tallest)[] Clusters =
    {
        (18f, 1120f, 26, 58),   // the centre of the town, north of the district
        (205f, 1060f, 12, 34),  // a suburb's offices to the south-west
        (105f, 1180f, 9, 30),   // beyond the training ground, east
        (292f, 1080f, 7, 26),   // west
    };

    public static void Build(ModelBuilder b, WorldMaterials m)
    {
        // Farthest first: backdrops at about the same depth are drawn in order, the later in front.
        Ridge(b[m.Backdrop], FarRidge, 70f, 150f, 500f, FarLand, FarLand, 3.1f);
        var random = new Random(2718);
        var towers = new List<(float Distance, Vector2 At, Vector2 Half, int Storeys)>();
        foreach (var (bearing, distance, count, tallest) in Clusters)
        {
            for (int k = 0; k < count; k++)
            {
                // Tallest in the middle of a cluster, falling off towards its edge.
                float spread = (float)random.NextDouble();
                float a = (bearing + ((float)random.NextDouble() - 0.5f) * 14f * (0.3f + spread)) * MathF.PI / 180f;
                float r = distance + ((float)random.NextDouble() - 0.5f) * 220f * spread;
                var at = Centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
                var half = new Vector2(9f + (float)random.NextDouble() * 12f, 9f + (float)random.NextDouble() * 12f);
                int storeys = (int)(tallest * (1f - 0.65f * spread) * (0.7f + 0.3f * (float)random.NextDouble()));
                towers.Add((r, at, half, Math.Max(12, storeys)));
            }
        }
        towers.Sort((p, q) => q.Distance.CompareTo(p.Distance));
        foreach (var t in towers) Tower(b, m, t.At, t.Half, t.Storeys, random);
        Ridge(b[m.Backdrop], NearRidge, 22f, 70f, 420f, LandFoot, LandTop, 0.7f);
    }

    // A ring of hills: a long slope up from below the horizon to a ridge whose height wanders round the ring.
    private static void Ridge(MeshBuilder land, float radius, float low, float high, float depth, Color foot, Color top, float phase)
    {
        const int segments = 144;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            Vector3 Point(float a, float r, float y) => new(Centre.X + MathF.Sin(a) * r, y, Centre.Y + MathF.Cos(a) * r);
            float h0 = RidgeHeight(a0, low, high, phase), h1 = RidgeHeight(a1, low, high, phase);
            var inward = new Vector3(-MathF.Sin((a0 + a1) / 2), 0, -MathF.Cos((a0 + a1) / 2));
            land.Color = foot;
            var f0 = Point(a0, radius - depth, -40f);
            var f1 = Point(a1, radius - depth, -40f);
            var s0 = Point(a0, radius - depth * 0.45f, h0 * 0.55f);
            var s1 = Point(a1, radius - depth * 0.45f, h1 * 0.55f);
            land.QuadFacing(f0, s0, s1, f1, inward + Vectors.Up, Vector2.One);
            land.Color = top;
            land.QuadFacing(s0, Point(a0, radius, h0), Point(a1, radius, h1), s1, inward + Vectors.Up * 0.5f, Vector2.One);
        }
    }

    private static float RidgeHeight(float a, float low, float high, float phase)
    {
        float wave = 0.5f + 0.25f * MathF.Sin(a * 3f + phase) + 0.15f * MathF.Sin(a * 7f + phase * 2.3f) + 0.1f * MathF.Sin(a * 17f + phase * 0.7f);
        return Maths.Lerp(low, high, Maths.Clamp01(wave));
    }

    private static void Tower(ModelBuilder b, WorldMaterials m, Vector2 at, Vector2 half, int storeys, Random random)
    {
        const float baseY = -30f;
        float top = storeys * BuildingPlan.StoreyHeight;
        var glass = b[m.Skyline];
        glass.Color = Color.Lerp(new Color(0.7f, 0.78f, 0.86f), new Color(0.9f, 0.88f, 0.82f), (float)random.NextDouble());
        var (x0, z0, x1, z1) = (at.X - half.X, at.Y - half.Y, at.X + half.X, at.Y + half.Y);
        // One texture tile is two bays by two storeys: at this distance a single window would be under a pixel.
        float h = top - baseY, rows = h / (2f * BuildingPlan.StoreyHeight);
        var start = new Vector2(random.Next(256), -baseY / (2f * BuildingPlan.StoreyHeight));
        Buildings.FourWalls(glass, at - half, at + half, baseY, h, 2f * BuildingPlan.BayWidth, rows, start);
        var roof = b[m.Backdrop];
        roof.Color = TowerRoof;
        roof.Quad(new Vector3(x0, top, z0), new Vector3(x0, top, z1), new Vector3(x1, top, z1), new Vector3(x1, top, z0));
        // The tallest carry a mast, the skyline's accent.
        if (storeys > 40) roof.BoxOnGround(new Vector3(at.X, top, at.Y), new Vector3(1.6f, 18f + storeys * 0.4f, 1.6f));
    }
}
