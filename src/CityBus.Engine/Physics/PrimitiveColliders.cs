using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>A box: <see cref="center"/> and full <see cref="size"/> in the object's local space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 boxCenter;
    private Vector3 boxSize = Vector3.One;

    public Vector3 center { get => boxCenter; set { boxCenter = value; MarkShapesChanged(); } }

    /// <summary>Full edge lengths, metres, local.</summary>
    public Vector3 size { get => boxSize; set { boxSize = value; MarkShapesChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var box = new BoxShape(Positive(boxSize * scale));
        into.Add(ShapeFactory.Place(box, offset + Vector3.Transform(boxCenter * scale, rotation), rotation));
    }
}

/// <summary>A sphere: <see cref="center"/> and <see cref="radius"/> in local space (scaled by the largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 sphereCenter;
    private float sphereRadius = 0.5f;

    public Vector3 center { get => sphereCenter; set { sphereCenter = value; MarkShapesChanged(); } }

    public float radius { get => sphereRadius; set { sphereRadius = value; MarkShapesChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var sphere = new SphereShape(Positive(sphereRadius * s));
        into.Add(ShapeFactory.Place(sphere, offset + Vector3.Transform(sphereCenter * scale, rotation), rotation));
    }
}

/// <summary>
/// A capsule along a local axis (<see cref="direction"/>: 0 = x, 1 = y, 2 = z), with total
/// <see cref="height"/> including the two half-spheres.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 capsuleCenter;
    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private int capsuleDirection = 1;

    public Vector3 center { get => capsuleCenter; set { capsuleCenter = value; MarkShapesChanged(); } }
    public float radius { get => capsuleRadius; set { capsuleRadius = value; MarkShapesChanged(); } }
    public float height { get => capsuleHeight; set { capsuleHeight = value; MarkShapesChanged(); } }
    public int direction { get => capsuleDirection; set { capsuleDirection = Math.Clamp(value, 0, 2); MarkShapesChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = new[] { MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z) };
        float along = a[capsuleDirection];
        float across = capsuleDirection switch { 0 => MathF.Max(a[1], a[2]), 1 => MathF.Max(a[0], a[2]), _ => MathF.Max(a[0], a[1]) };
        float r = Positive(capsuleRadius * across);
        float length = MathF.Max(capsuleHeight * along - 2f * r, 0f);
        // Jitter's capsule lies along its y axis; turn it onto the chosen local axis.
        var axisTurn = capsuleDirection switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(ShapeFactory.Place(shape, offset + Vector3.Transform(capsuleCenter * scale, rotation), rotation * axisTurn));
    }
}

internal static class ShapeFactory
{
    /// <summary>
    /// A primitive moved and turned into its place in the body frame; one that sits at the frame's origin, unturned
    /// (a zone's box, a hull centred on its body), stays as it is: the placement would only cost every contact test an
    /// extra call (the body's rebuild places it after all if the centre of mass moves).
    /// </summary>
    internal static RigidBodyShape Place(RigidBodyShape primitive, Vector3 translation, Quaternion rotation)
    {
        if (translation == Vector3.Zero && rotation == Quaternion.Identity) return primitive;
        var turn = JMatrix.CreateFromQuaternion(rotation);
        return new TransformedShape(primitive, (JVector)translation, turn);
    }

    /// <summary>Triangles for a static body, vertices baked into the body frame.</summary>
    internal static void AddTriangles(List<RigidBodyShape> into, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles,
        Vector3 offset, Quaternion rotation, Vector3 scale) =>
        AddTriangles(into, TriangleMeshOf(vertices, triangles, offset, rotation, scale));

    /// <summary>One shape per triangle of a baked mesh (the shapes are the body's own; the mesh may be shared).</summary>
    internal static void AddTriangles(List<RigidBodyShape> into, TriangleMesh? mesh)
    {
        if (mesh == null) return;
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
    }

    /// <summary>The triangles baked into the body frame, degenerate ones dropped; null when none are left.</summary>
    internal static TriangleMesh? TriangleMeshOf(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles,
        Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (vertices.Length == 0 || triangles.Length < 3) return null;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = offset + Vector3.Transform(vertices[i] * scale, rotation);
        int usable = triangles.Length - triangles.Length % 3;
        // Drop degenerate triangles: Jitter refuses zero-area ones.
        var kept = new List<int>(usable);
        for (int t = 0; t < usable; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= placed.Length || (uint)b >= placed.Length || (uint)c >= placed.Length) continue;
            var n = JVector.Cross(placed[b] - placed[a], placed[c] - placed[a]);
            if (n.LengthSquared() < 1e-12f) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (kept.Count == 0) return null;
        return new TriangleMesh(placed, kept.ToArray());
    }
}
