using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Content.Ground;

/// <summary>
/// The skidmark manager the first wheel of a scene copies: an object at the origin with a mesh filter
/// (no mesh, so every copy builds its own), a renderer and the mark material. The marks are black and
/// take their opacity from the vertex colour's alpha, so a light slip leaves a faint mark.
/// </summary>
public static class SkidmarkManagerTemplate
{
    public static VKD_Skidmarks_1 Create()
    {
        var template = SceneObject.CreateTemplate("Skidmarks");
        template.AddComponent<MeshFilter>();
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        renderer.receiveShadows = false;
        renderer.sharedMaterial = MarkMaterial();
        return template.AddComponent<VKD_Skidmarks_1>();
    }

    /// <summary>Unlit and white: the vertex colour's black gives the colour, its alpha the opacity.</summary>
    public static Material MarkMaterial() => new(MaterialShader.Unlit, "Skidmark")
    {
        color = Color.White,
        blendMode = BlendMode.Transparent,
        // On the road itself: drawn before the other transparent surfaces (glass, smoke), which lie over it.
        renderQueue = 2950,
    };
}
