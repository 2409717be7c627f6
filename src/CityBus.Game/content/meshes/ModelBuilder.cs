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
    // A material's builder that lets its triangles go holds at most about this many vertices between two of its
    // shapes, so its lists stay small enough to be made and dropped cheaply.
    private const int DropAbove = 2048;

    private readonly List<Part> parts = new();
    private readonly Func<Material, bool>? keeps;

    public ModelBuilder() { }

    /// <summary>
    /// A builder that keeps the triangles of only the materials <paramref name="keeps"/> accepts: the others'
    /// are made and let go between shapes, though which materials drew anything (<see cref="Materials"/>) is
    /// still known. What a model gives besides its look (its solids, its lamps' pools, the ground's triangles)
    /// comes out the same as from a builder that keeps everything.
    /// </summary>
    public ModelBuilder(Func<Material, bool> keeps) => this.keeps = keeps ?? throw new ArgumentNullException(nameof(keeps));

    /// <summary>Solid boxes of what this model shows (walls, poles, trunks), for the colliders of the world.</summary>
    public List<SolidBox> Solids { get; } = new();

    /// <summary>The pools of light of this model's fixed lamps (street lights, shop fronts, shelters), in the model's frame.</summary>
    public List<LightPool> Pools { get; } = new();

    /// <summary>Round things the driving camera should not pass through though nothing solid is there (tree crowns), in the model's frame.</summary>
    public List<CameraBlocker> CameraBlockers { get; } = new();

    /// <summary>The builder of a material if any triangles were made with it (and kept).</summary>
    public MeshBuilder? Find(Material material)
    {
        foreach (var part in parts)
            if (ReferenceEquals(part.Material, material) && part.Kept) return part.Builder;
        return null;
    }

    /// <summary>The builder for triangles drawn with <paramref name="material"/> (made on first use).</summary>
    public MeshBuilder this[Material material]
    {
        get
        {
            foreach (var part in parts)
                if (ReferenceEquals(part.Material, material)) return part.HandOut();
            var added = new Part(material, keeps?.Invoke(material) ?? true);
            parts.Add(added);
            return added.Builder;
        }
    }

    /// <summary>The vertices kept so far.</summary>
    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var part in parts) if (part.Kept) n += part.Builder.VertexCount;
            return n;
        }
    }

    public bool IsEmpty
    {
        get
        {
            foreach (var part in parts) if (part.DrewAny) return false;
            return true;
        }
    }

    /// <summary>The material of each sub-mesh <see cref="Build"/> makes, in order (materials that drew nothing left out).</summary>
    public Material[] Materials
    {
        get
        {
            var used = new List<Material>();
            foreach (var part in parts) if (part.DrewAny) used.Add(part.Material);
            return used.ToArray();
        }
    }

    /// <summary>The joined mesh and the material of each of its sub-meshes (empty parts left out).</summary>
    public (Mesh Mesh, Material[] Materials) Build(string name)
    {
        var mesh = new Mesh(name);
        return (mesh, WriteTo(mesh));
    }

    /// <summary>Writes the joined triangles into <paramref name="mesh"/>; returns the material of each sub-mesh.</summary>
    public Material[] WriteTo(Mesh mesh)
    {
        if (keeps != null) throw new InvalidOperationException("A builder that lets triangles go cannot make the mesh.");
        var used = new List<Part>();
        int vertices = 0;
        foreach (var part in parts)
        {
            if (part.Builder.IsEmpty) continue;
            used.Add(part);
            vertices += part.Builder.VertexCount;
        }
        var positions = new List<Vector3>(vertices);
        var normals = new List<Vector3>(vertices);
        var colors = new List<Color>(vertices);
        var uvs = new List<Vector2>(vertices);
        var subMeshes = new List<int[]>();
        foreach (var part in used)
        {
            var b = part.Builder;
            int offset = positions.Count;
            positions.AddRange(b.Positions);
            normals.AddRange(b.Normals);
            colors.AddRange(b.Colors);
            uvs.AddRange(b.Uvs);
            var tri = new int[b.Indices.Count];
            for (int i = 0; i < tri.Length; i++) tri[i] = b.Indices[i] + offset;
            subMeshes.Add(tri);
        }
        mesh.SetVertices(positions);
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.subMeshCount = Math.Max(1, subMeshes.Count);
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        mesh.RecalculateBounds();
        var materials = new Material[used.Count];
        for (int i = 0; i < used.Count; i++) materials[i] = used[i].Material;
        return materials;
    }

    /// <summary>Discards every part's triangles (the materials stay listed, empty).</summary>
    public void Clear()
    {
        foreach (var part in parts)
        {
            part.Builder.Clear();
            part.Drew = false;
        }
    }

    private sealed class Part(Material material, bool kept)
    {
        public readonly Material Material = material;
        public readonly MeshBuilder Builder = new();
        public readonly bool Kept = kept;

        // Whether a builder that lets its triangles go had made any before it last let them go.
        public bool Drew;

        public bool DrewAny => Drew || !Builder.IsEmpty;

        // Between two shapes (the caller asks again): the moment a part that keeps nothing may let go.
        public MeshBuilder HandOut()
        {
            if (!Kept && Builder.VertexCount > DropAbove)
            {
                Drew |= !Builder.IsEmpty;
                Builder.DropTriangles();
            }
            return Builder;
        }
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
