using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// How a traffic vehicle takes a knock from the bus: its body dents where it was struck, the way the bus's
/// does, on a copy of its model made when the drive's traffic is built (a hit then costs no more than the
/// dent itself, and the other vehicles in the same paint keep theirs whole). When the vehicle comes back
/// elsewhere it wears the shared, whole model again and its copy is put back to the rest shape.
/// </summary>
/// <remarks>
/// A car is lighter and softer than a bus: 9 km/h of impact dents it, the dent reaches 0.8 m round the
/// contact, at 30 km/h it pushes the panel in about a quarter of a metre, and no vertex moves more than
/// 0.3 m from its place however often it is hit.
/// </remarks>
public sealed class TrafficDent
{
    public const float MinimumImpactSpeed = 2.5f;
    public const float DentRadius = 0.8f;
    public const float DentScale = 1.5f;
    public const float MaximumDent = 0.3f;

    /// <summary>Length of each vertex's own crumple, metres (the bus's, too).</summary>
    private const float Noise = 1f / 500f;

    private readonly MeshFilter filter;
    private readonly Mesh shared, own;
    private readonly Vector3[] rest, restNormals;

    public TrafficDent(MeshFilter filter)
    {
        this.filter = filter;
        shared = filter.sharedMesh ?? throw new ArgumentException("The body has no mesh to dent.", nameof(filter));
        own = shared.Clone();
        own.MarkDynamic();
        rest = own.vertices;
        restNormals = own.normals;
        denting = FirstTyreVertex(filter, shared);
    }

    /// <summary>Vertices from here on are the tyres, which stay round (the models build them last); -1 when there are none.</summary>
    private readonly int denting;

    private static int FirstTyreVertex(MeshFilter filter, Mesh mesh)
    {
        var materials = filter.SceneObject.GetComponent<MeshRenderer>()?.sharedMaterials;
        if (materials == null) return -1;
        int sub = Array.FindIndex(materials, m => m?.name == TrafficModels.TyreMaterialName);
        if (sub < 0 || sub >= mesh.subMeshCount) return -1;
        var triangles = mesh.GetTriangles(sub);
        if (triangles.Length == 0) return -1;
        int first = triangles.Min();
        // Only a block of tyre vertices at the end can be held rigid by a count.
        return triangles.Max() == mesh.vertexCount - 1 ? first : -1;
    }

    /// <summary>The body wears its own, dented copy (until <see cref="Restore"/>).</summary>
    public bool Dented { get; private set; }

    public int VertexCount => rest.Length;

    /// <summary>
    /// A touch of the bus: a hard enough one dents the body round the contacts. <paramref name="work"/> holds at
    /// least <see cref="VertexCount"/> vertices. Returns whether the body dented.
    /// </summary>
    public bool Hit(Collision collision, Span<Vector3> work)
    {
        if (collision.contactCount == 0 || collision.relativeVelocity.Length() < MinimumImpactSpeed) return false;
        var contact = collision.GetContact(0);
        var part = filter.Transform;
        var impact = MeshDenting.Impact(collision.relativeVelocity, part.Up, contact.normal, out float cos);
        if (impact.Length() * cos < MinimumImpactSpeed) return false;
        if (!Dented)
        {
            filter.mesh = own;
            Dented = true;
        }
        var dent = part.InverseTransformDirection(impact) * (DentScale / 50f * cos);
        return MeshDenting.Dent(own, rest, work, collision.contacts, part, dent, DentRadius, Noise, MaximumDent, Quaternion.Identity, denting);
    }

    /// <summary>Back to the whole shared model, the copy reshaped to rest for the next hit (nothing allocated).</summary>
    public void Restore()
    {
        if (!Dented) return;
        own.SetVertices(rest);
        own.SetNormals(restNormals);
        own.RecalculateBounds();
        filter.sharedMesh = shared;
        Dented = false;
    }

    /// <summary>How far the body's most displaced vertex stands from its rest place, metres (for tools and tests: it copies the vertices).</summary>
    public float LargestDisplacement()
    {
        if (!Dented) return 0f;
        var now = own.vertices;
        float largest = 0f;
        for (int i = 0; i < now.Length; i++) largest = MathF.Max(largest, Vector3.Distance(now[i], rest[i]));
        return largest;
    }
}
