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

    /// <summary>Local vertex positions, metres.</summary>
    public Vector3[] vertices => meshVertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles => meshTriangles;

    /// <summary>Replaces the mesh (the arrays are kept by reference; call again after changing them).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        meshVertices = vertices ?? [];
        meshTriangles = triangles ?? [];
        MarkShapesChanged();
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        ShapeFactory.AddTriangles(into, meshVertices, meshTriangles, offset, rotation, scale);
}
