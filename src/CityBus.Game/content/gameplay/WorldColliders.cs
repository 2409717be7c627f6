using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Ground;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// Makes the placed world solid: the asphalt of roads, yards and the training ground as mesh colliders
/// on the asphalt material, sidewalk slabs on concrete, a box for every building, pole, trunk, shelter,
/// fence and parked car, and the terrain as a height field with its splat map. The pieces' ground triangles
/// are baked for the physics once per run.
/// </summary>
public static class WorldColliders
{
    private static readonly Lock gate = new();
    private static TerrainData? terrainData;

    public const int TerrainResolution = 45;

    public static void Add(SceneObject city, IReadOnlyList<WorldPiece> pieces)
    {
        foreach (var piece in pieces)
        {
            var obj = city.Transform.Find(piece.Name)?.SceneObject;
            if (obj == null) continue;
            if (piece.Name == "Terrain")
            {
                AddTerrain(obj);
                continue;
            }
            if (piece.Asphalt is { } asphalt) Mesh(obj, "Asphalt Collider", asphalt, GroundSurfaces.Asphalt);
            if (piece.Paving is { } paving) Mesh(obj, "Sidewalk Collider", paving, GroundSurfaces.Concrete);
            if (piece.Solids.Count > 0)
            {
                var solids = new SceneObject("Solids", obj.Transform);
                foreach (var s in piece.Solids)
                {
                    var o = new SceneObject("Solid", solids.Transform);
                    o.Transform.SetLocalPositionAndRotation(s.Center, Rotation.Euler(0, s.Yaw, 0));
                    var box = o.AddComponent<BoxCollider>();
                    box.size = s.Size;
                    box.sharedMaterial = GroundSurfaces.Solid;
                }
            }
        }
    }

    /// <summary>Bakes the pieces' ground triangles ahead (on a worker while the game starts), so the first load only places them.</summary>
    public static void Prebake(IReadOnlyList<WorldPiece> pieces)
    {
        foreach (var piece in pieces)
        {
            if (piece.Name == "Terrain") continue;
            if (piece.Asphalt is { } asphalt) MeshCollider.Prebake(asphalt.Vertices, asphalt.Triangles);
            if (piece.Paving is { } paving) MeshCollider.Prebake(paving.Vertices, paving.Triangles);
        }
    }

    private static void Mesh(SceneObject parent, string name, GroundMesh ground, PhysicsMaterial material)
    {
        var o = new SceneObject(name, parent.Transform);
        var collider = o.AddComponent<MeshCollider>();
        collider.SetSharedMesh(ground.Vertices, ground.Triangles);
        collider.sharedMaterial = material;
    }

    /// <summary>The terrain's heights and layer weights sampled from the same functions the mesh was made from.</summary>
    public static TerrainData TerrainData
    {
        get
        {
            lock (gate) return terrainData ??= MakeTerrainData();
        }
    }

    private static TerrainData MakeTerrainData()
    {
        int n = TerrainResolution;
        float size = TerrainShape.Size, range = 60f;
        var data = new TerrainData { name = "Terrain", heightmapResolution = n, size = new Vector3(size, range, size) };
        var origin = TerrainShape.Centre - new Vector2(size / 2);
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = origin.X + size * x / (n - 1), wz = origin.Y + size * z / (n - 1);
                heights[z, x] = Maths.Clamp01((TerrainShape.Height(wx, wz) - TerrainOriginY) / range);
            }
        data.SetHeights(0, 0, heights);
        const int splat = 128;
        // Splat layer L is ground-material entry L; layer 0 (the road) stays empty on open ground.
        data.SetAlphamapSize(splat, splat, GroundMaterialTable.TerrainLayers);
        var weights = new float[splat, splat, GroundMaterialTable.TerrainLayers];
        for (int z = 0; z < splat; z++)
            for (int x = 0; x < splat; x++)
            {
                var (g, d, s) = TerrainShape.Layers(origin.X + size * (x + 0.5f) / splat, origin.Y + size * (z + 0.5f) / splat);
                weights[z, x, GroundMaterialTable.Grass] = g;
                weights[z, x, GroundMaterialTable.Dirt] = d;
                weights[z, x, GroundMaterialTable.Sand] = s;
            }
        data.SetAlphamaps(0, 0, weights);
        return data;
    }

    /// <summary>The terrain's grid starts a little below the flat ground, so heights there are a small positive value.</summary>
    public const float TerrainOriginY = TerrainShape.BaseY - 0.01f;

    private static void AddTerrain(SceneObject terrainObject)
    {
        var o = new SceneObject("Terrain Collider", terrainObject.Transform);
        o.Transform.Position = new Vector3(TerrainShape.Centre.X - TerrainShape.Size / 2, TerrainOriginY, TerrainShape.Centre.Y - TerrainShape.Size / 2);
        var terrain = o.AddComponent<Terrain>();
        terrain.terrainData = TerrainData;
        var collider = o.AddComponent<TerrainCollider>();
        collider.sharedMaterial = GroundSurfaces.Terrain;
    }
}
