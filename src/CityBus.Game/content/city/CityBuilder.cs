using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>One built piece of the world: a model, where it sits, what is solid in it, and which surfaces wheels roll on.</summary>
public sealed class WorldPiece(string name, Model model, IReadOnlyList<SolidBox> solids)
{
    public string Name { get; } = name;

    /// <summary>What the piece looks like; its mesh is made when first read (a run that never draws never makes it).</summary>
    public Model Model { get; } = model;

    public IReadOnlyList<SolidBox> Solids { get; } = solids;

    /// <summary>The piece's asphalt (roads, yards, the training ground), in the model's frame; null where it has none.</summary>
    public GroundMesh? Asphalt { get; init; }

    /// <summary>The piece's paving (sidewalks, islands), in the model's frame; null where it has none.</summary>
    public GroundMesh? Paving { get; init; }

    /// <summary>The pools of light of the piece's lamps.</summary>
    public IReadOnlyList<LightPool> Pools { get; init; } = Array.Empty<LightPool>();

    /// <summary>What the driving camera keeps out of though it is not solid.</summary>
    public IReadOnlyList<CameraBlocker> CameraBlockers { get; init; } = Array.Empty<CameraBlocker>();
}

/// <summary>The triangles of one surface of a piece, with only the vertices they use; never changed once made.</summary>
public sealed record GroundMesh(Vector3[] Vertices, int[] Triangles)
{
    internal static GroundMesh? Of(MeshBuilder? builder) =>
        builder == null || builder.IsEmpty ? null : new GroundMesh([.. builder.Positions], [.. builder.Indices]);
}

/// <summary>
/// Makes the district and its surroundings. The pieces are built once per run (with the shelters of
/// every stop the levels use) and shared by every scene that places them. A piece's solids, lamps and
/// ground come from a pass that keeps only the ground's triangles; the pass that makes its mesh runs
/// when the mesh is first read, so a run that never draws builds none of what only drawing uses.
/// </summary>
public static class CityBuilder
{
    private static IReadOnlyList<WorldPiece>? cached;
    private static int cachedStopsKey;
    private static readonly Lock gate = new();

    /// <summary>The world's pieces, built on first use; the same list again while the stops are the same.</summary>
    public static IReadOnlyList<WorldPiece> Pieces(IReadOnlyList<StopSite> stops)
    {
        int key = StopsKey(stops);
        lock (gate)
        {
            if (cached != null && key == cachedStopsKey) return cached;
            cached = BuildPieces(stops);
            cachedStopsKey = key;
            return cached;
        }
    }

    /// <summary>Puts the world into the active scene under a root object named "City".</summary>
    public static SceneObject Place(IReadOnlyList<StopSite> stops)
    {
        var root = new SceneObject("City");
        var pieces = Pieces(stops);
        foreach (var piece in pieces)
        {
            var placed = piece.Model.Place(piece.Name, root.Transform);
            // The ground (the streets, the gentle land round the district) throws no shadow worth drawing twice.
            if (piece.Name is "Roads" or "Terrain" && placed.GetComponent<MeshRenderer>() is { } ground) ground.castShadows = false;
            // Nor does what stands past the hedge: no shadow it threw would fall where the bus can see it.
            if ((piece.Name == "Horizon" || piece.Name.StartsWith("Outer_", StringComparison.Ordinal)) && placed.GetComponent<MeshRenderer>() is { } far) far.castShadows = false;
            RenderSettings.lightPools.AddRange(piece.Pools);
        }
        root.AddComponent<CameraBlockers>().Set(pieces);
        return root;
    }

    private static IReadOnlyList<WorldPiece> BuildPieces(IReadOnlyList<StopSite> stops)
    {
        var m = WorldMaterials.Shared;
        var signs = SignMaterial;
        // Each piece is built from its own fixed seed, apart from the others, so they are built side by side
        // (the first load waits for the last of them) and the list keeps one order.
        var parts = new List<(string Name, Action<ModelBuilder> Build)>
        {
            ("Roads", b => RoadBuilder.Build(b, m)),
        };
        for (int c = 0; c < CityLayout.BlockCount; c++)
            for (int r = 0; r < CityLayout.BlockCount; r++)
            {
                int column = c, row = r;
                parts.Add(($"Block_{c}_{r}", b => BlockBuilder.Build(b, m, signs, column, row, stops)));
            }
        parts.Add(("Edges", b =>
        {
            OuterSidewalk(b, m);
            Roundabout(b, m);
        }
        ));
        parts.Add(("TrainingGround", b => TrainingGroundBuilder.Build(b, m, signs)));
        parts.Add(("Terrain", b => TerrainShape.Build(b[m.Ground])));
        parts.Add(("Outskirts", b => Outskirts(b, m)));
        parts.Add(("Boundary", b => BoundaryBuilder.Build(b, m)));
        foreach (var (column, row) in OuterDistricts.Chunks()) parts.Add(($"Outer_{column}_{row}", b => OuterDistricts.Build(b, m, column, row)));
        parts.Add(("Horizon", b => Horizon.Build(b, m)));
        var pieces = new WorldPiece[parts.Count];
        Parallel.For(0, parts.Count, i =>
        {
            var (name, build) = parts[i];
            var b = new ModelBuilder(IsGround);
            build(b);
            var materials = b.Materials;
            var mesh = Mesh.CreateLater(name, later =>
            {
                var whole = new ModelBuilder();
                build(whole);
                whole.WriteTo(later);
            });
            pieces[i] = new WorldPiece(name, new Model(mesh, materials), b.Solids.ToArray())
            {
                Pools = b.Pools.ToArray(),
                CameraBlockers = b.CameraBlockers.ToArray(),
                Asphalt = GroundMesh.Of(b.Find(m.Asphalt)),
                Paving = GroundMesh.Of(b.Find(m.Paving)),
            };
        });
        return pieces;

        bool IsGround(Material material) => ReferenceEquals(material, m.Asphalt) || ReferenceEquals(material, m.Paving);
    }

    /// <summary>Makes every piece's mesh now (on workers, ahead of a scene that draws them).</summary>
    public static void MakeMeshes(IReadOnlyList<WorldPiece> pieces) => Parallel.ForEach(pieces, piece => piece.Model.Mesh.Fill());

    private static Material? signMaterial;

    public static Material SignMaterial
    {
        get
        {
            lock (gate) return signMaterial ??= new Material(MaterialShader.Lit, "Signs") { mainTexture = SignTextures.CreateAtlas(), smoothness = 0.4f };
        }
    }

    private static void OuterSidewalk(ModelBuilder b, WorldMaterials m)
    {
        float e = CityLayout.Extent, k = CityLayout.Lines[^1] + CityLayout.RoadHalf;
        void Rect(float x0, float z0, float x1, float z1) => BlockBuilder.Slab(b, m, Outline.Rect(new Vector2(x0, z0), new Vector2(x1, z1)));
        Rect(-e, -e, e, -k);
        Rect(-e, k, e, e);
        Rect(-e, -k, -k, k);
        Rect(k, -k, e, CityLayout.AccessRoadZ - CityLayout.RoadHalf);
        Rect(k, CityLayout.AccessRoadZ + CityLayout.RoadHalf, e, k);
        // Street lights along the outer edge, facing the ring street.
        for (float t = -160f; t <= 160f; t += 40f)
        {
            float y = BlockBuilder.SidewalkY, inset = e - 0.8f;
            Props.StreetLight(b, m, new Vector3(t, y, -inset), 0f);
            Props.StreetLight(b, m, new Vector3(t, y, inset), 180f);
            Props.StreetLight(b, m, new Vector3(-inset, y, t), 90f);
            if (MathF.Abs(t - CityLayout.AccessRoadZ) > 12f) Props.StreetLight(b, m, new Vector3(inset, y, t), -90f);
        }
    }

    private static void Roundabout(ModelBuilder b, WorldMaterials m)
    {
        var c = CityLayout.Roundabout;
        var centre = new Vector3(c.X, CityLayout.RoadY, c.Y);
        var kerb = b[m.Plain];
        kerb.Color = BlockBuilder.KerbColor;
        kerb.Cylinder(centre - new Vector3(0, 0.05f, 0), centre + new Vector3(0, 0.25f, 0), CityLayout.RoundaboutIsland, CityLayout.RoundaboutIsland, 40, caps: false);
        var grass = b[m.Ground];
        grass.Color = BlockBuilder.GrassColor;
        grass.Disc(centre + new Vector3(0, 0.25f, 0), Vectors.Up, CityLayout.RoundaboutIsland, 40);
        b.Solids.Add(new SolidBox(centre + new Vector3(0, 0.6f, 0), new Vector3(CityLayout.RoundaboutIsland * 1.4f, 1.2f, CityLayout.RoundaboutIsland * 1.4f), 45f));
        // A clock tower in the middle and a ring of low shrubs.
        var stone = b[m.Plain];
        stone.Color = new Color(0.85f, 0.8f, 0.7f);
        stone.BoxOnGround(centre + new Vector3(0, 0.25f, 0), new Vector3(2.2f, 1f, 2.2f));
        stone.BoxOnGround(centre + new Vector3(0, 1.25f, 0), new Vector3(1.6f, 7f, 1.6f));
        stone.Color = new Color(0.3f, 0.45f, 0.62f);
        stone.Cylinder(centre + new Vector3(0, 8.25f, 0), centre + new Vector3(0, 10.2f, 0), 1.3f, 0.05f, 4);
        var face = b[m.Lamp];
        face.Color = Color.White;
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
        {
            face.PushYaw(centre + new Vector3(0, 7.2f, 0), yaw);
            face.Disc(new Vector3(0, 0, 0.81f), Vectors.Forward, 0.55f, 16);
            face.Pop();
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var p = centre + new Vector3(MathF.Cos(a) * 5.5f, 0.25f, MathF.Sin(a) * 5.5f);
            var shrub = b[m.Foliage];
            shrub.Color = new Color(0.3f, 0.55f, 0.22f);
            shrub.Cylinder(p, p + new Vector3(0, 1.1f, 0), 0.9f, 0.5f, 7);
        }
    }

    private static void Outskirts(ModelBuilder b, WorldMaterials m)
    {
        var random = new Random(77);
        int placed = 0;
        for (int tries = 0; tries < 3000 && placed < 420; tries++)
        {
            float x = TerrainShape.Centre.X + ((float)random.NextDouble() - 0.5f) * 900f;
            float z = TerrainShape.Centre.Y + ((float)random.NextDouble() - 0.5f) * 900f;
            var p = new Vector2(x, z);
            float d = TerrainShape.DistanceOutsideFlat(p);
            if (d < 4f || WorldEdge.IsBuiltOver(p)) continue;
            // Woods gather where a slow wave says so; the near band stays open meadow with a few trees.
            float density = 0.5f + 0.5f * MathF.Sin(x * 0.018f + 0.7f) * MathF.Cos(z * 0.015f);
            if (random.NextDouble() > density) continue;
            var (_, _, sand) = TerrainShape.Layers(x, z);
            if (sand > 0.2f) continue;
            int solids = b.Solids.Count;
            Props.Tree(b, m, new Vector3(x, TerrainShape.SurfaceHeight(x, z) - 0.1f, z), 1.1f + (float)random.NextDouble() * 0.9f, random.Next(12));
            // A tree in the meadow inside the hedge can be driven into and stands firm; one past it the bus never reaches.
            if (WorldEdge.DistanceOutsideBoundary(p) > -2f) b.Solids.RemoveRange(solids, b.Solids.Count - solids);
            placed++;
        }
    }

    private static int StopsKey(IReadOnlyList<StopSite> stops)
    {
        var h = new HashCode();
        foreach (var s in stops) h.Add(s);
        return h.ToHashCode();
    }
}
