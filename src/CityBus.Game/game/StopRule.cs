namespace CityBus.Game.Game;

/// <summary>When a bus counts as standing at a stop: at most 3 km/h.</summary>
public static class StopRule
{
    /// <summary>The fastest a bus may still be rolling and count as at rest, km/h.</summary>
    public const float RestKmh = 3f;

    public static bool AtRest(Vector3 velocity) => velocity.Length() * 3.6f <= RestKmh;
}
