/*
 * Tests boxes and spheres against the clip planes of a view-projection matrix: From derives the
 * planes once, and Intersects rejects a shape that lies wholly behind one of them.
 */
using CityBus.Engine.Rendering;

namespace CityBus.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row-vector convention, depth −1..1) and a box test.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum From(in Matrix4x4 m)
    {
        // With row vectors, a column yields one clip coordinate, so the limit x >= -w becomes the
        // plane c3 + c0.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { p0 = c3 + c0, p1 = c3 - c0, p2 = c3 + c1, p3 = c3 - c1, p4 = c3 + c2, p5 = c3 - c2 };
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    /// <summary>
    /// Tests the cube around the sphere, so a near miss may pass.
    /// </summary>
    public readonly bool Intersects(Vector3 center, float radius)
    {
        var b = new Bounds { center = center, extents = new Vector3(radius) };
        return Intersects(b);
    }

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The box's reach along the normal. Planes need no normalising, since distance and reach
        // scale alike and only the sign counts.
        float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
        return Vector3.Dot(n, b.center) + p.W + r >= 0f;
    }
}
