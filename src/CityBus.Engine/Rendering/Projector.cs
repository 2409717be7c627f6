using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// Projects its material along the object's forward onto what lies in its frustum: an additive material
/// adds light (head-lamp pools), a multiply material darkens (blob shadows). Objects on
/// <see cref="ignoreLayers"/> are not touched.
/// </summary>
public sealed class Projector : Behaviour
{
    /// <summary>Its colour tints the projection; its texture (or a soft disc) shapes it.</summary>
    public Material? material;

    public float nearClipPlane = 0.1f;

    /// <summary>Farthest distance the projection reaches, metres; it fades toward it.</summary>
    public float farClipPlane = 20f;

    /// <summary>Vertical opening, degrees.</summary>
    public float fieldOfView = 40f;

    public float aspectRatio = 1f;
    public bool orthographic;

    /// <summary>Half the height of an orthographic projection, metres.</summary>
    public float orthographicSize = 2f;

    /// <summary>A layer mask of objects the projection skips.</summary>
    public int ignoreLayers;

    /// <summary>World → projector clip space (row-vector convention).</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var view = RenderMath.WorldToView(Transform.Position, Transform.Rotation);
            var proj = orthographic
                ? RenderMath.Orthographic(orthographicSize, aspectRatio, nearClipPlane, farClipPlane)
                : RenderMath.Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);
            return view * proj;
        }
    }

    internal override void OnAttachedInternal() => RenderWorld.Of(this)?.Projectors.Add(this);

    internal override void OnDetachedInternal() => SceneObject.Scene?.FindSystem<RenderWorld>()?.Projectors.Remove(this);
}
