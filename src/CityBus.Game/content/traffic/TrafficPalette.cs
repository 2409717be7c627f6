using CityBus.Engine.Mathematics;

namespace CityBus.Game.Content.Traffic;

/// <summary>The paint colours traffic comes in (taxis are always yellow, buses always their own livery).</summary>
public static class TrafficPalette
{
    public static readonly Color[] Colours =
    {
        new(0.75f, 0.1f, 0.1f), new(0.12f, 0.25f, 0.6f), new(0.85f, 0.85f, 0.87f), new(0.15f, 0.15f, 0.17f),
        new(0.5f, 0.52f, 0.55f), new(0.2f, 0.45f, 0.25f), new(0.55f, 0.35f, 0.2f), new(0.35f, 0.6f, 0.8f),
    };

    public static int Count => Colours.Length;
}
