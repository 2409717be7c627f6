using Raylib_cs;
using EngineColor = CityBus.Engine.Mathematics.Color;

namespace CityBus.Desktop.Rendering;

/// <summary>
/// Vertex buffers of one mesh on the GPU: positions, uvs, normals, colours (bytes) and 16-bit indices,
/// at raylib's fixed attribute locations. Buffers keep room to grow so a mesh rebuilt every frame with a
/// few more vertices does not make new buffers each time.
/// </summary>
internal sealed unsafe class GlMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint vao, vboPosition, vboUv, vboNormal, vboColor, ebo;
    private int vertexCapacity, indexCapacity;
    private readonly bool dynamic;

    public GlMesh(bool dynamic) => this.dynamic = dynamic;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>False when drawn as a plain triangle list (meshes beyond 16-bit indices).</summary>
    public bool Indexed { get; private set; } = true;

    public bool IsEmpty => VertexCount == 0 || (Indexed && IndexCount == 0);

    /// <summary>Makes sure the buffers hold <paramref name="vertices"/> and <paramref name="indices"/>; returns true when they were remade (every channel must be re-sent).</summary>
    public bool Reserve(int vertices, int indices, bool indexed)
    {
        // A switch between indexed and plain lists needs buffers made for it (an index buffer or none).
        bool fits = vao != 0 && vertices <= vertexCapacity && indices <= indexCapacity && (ebo != 0) == indexed;
        Indexed = indexed;
        VertexCount = vertices;
        IndexCount = indices;
        if (fits) return false;
        Release();
        vertexCapacity = dynamic ? Math.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, vertices))) : Math.Max(1, vertices);
        indexCapacity = dynamic ? Math.Max(96, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, indices))) : Math.Max(1, indices);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vboPosition = Attribute(0, 3, GlFloat, false, vertexCapacity * 12);
        vboUv = Attribute(1, 2, GlFloat, false, vertexCapacity * 8);
        vboNormal = Attribute(2, 3, GlFloat, false, vertexCapacity * 12);
        vboColor = Attribute(3, 4, GlUnsignedByte, true, vertexCapacity * 4);
        if (indexed) ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * 2, dynamic);
        Rlgl.DisableVertexArray();
        return true;
    }

    private uint Attribute(uint location, int size, int type, bool normalized, int bytes)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, dynamic);
        Rlgl.SetVertexAttribute(location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    public void SetPositions(ReadOnlySpan<Vector3> data) => Send(vboPosition, data);
    public void SetNormals(ReadOnlySpan<Vector3> data) => Send(vboNormal, data);
    public void SetUvs(ReadOnlySpan<Vector2> data) => Send(vboUv, data);
    public void SetColors(ReadOnlySpan<uint> rgba) => Send(vboColor, rgba);

    public void SetIndices(ReadOnlySpan<ushort> data)
    {
        if (ebo == 0 || data.Length == 0) return;
        fixed (ushort* p = data) Rlgl.UpdateVertexBufferElements(ebo, p, data.Length * 2, 0);
    }

    private static void Send<T>(uint buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        if (buffer == 0 || data.Length == 0) return;
        fixed (T* p = data) Rlgl.UpdateVertexBuffer(buffer, p, data.Length * sizeof(T), 0);
    }

    /// <summary>Draws indices [start, start + count) (or vertices, for a plain list). The program and uniforms must be set.</summary>
    public void Draw(int start, int count)
    {
        if (vao == 0 || count <= 0) return;
        Rlgl.EnableVertexArray(vao);
        if (Indexed) Rlgl.DrawVertexArrayElements(start, count, null);
        else Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
    }

    public static uint Pack(EngineColor c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.r) | (B(c.g) << 8) | (B(c.b) << 16) | (B(c.a) << 24);
    }

    private void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vboPosition);
        Rlgl.UnloadVertexBuffer(vboUv);
        Rlgl.UnloadVertexBuffer(vboNormal);
        Rlgl.UnloadVertexBuffer(vboColor);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = vboPosition = vboUv = vboNormal = vboColor = ebo = 0;
    }

    public void Dispose() => Release();
}
