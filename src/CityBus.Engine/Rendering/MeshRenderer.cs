using CityBus.Engine.Core;

namespace CityBus.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCopied] private MeshFilter? filter;

    /// <summary>The filter on the same object (looked up once, again if it was removed).</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var mesh = Filter?.sharedMesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return mesh.bounds.Transformed(RenderMath.LocalToWorld(Transform));
        }
    }
}
