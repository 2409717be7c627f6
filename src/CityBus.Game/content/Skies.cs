using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Content;

/// <summary>The five skies of the game's levels, with the sun and ambient light that go with each.</summary>
public static class Skies
{
    public const int Count = 5;

    public static readonly string[] Names = ["Clear Day", "Sunset", "Overcast", "Night", "Dawn"];

    /// <summary>True for the low-sun and dark skies (sunset, night, dawn), when a bus sets out with its headlights on.</summary>
    public static bool NeedsHeadlights(int index) => index is 1 or 3 or 4;

    /// <summary>How strongly the city's own lights show under sky <paramref name="index"/>: fully at night, a little in the low light of dusk and dawn.</summary>
    public static float NightLights(int index) => index switch { 3 => 1f, 1 => 0.35f, 4 => 0.25f, _ => 0f };

    /// <summary>A new sky material for sky <paramref name="index"/> (0..4).</summary>
    public static Material Create(int index) => index switch
    {
        0 => SkyMaterial.Create(Names[0], new Color(0.22f, 0.45f, 0.85f), new Color(0.72f, 0.84f, 0.95f), new Color(0.42f, 0.44f, 0.43f),
            new Color(1f, 0.95f, 0.85f), 1.6f, 0.35f, new Color(1f, 1f, 1f)),
        1 => SkyMaterial.Create(Names[1], new Color(0.2f, 0.25f, 0.55f), new Color(1f, 0.55f, 0.3f), new Color(0.3f, 0.22f, 0.2f),
            new Color(1f, 0.6f, 0.3f), 2.2f, 0.3f, new Color(1f, 0.72f, 0.6f)),
        2 => SkyMaterial.Create(Names[2], new Color(0.5f, 0.54f, 0.6f), new Color(0.75f, 0.77f, 0.8f), new Color(0.4f, 0.41f, 0.42f),
            new Color(0.4f, 0.4f, 0.4f), 1.5f, 0.85f, new Color(0.86f, 0.87f, 0.9f)),
        3 => SkyMaterial.Create(Names[3], new Color(0.01f, 0.02f, 0.06f), new Color(0.06f, 0.09f, 0.18f), new Color(0.03f, 0.03f, 0.04f),
            new Color(0.7f, 0.75f, 0.9f), 1.2f, 0.2f, new Color(0.12f, 0.14f, 0.2f), stars: 0.9f),
        _ => SkyMaterial.Create(Names[4], new Color(0.3f, 0.42f, 0.7f), new Color(0.98f, 0.78f, 0.62f), new Color(0.35f, 0.32f, 0.3f),
            new Color(1f, 0.8f, 0.6f), 1.8f, 0.45f, new Color(1f, 0.88f, 0.82f)),
    };

    /// <summary>Sets the scene's sky, sun, ambient light and fog colour to sky <paramref name="index"/>.</summary>
    public static void Apply(int index, Material sky, Light? sun)
    {
        RenderSettings.skybox = sky;
        var (pitch, yaw, sunColor, intensity, ambientSky, ambientGround) = index switch
        {
            0 => (50f, 35f, new Color(1f, 0.96f, 0.9f), 1.05f, new Color(0.56f, 0.64f, 0.76f), new Color(0.36f, 0.34f, 0.3f)),
            1 => (9f, -60f, new Color(1f, 0.62f, 0.38f), 1.0f, new Color(0.45f, 0.4f, 0.52f), new Color(0.32f, 0.24f, 0.2f)),
            2 => (60f, 20f, new Color(0.85f, 0.87f, 0.9f), 0.45f, new Color(0.66f, 0.68f, 0.72f), new Color(0.42f, 0.42f, 0.42f)),
            3 => (35f, 150f, new Color(0.55f, 0.62f, 0.85f), 0.12f, new Color(0.09f, 0.11f, 0.18f), new Color(0.05f, 0.05f, 0.06f)),
            _ => (14f, 80f, new Color(1f, 0.8f, 0.62f), 0.9f, new Color(0.55f, 0.55f, 0.66f), new Color(0.36f, 0.3f, 0.27f)),
        };
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientGroundColor = ambientGround;
        RenderSettings.fogColor = sky.GetColor(SkyMaterial.HorizonColor);
        RenderSettings.nightLights = NightLights(index);
        if (sun == null) return;
        sun.Transform.Rotation = Rotation.Euler(pitch, yaw, 0);
        sun.color = sunColor;
        sun.intensity = intensity;
    }
}
