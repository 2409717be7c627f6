using Jitter2.Collision.Shapes;
using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>A terrain placed with its corner at the object's position, drawn and sampled from its <see cref="terrainData"/>.</summary>
public sealed class Terrain : Behaviour
{
    public TerrainData? terrainData;

    [NotCopied] private PhysicsWorld? world;

    /// <summary>The first active terrain of the active scene, or null.</summary>
    public static Terrain? active
    {
        get
        {
            if (!EngineContext.HasCurrent) return null;
            return EngineContext.Current.ActiveScene?.FindSystem<PhysicsWorld>()?.ActiveTerrain;
        }
    }

    /// <summary>The corner the grid starts from, world space.</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>Terrain height under a world point, metres above the terrain's position (0 off the terrain's edge it is clamped to).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData == null) return 0f;
        var local = worldPosition - Transform.Position;
        var size = terrainData.size;
        return terrainData.GetInterpolatedHeight(size.X > 0 ? local.X / size.X : 0f, size.Z > 0 ? local.Z / size.Z : 0f);
    }

    internal override void OnActivationChangedInternal(bool activeAndEnabled)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        if (activeAndEnabled && world == null) (world = scene.GetSystem<PhysicsWorld>()).AddTerrain(this);
        else if (!activeAndEnabled && world != null) { world.RemoveTerrain(this); world = null; }
    }

    internal override void OnDetachedInternal()
    {
        world?.RemoveTerrain(this);
        world = null;
    }
}

/// <summary>The terrain's height grid as a static collider (uses the same object's terrain data when none is set).</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? data;

    public TerrainData? terrainData
    {
        get => data ?? GetComponent<Terrain>()?.terrainData;
        set { data = value; MarkShapesChanged(); }
    }

    internal override bool StaticOnly => true;

    internal override int ShapeVersion => terrainData?.version ?? 0;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var d = terrainData;
        if (d == null) return;
        int n = d.heightmapResolution;
        var size = d.size;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * size.X / (n - 1), d.GetHeight(x, z), z * size.Z / (n - 1));
        var triangles = new int[(n - 1) * (n - 1) * 6];
        int t = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, ahead = a + n, right = a + 1, aheadRight = ahead + 1;
                // Wound to face up (left, ahead-left, right), split along the right/ahead diagonal.
                triangles[t++] = a; triangles[t++] = ahead; triangles[t++] = right;
                triangles[t++] = right; triangles[t++] = ahead; triangles[t++] = aheadRight;
            }
        ShapeFactory.AddTriangles(into, vertices, triangles, offset, rotation, Vector3.One);
    }
}
