using Jitter2.Collision.Shapes;

namespace CityBus.Engine;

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
        MarkShapesChanged();
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        ShapeFactory.AddTriangles(into, vertices, triangles, offset, rotation, scale);
}
