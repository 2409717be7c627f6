using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// Triangle geometry held as CPU arrays that code may change at any time; the renderer re-uploads the
/// channels whose version moved. Positions, normals and tangents are in the mesh's local frame (metres).
/// Triangles are wound clockwise seen from their front. The array properties hand out and take copies,
/// like a value: change the copy, then assign it back.
/// A mesh made with <see cref="CreateLater"/> is filled when anything first reads or changes it: a run that
/// never draws (headless) then never pays for the triangles only drawing would use.
/// </summary>
public sealed class Mesh : Asset
{
    private MeshChannel<Vector3> positions = new();
    private MeshChannel<Vector3> normalData = new();
    private MeshChannel<Vector4> tangentData = new();
    private MeshChannel<Color> colorData = new();
    private MeshChannel<Vector2> uvData = new();
    private MeshChannel<int> indexData = new();
    private int[] subMeshStarts = [0];
    private Bounds meshBounds;
    private Action<Mesh>? fill;
    private volatile bool filled = true;
    private readonly Lock? filling;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    private Mesh(string name, Action<Mesh> fill)
    {
        this.name = name;
        this.fill = fill;
        filled = false;
        filling = new Lock();
    }

    /// <summary>
    /// A mesh that <paramref name="fill"/> writes (through the usual setters) once, on whichever thread first
    /// reads or changes the mesh; readers on other threads wait for it.
    /// </summary>
    public static Mesh CreateLater(string name, Action<Mesh> fill) => new(name, fill ?? throw new ArgumentNullException(nameof(fill)));

    /// <summary>Whether the channels exist yet (a mesh made with a constructor always has them).</summary>
    public bool IsFilled => filled;

    /// <summary>Fills the mesh now if it is not yet (to have it ready before it is drawn).</summary>
    public void Fill() => Ready();

    private void Ready()
    {
        if (!filled) FillNow();
    }

    private void FillNow()
    {
        lock (filling!)
        {
            // The filling thread itself comes back here through the setters: it is writing, let it.
            if (filled || fill == null) return;
            var f = fill;
            fill = null;
            try
            {
                f(this);
            }
            finally
            {
                filled = true;
            }
        }
    }

    /// <summary>Versions per channel; each assignment bumps its channel. The renderer compares them with what it uploaded.</summary>
    public int PositionsVersion { get { Ready(); return positionsVersion; } private set => positionsVersion = value; }
    public int NormalsVersion { get { Ready(); return normalsVersion; } private set => normalsVersion = value; }
    public int TangentsVersion { get { Ready(); return tangentsVersion; } private set => tangentsVersion = value; }
    public int ColorsVersion { get { Ready(); return colorsVersion; } private set => colorsVersion = value; }
    public int UvVersion { get { Ready(); return uvVersion; } private set => uvVersion = value; }
    public int TrianglesVersion { get { Ready(); return trianglesVersion; } private set => trianglesVersion = value; }

    private int positionsVersion, normalsVersion, tangentsVersion, colorsVersion, uvVersion, trianglesVersion;

    /// <summary>Rises by at least one on every change of any channel.</summary>
    public int ChangeCount => PositionsVersion + NormalsVersion + TangentsVersion + ColorsVersion + UvVersion + TrianglesVersion;

    /// <summary>A hint that the mesh changes often (the renderer keeps room to grow).</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic()
    {
        Ready();
        isDynamic = true;
    }

    public int vertexCount
    {
        get
        {
            Ready();
            return positions.Count;
        }
    }

    /// <summary>Vertex positions, local frame. Reading gives a copy.</summary>
    public Vector3[] vertices
    {
        get
        {
            Ready();
            return positions.Copy();
        }
        set => SetVertices(value);
    }

    /// <summary>Vertex normals (unit length), local frame; empty or one per vertex.</summary>
    public Vector3[] normals
    {
        get
        {
            Ready();
            return normalData.Copy();
        }
        set => SetNormals(value);
    }

    /// <summary>Tangents (x, y, z, w = handedness ±1); empty or one per vertex.</summary>
    public Vector4[] tangents
    {
        get
        {
            Ready();
            return tangentData.Copy();
        }
        set => SetTangents(value);
    }

    /// <summary>Vertex colours; empty (white) or one per vertex. The alpha blends in transparent materials.</summary>
    public Color[] colors
    {
        get
        {
            Ready();
            return colorData.Copy();
        }
        set => SetColors(value);
    }

    /// <summary>Texture coordinates; empty or one per vertex.</summary>
    public Vector2[] uv
    {
        get
        {
            Ready();
            return uvData.Copy();
        }
        set => SetUVs(value);
    }

    /// <summary>Every sub-mesh's triangles as one index list, three per triangle. Setting it leaves one sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            Ready();
            return indexData.Copy();
        }
        set => SetTriangles(value);
    }

    /// <summary>Number of sub-meshes; sub-mesh i is drawn with the renderer's material i.</summary>
    public int subMeshCount
    {
        get
        {
            Ready();
            return subMeshStarts.Length;
        }
        set
        {
            Ready();
            if (value < 1) value = 1;
            var starts = new int[value];
            for (int i = 0; i < value; i++) starts[i] = i < subMeshStarts.Length ? subMeshStarts[i] : indexData.Count;
            subMeshStarts = starts;
            TrianglesVersion++;
        }
    }

    /// <summary>The local box around the vertices as of the last <see cref="RecalculateBounds"/> (or set).</summary>
    public Bounds bounds
    {
        get
        {
            Ready();
            return meshBounds;
        }
        set
        {
            Ready();
            meshBounds = value;
        }
    }

    /// <summary>
    /// Copies the positions in; a mesh whose vertex count stays the same keeps its array, so moving vertices
    /// each frame allocates nothing (a dynamic one also keeps it when the count shrinks).
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        Ready();
        positions.Set(values, isDynamic);
        PositionsVersion++;
    }

    /// <summary>Makes room in a dynamic mesh for this many vertices and indices, so later rebuilds up to that size allocate nothing.</summary>
    public void ReserveRoom(int vertices, int indices)
    {
        Ready();
        positions.Reserve(vertices);
        normalData.Reserve(vertices);
        tangentData.Reserve(vertices);
        colorData.Reserve(vertices);
        uvData.Reserve(vertices);
        indexData.Reserve(indices);
    }

    public void SetVertices(List<Vector3> values) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));

    public void SetNormals(ReadOnlySpan<Vector3> values) { Ready(); normalData.Set(values, isDynamic); NormalsVersion++; }
    public void SetTangents(ReadOnlySpan<Vector4> values) { Ready(); tangentData.Set(values, isDynamic); TangentsVersion++; }
    public void SetColors(ReadOnlySpan<Color> values) { Ready(); colorData.Set(values, isDynamic); ColorsVersion++; }
    public void SetUVs(ReadOnlySpan<Vector2> values) { Ready(); uvData.Set(values, isDynamic); UvVersion++; }

    /// <summary>Copies the positions into <paramref name="into"/> without allocating (it must hold <see cref="vertexCount"/>).</summary>
    public void GetVertices(Span<Vector3> into)
    {
        Ready();
        positions.Span.CopyTo(into);
    }

    public void GetVertices(List<Vector3> into)
    {
        Ready();
        into.Clear();
        into.AddRange(positions.Span);
    }

    /// <summary>
    /// Sets the triangles of all sub-meshes at once (one sub-mesh) and recomputes the bounds. Indices outside
    /// the vertices are refused with a logged error.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        Ready();
        if (!IndicesFit(values)) return;
        indexData.Set(values, isDynamic);
        OneSubMesh();
        TrianglesVersion++;
        RecalculateBounds();
    }

    /// <summary>Replaces the triangles of one sub-mesh (growing the count of sub-meshes when needed).</summary>
    public void SetTriangles(int[] values, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        Ready();
        if (!IndicesFit(values)) return;
        if (subMesh >= subMeshCount) subMeshCount = subMesh + 1;
        var (start, count) = SubMeshRange(subMesh);
        var list = new List<int>(indexData.Count - count + values.Length);
        list.AddRange(indexData.Span[..start]);
        list.AddRange(values);
        list.AddRange(indexData.Span[(start + count)..]);
        indexData.Adopt(list.ToArray());
        int delta = values.Length - count;
        for (int i = subMesh + 1; i < subMeshStarts.Length; i++) subMeshStarts[i] += delta;
        TrianglesVersion++;
        RecalculateBounds();
    }

    public int[] GetTriangles(int subMesh)
    {
        Ready();
        var (start, count) = SubMeshRange(subMesh);
        return indexData.Span.Slice(start, count).ToArray();
    }

    /// <summary>First index and index count of a sub-mesh within <see cref="triangles"/>.</summary>
    public (int Start, int Count) SubMeshRange(int subMesh)
    {
        Ready();
        if ((uint)subMesh >= (uint)subMeshStarts.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        int start = subMeshStarts[subMesh];
        int end = subMesh + 1 < subMeshStarts.Length ? subMeshStarts[subMesh + 1] : indexData.Count;
        return (start, end - start);
    }

    /// <summary>Removes every vertex, triangle and channel.</summary>
    public void Clear()
    {
        Ready();
        positions.Clear(isDynamic);
        normalData.Clear(isDynamic);
        tangentData.Clear(isDynamic);
        colorData.Clear(isDynamic);
        uvData.Clear(isDynamic);
        indexData.Clear(isDynamic);
        OneSubMesh();
        meshBounds = default;
        PositionsVersion++; NormalsVersion++; TangentsVersion++; ColorsVersion++; UvVersion++; TrianglesVersion++;
    }

    /// <summary>
    /// Normals from the triangles: each face adds cross(b − a, c − a) (its area-weighted normal, which points
    /// to the side the triangle is clockwise from) to its three vertices; the sums are normalised.
    /// </summary>
    public void RecalculateNormals()
    {
        Ready();
        if (normalData.Count != positions.Count) normalData.Adopt(new Vector3[positions.Count]);
        var n = normalData.Span;
        n.Clear();
        var p = positions.Span;
        var idx = indexData.Span;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-20f ? n[i] / len : Vectors.Up;
        }
        NormalsVersion++;
    }

    /// <summary>Sets <see cref="bounds"/> to the box around the vertices (empty mesh: zero box at the origin).</summary>
    public void RecalculateBounds()
    {
        Ready();
        var all = positions.Span;
        if (all.Length == 0)
        {
            meshBounds = default;
            return;
        }
        Vector3 min = all[0], max = all[0];
        foreach (var p in all)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        meshBounds.SetMinMax(min, max);
    }

    /// <summary>A new mesh with copies of every channel (an instance to edit without touching the shared one).</summary>
    public Mesh Clone()
    {
        Ready();
        var copy = new Mesh(name)
        {
            positions = positions.Clone(),
            normalData = normalData.Clone(),
            tangentData = tangentData.Clone(),
            colorData = colorData.Clone(),
            uvData = uvData.Clone(),
            indexData = indexData.Clone(),
            subMeshStarts = (int[])subMeshStarts.Clone(),
            meshBounds = meshBounds,
            isDynamic = isDynamic,
        };
        return copy;
    }

    // The renderer reads the arrays in place.
    internal ReadOnlySpan<Vector3> PositionsSpan { get { Ready(); return positions.Span; } }
    internal ReadOnlySpan<Vector3> NormalsSpan { get { Ready(); return normalData.Span; } }
    internal ReadOnlySpan<Color> ColorsSpan { get { Ready(); return colorData.Span; } }
    internal ReadOnlySpan<Vector2> UvSpan { get { Ready(); return uvData.Span; } }
    internal ReadOnlySpan<int> IndicesSpan { get { Ready(); return indexData.Span; } }

    // A rebuilt mesh with one sub-mesh keeps its start list.
    private void OneSubMesh()
    {
        if (subMeshStarts.Length == 1) subMeshStarts[0] = 0;
        else subMeshStarts = [0];
    }

    private bool IndicesFit(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0)
        {
            EngineContext.Current.Log.Error($"Mesh \"{name}\": the triangle list length {values.Length} is not a multiple of 3.");
            return false;
        }
        int count = positions.Count;
        foreach (var i in values)
        {
            if ((uint)i < (uint)count) continue;
            EngineContext.Current.Log.Error($"Mesh \"{name}\": a triangle refers to vertex {i}, but the mesh has {count} vertices.");
            return false;
        }
        return true;
    }
}
