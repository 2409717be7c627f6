using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// Which crossing's stop line the bus is heading for: the bus runs along a street in its right-hand lane (or
/// swings out of it for a turn, its front a little over the middle line), within 35 degrees of the street's
/// line, and the next crossing ahead of its front has an arm it arrives by.
/// </summary>
public static class BusApproach
{
    /// <summary>How far off a street's line the bus may head and still count as driving along it, degrees.</summary>
    public const float HeadingTolerance = 35f;

    /// <summary>How far left of the street's middle line the front may be and still count as in the right-hand lane, metres.</summary>
    public const float SwingWide = 2.2f;

    /// <summary>
    /// The junction and arm the bus (front at <paramref name="front"/>, heading <paramref name="forward"/>, x-z) arrives by,
    /// and the distance from its front to the stop line (negative once past it, down to 4 m past); false when none.
    /// </summary>
    public static bool Find(TrafficNetwork network, Vector2 front, Vector2 forward, out int junction, out int arm, out float toLine)
    {
        junction = -1;
        arm = -1;
        toLine = 0f;
        if (forward.LengthSquared() < 1e-6f) return false;
        int travelArm = TrafficNetwork.ArmAlong(forward, out float off);
        if (off > HeadingTolerance) return false;
        var travel = TrafficNetwork.Direction(travelArm);
        var right = TrafficNetwork.RightOf(travel);
        var lines = CityLayout.Lines;
        bool alongZ = MathF.Abs(travel.Y) > 0.5f;
        int street = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            // The street's centre line, and how far right of it the front is.
            var onLine = alongZ ? new Vector2(lines[i], front.Y) : new Vector2(front.X, lines[i]);
            float lateral = Vector2.Dot(front - onLine, right);
            // A bus swinging wide for a right turn has its front well over the middle line.
            if (lateral > -SwingWide && lateral < CityLayout.RoadHalf + 0.8f) { street = i; break; }
        }
        if (street < 0) return false;
        float best = float.MaxValue;
        for (int k = 0; k < lines.Length; k++)
        {
            int i = alongZ ? street : k, j = alongZ ? k : street;
            var centre = new Vector2(lines[i], lines[j]);
            float ahead = Vector2.Dot(centre - front, travel) - TrafficNetwork.StopLineFromCentre;
            if (ahead < -4f || ahead >= best) continue;
            best = ahead;
            junction = network.JunctionAt(i, j);
        }
        if (junction < 0) return false;
        // Going round the roundabout the bus heads every way in turn: no stop line is ahead of it there.
        foreach (var j in network.Junctions)
            if (j.Roundabout && Vector2.Distance(front, j.Centre) < TrafficNetwork.RingArmEnd + 1f) return false;
        arm = TrafficNetwork.Opposite(travelArm);
        if (!network.Junctions[junction].Arms[arm]) return false;
        toLine = best;
        return true;
    }
}
