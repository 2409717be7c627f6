using CityBus.Engine.Core;

namespace CityBus.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    [NotCopied] private bool ownsMesh;

    /// <summary>The mesh as assigned, shared with every other filter (and copy) that uses it.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: the first read after a shared mesh was assigned makes a copy, so vertices
    /// moved here (dents) move on this object only. Setting assigns the mesh as this filter's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (!ownsMesh && shared != null)
            {
                shared = shared.Clone();
                ownsMesh = true;
            }
            return shared;
        }
        set
        {
            shared = value;
            ownsMesh = value != null;
        }
    }
}
