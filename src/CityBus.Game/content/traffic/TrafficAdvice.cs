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
        float limit = float.MaxValue;
        LastReason = "";
        var front = bus.Centre + bus.Forward * bus.HalfLength;
        float v = bus.Speed;

        if (BusApproach.Find(sim.Network, front, bus.Forward, out int junction, out int arm, out float toLine) && toLine > -0.5f && toLine < 80f)
        {
            var light = sim.Signals.Light(junction, arm);
            if (light == SignalLight.Red || (light == SignalLight.Amber && StopsAtAmber(toLine, v, sim.Signals.UntilRed(junction, arm))))
            {
                limit = MathF.Min(limit, StoppingKmh(toLine - ShortOfLine));
                LastReason = "light";
            }
        }

        bool stopsForLight = LastReason == "light";
        // Sample the route ahead of the front; the first sample something stands on sets the gap.
        float gap = float.MaxValue, leaderSpeed = 0f, zebra = float.MaxValue, ring = float.MaxValue;
        bool ringChecked = false;
        int k = 0;
        GatherWalkedZebras(sim, front);
        for (float d = 0.5f; d <= Lookahead; d += 1.5f)
        {
            var p3 = route.PointAhead(busPosition, bus.HalfLength + d);
            var p = new Vector2(p3.X, p3.Z);
            // Standing vehicles are given a wider berth: a bus swinging round a corner sweeps wider than its route.
            if (gap == float.MaxValue && VehicleAt(sim, p, bus.HalfWidth + 0.8f, out float speed))
            {
                // One coming the other way is waited for well short of where it is, so it can pass beside the bus.
                var o = sim.Vehicles[LastVehicle];
                var along = p - (d > 0.6f ? Previous(route, busPosition, bus.HalfLength + d - 1.5f) : front);
                bool oncoming = along.LengthSquared() > 1e-4f && Vector2.Dot(Vector2.Normalize(along), o.Heading) < -0.3f;
                gap = oncoming ? d - OncomingGap : d;
                leaderSpeed = oncoming ? 0f : speed;
            }
            if (k < path.Length && d >= 2.5f * k) (path[k], pathAt[k++]) = (p, d);
            if (zebra == float.MaxValue && WalkedZebraAt(sim, p)) zebra = d;
            if (!ringChecked && EntersRing(sim, bus, p, out var roundabout))
            {
                ringChecked = true;
                if (!RingClearFor(sim, roundabout, p)) ring = d;
            }
        }
        float holdAt = MathF.Min(MathF.Min(zebra, ring), stopsForLight ? toLine : float.MaxValue);
        if (gap < float.MaxValue)
        {
            float room = MathF.Max(0f, gap - StandingGap);
            float following = room > 0.3f ? MathF.Sqrt(leaderSpeed * leaderSpeed + 2f * PlannedBraking * room) * 3.6f : leaderSpeed * 3.6f * 0.5f;
            if (following < limit) (limit, LastReason) = (following, "vehicle");
            if (leaderSpeed < 0.5f) holdAt = MathF.Min(holdAt, gap);
        }
        if (zebra < float.MaxValue && StoppingKmh(zebra - ShortOfLine) < limit) (limit, LastReason) = (StoppingKmh(zebra - ShortOfLine), "walkers");
        if (ring < float.MaxValue && StoppingKmh(ring - ShortOfLine) < limit) (limit, LastReason) = (StoppingKmh(ring - ShortOfLine), "ring");
        // Traffic keeps clear of where the bus is about to drive: only as far as it will get before it stops, so
        // what it waits for is not held up by it in turn.
        int kept = 0;
        for (int i = 0; i < k && i < sim.BusPath.Length; i++)
        {
            sim.BusPath[i] = path[i];
            if (pathAt[i] <= holdAt) kept = i + 1;
        }
        sim.BusPathCount = Math.Min(k, sim.BusPath.Length);
        sim.BusPathKept = kept;
        return limit;
    }

    [ThreadStatic] private static Vector2[]? pathScratch;
    [ThreadStatic] private static float[]? pathAtScratch;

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
            float side = o.Speed < 0.5f ? margin : margin - 0.5f;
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
