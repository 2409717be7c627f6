/*
 * Mirrors engine meshes into GPU buffers on demand. Get finds or makes the entry for a mesh,
 * stamps it with the current frame, and lets Sync compare version numbers and send what changed.
 * Meshes of up to 65,535 vertices keep their index buffer; larger ones are unrolled into plain
 * triangles. The scratch arrays are shared between meshes and hold data only until it is sent.
 * EndFrame advances the frame count that decides when an unused copy is freed.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Desktop.Rendering;

/// <summary>
/// Keeps the GPU copy of each engine mesh in step with it: only channels whose version moved are sent
/// again. Meshes beyond 16-bit indices are sent as plain triangle lists.
/// </summary>
internal sealed class MeshUploader : IDisposable
{
    private sealed class Entry
    {
        public readonly GlMesh Gl;
        public readonly bool Dynamic;
        /// <summary>
        /// The versions last sent; -1 means nothing has been sent yet.
        /// </summary>
        public int Positions = -1, Normals = -1, Colors = -1, Uvs = -1, Triangles = -1;
        public int LastUsedFrame;
        /// <summary>
        /// Counts the syncs that sent something; Get uses it to spot a mesh that keeps changing.
        /// </summary>
        public int Sends;

        public Entry(bool dynamic)
        {
            Dynamic = dynamic;
            Gl = new GlMesh(dynamic);
        }
    }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate buffers.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> evict = new();
    private Vector3[] vec3 = new Vector3[256];
    private Vector2[] vec2 = new Vector2[256];
    private uint[] colors = new uint[256];
    private ushort[] indices = new ushort[256];
    private int frame;

    /// <summary>Meshes uploaded (or re-sent) so far; a moved vertex shows as one more.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// Returns buffers ready to draw, or null for a mesh without vertices. The uploader owns the
    /// result, and a later Get or EndFrame may dispose it, so ask again for each draw rather than
    /// keeping it.
    /// </summary>
    public GlMesh? Get(Mesh mesh)
    {
        if (mesh.vertexCount == 0) return null;
        if (!entries.TryGetValue(mesh, out var e))
        {
            // Meshes that have changed before are likely to change again: give them room to grow.
            e = new Entry(mesh.isDynamic || mesh.ChangeCount > 8);
            entries[mesh] = e;
        }
        else if (!e.Dynamic && e.Sends > 3 && e.Positions != mesh.PositionsVersion)
        {
            // A mesh that keeps changing gets buffers with room to grow.
            e.Gl.Dispose();
            // Reached when positions move after four sends into fixed-size buffers. The new entry
            // starts at version -1, so Sync sends everything again.
            e = new Entry(true);
            entries[mesh] = e;
        }
        e.LastUsedFrame = frame;
        Sync(mesh, e);
        return e.Gl;
    }

    private void Sync(Mesh mesh, Entry e)
    {
        int n = mesh.vertexCount;
        var tris = mesh.IndicesSpan;
        // At 65,535 vertices the highest index is 65,534, which fits a ushort; one vertex more
        // switches to the unrolled form.
        bool indexed = n <= ushort.MaxValue;
        bool same = e.Positions == mesh.PositionsVersion && e.Normals == mesh.NormalsVersion && e.Colors == mesh.ColorsVersion
            && e.Uvs == mesh.UvVersion && e.Triangles == mesh.TrianglesVersion;
        if (same) return;
        Uploads++;
        e.Sends++;
        // An unrolled mesh needs a vertex per triangle index: 70,000 vertices used by 300,000
        // indices take 300,000 vertices and no index buffer.
        int drawnVertices = indexed ? n : tris.Length;
        // Must come before the sends: it may replace the buffers, and new ones hold no data, so
        // remade forces each channel out again.
        bool remade = e.Gl.Reserve(drawnVertices, indexed ? tris.Length : 0, indexed);

        if (!indexed)
        {
            // Every channel is expanded through the triangle list.
            SendExpanded(mesh, e.Gl, tris);
        }
        else
        {
            if (remade || e.Positions != mesh.PositionsVersion) e.Gl.SetPositions(mesh.PositionsSpan);
            // Normals, colours and uvs also follow the positions, because a changed vertex count
            // changes how much filler they need.
            if (remade || e.Normals != mesh.NormalsVersion || e.Positions != mesh.PositionsVersion) SendNormals(mesh, e.Gl);
            if (remade || e.Colors != mesh.ColorsVersion || e.Positions != mesh.PositionsVersion) SendColors(mesh, e.Gl);
            if (remade || e.Uvs != mesh.UvVersion || e.Positions != mesh.PositionsVersion) SendUvs(mesh, e.Gl);
            if (remade || e.Triangles != mesh.TrianglesVersion)
            {
                Grow(ref indices, tris.Length);
                for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)tris[i];
                e.Gl.SetIndices(indices.AsSpan(0, tris.Length));
            }
        }
        e.Positions = mesh.PositionsVersion;
        e.Normals = mesh.NormalsVersion;
        e.Colors = mesh.ColorsVersion;
        e.Uvs = mesh.UvVersion;
        e.Triangles = mesh.TrianglesVersion;
    }

    private void SendNormals(Mesh mesh, GlMesh gl)
    {
        var src = mesh.NormalsSpan;
        int n = mesh.vertexCount;
        if (src.Length == n)
        {
            gl.SetNormals(src);
            return;
        }
        Grow(ref vec3, n);
        // Vertices without a normal get one pointing up; surplus entries in the source are
        // ignored.
        for (int i = 0; i < n; i++) vec3[i] = i < src.Length ? src[i] : Vectors.Up;
        gl.SetNormals(vec3.AsSpan(0, n));
    }

    private void SendColors(Mesh mesh, GlMesh gl)
    {
        var src = mesh.ColorsSpan;
        int n = mesh.vertexCount;
        // Colours go through the scratch array even when complete, since they must be packed into
        // bytes. Missing ones become opaque white.
        Grow(ref colors, n);
        for (int i = 0; i < n; i++) colors[i] = i < src.Length ? GlMesh.Pack(src[i]) : 0xFFFFFFFFu;
        gl.SetColors(colors.AsSpan(0, n));
    }

    private void SendUvs(Mesh mesh, GlMesh gl)
    {
        var src = mesh.UvSpan;
        int n = mesh.vertexCount;
        if (src.Length == n)
        {
            gl.SetUvs(src);
            return;
        }
        Grow(ref vec2, n);
        for (int i = 0; i < n; i++) vec2[i] = i < src.Length ? src[i] : Vector2.Zero;
        gl.SetUvs(vec2.AsSpan(0, n));
    }

    /// <summary>
    /// Copies the vertex behind each triangle index. Unlike the indexed path, a channel is used
    /// whole or not at all: if its length differs from the positions, the default fills it.
    /// </summary>
    private void SendExpanded(Mesh mesh, GlMesh gl, ReadOnlySpan<int> tris)
    {
        int m = tris.Length;
        var p = mesh.PositionsSpan;
        var nr = mesh.NormalsSpan;
        var c = mesh.ColorsSpan;
        var uv = mesh.UvSpan;
        Grow(ref vec3, m);
        for (int i = 0; i < m; i++) vec3[i] = p[tris[i]];
        gl.SetPositions(vec3.AsSpan(0, m));
        for (int i = 0; i < m; i++) vec3[i] = nr.Length == p.Length ? nr[tris[i]] : Vectors.Up;
        gl.SetNormals(vec3.AsSpan(0, m));
        Grow(ref colors, m);
        for (int i = 0; i < m; i++) colors[i] = c.Length == p.Length ? GlMesh.Pack(c[tris[i]]) : 0xFFFFFFFFu;
        gl.SetColors(colors.AsSpan(0, m));
        Grow(ref vec2, m);
        for (int i = 0; i < m; i++) vec2[i] = uv.Length == p.Length ? uv[tris[i]] : Vector2.Zero;
        gl.SetUvs(vec2.AsSpan(0, m));
    }

    /// <summary>Frees GPU copies of meshes not drawn for a while (called once a frame).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        evict.Clear();
        // Checked every 120 frames, so a copy last used at frame 0 stays at frame 600 (600 is not
        // over 600) and goes at frame 720.
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsedFrame > 600) evict.Add(mesh);
        // Removal waits until the loop above has ended, so the dictionary is not changed while it
        // is being walked.
        foreach (var mesh in evict)
        {
            entries[mesh].Gl.Dispose();
            entries.Remove(mesh);
        }
    }

    private static void Grow<T>(ref T[] buffer, int n)
    {
        // Old contents are not kept, so callers grow first and fill afterwards. A need of 300
        // gives 512.
        if (buffer.Length < n) buffer = new T[(int)BitOperations.RoundUpToPowerOf2((uint)n)];
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) e.Gl.Dispose();
        entries.Clear();
    }
}
