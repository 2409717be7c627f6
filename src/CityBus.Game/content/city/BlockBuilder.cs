/*
 * Adds the geometry and props of one grid block to a shared model. Build leaves the terminal's
 * block to TerminalBuilder; any other block gets its slab, then buildings, then a courtyard or car
 * park behind them, then street furniture. One Random runs through these steps in turn, so an
 * added, dropped or reordered draw shifts whatever is drawn later in that block, but no other
 * block. Ground positions are Vector2 values whose Y is world Z, and sides count 0 south (lowest
 * Z), 1 east, 2 north, 3 west.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// One block of the district: the sidewalk slab with its kerb, a ring of buildings (shops on the ground
/// floor of many), a courtyard of grass and trees or a car park, and the street furniture along its
/// sidewalks. The layout is drawn from a seeded random source, so the city is the same every run.
/// </summary>
public static class BlockBuilder
{
    /// <summary>
    /// Picked with one draw whatever the array's length, so adding a colour repaints buildings
    /// without moving them.
    /// </summary>
    private static readonly Color[] WallColors =
    {
        new(0.96f, 0.91f, 0.79f), new(0.97f, 0.81f, 0.67f), new(0.8f, 0.87f, 0.95f), new(0.82f, 0.93f, 0.85f),
        new(0.92f, 0.7f, 0.6f), new(0.87f, 0.87f, 0.88f), new(0.99f, 0.91f, 0.64f), new(0.87f, 0.83f, 0.93f),
        new(0.98f, 0.98f, 0.97f), new(0.8f, 0.53f, 0.43f),
    };

    private static readonly Color[] ShopColors =
    {
        new(0.85f, 0.15f, 0.15f), new(0.1f, 0.45f, 0.75f), new(0.15f, 0.6f, 0.3f), new(0.95f, 0.6f, 0.1f),
        new(0.55f, 0.2f, 0.6f), new(0.1f, 0.6f, 0.65f),
    };

    public static readonly Color SlabColor = new(0.76f, 0.74f, 0.7f);
    public static readonly Color KerbColor = new(0.95f, 0.95f, 0.93f);
    public static readonly Color GrassColor = new(0.45f, 0.66f, 0.3f);

    /// <summary>Top of the sidewalks.</summary>
    public static float SidewalkY => CityLayout.RoadY + CityLayout.KerbHeight;

    public static void Build(ModelBuilder model, WorldMaterials m, Material signs, int column, int row, IReadOnlyList<StopSite> stops)
    {
        // The seed depends only on the block's place in the grid: column 1, row 2 gives 1000 + 31
        // + 14 = 1045.
        var random = new Random(1000 + column * 31 + row * 7);
        var (min, max) = CityLayout.BlockRect(column, row);
        if ((column, row) == CityLayout.TerminalBlock)
        {
            TerminalBuilder.Build(model, m, signs);
            return;
        }
        Slab(model, m, Outline.Block(min, max, CityLayout.CornerRadius));

        var inner = (Min: min + new Vector2(CityLayout.SidewalkWidth), Max: max - new Vector2(CityLayout.SidewalkWidth));
        bool carPark = Array.IndexOf(CityLayout.CarParkBlocks, (column, row)) >= 0;
        // Falls in a straight line from 1 at the world's origin to 0 at 200 m and beyond; a block
        // centred 100 m out gets 0.5. PlanBuildings uses it to raise the storeys.
        float centrality = 1f - Maths.Clamp01(Vector2.Distance((min + max) * 0.5f, Vector2.Zero) / 200f);
        // PlanBuildings is a lazy iterator, so its draws alternate with those Buildings.Add makes
        // for each roof. Collecting the plans into a list first would change the city.
        foreach (var plan in PlanBuildings(inner.Min, inner.Max, random, centrality, carPark))
            Buildings.Add(model, m, plan, SidewalkY, random);

        // Buildings are less than 16 m deep, so an inset of 17 m keeps the court clear of their
        // back walls. CarPark relies on the same 17.
        var court = (Min: inner.Min + new Vector2(17f), Max: inner.Max - new Vector2(17f));
        if (carPark) CarPark(model, m, court.Min, court.Max, random);
        else Courtyard(model, m, court.Min, court.Max, random);

        StreetFurniture(model, m, signs, min, max, stops, random);
    }

    public static void Slab(ModelBuilder model, WorldMaterials m, Vector2[] outline)
    {
        var paving = model[m.Paving];
        paving.Color = SlabColor;
        paving.Slab(outline, CityLayout.RoadY - 0.05f, SidewalkY, 0.5f);
        // Kerb stones: a light band just inside the edge.
        var kerb = model[m.Plain];
        kerb.Color = KerbColor;
        // The average of the corners only tells which side of an edge is inside, so it must lie
        // inward of each edge, as it does in a convex outline.
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        Span<Vector3> pts = stackalloc Vector3[2];
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            // Neighbouring outline points must differ: normalising a zero-length edge gives NaN.
            var e = Vector2.Normalize(q - p);
            var inward = new Vector2(-e.Y, e.X);
            if (Vector2.Dot(inward, centre - (p + q) * 0.5f) < 0) inward = -inward;
            // Half of the strip's 0.3 width, so the band's outer edge lies on the outline; the 4
            // mm lift below keeps it from flickering against the paving.
            var o = inward * 0.15f;
            pts[0] = new Vector3(p.X + o.X, SidewalkY + 0.004f, p.Y + o.Y);
            pts[1] = new Vector3(q.X + o.X, SidewalkY + 0.004f, q.Y + o.Y);
            kerb.Strip(pts, 0.3f);
        }
    }

    private static IEnumerable<BuildingPlan> PlanBuildings(Vector2 min, Vector2 max, Random random, float centrality, bool carPark)
    {
        // More than the greatest building depth, so the east and west rows start behind the south
        // row and end before the north row without overlapping them.
        const float cornerDepth = 16.5f;
        // A bus turning at a crossing swings its front (or tail) out over the sidewalk's corner: the
        // buildings keep a small square free there, so no corner of the routes catches a bus taken wide.
        const float cornerSquare = 4f;
        // South and north rows span the block but for the corner squares; east and west rows fill between them.
        for (int side = 0; side < 4; side++)
        {
            bool horizontal = side % 2 == 0;
            float from = horizontal ? min.X + cornerSquare : min.Y + cornerDepth;
            float to = horizontal ? max.X - cornerSquare : max.Y - cornerDepth;
            float t = from;
            while (to - t > 6f)
            {
                float width = 10f + (float)random.NextDouble() * 12f;
                // A remainder under 9 m is too narrow for another building, so this one takes it.
                // With 25 m left and a draw of 18, the 7 m over makes the width 25; with 30 m left
                // it stays 18.
                if (to - t - width < 9f) width = to - t;
                // A building that would touch the 10 m around the middle of the south side is
                // dropped, and the row resumes past the gap. Ground before the gap stays open too,
                // so the opening can be wider than 10 m.
                if (carPark && side == 0 && t + width > (min.X + max.X) / 2 - 5f && t < (min.X + max.X) / 2 + 5f)
                {
                    // The car park's entrance from the street.
                    t = (min.X + max.X) / 2 + 5f;
                    continue;
                }
                float depth = 12f + (float)random.NextDouble() * 4f;
                Vector2 a, b;
                switch (side)
                {
                    case 0: a = new(t, min.Y); b = new(t + width, min.Y + depth); break;
                    case 1: a = new(max.X - depth, t); b = new(max.X, t + width); break;
                    case 2: a = new(t, max.Y - depth); b = new(t + width, max.Y); break;
                    default: a = new(min.X, t); b = new(min.X + depth, t + width); break;
                }
                // Advance before the roundabout test below, so that a rejected footprint leaves a
                // gap and the row still moves on.
                t += width;
                if (random.NextDouble() < 0.12) t += 3f + (float)random.NextDouble() * 3f; // an alley
                if (Outline.DistanceToRect(CityLayout.Roundabout, a, b) < CityLayout.RoundaboutOuter + 9f) continue;

                // Two to six storeys, plus up to five at the very centre. At centrality 0.5 the
                // largest bonus is 2.5, cut to 2, so the tallest is 8.
                int storeys = 2 + random.Next(5) + (int)(centrality * random.Next(6));
                // Towers of 11 to 16 storeys need a block centre within 80 m of the origin.
                // Elsewhere the test stops early and makes no chance draw.
                if (centrality > 0.6f && random.NextDouble() < 0.12) storeys = 11 + random.Next(6);
                int style = storeys >= 10 ? (random.Next(2) == 0 ? 2 : 3) : PickStyle(random);
                var wall = style == 2 ? new Color(0.82f, 0.88f, 0.95f) : WallColors[random.Next(WallColors.Length)];
                // The shop faces the street its row stands on. Its colour is drawn below even when
                // there is no shop.
                int shop = storeys <= 8 && random.NextDouble() < 0.55 ? side : BuildingPlan.NoShop;
                yield return new BuildingPlan(a, b, storeys, style, wall, shop, ShopColors[random.Next(ShopColors.Length)]);
            }
        }
    }

    private static int PickStyle(Random random)
    {
        double r = random.NextDouble();
        // Shares are 45, 25, 12 and 18 percent for styles 0 to 3; a draw of 0.75 gives style 2.
        return r < 0.45 ? 0 : r < 0.7 ? 1 : r < 0.82 ? 2 : 3;
    }

    private static void Courtyard(ModelBuilder model, WorldMaterials m, Vector2 min, Vector2 max, Random random)
    {
        var ground = model[m.Ground];
        ground.Color = GrassColor;
        // Grass, then path, each a centimetre or two above the surface beneath, so the layers do
        // not fight for depth.
        float y = SidewalkY + 0.02f;
        ground.Quad(new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y), (max - min) * 0.1f);
        var c = (min + max) * 0.5f;
        var paving = model[m.Paving];
        paving.Color = new Color(0.9f, 0.85f, 0.75f);
        paving.Quad(new Vector3(c.X - 1.5f, y + 0.01f, min.Y), new Vector3(c.X - 1.5f, y + 0.01f, max.Y), new Vector3(c.X + 1.5f, y + 0.01f, max.Y),
            new Vector3(c.X + 1.5f, y + 0.01f, min.Y), new Vector2(1.5f, (max.Y - min.Y) * 0.5f));
        int trees = 6 + random.Next(6);
        for (int i = 0; i < trees; i++)
        {
            var p = new Vector2(Maths.Lerp(min.X + 2, max.X - 2, (float)random.NextDouble()), Maths.Lerp(min.Y + 2, max.Y - 2, (float)random.NextDouble()));
            // Keeps trunks off the path and the benches beside it. The tree is skipped, not moved,
            // so fewer than the 6 to 11 tried may stand.
            if (MathF.Abs(p.X - c.X) < 3.5f) continue;
            Props.Tree(model, m, new Vector3(p.X, y, p.Y), 0.9f + (float)random.NextDouble() * 0.5f, random.Next(12));
        }
        Props.Bench(model, m, new Vector3(c.X - 2.8f, y, c.Y), 90f);
        Props.Bench(model, m, new Vector3(c.X + 2.8f, y, c.Y), -90f);
    }

    private static void CarPark(ModelBuilder model, WorldMaterials m, Vector2 min, Vector2 max, Random random)
    {
        var asphalt = model[m.Asphalt];
        asphalt.Color = new Color(0.92f, 0.92f, 0.92f);
        float y = SidewalkY + 0.01f;
        // The car park reaches the entrance gap in the south row.
        var lotMin = new Vector2(min.X, min.Y - 17f);
        asphalt.Quad(new Vector3(lotMin.X, y, lotMin.Y), new Vector3(lotMin.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, lotMin.Y), (max - lotMin) * 0.125f);
        var paint = model[m.Paint];
        paint.Color = new Color(0.95f, 0.95f, 0.93f);
        Span<Vector3> pts = stackalloc Vector3[2];
        foreach (float rowZ in new[] { min.Y + 3f, max.Y - 3f })
        {
            // Lines stand 2.8 m apart and a car needs a line on both sides. A 20 m wide court gets
            // seven lines, the last at 17.8 m, and so six bays.
            for (float x = min.X + 1f; x <= max.X - 1f; x += 2.8f)
            {
                pts[0] = new Vector3(x, y + 0.01f, rowZ - 2.6f);
                pts[1] = new Vector3(x, y + 0.01f, rowZ + 2.6f);
                paint.Strip(pts, 0.12f);
                if (x + 2.8f <= max.X - 1f && random.NextDouble() < 0.7)
                    Props.Car(model, m, new Vector3(x + 1.4f, y, rowZ), rowZ < (min.Y + max.Y) / 2 ? 0f : 180f, random.Next(40));
            }
        }
    }

    private static void StreetFurniture(ModelBuilder model, WorldMaterials m, Material signs, Vector2 min, Vector2 max, IReadOnlyList<StopSite> stops, Random random)
    {
        float y = SidewalkY;
        for (int side = 0; side < 4; side++)
        {
            // Walk along the kerb line of this side; "outward" points to the street.
            Vector2 a, b, outward;
            switch (side)
            {
                case 0: a = new(min.X, min.Y); b = new(max.X, min.Y); outward = new(0, -1); break;
                case 1: a = new(max.X, min.Y); b = new(max.X, max.Y); outward = new(1, 0); break;
                case 2: a = new(max.X, max.Y); b = new(min.X, max.Y); outward = new(0, 1); break;
                default: a = new(min.X, max.Y); b = new(min.X, min.Y); outward = new(-1, 0); break;
            }
            var dir = Vector2.Normalize(b - a);
            float length = Vector2.Distance(a, b);
            float toStreet = CityLayout.Yaw(new Vector3(outward.X, 0, outward.Y));
            int n = 0;
            // The counter also advances when a place is skipped, so lights and trees keep their
            // alternation. A 60 m side has places at 12, 27 and 42 m: light, tree, light.
            for (float t = 12f; t < length - 10f; t += 15f, n++)
            {
                var kerb = a + dir * t;
                if (Vector2.Distance(kerb, CityLayout.Roundabout) < CityLayout.RoundaboutOuter + 6f) continue;
                if (NearStop(kerb, stops, 9f)) continue;
                var inset = -outward;
                if (n % 2 == 0)
                {
                    var p = kerb + inset * 0.6f;
                    Props.StreetLight(model, m, new Vector3(p.X, y, p.Y), toStreet);
                }
                else
                {
                    var p = kerb + inset * 1.4f;
                    // Yields only kinds 0, 1, 3 and 4.
                    Props.Tree(model, m, new Vector3(p.X, y, p.Y), 0.8f + (float)random.NextDouble() * 0.3f, random.Next(2) * 3 + random.Next(2));
                    if (random.NextDouble() < 0.3)
                    {
                        var q = kerb + inset * 3.4f + dir * 3f;
                        Props.Bench(model, m, new Vector3(q.X, y, q.Y), toStreet);
                    }
                    else if (random.NextDouble() < 0.3)
                    {
                        var q = kerb + inset * 0.7f + dir * 3f;
                        Props.Bin(model, m, new Vector3(q.X, y, q.Y));
                    }
                }
            }
            // A give-way sign facing the traffic that arrives at the crossing ahead on this side, far enough
            // back from the corner that a bus swinging wide round it passes clear.
            if (random.NextDouble() < 0.5)
            {
                // Side b is the end of the walk, so the sign stands 10 m short of that corner,
                // just past the last place the loop above can use.
                var p = b - dir * 10f + (-outward) * 0.5f;
                Props.Sign(model, m, signs, new Vector3(p.X, y, p.Y), CityLayout.Yaw(new Vector3(-dir.X, 0, -dir.Y)), SignTextures.Sign.GiveWay);
            }
        }
        foreach (var stop in stops)
        {
            var foot = stop.ShelterFoot;
            // The list is not limited to this block, so a shelter is built only if its foot lies
            // within the block, give or take half a metre.
            if (foot.X < min.X - 0.5f || foot.X > max.X + 0.5f || foot.Z < min.Y - 0.5f || foot.Z > max.Y + 0.5f) continue;
            Props.Shelter(model, m, signs, foot, stop.ShelterYaw);
        }
    }

    private static bool NearStop(Vector2 p, IReadOnlyList<StopSite> stops, float radius)
    {
        // Compares ground distance only, ignoring height, and checks stops of other blocks as
        // well; an empty list gives false.
        foreach (var s in stops)
            if (Vector2.Distance(p, new Vector2(s.ShelterFoot.X, s.ShelterFoot.Z)) < radius) return true;
        return false;
    }
}
