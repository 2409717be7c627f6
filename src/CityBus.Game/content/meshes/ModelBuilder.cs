using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Meshes;

/// <summary>
/// Builds one mesh with a sub-mesh per material: each material gets its own <see cref="MeshBuilder"/>,
/// and <see cref="Build"/> joins them so one renderer draws the whole model.
/// </summary>
public sealed class ModelBuilder
{
    private readonly List<(Material Material, MeshBuilder Builder)> parts = new();

    /// <summary>Solid boxes of what this model shows (walls, poles, trunks), for the colliders of the world.</summary>
    public List<SolidBox> Solids { get; } = new();

    /// <summary>The pools of light of this model's fixed lamps (street lights, shop fronts, shelters), in the model's frame.</summary>
    public List<LightPool> Pools { get; } = new();

    /// <summary>Round things the driving camera should not pass through though nothing solid is there (tree crowns), in the model's frame.</summary>
    public List<CameraBlocker> CameraBlockers { get; } = new();

    /// <summary>The builder of a material if any triangles were made with it.</summary>
    public MeshBuilder? Find(Material material)
    {
        foreach (var (m, b) in parts)
            if (ReferenceEquals(m, material)) return b;
        return null;
    }

    /// <summary>The builder for triangles drawn with <paramref name="material"/> (made on first use).</summary>
    public MeshBuilder this[Material material]
    {
        get
        {
            foreach (var (m, b) in parts)
                if (ReferenceEquals(m, material)) return b;
            var builder = new MeshBuilder();
            parts.Add((material, builder));
            return builder;
        }
    }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var (_, b) in parts) n += b.VertexCount;
            return n;
        }
    }

    public bool IsEmpty
    {
        get
        {
            foreach (var (_, b) in parts) if (!b.IsEmpty) return false;
            return true;
        }
    }

    /// <summary>The joined mesh and the material of each of its sub-meshes (empty parts left out).</summary>
    public (Mesh Mesh, Material[] Materials) Build(string name)
    {
        var used = new List<(Material, MeshBuilder)>();
        foreach (var part in parts) if (!part.Builder.IsEmpty) used.Add(part);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var subMeshes = new List<int[]>();
        foreach (var (_, b) in used)
        {
            int offset = positions.Count;
            positions.AddRange(b.Positions);
            normals.AddRange(b.Normals);
            colors.AddRange(b.Colors);
            uvs.AddRange(b.Uvs);
            var tri = new int[b.Indices.Count];
            for (int i = 0; i < tri.Length; i++) tri[i] = b.Indices[i] + offset;
            subMeshes.Add(tri);
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.subMeshCount = Math.Max(1, subMeshes.Count);
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        mesh.RecalculateBounds();
        var materials = new Material[used.Count];
        for (int i = 0; i < used.Count; i++) materials[i] = used[i].Item1;
        return (mesh, materials);
    }

    /// <summary>Discards every part's triangles (the materials stay listed, empty).</summary>
    public void Clear()
    {
        foreach (var (_, b) in parts) b.Clear();
    }
}

/// <summary>A sphere the driving camera stays out of: centre and radius in a model's frame.</summary>
public readonly record struct CameraBlocker(Vector3 Center, float Radius);

/// <summary>A solid box in a model's frame: centre, full size, yaw degrees about +y.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>A built model: a mesh and its materials, ready to be put on objects as often as needed.</summary>
public sealed record Model(Mesh Mesh, Material[] Materials)
{
    public static Model From(ModelBuilder builder, string name)
    {
        var (mesh, materials) = builder.Build(name);
        return new Model(mesh, materials);
    }

    /// <summary>A new object drawing this model, under <paramref name="parent"/> at a local pose.</summary>
    public SceneObject Place(string name, Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        AttachTo(obj);
        return obj;
    }

    public SceneObject Place(string name, Transform? parent) => Place(name, parent, Vector3.Zero, Quaternion.Identity);

    /// <summary>Adds a filter and renderer for this model to an existing object.</summary>
    public MeshRenderer AttachTo(SceneObject obj)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = Mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = Materials;
        return renderer;
    }
}
