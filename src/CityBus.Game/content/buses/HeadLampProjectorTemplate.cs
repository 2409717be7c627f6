using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The pool of light a head lamp throws on the road when the settings ask for projected head lamps: an
/// additive projection (a soft disc) that the lamp aims, sizes and tints from its own light each frame.
/// </summary>
public static class HeadLampProjectorTemplate
{
    public static SceneObject Create()
    {
        var template = SceneObject.CreateTemplate("Head Lamp Projector");
        var projector = template.AddComponent<Projector>();
        projector.nearClipPlane = 0.3f;
        projector.farClipPlane = 10f;
        projector.fieldOfView = 40f;
        projector.aspectRatio = 1.4f;
        projector.material = new Material(MaterialShader.Unlit, "Head Lamp Pool")
        {
            color = Color.Black,
            blendMode = BlendMode.Additive,
        };
        return template;
    }
}
