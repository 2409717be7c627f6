using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Wheels;

/// <summary>
/// The scene's one skidmark manager, on an object at the world origin with a mesh filter and renderer.
/// Wheels hand it one section per physics step while they slip; sections live in a fixed ring and link to
/// the previous section of their trail. Late in every frame that added a section, one black mesh is rebuilt
/// with a quad per linked pair, each vertex carrying its section's opacity in the colour's alpha.
/// The first wheel of a scene makes the manager from the settings' template when the scene has none.
/// </summary>
public sealed class VKD_Skidmarks_1 : Behaviour
{
    /// <summary>Sections in the ring; the oldest is overwritten once it is full.</summary>
    public int maxMarks = 1024;

    /// <summary>Width of a mark, metres.</summary>
    public float markWidth = 0.275f;

    /// <summary>Lift of a section above the ground along the ground normal, metres (keeps marks out of the road).</summary>
    public float groundOffset = 0.02f;

    /// <summary>Sections added since creation; also the absolute index of the next one.</summary>
    public int numMarks = 0;

    /// <summary>The ring: absolute index n lives in slot n mod <see cref="maxMarks"/>.</summary>
    [NotCopied] public markSection[] skidmarks = Array.Empty<markSection>();

    /// <summary>A section was added since the last mesh build.</summary>
    public bool updated = false;

    [NotCopied] private MeshFilter? filter;

    // Build buffers sized for a full ring at set-up, and the mesh's room too, so a rebuild only copies.
    [NotCopied] private Vector3[] vertexBuffer = Array.Empty<Vector3>();
    [NotCopied] private Vector3[] normalBuffer = Array.Empty<Vector3>();
    [NotCopied] private Color[] colorBuffer = Array.Empty<Color>();
    [NotCopied] private Vector2[] uvBuffer = Array.Empty<Vector2>();
    [NotCopied] private int[] triangleBuffer = Array.Empty<int>();
    [NotCopied] private Vector4[] tangentBuffer = Array.Empty<Vector4>();

    /// <summary>One point of a trail: centre, edges and opacity, world space.</summary>
    public sealed class markSection
    {
        /// <summary>Centre point, already lifted by the ground offset.</summary>
        public Vector3 pos = Vector3.Zero;
        public Vector3 normal = Vector3.Zero;

        /// <summary>(side direction x, y, z, 1).</summary>
        public Vector4 tangent = Vector4.Zero;

        /// <summary>Left edge point.</summary>
        public Vector3 posl = Vector3.Zero;

        /// <summary>Right edge point.</summary>
        public Vector3 posr = Vector3.Zero;

        /// <summary>Opacity, at most 1.</summary>
        public float intensity = 0f;

        /// <summary>Absolute index of the previous section of the same trail; -1 starts a trail.</summary>
        public int lastIndex = 0;
    }

    protected override void OnCreated()
    {
        int ring = Math.Max(maxMarks, 0);
        skidmarks = new markSection[ring];
        for (int i = 0; i < ring; i++) skidmarks[i] = new markSection();
        vertexBuffer = new Vector3[ring * 4];
        normalBuffer = new Vector3[ring * 4];
        colorBuffer = new Color[ring * 4];
        uvBuffer = new Vector2[ring * 4];
        triangleBuffer = new int[ring * 6];
        tangentBuffer = new Vector4[ring * 4];

        filter = GetComponent<MeshFilter>();
        if (filter != null && filter.sharedMesh == null) filter.mesh = new Mesh("Skidmarks");
        filter?.sharedMesh?.MarkDynamic();
        filter?.sharedMesh?.ReserveRoom(ring * 4, ring * 6);
    }

    // Sections are stored in world coordinates, so the mesh must be drawn untransformed.
    protected override void OnFirstFrame()
    {
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Stores one section (world space) and returns its absolute index, or -1 when nothing was stored
    /// (a negative intensity). Pass back the index of the last call to continue a trail, -1 to start one.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        if (intensity < 0f || skidmarks == null || skidmarks.Length == 0) return -1;

        var cur = skidmarks[numMarks % skidmarks.Length];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var last = skidmarks[Slot(lastIndex)];
            var side = Vectors.Normalized(Vector3.Cross(cur.pos - last.pos, normal));
            cur.posl = cur.pos + side * markWidth * 0.5f;
            cur.posr = cur.pos - side * markWidth * 0.5f;
            cur.tangent = new Vector4(side, 1f);

            // A trail's first section only learns its direction now; it takes the second one's edges,
            // so the trail's first quad has no length and the mark starts cleanly.
            if (last.lastIndex == -1)
            {
                last.tangent = cur.tangent;
                last.posl = cur.posl;
                last.posr = cur.posr;
            }
        }

        updated = true;
        return numMarks++;
    }

    protected override void OnLateFrame()
    {
        if (!updated || skidmarks == null) return;
        updated = false;
        var mesh = filter?.sharedMesh;
        if (mesh == null) return;
        BuildMesh(mesh);
    }

    private void BuildMesh(Mesh mesh)
    {
        mesh.Clear();
        int live = Math.Min(numMarks, skidmarks.Length);
        int oldestUsable = numMarks - skidmarks.Length;

        int k = 0;
        for (int i = 0; i < live; i++)
        {
            var cur = skidmarks[i];
            if (cur.lastIndex == -1 || cur.lastIndex <= oldestUsable) continue;
            var last = skidmarks[Slot(cur.lastIndex)];
            int v = k * 4;
            vertexBuffer[v] = last.posl;
            vertexBuffer[v + 1] = last.posr;
            vertexBuffer[v + 2] = cur.posl;
            vertexBuffer[v + 3] = cur.posr;
            normalBuffer[v] = normalBuffer[v + 1] = last.normal;
            normalBuffer[v + 2] = normalBuffer[v + 3] = cur.normal;
            tangentBuffer[v] = tangentBuffer[v + 1] = last.tangent;
            tangentBuffer[v + 2] = tangentBuffer[v + 3] = cur.tangent;
            colorBuffer[v] = colorBuffer[v + 1] = new Color(0f, 0f, 0f, last.intensity);
            colorBuffer[v + 2] = colorBuffer[v + 3] = new Color(0f, 0f, 0f, cur.intensity);
            uvBuffer[v] = new Vector2(0f, 0f);
            uvBuffer[v + 1] = new Vector2(1f, 0f);
            uvBuffer[v + 2] = new Vector2(0f, 1f);
            uvBuffer[v + 3] = new Vector2(1f, 1f);
            int t = k * 6;
            triangleBuffer[t] = v;
            triangleBuffer[t + 1] = v + 2;
            triangleBuffer[t + 2] = v + 1;
            triangleBuffer[t + 3] = v + 2;
            triangleBuffer[t + 4] = v + 3;
            triangleBuffer[t + 5] = v + 1;
            k++;
        }

        int segments = k, n = segments * 4;
        mesh.SetVertices(vertexBuffer.AsSpan(0, n));
        mesh.SetNormals(normalBuffer.AsSpan(0, n));
        mesh.SetTangents(tangentBuffer.AsSpan(0, n));
        mesh.SetTriangles(triangleBuffer.AsSpan(0, segments * 6));
        mesh.SetColors(colorBuffer.AsSpan(0, n));
        mesh.SetUVs(uvBuffer.AsSpan(0, n));
    }

    private int Slot(int absoluteIndex)
    {
        int slot = absoluteIndex % skidmarks.Length;
        return slot < 0 ? slot + skidmarks.Length : slot;
    }
}
