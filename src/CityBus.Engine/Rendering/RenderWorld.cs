using CityBus.Engine.Core;

namespace CityBus.Engine.Rendering;

/// <summary>
/// The scene's drawable things, kept as lists the renderer walks each frame, and the scene's render
/// settings. Components join when they are attached to a scene object and leave when destroyed; the
/// renderer skips those that are not active and enabled.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    public List<Renderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<LensFlare> Flares { get; } = new();
    public List<Projector> Projectors { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>Sky, ambient light and fog of this scene.</summary>
    public RenderSettingsData Settings { get; } = new();

    /// <summary>The render world of the component's scene, or null for a template.</summary>
    internal static RenderWorld? Of(Component component) => component.SceneObject.Scene?.GetSystem<RenderWorld>();

    /// <summary>The cameras sorted by depth (stable: equal depths keep their creation order), into <paramref name="into"/>.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled) into.Add(c);
        // Insertion sort: a handful of cameras, stable, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].depth > c.depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    protected internal override void OnUnload()
    {
        Renderers.Clear();
        Lights.Clear();
        Cameras.Clear();
        Flares.Clear();
        Projectors.Clear();
        ParticleSystems.Clear();
    }
}
