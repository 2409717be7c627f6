using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// What the traffic asks of a driver of the bus, as a speed not to exceed: stop at red (and at amber when a
/// comfortable stop is still possible), keep a safe gap behind the vehicle ahead on the route, give way to
/// walkers on a zebra the route crosses, and give way to the ring at the roundabout. The autopilot drives by it.
/// </summary>
public static class TrafficAdvice
{
    /// <summary>Braking the bus is planned to stop with for lights and traffic, m/s²; at amber it stops only if it can within <see cref="AmberBraking"/>.</summary>
    public const float PlannedBraking = 0.9f, AmberBraking = 1.6f;

    /// <summary>Gap kept behind a stopped vehicle, metres (front bumper to its back).</summary>
    public const float StandingGap = 3.5f;

    /// <summary>How far short of a vehicle coming the other way across its route the bus waits, metres.</summary>
    public const float OncomingGap = 8f;

    /// <summary>How far ahead along the route the bus looks, metres.</summary>
    public const float Lookahead = 45f;

    /// <summary>Metres short of a stop line (or a zebra's edge) the bus's front is brought to rest.</summary>
    public const float ShortOfLine = 2.5f;

    /// <summary>What set the last limit (for the autopilot's trace).</summary>
    public static string LastReason { get => lastReason ?? ""; private set => lastReason = value; }

    // Per thread, like everything this class keeps between calls: the tests drive several levels at once.
    [ThreadStatic] private static string? lastReason;

    /// <summary>The fastest the bus should go now, km/h (float.MaxValue when nothing in the traffic limits it).</summary>
    public static float LimitKmh(TrafficSim sim, in BusFootprint bus, RouteFollower route, Vector3 busPosition)
    {
        var path = pathScratch ??= new Vector2[16];
        var pathAt = pathAtScratch ??= new float[16];
        var sweepCentre = sweepCentreScratch ??= new Vector2[16];
        var sweepHeading = sweepHeadingScratch ??= new Vector2[16];
        float limit = float.MaxValue;
        LastReason = "";
        var front = bus.Centre + bus.Forward * bus.HalfLength;
        float v = bus.Speed;

        bool found = BusApproach.Find(sim.Network, front, bus.Forward, out int junction, out int arm, out float toLine);
        // Sample the route ahead of the front; the first sample something stands on sets the gap.
        float gap = float.MaxValue, leaderSpeed = 0f, zebra = float.MaxValue, ring = float.MaxValue;
        bool ringChecked = false;
        int k = 0;
        GatherWalkedZebras(sim, front);
        for (float d = 0.5f; d <= Lookahead; d += 1.5f)
        {
            var p3 = route.PointAhead(busPosition, bus.HalfLength + d);
            var p = new Vector2(p3.X, p3.Z);
            // Standing vehicles are given a wider berth (traffic keeps further off the bus's sweep, so the two never wait for each other).
            if (gap == float.MaxValue && VehicleAt(sim, p, bus.HalfWidth + 0.4f, out float speed))
            {
                // One coming the other way is waited for well short of where it is, so it can pass beside the bus.
                var o = sim.Vehicles[LastVehicle];
                var along = p - (d > 0.6f ? Previous(route, busPosition, bus.HalfLength + d - 1.5f) : front);
                bool oncoming = along.LengthSquared() > 1e-4f && Vector2.Dot(Vector2.Normalize(along), o.Heading) < -0.3f;
                gap = oncoming ? d - OncomingGap : d;
                leaderSpeed = oncoming ? 0f : speed;
            }
            if (k < path.Length && d >= 2.5f * k)
            {
                Pose(route, busPosition, d, out sweepCentre[k], out sweepHeading[k]);
                (path[k], pathAt[k++]) = (p, d);
            }
            if (zebra == float.MaxValue && WalkedZebraAt(sim, p)) zebra = d;
            if (!ringChecked && EntersRing(sim, bus, p, out var roundabout))
            {
                ringChecked = true;
                if (!RingClearFor(sim, roundabout, p)) ring = d;
            }
        }
        // Where the bus waits when it waits at the line: short of it, or, when it swings wide over the middle line for
        // a turn, still in its own lane before it pulls out (across the oncoming lane it would block what leaves the box).
        float lineStop = float.MaxValue, swing = SwingStart(bus, k);
        // Only a swing out on the way to the line is a swing for the turn there.
        if (!found || swing > toLine || toLine - swing > SwingFor) swing = float.MaxValue;
        if (found && toLine > -0.5f) lineStop = MathF.Max(0f, MathF.Min(toLine - ShortOfLine, swing - SwingShort));
        bool stopsForLight = false;
        if (found && toLine > -0.5f && toLine < 80f)
        {
            var light = sim.Signals.Light(junction, arm);
            float untilRed = sim.Signals.UntilRed(junction, arm);
            // Swung out over the middle line for its turn, it goes on at amber if it makes the line in time: standing
            // there it would block the lane traffic leaves the box by.
            bool committed = light == SignalLight.Amber && toLine < v * untilRed - 1f && OverMiddle(bus.Centre, bus.Forward, bus, Committed);
            if (light == SignalLight.Red || (light == SignalLight.Amber && !committed && StopsAtAmber(toLine, v, untilRed)))
                (limit, LastReason, stopsForLight) = (MathF.Min(limit, StoppingKmh(lineStop)), "light", true);
            // Not swung out yet, it pulls out over the middle line only on a green it will make (held for it a while
            // as it comes): caught by the red out there it would stand in the way of what leaves the box.
            else if (swing < toLine && sim.Network.Junctions[junction].Signalled && (light != SignalLight.Green || untilRed + TrafficSignals.MostHeld / 2f < toLine / MathF.Max(v, 2.5f) + 1f))
                (limit, LastReason, stopsForLight) = (MathF.Min(limit, StoppingKmh(lineStop)), "light", true);
            // The box is entered only once what crosses it has left: a bus standing in it would block the very turn it waits for.
            else if (toLine < BoxWatch && BoxBusy(sim, junction, bus))
                (limit, LastReason, stopsForLight) = (MathF.Min(limit, StoppingKmh(lineStop)), "box", true);
        }
        // What stands in (or comes into) the ground the body will sweep, which the route's line alone misses on a turn.
        if (SweptInto(sim, bus, k, out float swept, out int hit))
        {
            // Kept clear of the junction: what stands in the way of the turn (or of the swing out for it) is waited for
            // at the line, where the bus leaves it room to go (a car at the far line turning across in front of it).
            if (lineStop < float.MaxValue && swept > lineStop && (sim.Vehicles[hit].Speed < 0.5f || swept > swing) && BeyondLine(sim, hit, bus, lineStop))
                swept = lineStop + StandingGap;
            gap = MathF.Min(gap, swept);
            if (gap == swept) (leaderSpeed, LastVehicle) = (0f, hit);
        }
        float holdAt = MathF.Min(MathF.Min(zebra, ring), stopsForLight ? lineStop : float.MaxValue);
        if (gap < float.MaxValue)
        {
            float room = MathF.Max(0f, gap - StandingGap);
            float following = room > 0.3f ? MathF.Sqrt(leaderSpeed * leaderSpeed + 2f * PlannedBraking * room) * 3.6f : leaderSpeed * 3.6f * 0.5f;
            if (following < limit) (limit, LastReason) = (following, "vehicle");
            // It stops a standing gap short of what it waits for: only that far is kept clear.
            if (leaderSpeed < 0.5f) holdAt = MathF.Min(holdAt, room);
        }
        if (zebra < float.MaxValue && StoppingKmh(zebra - ShortOfLine) < limit) (limit, LastReason) = (StoppingKmh(zebra - ShortOfLine), "walkers");
        if (ring < float.MaxValue && StoppingKmh(ring - ShortOfLine) < limit) (limit, LastReason) = (StoppingKmh(ring - ShortOfLine), "ring");
        // Traffic keeps clear of where the bus is about to drive: only as far as it will get before it stops, so
        // what it waits for is not held up by it in turn.
        // Waiting in its own lane before it swings out, it leaves the swing's stretch of the oncoming lane to the
        // traffic for now (what it waits for may have to drive through there): only the turn beyond is kept clear of.
        bool outLater = stopsForLight && swing < float.MaxValue;
        int kept = 0, shown = 0;
        for (int i = 0; i < k && i < sim.BusPath.Length; i++)
        {
            sim.BusPath[i] = path[i];
            if (!outLater || pathAt[i] < swing || pathAt[i] >= toLine) shown = i;
            sim.BusSweepCentre[i] = sweepCentre[shown];
            sim.BusSweepHeading[i] = sweepHeading[shown];
            if (pathAt[i] <= holdAt) kept = i + 1;
        }
        sim.BusPathCount = Math.Min(k, sim.BusPath.Length);
        sim.BusSweepCount = sim.BusPathCount;
        sim.BusPathKept = kept;
        return limit;
    }

    [ThreadStatic] private static Vector2[]? pathScratch;
    [ThreadStatic] private static float[]? pathAtScratch;
    [ThreadStatic] private static Vector2[]? sweepCentreScratch, sweepHeadingScratch;

    /// <summary>Margin round the bus's future footprints within which a vehicle counts as in its way, metres (less than traffic keeps, so the two never wait for each other over a hair).</summary>
    public const float SweptMargin = 0.3f;

    /// <summary>Where the bus's middle will be once it has gone <paramref name="d"/> metres on, and which way it will face.</summary>
    private static void Pose(RouteFollower route, Vector3 busPosition, float d, out Vector2 centre, out Vector2 heading)
    {
        var c = route.PointAhead(busPosition, d);
        var ahead = route.PointAhead(busPosition, d + 2f) - route.PointAhead(busPosition, MathF.Max(0f, d - 2f));
        centre = new Vector2(c.X, c.Z);
        var h = new Vector2(ahead.X, ahead.Z);
        heading = h.LengthSquared() > 1e-6f ? Vector2.Normalize(h) : Vector2.UnitY;
    }

    /// <summary>
    /// The first of the bus's future footprints (of <paramref name="count"/>) a solid vehicle stands in, or moves in
    /// other than ahead of it the same way: how far the bus may go before it (short of a vehicle coming the other
    /// way by <see cref="OncomingGap"/>), and which vehicle it is.
    /// </summary>
    private static bool SweptInto(TrafficSim sim, in BusFootprint bus, int count, out float metres, out int vehicle)
    {
        metres = float.MaxValue;
        vehicle = -1;
        var centres = sweepCentreScratch!;
        var headings = sweepHeadingScratch!;
        float reach = Lookahead + bus.HalfLength + 12f;
        for (int i = 0; i < sim.Vehicles.Length; i++)
        {
            ref readonly var o = ref sim.Vehicles[i];
            if (!o.Active || (o.Ghost && o.Wrecked < TrafficSim.WreckSeconds - 1.5f)) continue;
            if (Vector2.DistanceSquared(o.Centre, bus.Centre) > reach * reach) continue;
            // What follows the bus is not in its way.
            if (Vector2.Dot(o.Centre - bus.Centre, bus.Forward) < -bus.HalfLength) continue;
            for (int k = 0; k < count; k++)
            {
                float at = pathAtScratch![k];
                if (at >= metres) break;
                // One that stands back for the bus holds still: the bus may pass it closer.
                float margin = o.GivingWay ? 0f : SweptMargin;
                if (!Overlaps(in o, centres[k], headings[k], bus.HalfLength + margin, bus.HalfWidth + margin)) continue;
                float facing = Vector2.Dot(o.Heading, headings[k]);
                // One going ahead the same way is followed by the route's own look; one the bus already overlaps is the bus's own business.
                if (facing > 0.7f && o.Speed > 0.5f) break;
                float stop = facing < -0.3f ? at - OncomingGap : at - 1f;
                if (stop < metres) (metres, vehicle) = (MathF.Max(0f, stop), i);
                break;
            }
        }
        return vehicle >= 0;
    }

    /// <summary>How far short of its stop line the bus starts to watch the box beyond it, metres.</summary>
    public const float BoxWatch = 45f;

    /// <summary>How far short of its stop line at most a swing out over the middle line counts as the swing for the turn there, metres.</summary>
    public const float SwingFor = 35f;

    /// <summary>How far short of where it would cross the middle line the bus waits, metres.</summary>
    public const float SwingShort = 1.5f;

    /// <summary>
    /// How far the bus goes (of its <paramref name="count"/> future footprints) before its front corner crosses the
    /// middle line of the street it is on, swinging wide for a turn; MaxValue when it does not, or is over it already.
    /// </summary>
    private static float SwingStart(in BusFootprint bus, int count)
    {
        if (OverMiddle(bus.Centre, bus.Forward, bus, Committed)) return float.MaxValue;
        for (int k = 0; k < count; k++)
            if (OverMiddle(sweepCentreScratch![k], sweepHeadingScratch![k], bus, 0.3f)) return pathAtScratch![k];
        return float.MaxValue;
    }

    /// <summary>How far over the middle line its front corner is once the bus counts as swung out (it no longer waits before the swing), metres.</summary>
    public const float Committed = 1.2f;

    /// <summary>The bus with its middle at <paramref name="centre"/>, facing <paramref name="heading"/>, has its left front corner more than <paramref name="by"/> metres over a street's middle line (outside the boxes).</summary>
    private static bool OverMiddle(Vector2 centre, Vector2 heading, in BusFootprint bus, float by)
    {
        int arm = TrafficNetwork.ArmAlong(heading, out float off);
        if (off > BusApproach.HeadingTolerance) return false;
        var travel = TrafficNetwork.Direction(arm);
        var right = TrafficNetwork.RightOf(travel);
        var corner = centre + heading * bus.HalfLength - new Vector2(heading.Y, -heading.X) * bus.HalfWidth;
        bool alongZ = MathF.Abs(travel.Y) > 0.5f;
        float across = alongZ ? corner.X : corner.Y, along = alongZ ? corner.Y : corner.X;
        foreach (float line in CityLayout.Lines)
            if (MathF.Abs(along - line) < CityLayout.RoadHalf) return false;
        foreach (float line in CityLayout.Lines)
        {
            float lateral = (across - line) * (alongZ ? right.X : right.Y);
            if (lateral < -by && lateral > -CityLayout.RoadHalf) return true;
        }
        return false;
    }

    /// <summary>A vehicle not going the bus's way is driving through the box of <paramref name="junction"/>, or not yet wholly out of it.</summary>
    private static bool BoxBusy(TrafficSim sim, int junction, in BusFootprint bus)
    {
        var lanes = sim.Network.Lanes;
        foreach (ref readonly var o in sim.Vehicles.AsSpan())
        {
            // One standing in the box is not clearing it: it is waited for only if it stands in the bus's way (see SweptInto).
            if (!o.Active || o.Speed < 0.5f) continue;
            bool inBox = lanes[o.Lane].InsideJunction == junction || (o.S < o.Length && lanes[o.Previous].InsideJunction == junction);
            if (inBox && Vector2.Dot(o.Heading, bus.Forward) < 0.7f) return true;
        }
        return false;
    }

    /// <summary>The vehicle stands further on than where the bus stops, <paramref name="stop"/> metres ahead of its front.</summary>
    private static bool BeyondLine(TrafficSim sim, int vehicle, in BusFootprint bus, float stop)
    {
        var front = bus.Centre + bus.Forward * bus.HalfLength;
        return Vector2.Dot(sim.Vehicles[vehicle].Centre - front, bus.Forward) > stop;
    }

    /// <summary>The vehicle's box meets the box round <paramref name="centre"/> facing <paramref name="heading"/> of the given half sizes.</summary>
    private static bool Overlaps(in TrafficVehicle o, Vector2 centre, Vector2 heading, float halfLength, float halfWidth)
    {
        for (int n = 0; n <= 4; n++)
        {
            var p = o.Centre + o.Heading * (o.Length * (0.5f - n / 4f)) - centre;
            float along = MathF.Abs(p.X * heading.X + p.Y * heading.Y);
            float across = MathF.Abs(p.X * heading.Y - p.Y * heading.X);
            if (along <= halfLength + o.HalfWidth && across <= halfWidth + o.HalfWidth) return true;
        }
        return false;
    }

    /// <summary>
    /// At amber the bus stops when it can do so comfortably short of the line; else it goes on if it reaches the
    /// line before red; else it stops if it can at all (it is slow and the line still some way off).
    /// </summary>
    public static bool StopsAtAmber(float toLine, float speed, float untilRed)
    {
        float stopping = speed * speed / (2f * AmberBraking);
        if (toLine - ShortOfLine >= stopping) return true;
        if (toLine < speed * untilRed - 1f) return false;
        return toLine - 0.3f >= speed * speed / (2f * IntelligentDriver.ComfortableBraking * 1.5f);
    }

    private static Vector2 Previous(RouteFollower route, Vector3 busPosition, float ahead)
    {
        var p = route.PointAhead(busPosition, ahead);
        return new Vector2(p.X, p.Z);
    }

    /// <summary>Speed, km/h, from which the bus stops in <paramref name="metres"/> at the planned braking (0 when there is no room).</summary>
    private static float StoppingKmh(float metres)
    {
        if (metres < 0.3f) return 0f;
        return MathF.Max(MathF.Min(4f, 1.5f + 2f * metres), MathF.Sqrt(2f * PlannedBraking * metres) * 3.6f);
    }

    /// <summary>A vehicle covers ground point <paramref name="p"/> (grown by <paramref name="margin"/> at its sides); its speed.</summary>
    /// <summary>The vehicle the last limit was kept behind (for the autopilot's trace), or -1.</summary>
    public static int LastVehicle { get => lastVehicle - 1; private set => lastVehicle = value + 1; }

    [ThreadStatic] private static int lastVehicle; // stored plus one, so a new thread reads -1

    private static bool VehicleAt(TrafficSim sim, Vector2 p, float margin, out float speed)
    {
        speed = 0f;
        for (int i = 0; i < sim.Vehicles.Length; i++)
        {
            ref readonly var o = ref sim.Vehicles[i];
            // A wreck the bus already hit is no longer solid: waiting for it would wait for ever.
            if (!o.Active || (o.Ghost && o.Wrecked < TrafficSim.WreckSeconds - 1.5f)) continue;
            var rel = p - o.Centre;
            if (rel.LengthSquared() > 64f) continue;
            float along = rel.X * o.Heading.X + rel.Y * o.Heading.Y;
            float across = rel.X * o.Heading.Y - rel.Y * o.Heading.X;
            // One standing back for the bus holds still beside its way: passed closer.
            float side = o.GivingWay ? margin - 0.3f : o.Speed < 0.5f ? margin : margin - 0.5f;
            if (MathF.Abs(along) <= o.Length / 2f + 0.5f && MathF.Abs(across) <= o.HalfWidth + side)
            {
                speed = o.Speed;
                LastVehicle = i;
                return true;
            }
        }
        return false;
    }

    [ThreadStatic] private static int[]? walkedScratch;
    [ThreadStatic] private static int walkedCount;

    /// <summary>Notes the zebras near the bus with someone on them, once per look ahead.</summary>
    private static void GatherWalkedZebras(TrafficSim sim, Vector2 near)
    {
        walkedCount = 0;
        var walked = walkedScratch ??= new int[64];
        foreach (var c in sim.Network.Crossings)
            if (sim.WalkersOn(c.Index) > 0 && Vector2.DistanceSquared(c.Centre, near) < (Lookahead + 20f) * (Lookahead + 20f) && walkedCount < walked.Length)
                walked[walkedCount++] = c.Index;
    }

    /// <summary>Ground point <paramref name="p"/> lies on a zebra someone is walking over.</summary>
    private static bool WalkedZebraAt(TrafficSim sim, Vector2 p)
    {
        for (int i = 0; i < walkedCount; i++)
        {
            var c = sim.Network.Crossings[walkedScratch![i]];
            var rel = p - c.Centre;
            if (rel.LengthSquared() > 49f) continue;
            var along = TrafficNetwork.Direction(c.Arm);
            float a = MathF.Abs(Vector2.Dot(rel, along));
            float across = MathF.Abs(Vector2.Dot(rel, TrafficNetwork.RightOf(along)));
            if (a < (TrafficNetwork.ZebraFar - TrafficNetwork.ZebraNear) / 2f + 0.8f && across < CityLayout.RoadHalf + 0.5f) return true;
        }
        return false;
    }

    /// <summary>The route point <paramref name="p"/> is where the bus, still outside the roundabout, joins its ring.</summary>
    private static bool EntersRing(TrafficSim sim, in BusFootprint bus, Vector2 p, out TrafficJunction roundabout)
    {
        roundabout = null!;
        foreach (var j in sim.Network.Junctions)
        {
            if (!j.Roundabout) continue;
            // In the ring already (its front on it, or its middle past the give-way line): it has the way.
            if (Vector2.Distance(bus.Centre + bus.Forward * bus.HalfLength, j.Centre) < TrafficNetwork.RingArmEnd - 1f
                || Vector2.Distance(bus.Centre, j.Centre) < TrafficNetwork.RingArmEnd + 2f) return false;
            if (Vector2.Distance(p, j.Centre) > TrafficNetwork.RingArmEnd) return false;
            roundabout = j;
            return true;
        }
        return false;
    }

    /// <summary>Nothing on the ring is coming round towards where the bus joins it at <paramref name="join"/>.</summary>
    private static bool RingClearFor(TrafficSim sim, TrafficJunction roundabout, Vector2 join)
    {
        float joinAngle = MathF.Atan2(join.Y - roundabout.Centre.Y, join.X - roundabout.Centre.X);
        foreach (ref readonly var o in sim.Vehicles.AsSpan())
        {
            if (!o.Active || sim.Network.Lanes[o.Lane].InsideJunction != roundabout.Index) continue;
            var rel = o.Centre - roundabout.Centre;
            float angle = MathF.Atan2(rel.Y, rel.X);
            // Traffic goes round anticlockwise: what is up to 120 degrees before the join (or just past it) is coming.
            float before = joinAngle - angle;
            while (before < -MathF.PI) before += MathF.Tau;
            while (before > MathF.PI) before -= MathF.Tau;
            if (before > -0.35f && before < 2.1f) return false;
        }
        return true;
    }

    /// <summary>A vehicle stands or moves within a few metres in front of the bus (what holds a bus in a queue).</summary>
    public static bool VehicleJustAhead(TrafficSim sim, in BusFootprint bus)
    {
        var front = bus.Centre + bus.Forward * bus.HalfLength;
        for (float d = 0.5f; d <= 10f; d += 1.5f)
            if (VehicleAt(sim, front + bus.Forward * d, bus.HalfWidth, out _)) return true;
        return false;
    }
}
