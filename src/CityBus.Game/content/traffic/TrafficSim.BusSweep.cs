namespace CityBus.Game.Content.Traffic;

/// <summary>
/// The ground the bus's body will cover along its path, as its footprint at each point of the way. A long bus
/// turning swings its front far wider than its route (and its rear cuts inside), so what traffic keeps clear of
/// is where the body goes, not just a strip round the route.
/// </summary>
public sealed partial class TrafficSim
{
    /// <summary>
    /// Centre and heading (unit, x-z) of the bus's footprint at each of <see cref="BusSweepCount"/> places it will
    /// be, in the order it reaches them; pose k is reached once the bus has gone as far as <see cref="BusPath"/>'s
    /// point k lies beyond its front, so the first <see cref="BusPathKept"/> of them are those it will reach whatever
    /// it waits for.
    /// </summary>
    public readonly Vector2[] BusSweepCentre = new Vector2[16], BusSweepHeading = new Vector2[16];

    public int BusSweepCount;

    /// <summary>Extra half width the keep-out round the bus's future footprints gets beyond a vehicle's own, metres.</summary>
    public const float SweepMargin = 0.6f;

    /// <summary>The ground point <paramref name="p"/> lies within <paramref name="margin"/> of one of the bus's future footprints (the kept ones, or all).</summary>
    private bool InBusSweep(Vector2 p, float margin, bool all) => InBusSweep(p, margin, all, Vector2.Zero);

    /// <summary>As above, leaving out the footprints where the bus will head the way <paramref name="heading"/> points (it will follow, not meet, a vehicle going that way).</summary>
    private bool InBusSweep(Vector2 p, float margin, bool all, Vector2 heading)
    {
        int count = all ? BusSweepCount : Math.Min(BusPathKept, BusSweepCount);
        float halfLength = bus.HalfLength + margin, halfWidth = bus.HalfWidth + margin;
        for (int k = 0; k < count; k++)
        {
            var rel = p - BusSweepCentre[k];
            var h = BusSweepHeading[k];
            if (h.X * heading.X + h.Y * heading.Y > 0.7f) continue;
            if (MathF.Abs(rel.X * h.X + rel.Y * h.Y) <= halfLength && MathF.Abs(rel.X * h.Y - rel.Y * h.X) <= halfWidth) return true;
        }
        return false;
    }

    /// <summary>Widens the box round the bus's path to hold its future footprints.</summary>
    private void BoundBusSweep()
    {
        for (int k = 0; k < BusSweepCount; k++)
        {
            pathMin = Vector2.Min(pathMin, BusSweepCentre[k]);
            pathMax = Vector2.Max(pathMax, BusSweepCentre[k]);
        }
    }

    /// <summary>
    /// How far ahead the vehicle's own street lane runs on, when the bus's future footprints are near and the
    /// vehicle is not in them already (one in them drives on out); 0 otherwise (nothing ahead is kept clear of).
    /// </summary>
    private float StreetAheadClearOfSweep(in TrafficVehicle v, bool pathNear)
    {
        if (!pathNear || BusSweepCount == 0) return 0f;
        var lane = Network.Lanes[v.Lane];
        if (lane.Kind != LaneKind.Street || AheadOfTheBus(in v)) return 0f;
        float margin = v.HalfWidth + SweepMargin;
        if (InBusSweep(v.Centre, margin, all: true, v.Heading) || InBusSweep(v.Centre + v.Heading * (v.Length / 2f), margin, all: true, v.Heading)) return 0f;
        return lane.Length - v.S;
    }

    /// <summary>
    /// Metres along its way vehicle <paramref name="v"/> can go before it would meet any of the bus's future
    /// footprints, up to <paramref name="limit"/> (returned when none lies that close): a driver who has to stop
    /// anyway stops short of where a bus is about to swing.
    /// </summary>
    private float ShortOfBusSweep(in TrafficVehicle v, float limit)
    {
        if (BusSweepCount == 0 || !NearBusPath(v.Centre, limit + v.Length) || Network.Lanes[v.Lane].Kind != LaneKind.Street || AheadOfTheBus(in v)) return limit;
        float margin = v.HalfWidth + SweepMargin;
        // One in the sweep already stands where it must stand: its way out is ahead.
        if (InBusSweep(v.Centre, margin, all: true, v.Heading) || InBusSweep(v.Centre + v.Heading * (v.Length / 2f), margin, all: true, v.Heading)) return limit;
        var beside = new Vector2(v.Heading.Y, -v.Heading.X) * v.Side;
        // Points clear of the footprints by more than the way to the next ones let those be passed over (as in BusAhead).
        var tests = new LookTests(false, 0f, 0f, false, true, v.HalfWidth, v.Heading);
        float jumps = 2f * Network.MaxJoinGap, testFrom = 0f;
        for (float d = 0f; d < limit; d += 1f)
        {
            if (d < testFrom) continue;
            var p = PointAhead(in v, d) + beside;
            float clear = LookAtEveryPoint ? 0f : Clearance(p, in tests);
            if (clear > 0f) testFrom = d + clear - jumps;
            else if (InBusSweep(p, margin, all: true, v.Heading)) return MathF.Max(0f, d - 1f);
        }
        return limit;
    }

    /// <summary>The vehicle goes the bus's way in front of it: the bus follows it, so it has nothing to keep clear of.</summary>
    private bool AheadOfTheBus(in TrafficVehicle v) =>
        Vector2.Dot(v.Heading, bus.Forward) > 0.7f && Vector2.Dot(v.Centre - bus.Centre, bus.Forward) > 0f;
}
