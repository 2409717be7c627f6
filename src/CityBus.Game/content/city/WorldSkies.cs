using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Content.City;

/// <summary>
/// The game's skies as the world shows them: below the horizon each sky takes the haze of its fog, so
/// where the land ends at the draw distance the eye sees mist, not a band of grey.
/// </summary>
public static class WorldSkies
{
    public static Material Create(int index)
    {
        var sky = Skies.Create(index);
        var horizon = sky.GetColor(SkyMaterial.HorizonColor);
        sky.SetColor(SkyMaterial.GroundColor, Color.Lerp(horizon, TerrainShape.Grass, 0.15f));
        return sky;
    }

    public static Material[] CreateAll()
    {
        var skies = new Material[Skies.Count];
        for (int i = 0; i < skies.Length; i++) skies[i] = Create(i);
        return skies;
    }
}
