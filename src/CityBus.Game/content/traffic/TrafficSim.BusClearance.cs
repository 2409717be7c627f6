namespace CityBus.Game.Content.Traffic;

/// <summary>
/// How far a point is from everything a driver's look ahead can run into (the bus, the kept part of its path, its
/// future footprints): where that is metres away, the next points of the look, which lie no farther off than the
/// way driven to them, cannot meet any of it and need no test. Most of the drivers near the bus are not on a
/// course to meet it, so most of the points of their looks are passed over this way, and what is found is
/// exactly what the full test at every point finds.
/// </summary>
public sealed partial class TrafficSim
{
    /// <summary>Kept off every clearance, metres: well above the rounding of the tests at the city's distances.</summary>
    private const float ClearanceSlack = 0.05f;

    /// <summary>Tests every point of every look, passing none over (the tests hold the two to the same traffic).</summary>
    internal bool LookAtEveryPoint;

    /// <summary>Which of the look's tests are in play for one driver, with its margins.</summary>
    private readonly record struct LookTests(bool Bus, float BusSide, float BusEnds, bool Path, bool Sweep, float HalfWidth, Vector2 Heading);

    /// <summary>
    /// A lower bound on the distance from <paramref name="p"/> to the nearest ground any of the tests in play
    /// would count as met; at or below 0 the point may meet something and is tested in full.
    /// </summary>
    private float Clearance(Vector2 p, in LookTests tests)
    {
        float clear = float.MaxValue;
        if (tests.Bus)
            clear = RectangleDistance(p, bus.Centre, bus.Forward, bus.HalfLength + tests.BusEnds, bus.HalfWidth + tests.BusSide);
        if (tests.Path || tests.Sweep)
        {
            // The two tests grow the footprints alike; the path's counts only those the bus will surely reach.
            float margin = tests.HalfWidth + SweepMargin;
            float halfLength = bus.HalfLength + margin, halfWidth = bus.HalfWidth + margin;
            int kept = Math.Min(BusPathKept, BusSweepCount);
            for (int k = 0; k < BusSweepCount; k++)
            {
                var h = BusSweepHeading[k];
                bool counts = (tests.Path && k < kept) || (tests.Sweep && h.X * tests.Heading.X + h.Y * tests.Heading.Y <= 0.7f);
                if (counts) clear = MathF.Min(clear, RectangleDistance(p, BusSweepCentre[k], h, halfLength, halfWidth));
            }
        }
        if (tests.Path)
        {
            // As OnBusPath reaches round the kept points of the path.
            float reach = bus.HalfWidth + tests.HalfWidth + BusPathMargin + MathF.Max(0f, bus.HalfLength - 6f) * 0.4f;
            int count = Math.Min(BusPathKept, BusPathCount);
            if (count == 1) clear = MathF.Min(clear, Vector2.Distance(p, BusPath[0]) - reach);
            for (int k = 1; k < count; k++)
                clear = MathF.Min(clear, MathF.Sqrt(SegmentDistanceSquared(p, BusPath[k - 1], BusPath[k])) - reach);
        }
        return clear - ClearanceSlack;
    }

    /// <summary>Distance from <paramref name="p"/> to the rectangle round <paramref name="centre"/> with unit axis <paramref name="along"/> and the half sizes given (0 inside).</summary>
    private static float RectangleDistance(Vector2 p, Vector2 centre, Vector2 along, float halfLength, float halfWidth)
    {
        var rel = p - centre;
        float a = MathF.Max(0f, MathF.Abs(rel.X * along.X + rel.Y * along.Y) - halfLength);
        float c = MathF.Max(0f, MathF.Abs(rel.X * along.Y - rel.Y * along.X) - halfWidth);
        return MathF.Sqrt(a * a + c * c);
    }
}
