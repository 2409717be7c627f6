using CityBus.Engine.Services;

namespace CityBus.Engine.Rendering;

/// <summary>What one graphics quality level draws.</summary>
/// <param name="Name">Shown in menus.</param>
/// <param name="DrawDistance">Farthest distance anything is drawn, metres (fog hides the edge).</param>
/// <param name="ShadowResolution">Edge of the sun's shadow map, texels; 0 = no shadows.</param>
/// <param name="ShadowDistance">Distance from the camera the sun's shadows cover, metres.</param>
/// <param name="ParticleFraction">Share of particles emitted, 0..1.</param>
/// <param name="MaxLocalLights">Most local lights shading one draw.</param>
public sealed record QualityLevel(string Name, float DrawDistance, int ShadowResolution, float ShadowDistance, float ParticleFraction, int MaxLocalLights);

/// <summary>
/// The six graphics quality levels, 0 (fastest) to 5 (best). The current level is the application's
/// <see cref="Application.qualityLevel"/>.
/// </summary>
public static class QualityLevels
{
    public const int Count = 6;

    private static readonly QualityLevel[] levels =
    [
        new("Fastest", 120f, 0, 0f, 0.25f, 2),
        new("Fast", 180f, 0, 0f, 0.4f, 4),
        new("Simple", 250f, 0, 0f, 0.6f, 6),
        new("Good", 350f, 1024, 50f, 0.8f, 8),
        new("Beautiful", 500f, 2048, 70f, 1f, 8),
        new("Fantastic", 800f, 4096, 90f, 1f, 8),
    ];

    /// <summary>The names of the levels in order.</summary>
    public static string[] names
    {
        get
        {
            var n = new string[Count];
            for (int i = 0; i < Count; i++) n[i] = levels[i].Name;
            return n;
        }
    }

    /// <summary>Level <paramref name="index"/> (clamped to 0..5).</summary>
    public static QualityLevel Get(int index) => levels[Math.Clamp(index, 0, Count - 1)];

    public static QualityLevel current => Get(Application.qualityLevel);

    public static int GetQualityLevel() => Application.qualityLevel;

    /// <summary>Switches level; values outside 0..5 are clamped.</summary>
    public static void SetQualityLevel(int index) => Application.qualityLevel = index;
}
