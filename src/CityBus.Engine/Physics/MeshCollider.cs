using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Engine.Physics;

/// <summary>
/// A static triangle mesh (roads, buildings, kerbs) in the object's local space. Triangles are wound
/// clockwise as seen from their front; rays and contacts come from the front side. A mesh collider on
/// a moving body is ignored with an error: only static meshes collide.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] meshVertices = [];
    private int[] meshTriangles = [];
    private Mesh? mesh;

    /// <summary>The mesh to collide with (shared, not copied); its later position or triangle changes rebuild the collider.</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set { mesh = value; MarkShapesChanged(); }
    }

    /// <summary>Local vertex positions, metres (the mesh's when one is set).</summary>
    public Vector3[] vertices => mesh != null ? mesh.vertices : meshVertices;

    /// <summary>Vertex indices, three per triangle (the mesh's when one is set).</summary>
    public int[] triangles => mesh != null ? mesh.triangles : meshTriangles;

    internal override int ShapeVersion => mesh != null ? mesh.PositionsVersion * 7919 + mesh.TrianglesVersion : 0;

    /// <summary>Replaces the mesh (the arrays are kept by reference; call again after changing them).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        meshVertices = vertices ?? [];
        meshTriangles = triangles ?? [];
        mesh = null;
        sharedArrays = false;
        MarkShapesChanged();
    }

    /// <summary>
    /// Replaces the mesh with arrays that never change (the world's, made once a run): the physics form of
    /// the triangles is baked once for them and shared by every scene that places them.
    /// </summary>
    public void SetSharedMesh(Vector3[] vertices, int[] triangles)
    {
        SetMesh(vertices, triangles);
        sharedArrays = true;
    }

    /// <summary>Bakes arrays given to <see cref="SetSharedMesh"/> ahead (on a worker while the game starts), unscaled.</summary>
    public static void Prebake(Vector3[] vertices, int[] triangles) => Baked(vertices, triangles, Vector3.Zero, Quaternion.Identity, Vector3.One);

    private bool sharedArrays;

    private sealed record Bake(Vector3[] Vertices, Vector3 Offset, Quaternion Rotation, Vector3 Scale, TriangleMesh? Mesh);

    // Keyed by the triangle array, dropped with it.
    private static readonly ConditionalWeakTable<int[], Bake> bakes = new();

    private static TriangleMesh? Baked(Vector3[] vertices, int[] triangles, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (bakes.TryGetValue(triangles, out var bake) && ReferenceEquals(bake.Vertices, vertices)
            && bake.Offset == offset && bake.Rotation == rotation && bake.Scale == scale) return bake.Mesh;
        var mesh = ShapeFactory.TriangleMeshOf(vertices, triangles, offset, rotation, scale);
        bakes.AddOrUpdate(triangles, new Bake(vertices, offset, rotation, scale, mesh));
        return mesh;
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (sharedArrays && mesh == null) ShapeFactory.AddTriangles(into, Baked(meshVertices, meshTriangles, offset, rotation, scale));
        else ShapeFactory.AddTriangles(into, vertices, triangles, offset, rotation, scale);
    }
}
