using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// The town past the hedge, seen and never reached: blocks on the street grid's cells with plain boxes of
/// flats and offices (the city's own façades, so their windows light at night), small houses with pitched
/// roofs further out, a park here and there, and streets laid on the rolling land. Low detail throughout:
/// no shop fronts, parapets, lamps or anything solid, four materials (two façades, plain, leaves), one model per
/// chunk of cells.
/// </summary>
public static class OuterDistricts
{
    private static readonly Color Street = new(0.3f, 0.31f, 0.33f);
    private static readonly Color[] Walls =
    {
        new(0.86f, 0.8f, 0.7f), new(0.78f, 0.74f, 0.68f), new(0.9f, 0.88f, 0.84f), new(0.74f, 0.62f, 0.52f),
        new(0.66f, 0.7f, 0.72f), new(0.84f, 0.72f, 0.6f), new(0.7f, 0.56f, 0.48f), new(0.92f, 0.9f, 0.86f),
    };
    private static readonly Color[] Roofs = { new(0.42f, 0.41f, 0.4f), new(0.36f, 0.36f, 0.37f), new(0.5f, 0.48f, 0.45f) };
    private static readonly Color[] Tiles = { new(0.58f, 0.3f, 0.22f), new(0.46f, 0.26f, 0.2f), new(0.34f, 0.34f, 0.38f) };

    /// <summary>The chunks that hold at least one outer block: (column, row) of chunks of <see cref="WorldEdge.ChunkCells"/> cells.</summary>
    public static IReadOnlyList<(int Column, int Row)> Chunks()
    {
        var (x0, x1) = WorldEdge.CellRangeX;
        var (z0, z1) = WorldEdge.CellRangeZ;
        var chunks = new List<(int, int)>();
        int n = WorldEdge.ChunkCells;
        for (int cx = FloorDiv(x0, n); cx <= FloorDiv(x1, n); cx++)
            for (int cz = FloorDiv(z0, n); cz <= FloorDiv(z1, n); cz++)
            {
                bool any = false;
                for (int i = cx * n; i < (cx + 1) * n && !any; i++)
                    for (int j = cz * n; j < (cz + 1) * n && !any; j++)
                        any = WorldEdge.OuterBlock(i, j) != null;
                if (any) chunks.Add((cx, cz));
            }
        return chunks;
    }

    public static void Build(ModelBuilder b, WorldMaterials m, int chunkColumn, int chunkRow)
    {
        int n = WorldEdge.ChunkCells;
        for (int i = chunkColumn * n; i < (chunkColumn + 1) * n; i++)
            for (int j = chunkRow * n; j < (chunkRow + 1) * n; j++)
                if (WorldEdge.OuterBlock(i, j) is { } block) Cell(b, m, i, j, block.Min, block.Max);
        // Park trees bring their trunks' boxes; nothing out here is solid.
        b.Solids.Clear();
        b.CameraBlockers.Clear();
    }

    private static void Cell(ModelBuilder b, WorldMaterials m, int i, int j, Vector2 min, Vector2 max)
    {
        // Its own seed from the cell alone, so every chunk comes out the same whatever else is built.
        var random = new Random(unchecked((i * 73856093) ^ (j * 19349663)) & 0x7fffffff);
        Streets(b[m.Plain], i, j, min, max);
        float far = WorldEdge.DistanceOutsideBoundary((min + max) * 0.5f);
        double roll = random.NextDouble();
        if (roll < 0.08) Park(b, m, min, max, random);
        else if (far > 260f && roll < 0.55) Houses(b, m, min, max, random);
        else Flats(b, m, min, max, far, random);
    }

    // The half of each street round the cell that belongs to it, laid on the land in short pieces.
    private static void Streets(MeshBuilder plain, int i, int j, Vector2 min, Vector2 max)
    {
        plain.Color = Street;
        float c0x = i * WorldEdge.CellSize, c0z = j * WorldEdge.CellSize, c1x = c0x + WorldEdge.CellSize, c1z = c0z + WorldEdge.CellSize;
        Patch(plain, new Vector2(c0x, c0z), new Vector2(c1x, min.Y), 8);
        Patch(plain, new Vector2(c0x, max.Y), new Vector2(c1x, c1z), 8);
        Patch(plain, new Vector2(c0x, min.Y), new Vector2(min.X, max.Y), 8);
        Patch(plain, new Vector2(max.X, min.Y), new Vector2(c1x, max.Y), 8);
    }

    // A rectangle cut into pieces along its long side, each corner on the drawn ground and a little above it.
    private static void Patch(MeshBuilder plain, Vector2 a, Vector2 c, int pieces)
    {
        bool alongX = c.X - a.X >= c.Y - a.Y;
        Vector3 At(float x, float z) => new(x, TerrainShape.SurfaceHeight(x, z) + 0.3f, z);
        for (int k = 0; k < pieces; k++)
        {
            float t0 = (float)k / pieces, t1 = (float)(k + 1) / pieces;
            Vector2 p0, p1, p2, p3;
            if (alongX)
            {
                float x0 = Maths.Lerp(a.X, c.X, t0), x1 = Maths.Lerp(a.X, c.X, t1);
                (p0, p1, p2, p3) = (new(x0, a.Y), new(x0, c.Y), new(x1, c.Y), new(x1, a.Y));
            }
            else
            {
                float z0 = Maths.Lerp(a.Y, c.Y, t0), z1 = Maths.Lerp(a.Y, c.Y, t1);
                (p0, p1, p2, p3) = (new(a.X, z0), new(a.X, z1), new(c.X, z1), new(c.X, z0));
            }
            plain.QuadFacing(At(p0.X, p0.Y), At(p1.X, p1.Y), At(p2.X, p2.Y), At(p3.X, p3.Y), Vectors.Up, Vector2.One);
        }
    }

    // Plain boxes of flats and offices round the block's edge, taller towards the district.
    private static void Flats(ModelBuilder b, WorldMaterials m, Vector2 min, Vector2 max, float far, Random random)
    {
        int low = far < 200f ? 3 : 2, high = far < 200f ? 8 : far < 450f ? 6 : 4;
        // Offices east of the training ground: seen from the ring road across its open apron and the meadow
        // behind it, two and a half times as far as any other edge's first blocks, so they stand that much
        // taller, with a tower in most courtyards: at 5-12 storeys they read as a low line on the horizon.
        bool eastFront = EastFront(min, max);
        if (eastFront) (low, high) = far < 200f ? (9, 22) : (6, 14);
        const float inset = 2f;
        var (x0, z0, x1, z1) = (min.X + inset, min.Y + inset, max.X - inset, max.Y - inset);
        float depth = 12f + (float)random.NextDouble() * 5f;
        // South and north rows run the whole width; west and east rows fit between them.
        Row(b, m, new Vector2(x0, z0), new Vector2(x1, z0 + depth), alongX: true, low, high, random);
        Row(b, m, new Vector2(x0, z1 - depth), new Vector2(x1, z1), alongX: true, low, high, random);
        Row(b, m, new Vector2(x0, z0 + depth), new Vector2(x0 + depth, z1 - depth), alongX: false, low, high, random);
        Row(b, m, new Vector2(x1 - depth, z0 + depth), new Vector2(x1, z1 - depth), alongX: false, low, high, random);
        // Now and then a tower in the courtyard.
        if (random.NextDouble() < (eastFront ? 0.6 : far < 300f ? 0.12 : 0.05))
        {
            var c = (min + max) * 0.5f;
            float half = 8f + (float)random.NextDouble() * 4f;
            int storeys = eastFront ? 18 + random.Next(14) : 10 + random.Next(8);
            Box(b, m, c - new Vector2(half), c + new Vector2(half), storeys, random, WorldTextures.FacadeStyle.Office);
        }
    }

    /// <summary>The blocks east of the hedge that the ring road looks at across the training ground.</summary>
    private static bool EastFront(Vector2 min, Vector2 max) => min.X > WorldEdge.BoundaryMax.X && MathF.Abs((min.Y + max.Y) * 0.5f) < 320f;

    private static void Row(ModelBuilder b, WorldMaterials m, Vector2 min, Vector2 max, bool alongX, int low, int high, Random random)
    {
        float from = alongX ? min.X : min.Y, to = alongX ? max.X : max.Y;
        while (to - from > 6f)
        {
            float length = MathF.Min(to - from, 16f + (float)random.NextDouble() * 18f);
            if (to - from - length < 10f) length = to - from;
            var a = alongX ? new Vector2(from, min.Y) : new Vector2(min.X, from);
            var c = alongX ? new Vector2(from + length, max.Y) : new Vector2(max.X, from + length);
            var style = random.NextDouble() < 0.7 ? WorldTextures.FacadeStyle.Residential : WorldTextures.FacadeStyle.Office;
            // Now and then a gap onto the courtyard, or a low building between taller ones, so the rows do not read as one wall.
            double pick = random.NextDouble();
            if (pick < 0.12) { from += length; continue; }
            int storeys = pick < 0.35 ? 2 + random.Next(2) : low + random.Next(high - low + 1);
            Box(b, m, a, c, storeys, random, style);
            from += length;
        }
    }

    private static void Box(ModelBuilder b, WorldMaterials m, Vector2 min, Vector2 max, int storeys, Random random, WorldTextures.FacadeStyle style)
    {
        var (x0, z0, x1, z1) = (min.X, min.Y, max.X, max.Y);
        float baseY = LowestGround(min, max) - 0.8f;
        float top = HighestGround(min, max) + storeys * BuildingPlan.StoreyHeight;
        var walls = b[m.Facades[(int)style]];
        walls.Color = Walls[random.Next(Walls.Length)];
        Walls4(walls, min, max, baseY, top, storeys, random);
        var roof = b[m.Plain];
        roof.Color = Roofs[random.Next(Roofs.Length)];
        roof.Quad(new Vector3(x0, top, z0), new Vector3(x0, top, z1), new Vector3(x1, top, z1), new Vector3(x1, top, z0));
    }

    // Four walls whose window rows start at the ground; what is sunk below it on a slope shows no window.
    private static void Walls4(MeshBuilder walls, Vector2 min, Vector2 max, float baseY, float top, int storeys, Random random)
    {
        float h = top - baseY, rows = h / BuildingPlan.StoreyHeight;
        Buildings.FourWalls(walls, min, max, baseY, h, BuildingPlan.BayWidth, rows, new Vector2(random.Next(256), storeys - rows));
    }

    // Detached houses with pitched roofs, the suburbs' look from afar.
    private static void Houses(ModelBuilder b, WorldMaterials m, Vector2 min, Vector2 max, Random random)
    {
        const int perSide = 3;
        float span = (max.X - min.X - 8f) / perSide;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < perSide; k++)
            {
                if (random.NextDouble() < 0.15) continue;
                float w = 9f + (float)random.NextDouble() * 4f, d = 8f + (float)random.NextDouble() * 3f;
                float cx = min.X + 4f + span * (k + 0.5f) + ((float)random.NextDouble() - 0.5f) * 4f;
                float cz = row == 0 ? min.Y + 6f + d / 2 : max.Y - 6f - d / 2;
                House(b, m, new Vector2(cx - w / 2, cz - d / 2), new Vector2(cx + w / 2, cz + d / 2), random);
            }
        // A few trees in the gardens between the two rows.
        for (int t = 0; t < 3; t++)
        {
            float x = Maths.Lerp(min.X + 10f, max.X - 10f, (float)random.NextDouble()), z = Maths.Lerp(min.Y + 28f, max.Y - 28f, (float)random.NextDouble());
            Props.Tree(b, m, new Vector3(x, TerrainShape.SurfaceHeight(x, z) - 0.1f, z), 1f + (float)random.NextDouble() * 0.5f, random.Next(12));
        }
    }

    private static void House(ModelBuilder b, WorldMaterials m, Vector2 min, Vector2 max, Random random)
    {
        var (x0, z0, x1, z1) = (min.X, min.Y, max.X, max.Y);
        int storeys = 1 + random.Next(2);
        float baseY = LowestGround(min, max) - 0.6f;
        float eaves = HighestGround(min, max) + storeys * BuildingPlan.StoreyHeight;
        var wallColor = Walls[random.Next(Walls.Length)];
        var walls = b[m.Facades[(int)WorldTextures.FacadeStyle.Residential]];
        walls.Color = wallColor;
        Walls4(walls, min, max, baseY, eaves, storeys, random);
        // The ridge runs along the longer side; the gables close the short ends.
        var roof = b[m.Plain];
        roof.Color = Tiles[random.Next(Tiles.Length)];
        float ridgeY = eaves + 2.6f;
        if (x1 - x0 >= z1 - z0)
        {
            float zm = (z0 + z1) / 2;
            roof.QuadFacing(new Vector3(x0, eaves, z0), new Vector3(x1, eaves, z0), new Vector3(x1, ridgeY, zm), new Vector3(x0, ridgeY, zm), new Vector3(0, 1, -1), Vector2.One);
            roof.QuadFacing(new Vector3(x0, eaves, z1), new Vector3(x1, eaves, z1), new Vector3(x1, ridgeY, zm), new Vector3(x0, ridgeY, zm), new Vector3(0, 1, 1), Vector2.One);
            roof.Color = wallColor;
            TriangleFacing(roof, new Vector3(x0, eaves, z0), new Vector3(x0, eaves, z1), new Vector3(x0, ridgeY, zm), -Vector3.UnitX);
            TriangleFacing(roof, new Vector3(x1, eaves, z0), new Vector3(x1, eaves, z1), new Vector3(x1, ridgeY, zm), Vector3.UnitX);
        }
        else
        {
            float xm = (x0 + x1) / 2;
            roof.QuadFacing(new Vector3(x0, eaves, z0), new Vector3(x0, eaves, z1), new Vector3(xm, ridgeY, z1), new Vector3(xm, ridgeY, z0), new Vector3(-1, 1, 0), Vector2.One);
            roof.QuadFacing(new Vector3(x1, eaves, z0), new Vector3(x1, eaves, z1), new Vector3(xm, ridgeY, z1), new Vector3(xm, ridgeY, z0), new Vector3(1, 1, 0), Vector2.One);
            roof.Color = wallColor;
            TriangleFacing(roof, new Vector3(x0, eaves, z0), new Vector3(x1, eaves, z0), new Vector3(xm, ridgeY, z0), -Vector3.UnitZ);
            TriangleFacing(roof, new Vector3(x0, eaves, z1), new Vector3(x1, eaves, z1), new Vector3(xm, ridgeY, z1), Vector3.UnitZ);
        }
    }

    private static void TriangleFacing(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        builder.Triangle(a, b, c);
    }

    private static void Park(ModelBuilder b, WorldMaterials m, Vector2 min, Vector2 max, Random random)
    {
        for (int t = 0; t < 9; t++)
        {
            float x = Maths.Lerp(min.X + 5f, max.X - 5f, (float)random.NextDouble()), z = Maths.Lerp(min.Y + 5f, max.Y - 5f, (float)random.NextDouble());
            Props.Tree(b, m, new Vector3(x, TerrainShape.SurfaceHeight(x, z) - 0.1f, z), 1.2f + (float)random.NextDouble() * 0.8f, random.Next(12));
        }
    }

    private static float LowestGround(Vector2 min, Vector2 max) => MathF.Min(
        MathF.Min(TerrainShape.SurfaceHeight(min.X, min.Y), TerrainShape.SurfaceHeight(max.X, min.Y)),
        MathF.Min(TerrainShape.SurfaceHeight(min.X, max.Y), TerrainShape.SurfaceHeight(max.X, max.Y)));

    private static float HighestGround(Vector2 min, Vector2 max) => MathF.Max(
        MathF.Max(TerrainShape.SurfaceHeight(min.X, min.Y), TerrainShape.SurfaceHeight(max.X, min.Y)),
        MathF.Max(TerrainShape.SurfaceHeight(min.X, max.Y), TerrainShape.SurfaceHeight(max.X, max.Y)));

    private static int FloorDiv(int a, int n) => (int)MathF.Floor(a / (float)n);
}
