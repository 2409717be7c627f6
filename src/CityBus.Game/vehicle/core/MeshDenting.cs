using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// How a struck body crumples, for whatever gets hit (a vehicle with a controller, a traffic car without one):
/// the part of an impact that dents, and the push of one mesh's vertices round the contact points, each held
/// within a distance of its rest position. Nothing here allocates; the caller owns the working vertices.
/// </summary>
public static class MeshDenting
{
    /// <summary>
    /// The impact that dents: <paramref name="relativeVelocity"/> weakened as far as it comes from above or below
    /// (those hits are mostly taken by the wheels and the frame), and in <paramref name="cos"/> how squarely it
    /// meets the surface of <paramref name="normal"/>.
    /// </summary>
    public static Vector3 Impact(Vector3 relativeVelocity, Vector3 up, Vector3 normal, out float cos)
    {
        var impact = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        float speed = impact.Length();
        cos = speed > 0f ? MathF.Abs(Vector3.Dot(normal, impact / speed)) : 0f;
        return impact;
    }

    /// <summary>
    /// Dents <paramref name="mesh"/>: every vertex nearer than <paramref name="radius"/> to a contact point (in the
    /// mesh's frame) moves by <paramref name="dent"/> (mesh frame, the push at the point itself), most at the point
    /// and nothing at the radius, plus <paramref name="noise"/> along a direction of its own, turned by
    /// <paramref name="rot"/>, and stays within <paramref name="limit"/> of its place in <paramref name="rest"/>
    /// (no limit at 0 or less). Later contacts see what earlier ones moved. Only the first <paramref name="denting"/>
    /// vertices move (all of them when it is negative): what follows them is rigid. <paramref name="work"/> holds at
    /// least the mesh's vertices. Returns whether anything moved (the mesh then has the new shape's normals and bounds).
    /// </summary>
    public static bool Dent(Mesh mesh, ReadOnlySpan<Vector3> rest, Span<Vector3> work, ReadOnlySpan<ContactPoint> contacts,
        Transform meshTransform, Vector3 dent, float radius, float noise, float limit, Quaternion rot, int denting = -1)
    {
        int n = mesh.vertexCount;
        // A mesh whose vertices changed count since its rest shape was taken cannot be held to it.
        if (n == 0 || rest.Length != n || work.Length < n) return false;
        var vertices = work[..n];
        mesh.GetVertices(vertices);

        var bounds = mesh.bounds;
        var reachMin = bounds.min - new Vector3(radius);
        var reachMax = bounds.max + new Vector3(radius);
        bool moved = false;
        for (int c = 0; c < contacts.Length; c++)
        {
            var p = meshTransform.InverseTransformPoint(contacts[c].point);
            if (p.X < reachMin.X || p.Y < reachMin.Y || p.Z < reachMin.Z || p.X > reachMax.X || p.Y > reachMax.Y || p.Z > reachMax.Z) continue;
            int moving = denting < 0 ? vertices.Length : Math.Min(denting, vertices.Length);
            for (int j = 0; j < moving; j++)
            {
                var v = vertices[j];
                float d = Vector3.Distance(p, v);
                if (!(d < radius)) continue;
                float falloff = (radius - d) / radius;
                var displacement = dent * falloff + NoiseDirection(v) * noise;
                v += Vector3.Transform(displacement, rot);
                if (limit > 0f)
                {
                    var away = v - rest[j];
                    float distance = away.Length();
                    if (distance > limit) v = rest[j] + away * (limit / distance);
                }
                vertices[j] = v;
                moved = true;
            }
        }
        if (moved) Reshape(mesh, vertices);
        return moved;
    }

    /// <summary>Hands moved vertices back to the mesh, with the normals and bounds of the new shape.</summary>
    public static void Reshape(Mesh mesh, ReadOnlySpan<Vector3> vertices)
    {
        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>A direction fixed by the vertex's position, so neighbours crumple differently and the same vertex the same way each time.</summary>
    public static Vector3 NoiseDirection(Vector3 v)
    {
        var u = new Vector3(MathF.Sin(1000f * v.Y), MathF.Sin(1000f * v.Z), MathF.Sin(100f * v.X));
        float length = u.Length();
        return length > 1e-6f ? u / length : Vector3.Zero;
    }
}
