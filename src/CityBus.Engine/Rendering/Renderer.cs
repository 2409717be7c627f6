using CityBus.Engine.Core;

namespace CityBus.Engine.Rendering;

/// <summary>
/// Base of everything that draws geometry: materials (shared, or per-renderer instances), the enabled
/// flag and world-space bounds.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] shared = [];
    [NotCopied] private bool ownsMaterials;

    /// <summary>Casts a shadow from the sun (when the quality level draws shadows).</summary>
    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>The materials as assigned, shared with any other renderer that uses them.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value == null ? [] : (Material?[])value.Clone();
            ownsMaterials = false;
        }
    }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            shared[0] = value;
            ownsMaterials = false;
        }
    }

    /// <summary>
    /// This renderer's own instances of its materials: the first read copies every shared material, so
    /// changes here touch no other renderer. Setting assigns the array as this renderer's instances.
    /// </summary>
    public Material?[] materials
    {
        get
        {
            MakeOwn();
            return (Material?[])shared.Clone();
        }
        set
        {
            shared = value == null ? [] : (Material?[])value.Clone();
            ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own instance of its first material.</summary>
    public Material? material
    {
        get
        {
            MakeOwn();
            return shared.Length > 0 ? shared[0] : null;
        }
        set
        {
            MakeOwn();
            if (shared.Length == 0) shared = new Material?[1];
            shared[0] = value;
        }
    }

    /// <summary>The renderer's materials without copying (drawing code).</summary>
    internal ReadOnlySpan<Material?> MaterialsSpan => shared;

    /// <summary>Public read of the draw list without copying.</summary>
    public int MaterialCount => shared.Length;

    public Material? GetMaterial(int index) => (uint)index < (uint)shared.Length ? shared[index] : null;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the renderer should be drawn now.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    private void MakeOwn()
    {
        if (ownsMaterials) return;
        ownsMaterials = true;
        var own = new Material?[shared.Length];
        for (int i = 0; i < shared.Length; i++) own[i] = shared[i] == null ? null : new Material(shared[i]!);
        shared = own;
    }

    internal override void OnAttachedInternal() => RenderWorld.Of(this)?.Renderers.Add(this);

    internal override void OnDetachedInternal() => SceneObject.Scene?.FindSystem<RenderWorld>()?.Renderers.Remove(this);
}
