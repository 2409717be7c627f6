using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Sky, ambient light and fog of one scene (each scene starts from these defaults).</summary>
public sealed class RenderSettingsData
{
    /// <summary>A <see cref="MaterialShader.Skybox"/> material (a clear day to begin with); null draws the camera's background colour.</summary>
    public Material? skybox = SkyMaterial.CreateDefault();

    /// <summary>Ambient light from the sky (upper half) and from the ground (lower half).</summary>
    public Color ambientSkyColor = new(0.55f, 0.62f, 0.72f);
    public Color ambientGroundColor = new(0.32f, 0.3f, 0.27f);
    public float ambientIntensity = 1f;

    public bool fog;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Color fogColor = new(0.72f, 0.8f, 0.88f);

    /// <summary>Density of the exponential modes, per metre.</summary>
    public float fogDensity = 0.004f;

    /// <summary>Start and end of linear fog, metres from the camera.</summary>
    public float fogStartDistance = 50f;
    public float fogEndDistance = 400f;

    /// <summary>The directional light used as the sun; null means the brightest enabled directional light.</summary>
    public Light? sun;

    /// <summary>How dark it is for the city's own lights, 0 (day: off) to 1 (night): scales the light pools and every material's night emission.</summary>
    public float nightLights;

    /// <summary>The scene's many small fixed lights (street lamps, shop fronts, shelters), drawn as pools of light.</summary>
    public LightPools lightPools = new();
}

/// <summary>The active scene's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsData Data =>
        EngineContext.Current.ActiveScene?.GetSystem<RenderWorld>().Settings
        ?? EngineContext.Current.GetOrAddService(static () => new RenderSettingsData());

    public static Material? skybox { get => Data.skybox; set => Data.skybox = value; }
    public static Color ambientLight { get => Data.ambientSkyColor; set => Data.ambientSkyColor = value; }
    public static Color ambientSkyColor { get => Data.ambientSkyColor; set => Data.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => Data.ambientGroundColor; set => Data.ambientGroundColor = value; }
    public static float ambientIntensity { get => Data.ambientIntensity; set => Data.ambientIntensity = value; }
    public static bool fog { get => Data.fog; set => Data.fog = value; }
    public static FogMode fogMode { get => Data.fogMode; set => Data.fogMode = value; }
    public static Color fogColor { get => Data.fogColor; set => Data.fogColor = value; }
    public static float fogDensity { get => Data.fogDensity; set => Data.fogDensity = value; }
    public static float fogStartDistance { get => Data.fogStartDistance; set => Data.fogStartDistance = value; }
    public static float fogEndDistance { get => Data.fogEndDistance; set => Data.fogEndDistance = value; }
    public static Light? sun { get => Data.sun; set => Data.sun = value; }
    public static float nightLights { get => Data.nightLights; set => Data.nightLights = value; }
    public static LightPools lightPools => Data.lightPools;
}
