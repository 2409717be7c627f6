using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// Collects triangles for one material: quads, boxes, cylinders, extrusions and ground strips, each with
/// the current colour, under a stack of local frames. Faces are flat-shaded (their own vertices) unless
/// a shape says otherwise, which keeps the low-poly look crisp and lets dents move panels on their own.
/// Triangles are wound clockwise as seen from their front.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly Stack<Matrix4x4> saved = new();
    private Matrix4x4 frame = Matrix4x4.Identity;

    /// <summary>Colour of the vertices added from now on.</summary>
    public Color Color = Color.White;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public bool IsEmpty => indices.Count == 0;

    /// <summary>The local frame shapes are placed in (row-vector convention: local → builder space).</summary>
    public Matrix4x4 Frame => frame;

    /// <summary>Enters a child frame: scale, then rotation, then translation, relative to the current frame.</summary>
    public void Push(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        saved.Push(frame);
        frame = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation) * frame;
    }

    public void Push(Vector3 translation, Quaternion rotation) => Push(translation, rotation, Vector3.One);

    public void Push(Vector3 translation) => Push(translation, Quaternion.Identity, Vector3.One);

    /// <summary>Enters a child frame at yaw degrees about +y (positive turns +z towards +x).</summary>
    public void PushYaw(Vector3 translation, float yawDegrees) => Push(translation, Rotation.Euler(0, yawDegrees, 0), Vector3.One);

    public void Pop() => frame = saved.Pop();

    private int Vertex(Vector3 localPosition, Vector3 worldNormal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(localPosition, frame));
        normals.Add(worldNormal);
        colors.Add(Color);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    private Vector3 ToBuilder(Vector3 p) => Vector3.Transform(p, frame);

    private Vector3 NormalToBuilder(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, frame);
        float len = t.Length();
        return len > 1e-12f ? t / len : Vectors.Up;
    }

    /// <summary>A flat triangle a, b, c, clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = FaceNormal(ToBuilder(a), ToBuilder(b), ToBuilder(c));
        int i = Vertex(a, n, uvA);
        Vertex(b, n, uvB);
        Vertex(c, n, uvC);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// <summary>
    /// A flat quad: a bottom-left, b top-left, c top-right, d bottom-right as seen from its front (clockwise).
    /// The texture runs from (0,0) at a to <paramref name="uvSize"/> at c.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvSize)
    {
        var n = FaceNormal(ToBuilder(a), ToBuilder(b), ToBuilder(c));
        if (n == Vector3.Zero) n = FaceNormal(ToBuilder(a), ToBuilder(c), ToBuilder(d));
        int i = Vertex(a, n, Vector2.Zero);
        Vertex(b, n, new Vector2(0, uvSize.Y));
        Vertex(c, n, uvSize);
        Vertex(d, n, new Vector2(uvSize.X, 0));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, Vector2.One);

    /// <summary>A flat quad mapping the texture rectangle uv0 (at a) to uv1 (at c): a cell of an atlas.</summary>
    public void QuadAtlas(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uv0, Vector2 uv1)
    {
        var n = FaceNormal(ToBuilder(a), ToBuilder(b), ToBuilder(c));
        int i = Vertex(a, n, uv0);
        Vertex(b, n, new Vector2(uv0.X, uv1.Y));
        Vertex(c, n, uv1);
        Vertex(d, n, new Vector2(uv1.X, uv0.Y));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    /// <summary>
    /// A vertical wall from <paramref name="leftBottom"/> to <paramref name="rightBottom"/> (as seen from its
    /// front) and <paramref name="height"/> up; its front faces cross(up, right − left).
    /// </summary>
    public void Wall(Vector3 leftBottom, Vector3 rightBottom, float height, Vector2 uvSize)
    {
        var up = new Vector3(0, height, 0);
        Quad(leftBottom, leftBottom + up, rightBottom + up, rightBottom, uvSize);
    }

    /// <summary>The same wall with its texture coordinates starting at <paramref name="uvStart"/> (whole tiles keep a tiled texture the same, but tell walls apart).</summary>
    public void Wall(Vector3 leftBottom, Vector3 rightBottom, float height, Vector2 uvSize, Vector2 uvStart)
    {
        Wall(leftBottom, rightBottom, height, uvSize);
        for (int i = uvs.Count - 4; i < uvs.Count; i++) uvs[i] += uvStart;
    }

    /// <summary>A quad whose front is turned towards <paramref name="outward"/> whatever order the corners come in.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvSize)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) Quad(d, c, b, a, uvSize);
        else Quad(a, b, c, d, uvSize);
    }

    /// <summary>
    /// A quad cut into nu × nv cells that share their vertices (one smooth panel), so a dent can push a
    /// patch of it in. Corners as in <see cref="Quad(Vector3, Vector3, Vector3, Vector3, Vector2)"/>.
    /// </summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int nu, int nv, Vector2 uvSize)
    {
        nu = Math.Max(1, nu); nv = Math.Max(1, nv);
        var n = FaceNormal(ToBuilder(a), ToBuilder(b), ToBuilder(c));
        int first = positions.Count;
        for (int j = 0; j <= nv; j++)
        {
            float v = (float)j / nv;
            for (int i = 0; i <= nu; i++)
            {
                float u = (float)i / nu;
                // Bilinear across the corners: a (0,0), b (0,1), c (1,1), d (1,0).
                var p = Vector3.Lerp(Vector3.Lerp(a, d, u), Vector3.Lerp(b, c, u), v);
                Vertex(p, n, new Vector2(u * uvSize.X, v * uvSize.Y));
            }
        }
        int row = nu + 1;
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int p00 = first + j * row + i, p01 = p00 + row, p11 = p01 + 1, p10 = p00 + 1;
                indices.Add(p00); indices.Add(p01); indices.Add(p11);
                indices.Add(p00); indices.Add(p11); indices.Add(p10);
            }
        }
    }

    /// <summary>A <see cref="Panel"/> turned to face <paramref name="outward"/> whatever order the corners come in.</summary>
    public void PanelFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int nu, int nv, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) Panel(d, c, b, a, nu, nv, Vector2.One);
        else Panel(a, b, c, d, nu, nv, Vector2.One);
    }

    /// <summary>
    /// One face of a box: centred at <paramref name="center"/>, facing <paramref name="normal"/>, with
    /// <paramref name="up"/> along the face (perpendicular to the normal) and half sizes across and up.
    /// </summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfAcross, float halfUp, Vector2 uvSize)
    {
        var across = Vector3.Cross(normal, up);
        var u = across * halfAcross;
        var v = up * halfUp;
        Quad(center - u - v, center - u + v, center + u + v, center + u - v, uvSize);
    }

    /// <summary>
    /// An axis-aligned box in the current frame. With <paramref name="uvPerMetre"/> above zero the texture
    /// repeats that many times a metre (façades, paving); otherwise every face maps the whole texture.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, float uvPerMetre = 0f, bool bottom = true)
    {
        var h = size * 0.5f;
        Vector2 Uv(float w, float hgt) => uvPerMetre > 0 ? new Vector2(w * uvPerMetre, hgt * uvPerMetre) : Vector2.One;
        Face(center + new Vector3(0, 0, -h.Z), Vectors.Back, Vectors.Up, h.X, h.Y, Uv(size.X, size.Y));
        Face(center + new Vector3(0, 0, h.Z), Vectors.Forward, Vectors.Up, h.X, h.Y, Uv(size.X, size.Y));
        Face(center + new Vector3(-h.X, 0, 0), Vectors.Left, Vectors.Up, h.Z, h.Y, Uv(size.Z, size.Y));
        Face(center + new Vector3(h.X, 0, 0), Vectors.Right, Vectors.Up, h.Z, h.Y, Uv(size.Z, size.Y));
        Face(center + new Vector3(0, h.Y, 0), Vectors.Up, Vectors.Forward, h.X, h.Z, Uv(size.X, size.Z));
        if (bottom) Face(center + new Vector3(0, -h.Y, 0), Vectors.Down, Vectors.Forward, h.X, h.Z, Uv(size.X, size.Z));
    }

    /// <summary>
    /// A <see cref="Box"/> whose sides and top are <see cref="Panel"/>s cut into cells of at most
    /// <paramref name="cell"/> metres, so a dent can push in a patch of any of them (the bottom, never struck
    /// or seen, stays one quad). Neighbouring faces meet on shared positions, so a dent keeps them joined.
    /// </summary>
    public void PanelBox(Vector3 center, Vector3 size, float cell)
    {
        var h = size * 0.5f;
        int Cells(float length) => Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(cell, 0.01f)));
        int nx = Cells(size.X), ny = Cells(size.Y), nz = Cells(size.Z);
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        Side(center - z, Vectors.Back, x, y, nx, ny);
        Side(center + z, Vectors.Forward, x, y, nx, ny);
        Side(center - x, Vectors.Left, z, y, nz, ny);
        Side(center + x, Vectors.Right, z, y, nz, ny);
        Side(center + y, Vectors.Up, x, z, nx, nz);
        Side(center - y, Vectors.Down, x, z, 1, 1);
    }

    // One face of a panelled box: its middle, the way it faces, and its half extents along u and v.
    private void Side(Vector3 middle, Vector3 outward, Vector3 u, Vector3 v, int nu, int nv) =>
        PanelFacing(middle - u - v, middle - u + v, middle + u + v, middle + u - v, nu, nv, outward);

    /// <summary>A box standing on <paramref name="baseCenter"/> (its bottom centre), the usual way props are placed.</summary>
    public void BoxOnGround(Vector3 baseCenter, Vector3 size, float uvPerMetre = 0f) =>
        Box(baseCenter + new Vector3(0, size.Y * 0.5f, 0), size, uvPerMetre, bottom: false);

    /// <summary>
    /// A cylinder (or a cone when the radii differ) from <paramref name="from"/> to <paramref name="to"/>;
    /// smooth sides, flat caps.
    /// </summary>
    public void Cylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f) return;
        var d = axis / length;
        var (u, w) = Basis(d);
        int first = positions.Count;
        float slope = (radiusFrom - radiusTo) / length;
        for (int i = 0; i <= segments; i++)
        {
            float t = MathF.Tau * i / segments;
            var radial = u * MathF.Cos(t) + w * MathF.Sin(t);
            var n = NormalToBuilder(Vector3.Normalize(radial + d * slope));
            Vertex(from + radial * radiusFrom, n, new Vector2((float)i / segments, 0));
            Vertex(to + radial * radiusTo, n, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2, b = a + 1, c = a + 3, e = a + 2;
            AddQuadIndicesFacing(a, b, c, e, positions[a] - ToBuilder(from));
        }
        if (!caps) return;
        Disc(to, d, radiusTo, segments);
        Disc(from, -d, radiusFrom, segments);
    }

    /// <summary>A flat round disc at <paramref name="center"/> facing <paramref name="normal"/>.</summary>
    public void Disc(Vector3 center, Vector3 normal, float radius, int segments) => Ring(center, normal, 0f, radius, segments);

    /// <summary>A flat ring (annulus) facing <paramref name="normal"/>; inner radius 0 makes a disc.</summary>
    public void Ring(Vector3 center, Vector3 normal, float innerRadius, float outerRadius, int segments, float fromDegrees = 0f, float toDegrees = 360f)
    {
        segments = Math.Max(3, segments);
        normal = Vector3.Normalize(normal);
        var (u, w) = Basis(normal);
        var n = NormalToBuilder(normal);
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        for (int i = 0; i < segments; i++)
        {
            float t0 = a0 + (a1 - a0) * i / segments, t1 = a0 + (a1 - a0) * (i + 1) / segments;
            var r0 = u * MathF.Cos(t0) + w * MathF.Sin(t0);
            var r1 = u * MathF.Cos(t1) + w * MathF.Sin(t1);
            var p0 = center + r0 * outerRadius;
            var p1 = center + r1 * outerRadius;
            if (innerRadius <= 0f)
            {
                int c = Vertex(center, n, new Vector2(0.5f, 0.5f));
                int i0 = Vertex(p0, n, new Vector2(0.5f + r0.X * 0.5f, 0.5f + r0.Z * 0.5f));
                int i1 = Vertex(p1, n, new Vector2(0.5f + r1.X * 0.5f, 0.5f + r1.Z * 0.5f));
                AddTriangleIndicesFacing(c, i0, i1, n);
            }
            else
            {
                // Planar texture coordinates (an eighth per metre), so asphalt keeps its grain round a ring.
                Vector2 Planar(Vector3 q) => new Vector2(Vector3.Dot(q, u), Vector3.Dot(q, w)) * 0.125f;
                var q0 = center + r0 * innerRadius;
                var q1 = center + r1 * innerRadius;
                int a = Vertex(q0, n, Planar(q0));
                int b = Vertex(p0, n, Planar(p0));
                int c = Vertex(p1, n, Planar(p1));
                int e = Vertex(q1, n, Planar(q1));
                AddQuadIndicesFacing(a, b, c, e, n);
            }
        }
    }

    /// <summary>
    /// A prism: a convex outline in the local x-y plane, extruded along z from z0 to z1, with flat sides
    /// and caps. Bus bodies are a cross-section extruded along their length.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outline, float z0, float z1, bool caps = true, float uvPerMetre = 0f)
    {
        if (outline.Length < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        float length = MathF.Abs(z1 - z0);
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            var outward2 = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(outward2, (p + q) * 0.5f - centre) < 0) outward2 = -outward2;
            var uv = uvPerMetre > 0 ? new Vector2(length * uvPerMetre, edge.Length() * uvPerMetre) : Vector2.One;
            QuadFacing(new Vector3(p, z0), new Vector3(q, z0), new Vector3(q, z1), new Vector3(p, z1), new Vector3(outward2, 0), uv);
        }
        if (!caps) return;
        Fan(outline, centre, z0, -1f);
        Fan(outline, centre, z1, 1f);
    }

    private void Fan(ReadOnlySpan<Vector2> outline, Vector2 centre, float z, float facing)
    {
        var outward = new Vector3(0, 0, MathF.Sign(facing));
        var n = NormalToBuilder(outward);
        int c = Vertex(new Vector3(centre, z), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            int a = Vertex(new Vector3(p, z), n, p * 0.25f);
            int b = Vertex(new Vector3(q, z), n, q * 0.25f);
            AddTriangleIndicesFacing(c, a, b, n);
        }
    }

    /// <summary>
    /// A flat prism standing on the local ground: an outline in x-z (any simple polygon that is star-shaped
    /// from its centroid) raised from y0 to y1, with its top and walls. Block slabs and islands use it.
    /// </summary>
    public void Slab(ReadOnlySpan<Vector2> outlineXZ, float y0, float y1, float uvPerMetre = 0f, bool walls = true)
    {
        if (outlineXZ.Length < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in outlineXZ) centre += p;
        centre /= outlineXZ.Length;
        var up = NormalToBuilder(Vectors.Up);
        int c = Vertex(new Vector3(centre.X, y1, centre.Y), up, centre * uvPerMetre);
        for (int i = 0; i < outlineXZ.Length; i++)
        {
            var p = outlineXZ[i];
            var q = outlineXZ[(i + 1) % outlineXZ.Length];
            int a = Vertex(new Vector3(p.X, y1, p.Y), up, p * uvPerMetre);
            int b = Vertex(new Vector3(q.X, y1, q.Y), up, q * uvPerMetre);
            AddTriangleIndicesFacing(c, a, b, up);
            if (!walls) continue;
            var edge = q - p;
            var outward = new Vector3(edge.Y, 0, -edge.X);
            // The wall faces away from the slab: whichever side of the edge the centroid is not on.
            if (Vector2.Dot(new Vector2(outward.X, outward.Z), (p + q) * 0.5f - centre) < 0) outward = -outward;
            QuadFacing(new Vector3(p.X, y0, p.Y), new Vector3(p.X, y1, p.Y), new Vector3(q.X, y1, q.Y), new Vector3(q.X, y0, q.Y), outward,
                new Vector2(edge.Length() * Math.Max(uvPerMetre, 0.01f), (y1 - y0) * Math.Max(uvPerMetre, 0.01f)));
        }
    }

    /// <summary>
    /// A flat band along a polyline at constant height, facing up: lane lines, kerb tops, arcs of the
    /// roundabout. The texture's v runs along the band in metres × <paramref name="uvPerMetre"/>.
    /// </summary>
    public void Strip(ReadOnlySpan<Vector3> points, float width, float uvPerMetre = 0f)
    {
        if (points.Length < 2) return;
        float along = 0f;
        var up = NormalToBuilder(Vectors.Up);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var p = points[i];
            var q = points[i + 1];
            var dir = q - p;
            dir.Y = 0;
            float len = dir.Length();
            if (len < 1e-6f) continue;
            dir /= len;
            var side = new Vector3(dir.Z, 0, -dir.X) * (width * 0.5f);
            // Mitre-free: each segment is its own quad, which is enough for the gentle bends of the city.
            float v0 = along * uvPerMetre, v1 = (along + len) * uvPerMetre;
            int a = Vertex(p - side, up, new Vector2(0, v0));
            int b = Vertex(q - side, up, new Vector2(0, v1));
            int c = Vertex(q + side, up, new Vector2(1, v1));
            int d = Vertex(p + side, up, new Vector2(1, v0));
            AddQuadIndicesFacing(a, b, c, d, up);
            along += len;
        }
    }

    /// <summary>
    /// A smooth height field facing up: <paramref name="points"/> hold (nx + 1) × (nz + 1) positions, row by
    /// row along x then z, with a colour each; normals come from the neighbouring heights.
    /// </summary>
    public void HeightGrid(int nx, int nz, ReadOnlySpan<Vector3> points, ReadOnlySpan<Color> pointColors, float uvPerMetre)
    {
        int row = nx + 1;
        int first = positions.Count;
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                var p = points[j * row + i];
                var dx = points[j * row + Math.Min(i + 1, nx)] - points[j * row + Math.Max(i - 1, 0)];
                var dz = points[Math.Min(j + 1, nz) * row + i] - points[Math.Max(j - 1, 0) * row + i];
                var n = Vector3.Normalize(Vector3.Cross(dz, dx));
                if (n.Y < 0) n = -n;
                Color = pointColors[j * row + i];
                Vertex(p, NormalToBuilder(n), new Vector2(p.X, p.Z) * uvPerMetre);
            }
        }
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int p00 = first + j * row + i, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                AddQuadIndicesFacing(p00, p01, p11, p10, Vectors.Up);
            }
        }
    }

    /// <summary>Adds another builder's triangles (in its own builder space) under the current frame.</summary>
    public void Append(MeshBuilder other)
    {
        int offset = positions.Count;
        for (int i = 0; i < other.positions.Count; i++)
        {
            positions.Add(ToBuilder(other.positions[i]));
            normals.Add(NormalToBuilder(other.normals[i]));
            colors.Add(other.colors[i]);
            uvs.Add(other.uvs[i]);
        }
        foreach (int index in other.indices) indices.Add(index + offset);
    }

    /// <summary>
    /// Lets go of the triangles built so far but keeps the frames and the colour, so shapes can go on being
    /// built between two of its shapes (for triangles nobody will use); the lists keep their room.
    /// </summary>
    public void DropTriangles()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); indices.Clear();
    }

    public void Clear()
    {
        DropTriangles();
        saved.Clear();
        frame = Matrix4x4.Identity;
    }

    /// <summary>The triangles as a new mesh, with normals, colours, uvs and bounds.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces a mesh's channels with this builder's triangles (one sub-mesh).</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
        mesh.RecalculateBounds();
    }

    // What has been built so far, for joining several builders into one mesh.
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Color> Colors => colors;
    public IReadOnlyList<Vector2> Uvs => uvs;
    public IReadOnlyList<int> Indices => indices;

    private void AddTriangleIndicesFacing(int a, int b, int c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward) < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    private void AddQuadIndicesFacing(int a, int b, int c, int d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward) < 0) (b, d) = (d, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
        indices.Add(a); indices.Add(c); indices.Add(d);
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    /// <summary>Two unit vectors perpendicular to <paramref name="d"/> and to each other.</summary>
    internal static (Vector3 U, Vector3 W) Basis(Vector3 d)
    {
        var helper = MathF.Abs(d.Y) < 0.9f ? Vectors.Up : Vectors.Right;
        var u = Vector3.Normalize(Vector3.Cross(helper, d));
        var w = Vector3.Cross(d, u);
        return (u, w);
    }
}
