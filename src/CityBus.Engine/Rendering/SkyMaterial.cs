using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// Procedural sky materials: a gradient from the ground through the horizon to the zenith, a sun disc
/// with a glow, and drifting clouds. The renderer reads these properties of a
/// <see cref="MaterialShader.Skybox"/> material.
/// </summary>
public static class SkyMaterial
{
    public const string ZenithColor = "_SkyTint";
    public const string HorizonColor = "_HorizonColor";
    public const string GroundColor = "_GroundColor";
    public const string SunColor = "_SunColor";
    public const string CloudColor = "_CloudColor";
    /// <summary>Angular radius of the sun disc, degrees.</summary>
    public const string SunSize = "_SunSize";
    /// <summary>Share of the sky covered by cloud, 0..1.</summary>
    public const string CloudCover = "_CloudCover";
    /// <summary>Overall brightness multiplier.</summary>
    public const string Exposure = "_Exposure";
    /// <summary>Sun direction in the sky when no sun light exists: elevation and azimuth, degrees.</summary>
    public const string SunElevation = "_SunElevation";
    public const string SunAzimuth = "_SunAzimuth";
    /// <summary>Brightness of stars, 0..1 (night skies).</summary>
    public const string Stars = "_Stars";

    /// <summary>The sky every scene starts with: a clear day with a few clouds.</summary>
    public static Material CreateDefault() => Create("Default Sky", new Color(0.22f, 0.45f, 0.85f), new Color(0.72f, 0.84f, 0.95f),
        new Color(0.42f, 0.44f, 0.43f), new Color(1f, 0.95f, 0.85f), 1.6f, 0.3f, Color.White);

    public static Material Create(string name, Color zenith, Color horizon, Color ground, Color sun, float sunSize,
        float cloudCover, Color cloudColor, float exposure = 1f, float stars = 0f, float sunElevation = 45f, float sunAzimuth = 30f)
    {
        var m = new Material(MaterialShader.Skybox, name);
        m.SetColor(ZenithColor, zenith);
        m.SetColor(HorizonColor, horizon);
        m.SetColor(GroundColor, ground);
        m.SetColor(SunColor, sun);
        m.SetColor(CloudColor, cloudColor);
        m.SetFloat(SunSize, sunSize);
        m.SetFloat(CloudCover, cloudCover);
        m.SetFloat(Exposure, exposure);
        m.SetFloat(Stars, stars);
        m.SetFloat(SunElevation, sunElevation);
        m.SetFloat(SunAzimuth, sunAzimuth);
        return m;
    }
}
