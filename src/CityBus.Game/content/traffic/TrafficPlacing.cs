namespace CityBus.Game.Content.Traffic;

/// <summary>Finding a place on the streets for a vehicle put there on purpose (set pieces, the bench, tests).</summary>
public static class TrafficPlacing
{
    /// <summary>
    /// The street lane passing nearest <paramref name="point"/> while running along <paramref name="forward"/>
    /// (within about 18 degrees), the distance along it there and how far off it the point lies; false when no
    /// lane runs that way within <paramref name="within"/> metres.
    /// </summary>
    public static bool StreetLaneAt(TrafficNetwork network, Vector2 point, Vector2 forward, float within, out int lane, out float s)
    {
        lane = -1;
        s = 0f;
        float nearest = within;
        foreach (var l in network.Lanes)
        {
            if (l.Kind != LaneKind.Street) continue;
            for (float at = 0f; at <= l.Length; at += 0.5f)
            {
                var p = l.PointAt(at, out var direction);
                float d = Vector2.Distance(p, point);
                if (d >= nearest || Vector2.Dot(direction, forward) < 0.95f) continue;
                lane = l.Index;
                s = at;
                nearest = d;
            }
        }
        return lane >= 0;
    }
}
