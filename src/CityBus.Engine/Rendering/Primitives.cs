/*
 * Builds each shape by feeding vertices and index triples to a fresh Builder, then turning its
 * lists into a Mesh. The shape methods only have to place vertices with outward normals and name
 * the corners of each triangle, because Builder.Triangle settles the winding from those normals.
 * Vertices must therefore be added before the triangles that use them, and Build comes last.
 * Points are repeated wherever normals or uvs differ, as at box edges, cylinder rims and texture
 * seams.
 */
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// Simple meshes made in code (boxes, planes, spheres, cylinders), with normals, uvs and bounds, wound
/// clockwise seen from outside.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/> centred on the origin; uvs span each face once (times <paramref name="uvScale"/>).</summary>
    public static Mesh Box(Vector3 size, Vector2? uvScale = null, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        var s = uvScale ?? Vector2.One;
        Span<Vector3> normals = [Vectors.Right, Vectors.Left, Vectors.Up, Vectors.Down, Vectors.Forward, Vectors.Back];
        foreach (var n in normals)
        {
            // Two axes across the face; v points up on the side faces so textures stand upright.
            var v = MathF.Abs(n.Y) > 0.5f ? Vectors.Forward : Vectors.Up;
            // With v and n perpendicular unit axes, u is the third axis, along the face's width.
            var u = Vector3.Cross(v, n);
            var c = n * h;
            // Multiplying by the axis picks out the half extent along it. For size (2, 4, 6), h is
            // (1, 2, 3), so the right face has its centre at (1, 0, 0), du = 3 and dv = 2.
            var hu = Vector3.Abs(u) * h;
            var hv = Vector3.Abs(v) * h;
            float du = hu.Length(), dv = hv.Length();
            b.Quad(c - u * du - v * dv, c + u * du - v * dv, c + u * du + v * dv, c - u * du + v * dv, n,
                new Vector2(0, 0), new Vector2(s.X, 0), new Vector2(s.X, s.Y), new Vector2(0, s.Y));
        }
        return b.Build(name);
    }

    /// <summary>A flat plane on y = 0, facing up, <paramref name="size"/> along x and z, <paramref name="tiles"/> texture repeats.</summary>
    public static Mesh Plane(Vector2 size, Vector2? tiles = null, string name = "Plane")
    {
        var b = new Builder();
        var t = tiles ?? Vector2.One;
        float x = size.X * 0.5f, z = size.Y * 0.5f;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vectors.Up,
            new(0, 0), new(t.X, 0), new(t.X, t.Y), new(0, t.Y));
        return b.Build(name);
    }

    /// <summary>
    /// Lays out rings + 1 rows from the top pole to the bottom one, each of segments + 1 vertices:
    /// 17 × 25 = 425 with the defaults. The last vertex of a row lies where the first does but has
    /// u = 1, so the texture closes without running backwards across the last segment.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Corner a is on the upper row and c directly below it. With 24 segments a row is
                // 25 long, so r = 1, s = 2 gives a = 27 and c = 52.
                int a = r * row + s, c = a + row;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        return b.Build(name);
    }

    /// <summary>An upright cylinder from y = 0 to <paramref name="height"/>, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20, string name = "Cylinder")
    {
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(n * radius, n, new Vector2((float)s / segments, 0));
            b.Vertex(n * radius + new Vector3(0, height, 0), n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Each step round the side added a bottom vertex (even index) and a top one (odd), so
            // i + 2 and i + 3 are the next pair.
            int i = s * 2;
            b.Triangle(i, i + 1, i + 3);
            b.Triangle(i, i + 3, i + 2);
        }
        // The caps get their own vertices because their normals point along y, not outwards. Both
        // use the same corner order below, and Triangle flips whichever cap needs it.
        foreach (var (y, n) in new[] { (height, Vectors.Up), (0f, Vectors.Down) })
        {
            int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = centre + 1;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                b.Vertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
        }
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles; each triangle is turned to face along its vertices' normals.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// The first four lists run in parallel, one entry per vertex; triangles holds three
        /// indices into them per triangle.
        /// </summary>
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colors = new();
        private readonly List<int> triangles = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            colors.Add(color ?? Color.White);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle, swapping two corners if needed so it is clockwise seen from its normals' side.</summary>
        public void Triangle(int a, int b, int c)
        {
            // The cross product must point to the normals' side. For a 2 × 2 plane, the first
            // triangle gives (0, -4, 0) against a normal sum of (0, 3, 0); the dot product is -12,
            // so indices 0, 1, 2 are stored as 0, 2, 1. A zero-area triangle, as at a sphere's top
            // pole, gives 0 and keeps its order.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline in either direction, since the split runs along the
        /// diagonal from a to c. Four new vertices are added per call, so adjoining quads keep
        /// separate normals.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color? color = null)
        {
            int i = Vertex(a, normal, ua, color), j = Vertex(b, normal, ub, color), k = Vertex(c, normal, uc, color), l = Vertex(d, normal, ud, color);
            Triangle(i, j, k);
            Triangle(i, k, l);
        }

        public Mesh Build(string name)
        {
            // ToArray copies, so adding to the builder afterwards leaves this mesh unchanged.
            var mesh = new Mesh(name) { vertices = positions.ToArray() };
            mesh.normals = normals.ToArray();
            mesh.uv = uvs.ToArray();
            mesh.colors = colors.ToArray();
            mesh.triangles = triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
