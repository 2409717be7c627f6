using CityBus.Engine.Core;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Body;

/// <summary>Measures what is drawn under an object: the combined world bounds of its renderers (trails and particles left out).</summary>
public static class VKD_GetBounds_1
{
    /// <summary>Centre of the combined bounds, world space; (0, 0, 0) when nothing is drawn.</summary>
    public static Vector3 GetBoundsCenter(Transform obj) => Combined(obj).center;

    /// <summary>The largest half-extent of the combined bounds along x, y or z, metres.</summary>
    public static float MaxBoundsExtent(Transform obj)
    {
        var e = Combined(obj).extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    private static Bounds Combined(Transform obj)
    {
        var bounds = new Bounds();
        bool any = false;
        foreach (var renderer in obj.SceneObject.GetComponentsInChildren<Renderer>())
        {
            // A trail stretches over where the object has been, not what it is (particles draw no renderer here).
            if (renderer is TrailRenderer) continue;
            if (!any) bounds = renderer.bounds;
            else bounds.Encapsulate(renderer.bounds);
            any = true;
        }
        return bounds;
    }
}
