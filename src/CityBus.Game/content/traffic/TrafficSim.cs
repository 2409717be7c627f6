using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Traffic;

public enum TrafficKind { Car, Taxi, Van, Truck, Bus }

/// <summary>The player's bus as traffic sees it: a box on the ground (centre, heading, half sizes) and its speed.</summary>
public readonly record struct BusFootprint(bool Present, Vector2 Centre, Vector2 Forward, float HalfLength, float HalfWidth, float Speed)
{
    public static readonly BusFootprint None = default;

    /// <summary>True when <paramref name="p"/> lies within the box grown by <paramref name="sideMargin"/> at the sides and <paramref name="endMargin"/> at the ends.</summary>
    public bool Contains(Vector2 p, float sideMargin, float endMargin)
    {
        if (!Present) return false;
        var rel = p - Centre;
        float along = rel.X * Forward.X + rel.Y * Forward.Y;
        float across = rel.X * Forward.Y - rel.Y * Forward.X;
        return MathF.Abs(along) <= HalfLength + endMargin && MathF.Abs(across) <= HalfWidth + sideMargin;
    }
}

/// <summary>One vehicle of the traffic: where it is on its lane, the next two lanes it means to take, and its lamps.</summary>
public struct TrafficVehicle
{
    public bool Active;
    public TrafficKind Kind;
    public int Colour;
    public int Lane, Next1, Next2, Previous;

    /// <summary>Front bumper's distance along <see cref="Lane"/>, metres; speed m/s; the acceleration of the last step.</summary>
    public float S, Speed, Acceleration;
    public float Length, HalfWidth, Desired;

    /// <summary>Ground centre and heading (unit, x-z) after the last step.</summary>
    public Vector2 Centre, Heading;

    /// <summary>How far right of its lane's middle it keeps, metres (it edges over to make room for the bus).</summary>
    public float Side;

    /// <summary>Metres it has backed up on this lane to clear the bus's way.</summary>
    public float Backed;

    /// <summary>It stands back for the bus (backing up out of its sweep, or making room for the one ahead that does): it does not move up meanwhile.</summary>
    public bool GivingWay;

    public bool Braking, Hazards;

    /// <summary>-1 left, +1 right, 0 none.</summary>
    public int Indicator;

    /// <summary>Seconds left standing after a collision (hazard lights on).</summary>
    public float Wrecked;

    /// <summary>Hit by the bus in this life: no longer solid (so it never pins the bus), until it comes back elsewhere.</summary>
    public bool Ghost;

    /// <summary>Where it is in passing the standing bus by the other lane.</summary>
    public PassPhase Pass;

    /// <summary>How far its nose points left of its lane while it pulls out or back in, radians.</summary>
    public float Tilt;

    /// <summary>Seconds it has stood held by the standing bus.</summary>
    public float WaitedForBus;
}

/// <summary>
/// The city's traffic, as plain state stepped at a fixed rate: vehicles on the lanes of the
/// <see cref="TrafficNetwork"/>, the lights, and walkers on the sidewalks and zebras (see the other part).
/// Everything comes from the seed, every array is made up front, and a step allocates nothing. Vehicles are
/// kept within a radius of the bus: one that falls far behind, out of its sight, comes back somewhere else
/// out of its sight.
/// </summary>
public sealed partial class TrafficSim
{
    public const float VehicleRadius = 190f, SpawnNearest = 60f;

    /// <summary>How far ahead drivers look for what they must stop for, metres.</summary>
    public const float Lookahead = 45f;

    /// <summary>Braking a driver accepts to stop at an amber light, m/s²; closer than that it goes on.</summary>
    public const float AmberBraking = 3.5f;

    public readonly TrafficNetwork Network;
    public readonly TrafficSignals Signals;
    public readonly TrafficVehicle[] Vehicles;

    /// <summary>How many vehicles are kept on the streets (at most the pool's size).</summary>
    public int VehicleTarget;

    private TrafficRandom random;
    private readonly int[] laneFirst, laneCount, laneOrder, orderIndex;
    private readonly float[] accelerations, rooms;
    private readonly int[] ringUpstream, ringUpstream2;
    private int respawnCursor;
    private BusFootprint bus;

    public TrafficSim(TrafficNetwork network, int seed, int vehicles, int walkers)
    {
        Network = network;
        random = new TrafficRandom(seed);
        Signals = new TrafficSignals(network, seed);
        Vehicles = new TrafficVehicle[vehicles];
        VehicleTarget = vehicles;
        int lanes = network.Lanes.Count;
        laneFirst = new int[lanes];
        laneCount = new int[lanes];
        laneOrder = new int[Math.Max(1, vehicles)];
        orderIndex = new int[Math.Max(1, vehicles)];
        accelerations = new float[Math.Max(1, vehicles)];
        rooms = new float[Math.Max(1, vehicles)];
        ringUpstream = new int[lanes];
        ringUpstream2 = new int[lanes];
        Array.Fill(ringUpstream, -1);
        Array.Fill(ringUpstream2, -1);
        foreach (var lane in network.Lanes)
        {
            if (lane.Kind != LaneKind.Ring) continue;
            foreach (int n in lane.Next)
                if (network.Lanes[n].Kind == LaneKind.Ring) ringUpstream[n] = lane.Index;
        }
        for (int l = 0; l < lanes; l++) if (ringUpstream[l] >= 0) ringUpstream2[l] = ringUpstream[ringUpstream[l]];
        // Each vehicle of the pool keeps its kind and paint for the whole drive: its model is made once.
        for (int i = 0; i < vehicles; i++) Dress(ref Vehicles[i], PickKind(), random.Below(TrafficPalette.Count));
        CreateWalkers(walkers);
        SortLanes();
    }

    /// <summary>Seconds of traffic stepped so far.</summary>
    public float Clock => Signals.Clock;

    public int ActiveVehicles
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in Vehicles.AsSpan()) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Fills the streets round the bus, anywhere but close to it (the start of a level).</summary>
    public void Populate(in BusFootprint at)
    {
        bus = at;
        for (int i = 0; i < Vehicles.Length && i < VehicleTarget; i++) TrySpawn(i, initial: true);
        PopulateWalkers();
        SortLanes();
    }

    /// <summary>Puts vehicle <paramref name="i"/> at a given place (tests and set pieces); it then drives on from there.</summary>
    public void Place(int i, int lane, float s, float speed, int next1 = -1)
    {
        ref var v = ref Vehicles[i];
        Dress(ref v, v.Kind, v.Colour);
        v.Active = true;
        v.Lane = lane;
        v.Previous = lane;
        v.S = s;
        v.Speed = speed;
        v.Wrecked = 0f;
        v.Hazards = false;
        v.Ghost = false;
        v.Side = 0f;
        v.Backed = 0f;
        v.GivingWay = false;
        var l = Network.Lanes[lane];
        v.Next1 = next1 >= 0 ? next1 : Choose(l);
        v.Next2 = v.Next1 >= 0 ? Choose(Network.Lanes[v.Next1]) : -1;
        Pose(ref v);
        SortLanes();
    }

    public void Remove(int i)
    {
        Vehicles[i].Active = false;
        SortLanes();
    }

    /// <summary>A collision with the bus: the vehicle stops where it is with its hazard lights on, for a while.</summary>
    /// <summary>Seconds a vehicle the bus hit stands with its hazard lights on.</summary>
    public const float WreckSeconds = 20f;

    public void Wreck(int i, float seconds = WreckSeconds)
    {
        ref var v = ref Vehicles[i];
        if (!v.Active) return;
        v.Speed = 0f;
        v.Wrecked = seconds;
        v.Hazards = true;
        v.Ghost = true;
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds with the bus where it is now.</summary>
    public void Step(float dt, in BusFootprint busNow)
    {
        bus = busNow;
        Signals.Clock += dt;
        FindBusStreet();
        BoundBusPath();
        SortLanes();
        for (int i = 0; i < Vehicles.Length; i++)
            if (Vehicles[i].Active) accelerations[i] = Decide(i, out rooms[i]);
        for (int i = 0; i < Vehicles.Length; i++)
            if (Vehicles[i].Active) Move(i, dt);
        SortLanes();
        StepPasses(dt);
        Recycle();
        FeedBusStreet(dt);
        StepWalkers(dt);
    }

    // ----- deciding -----

    /// <summary>The acceleration vehicle <paramref name="i"/> chooses, and how far its front may still go (metres) before it would touch something.</summary>
    private float Decide(int i, out float room)
    {
        ref var v = ref Vehicles[i];
        room = float.MaxValue;
        if (v.Wrecked > 0f)
        {
            room = 0f;
            return -IntelligentDriver.HardestBraking;
        }
        if (v.GivingWay)
        {
            room = 0f;
            return -IntelligentDriver.ComfortableBraking;
        }
        var lane = Network.Lanes[v.Lane];
        float desired = MathF.Min(v.Desired, lane.Limit);
        float toEnd = lane.Length - v.S;
        // Slow down for the bend of the next lane in time to take it at its own speed.
        if (v.Next1 >= 0)
        {
            float nextLimit = MathF.Min(v.Desired, Network.Lanes[v.Next1].Limit);
            if (nextLimit < desired && toEnd < (v.Speed * v.Speed - nextLimit * nextLimit) / (2f * IntelligentDriver.ComfortableBraking) + 4f)
                desired = nextLimit;
        }
        float a = v.Pass == PassPhase.Out ? PassingAcceleration(v.Speed, desired) : IntelligentDriver.Free(v.Speed, desired);
        float look = MathF.Max(Lookahead, v.Speed * v.Speed / (2f * IntelligentDriver.ComfortableBraking) + 15f);

        bool hasLeader = Leader(i, look, out float gap, out float leaderSpeed);
        if (hasLeader)
        {
            a = MathF.Min(a, IntelligentDriver.Follow(v.Speed, desired, gap, leaderSpeed));
            room = MathF.Min(room, gap - IntelligentDriver.SafeGap);
        }

        float busGap = v.Pass == PassPhase.Out ? BusBesidePasser(in v, ref a, ref room) : RoomToPullOut(in v, BusAhead(ref v, look));
        if (passers > 0) MindPassers(i, look, desired, ref a, ref room);
        if (busGap < float.MaxValue)
        {
            a = MathF.Min(a, IntelligentDriver.Follow(v.Speed, desired, busGap, 0f));
            room = MathF.Min(room, busGap - IntelligentDriver.SafeGap);
        }

        // Stop lines and zebras on this lane and the next two.
        float offset = -v.S;
        for (int k = 0; k < 3; k++)
        {
            int index = k == 0 ? v.Lane : k == 1 ? v.Next1 : v.Next2;
            if (index < 0 || offset > look) break;
            var l = Network.Lanes[index];
            if (l.StopAt >= 0f)
            {
                float toLine = offset + l.StopAt;
                if (toLine > -0.5f && toLine < look && MustStopAt(ref v, l, k, toLine, hasLeader ? gap : float.MaxValue, hasLeader ? leaderSpeed : 0f, busGap))
                {
                    float stop = k == 0 ? ShortOfBusSweep(in v, MathF.Max(toLine, 0f)) : MathF.Max(toLine, 0f);
                    a = MathF.Min(a, IntelligentDriver.Follow(v.Speed, desired, stop + IntelligentDriver.StandstillGap * 0.4f, 0f));
                    room = MathF.Min(room, stop);
                }
            }
            if (l.CrossingNearEnd >= 0 && walkersOn[l.CrossingNearEnd] > 0)
                Yield(ref v, offset + l.Length - TrafficNetwork.ZebraFar + TrafficNetwork.BoxHalf - 1f, desired, ref a, ref room);
            if (l.CrossingNearStart >= 0 && walkersOn[l.CrossingNearStart] > 0)
                Yield(ref v, offset + TrafficNetwork.ZebraNear - TrafficNetwork.BoxHalf - 1f, desired, ref a, ref room);
            offset += l.Length;
        }
        return a;
    }

    /// <summary>Stops for a zebra with someone on it, unless the front is already over its near edge.</summary>
    private static void Yield(ref TrafficVehicle v, float toEdge, float desired, ref float a, ref float room)
    {
        if (toEdge < -0.5f) return;
        a = MathF.Min(a, IntelligentDriver.Follow(v.Speed, desired, MathF.Max(toEdge, 0f) + 1f, 0f));
        room = MathF.Min(room, MathF.Max(toEdge, 0f));
    }

    /// <summary>
    /// Whether the driver stops at the line of lane <paramref name="l"/> <paramref name="toLine"/> metres ahead:
    /// red; amber when it can still stop comfortably; the roundabout's ring not clear; or no room beyond the box.
    /// </summary>
    private bool MustStopAt(ref TrafficVehicle v, TrafficLane l, int k, float toLine, float leaderGap, float leaderSpeed, float busGap)
    {
        if (toLine < 0.3f && v.Speed > 0.5f) return false; // over the line already: clear the box
        var junction = Network.Junctions[l.Junction];
        if (junction.Roundabout) return !RingClear(l.Next.Length > 0 ? l.Next[0] : -1);
        if (junction.Signalled)
        {
            var light = Signals.Light(l.Junction, l.Arm);
            if (light == SignalLight.Red) return true;
            if (light == SignalLight.Amber && toLine >= v.Speed * v.Speed / (2f * AmberBraking) - 0.5f) return true;
        }
        // Enter the box only with room to leave it: the turn and a car's length beyond.
        float through = k + 1 <= 2 ? TurnLength(v, k) + v.Length + 2f : 0f;
        if (leaderGap < toLine + through && leaderSpeed < 2f) return true;
        if (busGap < toLine + through) return true;
        return false;
    }

    private float TurnLength(in TrafficVehicle v, int k)
    {
        int turn = k == 0 ? v.Next1 : v.Next2;
        return turn >= 0 ? Network.Lanes[turn].Length : 0f;
    }

    /// <summary>The ring is clear to join from the entry lane <paramref name="entry"/>: nothing coming round to its join, nothing just past it, the bus not near.</summary>
    private bool RingClear(int entry)
    {
        if (entry < 0) return true;
        var e = Network.Lanes[entry];
        int merge = e.Next[0];
        var m = Network.Lanes[merge];
        for (int n = 0; n < laneCount[merge]; n++)
        {
            ref var o = ref Vehicles[laneOrder[laneFirst[merge] + n]];
            if (o.S - o.Length < 3f) return false;
        }
        int up = ringUpstream[merge];
        if (up >= 0 && laneCount[up] > 0) return false;
        int up2 = ringUpstream2[merge];
        if (up2 >= 0)
        {
            var u2 = Network.Lanes[up2];
            for (int n = 0; n < laneCount[up2]; n++)
                if (Vehicles[laneOrder[laneFirst[up2] + n]].S > u2.Length - 4f) return false;
        }
        if (bus.Present)
        {
            var centre = Network.Junctions[m.InsideJunction].Centre;
            if (Vector2.Distance(bus.Centre, centre) < TrafficNetwork.RingArmEnd + 2f && Vector2.Distance(bus.Centre, m.Points[0]) < 16f) return false;
        }
        return true;
    }

    /// <summary>The vehicle ahead on this lane or the next two within <paramref name="look"/> metres: bumper-to-bumper gap and its speed.</summary>
    private bool Leader(int i, float look, out float gap, out float speed)
    {
        ref var v = ref Vehicles[i];
        int slot = orderIndex[i];
        gap = float.MaxValue;
        speed = 0f;
        int lane = v.Lane;
        if (slot + 1 < laneFirst[lane] + laneCount[lane])
        {
            ref var o = ref Vehicles[laneOrder[slot + 1]];
            gap = o.S - o.Length - v.S;
            speed = o.Speed;
            return true;
        }
        float offset = Network.Lanes[lane].Length - v.S;
        for (int k = 0; k < 2; k++)
        {
            int next = k == 0 ? v.Next1 : v.Next2;
            if (next < 0 || offset > look) return false;
            if (laneCount[next] > 0)
            {
                ref var o = ref Vehicles[laneOrder[laneFirst[next]]];
                gap = offset + o.S - o.Length;
                speed = o.Speed;
                return true;
            }
            offset += Network.Lanes[next].Length;
        }
        return false;
    }

    /// <summary>
    /// Where the bus means to drive next (ground points from its front, in order), when its driver says so (the
    /// autopilot does): vehicles keep out of that strip as they keep off the bus, so a bus swinging wide round a
    /// corner finds its way clear. <see cref="BusPathCount"/> points of it are in use.
    /// </summary>
    public readonly Vector2[] BusPath = new Vector2[16];
    public int BusPathCount;

    /// <summary>How many points of <see cref="BusPath"/> the bus will drive whatever it waits for: vehicles keep out only of those; the rest they just edge away from.</summary>
    public int BusPathKept;

    /// <summary>Half the width of the strip the bus's path sweeps, beyond the bus's own half width, metres.</summary>
    public const float BusPathMargin = 1f;

    /// <summary>Metres along the vehicle's way to the first point the bus covers, or MaxValue when the bus is not in its way.</summary>
    private float BusAhead(ref TrafficVehicle v, float look)
    {
        if (!bus.Present || Vector2.DistanceSquared(v.Centre, bus.Centre) > (look + 40f) * (look + 40f)) return float.MaxValue;
        float reach = MathF.Min(look, 40f);
        // A vehicle already in the bus's path drives on out of it (it still stops short of the bus itself).
        bool pathNear = NearBusPath(v.Centre, reach + v.Length);
        bool inPath = pathNear && (OnBusPath(v.Centre, v.HalfWidth) || OnBusPath(PointAhead(in v, 0f), v.HalfWidth));
        bool busNear = Vector2.DistanceSquared(v.Centre, bus.Centre) < (reach + v.Length + bus.HalfLength + 2f) * (reach + v.Length + bus.HalfLength + 2f);
        // Along its own street a vehicle keeps out of all the ground the bus's body will sweep, not only what the bus
        // will surely drive: what stands there short of the box would be in the bus's way when it comes.
        float onStreet = StreetAheadClearOfSweep(in v, pathNear);
        if (busNear || (pathNear && !inPath) || onStreet > 0f)
        {
            // It drives where it has edged over to, not down its lane's middle.
            var beside = new Vector2(v.Heading.Y, -v.Heading.X) * v.Side;
            float sideFor = Network.Lanes[v.Lane].Length - v.S;
            // Crossing in front of the bus (or behind it) its flank, not its bumper, comes nearest.
            float ends = 0.4f + v.HalfWidth * (1f - MathF.Abs(Vector2.Dot(v.Heading, bus.Forward)));
            var tests = new LookTests(busNear, v.HalfWidth + 0.35f, ends, pathNear && !inPath, onStreet > 0f, v.HalfWidth, v.Heading);
            // From one point of the look to a later one is no farther than the way between them, the step off the
            // edged-over line and the steps at two changes of lane.
            float jumps = MathF.Abs(v.Side) + 2f * Network.MaxJoinGap;
            float testFrom = 0f;
            for (float d = 0f; d <= reach; d += d < 10f ? 0.75f : 1.5f)
            {
                if (d < testFrom) continue;
                var p = PointAhead(in v, d);
                if (d <= sideFor) p += beside;
                float clear = LookAtEveryPoint ? 0f : Clearance(p, in tests);
                if (clear > 0f)
                {
                    testFrom = d + clear - jumps;
                    continue;
                }
                if (busNear && bus.Contains(p, v.HalfWidth + 0.35f, ends)) return MathF.Max(0f, d - 0.75f);
                if (pathNear && !inPath && OnBusPath(p, v.HalfWidth)) return MathF.Max(0f, d - 0.75f);
                if (d < onStreet && InBusSweep(p, v.HalfWidth + SweepMargin, all: true, v.Heading)) return MathF.Max(0f, d - 0.75f);
            }
        }
        // Alongside or overlapping the bus already (it turned into the vehicle): stand still.
        if (Overlaps(in v, 0.3f)) return 0f;
        // Nobody slips past the bus on its own side of the road: a bus pulling out to swing round a corner
        // leaves a gap that is not for taking.
        if (Vector2.Dot(bus.Forward, v.Heading) > 0.5f)
        {
            var front = v.Centre + v.Heading * (v.Length / 2f);
            var rear = bus.Centre - bus.Forward * bus.HalfLength;
            var rel = rear - front;
            float ahead = Vector2.Dot(rel, v.Heading);
            float across = MathF.Abs(rel.X * v.Heading.Y - rel.Y * v.Heading.X);
            if (ahead > -bus.HalfLength && ahead < reach && across < CityLayout.LaneWidth) return MathF.Max(0f, ahead - 0.75f);
        }
        return float.MaxValue;
    }

    private Vector2 pathMin, pathMax;

    /// <summary>The box round the bus's path (its points), so most vehicles are ruled out of it at once.</summary>
    private void BoundBusPath()
    {
        pathMin = new Vector2(float.MaxValue);
        pathMax = new Vector2(float.MinValue);
        for (int k = 0; k < BusPathCount; k++)
        {
            pathMin = Vector2.Min(pathMin, BusPath[k]);
            pathMax = Vector2.Max(pathMax, BusPath[k]);
        }
        BoundBusSweep();
    }

    /// <summary>Whether anything within <paramref name="radius"/> of <paramref name="p"/> can be near the bus's path at all.</summary>
    private bool NearBusPath(Vector2 p, float radius)
    {
        if (BusPathCount == 0 && BusSweepCount == 0) return false;
        float r = radius + bus.HalfWidth + BusPathMargin + 4f + (BusSweepCount > 0 ? bus.HalfLength : 0f);
        return p.X > pathMin.X - r && p.X < pathMax.X + r && p.Y > pathMin.Y - r && p.Y < pathMax.Y + r;
    }

    private bool OnBusPath(Vector2 p, float halfWidth, bool all = false)
    {
        if (!NearBusPath(p, halfWidth)) return false;
        if (InBusSweep(p, halfWidth + SweepMargin, all)) return true;
        // A long bus sweeps wider than its width round a corner: the strip grows with its length.
        float reach = bus.HalfWidth + halfWidth + BusPathMargin + MathF.Max(0f, bus.HalfLength - 6f) * 0.4f;
        int count = all ? BusPathCount : Math.Min(BusPathKept, BusPathCount);
        if (count == 1) return Vector2.DistanceSquared(p, BusPath[0]) < reach * reach;
        for (int k = 1; k < count; k++)
            if (SegmentDistanceSquared(p, BusPath[k - 1], BusPath[k]) < reach * reach) return true;
        return false;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>The vehicle's own box (grown by <paramref name="margin"/>) meets the bus.</summary>
    private bool Overlaps(in TrafficVehicle v, float margin)
    {
        for (float t = 0f; t <= v.Length; t += v.Length / 4f)
        {
            var p = v.Centre + v.Heading * (v.Length / 2f - t);
            if (bus.Contains(p, v.HalfWidth + margin, margin)) return true;
        }
        return false;
    }

    /// <summary>The point of the vehicle's way <paramref name="ahead"/> metres beyond its front bumper.</summary>
    public Vector2 PointAhead(in TrafficVehicle v, float ahead)
    {
        float s = v.S + ahead;
        var lane = Network.Lanes[v.Lane];
        if (s <= lane.Length || v.Next1 < 0) return lane.PointAt(s, out _);
        s -= lane.Length;
        var n1 = Network.Lanes[v.Next1];
        if (s <= n1.Length || v.Next2 < 0) return n1.PointAt(s, out _);
        return Network.Lanes[v.Next2].PointAt(s - n1.Length, out _);
    }

    // ----- moving -----

    private void Move(int i, float dt)
    {
        ref var v = ref Vehicles[i];
        float a = accelerations[i];
        // The room ahead was measured before anyone moved this step; what moved in front only moved away.
        float room = rooms[i];
        float speed = MathF.Max(0f, v.Speed + a * dt);
        // The model only ever creeps the last centimetres to a stop: a driver braking at walking pace just stops.
        if (a < 0f && speed < 0.25f) speed = 0f;
        float travel = speed * dt;
        if (travel > room)
        {
            travel = MathF.Max(0f, room);
            speed = 0f;
        }
        v.Acceleration = (speed - v.Speed) / dt;
        v.Speed = speed;
        v.S += travel;
        v.GivingWay = false;
        if (speed == 0f && v.Wrecked <= 0f && v.Pass == PassPhase.None) BackAway(i, dt);
        if (v.Wrecked > 0f && (v.Wrecked -= dt) <= 0f) v.Hazards = false;
        while (v.S > Network.Lanes[v.Lane].Length)
        {
            if (v.Next1 < 0)
            {
                v.Active = false;
                return;
            }
            v.S -= Network.Lanes[v.Lane].Length;
            v.Backed = 0f;
            if (v.Pass != PassPhase.None) EndPass(ref v);
            v.Previous = v.Lane;
            v.Lane = v.Next1;
            v.Next1 = v.Next2;
            v.Next2 = v.Next1 >= 0 ? Choose(Network.Lanes[v.Next1]) : -1;
        }
        if (v.Pass != PassPhase.None) Steer(ref v, travel);
        else MakeRoom(ref v, dt);
        v.Braking = v.Acceleration < -0.6f || (v.Speed < 0.1f);
        v.Indicator = IndicatorFor(in v);
        Pose(ref v);
    }

    /// <summary>Pace a vehicle backs up at to clear the bus's way, m/s, and how far at most, metres.</summary>
    public const float BackingSpeed = 1f, MostBacked = 10f;

    /// <summary>How near the bus a vehicle must be to back up for it, metres.</summary>
    public const float BackingReach = 60f;

    /// <summary>
    /// A vehicle standing in the street where the bus, coming close, is about to sweep backs up along its lane
    /// (as drivers do for a long bus turning in), if the one behind leaves room and it has not backed far already.
    /// </summary>
    private void BackAway(int i, float dt)
    {
        ref var v = ref Vehicles[i];
        if (BusPathCount == 0 || !bus.Present || Network.Lanes[v.Lane].Kind != LaneKind.Street) return;
        if (v.S - v.Length < 1f || AheadOfTheBus(in v)) return;
        if (Vector2.DistanceSquared(v.Centre, bus.Centre) > BackingReach * BackingReach) return;
        var front = v.Centre + v.Heading * (v.Length / 2f);
        int slot = orderIndex[i];
        bool inWay = Vector2.DistanceSquared(v.Centre, bus.Centre) < 30f * 30f
            && (OnBusPath(front, v.HalfWidth + 1.5f, all: true) || OnBusPath(v.Centre, v.HalfWidth + 1.5f, all: true));
        // Standing where the bus is about to swing through its turn (queued at the far line, say), it backs off; and so,
        // one by one, do those queued behind it, or it would have no room to.
        if (!inWay && (InBusSweep(front, v.HalfWidth + SweepMargin + 0.5f, all: true, v.Heading)
            || InBusSweep(v.Centre, v.HalfWidth + SweepMargin + 0.5f, all: true, v.Heading))) inWay = true;
        if (!inWay && slot + 1 < laneFirst[v.Lane] + laneCount[v.Lane])
        {
            ref var ahead = ref Vehicles[laneOrder[slot + 1]];
            inWay = ahead.GivingWay && ahead.S - ahead.Length - v.S < IntelligentDriver.StandstillGap + 1f;
        }
        if (!inWay) return;
        v.GivingWay = true;
        // Backed as far as it goes, it still stands back (it does not creep up into the sweep again).
        if (v.Backed >= MostBacked) return;
        if (slot > laneFirst[v.Lane])
        {
            ref var behind = ref Vehicles[laneOrder[slot - 1]];
            if (v.S - v.Length - behind.S < IntelligentDriver.SafeGap + 0.5f) return;
        }
        float back = MathF.Min(BackingSpeed * dt, MostBacked - v.Backed);
        v.S -= back;
        v.Backed += back;
        Pose(ref v);
    }

    /// <summary>How far a vehicle edges over towards the kerb for the bus, metres, and how fast, m/s.</summary>
    public const float RoomForTheBus = 1.5f, EdgingSpeed = 1.5f;

    /// <summary>
    /// On a street, a vehicle the bus's path comes close to edges over to the kerb (as drivers do for a bus swinging
    /// wide round a corner), and back to the middle of its lane once the bus has gone by.
    /// </summary>
    private void MakeRoom(ref TrafficVehicle v, float dt)
    {
        float wanted = 0f;
        // (A long vehicle's front may be near the path while its middle is not.)
        if (Network.Lanes[v.Lane].Kind == LaneKind.Street && bus.Present
            && (OnBusPath(v.Centre, v.HalfWidth + 2f, all: true) || OnBusPath(v.Centre + v.Heading * (v.Length / 2f), v.HalfWidth + 2f, all: true)
                || bus.Contains(v.Centre, v.HalfWidth + 3f, 4f)))
            wanted = MathF.Min(RoomForTheBus, CityLayout.LaneWidth / 2f - v.HalfWidth - 0.05f);
        float step = EdgingSpeed * dt;
        v.Side = MathF.Abs(wanted - v.Side) <= step ? wanted : v.Side + MathF.Sign(wanted - v.Side) * step;
    }

    /// <summary>The indicator shows the turn of the next lane across a box (or the one being driven), from 35 m before it.</summary>
    private int IndicatorFor(in TrafficVehicle v)
    {
        if (v.Pass != PassPhase.None) return PassIndicator(in v);
        var lane = Network.Lanes[v.Lane];
        if (lane.Kind is LaneKind.Turn or LaneKind.RingExit) return lane.Turn;
        if (v.Next1 >= 0 && lane.Length - v.S < 35f)
        {
            var next = Network.Lanes[v.Next1];
            if (next.Kind == LaneKind.Turn) return next.Turn;
            if (next.Kind == LaneKind.RingExit) return 1;
        }
        if (lane.Kind == LaneKind.Ring && v.Next1 >= 0 && Network.Lanes[v.Next1].Kind == LaneKind.RingExit) return 1;
        return 0;
    }

    private void Pose(ref TrafficVehicle v)
    {
        var lane = Network.Lanes[v.Lane];
        var front = lane.PointAt(v.S, out var dir);
        float rearS = v.S - v.Length;
        Vector2 rear;
        if (rearS >= 0f || v.Previous == v.Lane) rear = lane.PointAt(rearS, out _);
        else
        {
            var prev = Network.Lanes[v.Previous];
            rear = prev.PointAt(prev.Length + rearS, out _);
        }
        var axis = front - rear;
        float len = axis.Length();
        v.Heading = len > 1e-3f ? axis / len : dir;
        v.Centre = (front + rear) / 2f + new Vector2(v.Heading.Y, -v.Heading.X) * v.Side;
        if (v.Tilt != 0f) TurnOffLane(ref v);
    }

    private int Choose(TrafficLane lane)
    {
        if (lane.Next.Length == 0) return -1;
        return Feed(lane, lane.Next[random.Below(lane.Next.Length)]);
    }

    // ----- keeping the traffic round the bus -----

    private void Recycle()
    {
        if (Vehicles.Length == 0) return;
        // A couple of vehicles a step is plenty: they leave the radius slowly.
        for (int k = 0; k < 2; k++)
        {
            int i = respawnCursor = (respawnCursor + 1) % Vehicles.Length;
            ref var v = ref Vehicles[i];
            if (i >= VehicleTarget)
            {
                if (v.Active) v.Active = false;
                continue;
            }
            if (v.Active)
            {
                if (!bus.Present || v.Wrecked > 0f) continue;
                if (Vector2.Distance(v.Centre, bus.Centre) < VehicleRadius || InSight(v.Centre)) continue;
                v.Active = false;
            }
            TrySpawn(i, initial: false);
        }
    }

    private bool TrySpawn(int i, bool initial)
    {
        ref var v = ref Vehicles[i];
        for (int attempt = 0; attempt < 24; attempt++)
        {
            var lane = Network.Lanes[random.Below(Network.Lanes.Count)];
            if (lane.Kind != LaneKind.Street || lane.Length < 30f) continue;
            float s = random.Range(10f, lane.Length - 14f);
            var p = lane.PointAt(s, out _);
            if (bus.Present)
            {
                float d = Vector2.Distance(p, bus.Centre);
                if (d > VehicleRadius - 10f) continue;
                if (initial ? d < 35f : d < SpawnNearest || InSight(p)) continue;
            }
            if (!RoomOnLane(lane.Index, s, 16f)) continue;
            Dress(ref v, v.Kind, v.Colour);
            v.Active = true;
            v.Lane = lane.Index;
            v.Previous = lane.Index;
            v.S = s;
            v.Speed = initial ? v.Desired * 0.6f : v.Desired * 0.8f;
            v.Wrecked = 0f;
            v.Hazards = false;
            v.Ghost = false;
            v.Side = 0f;
            v.Backed = 0f;
            v.GivingWay = false;
            v.Next1 = Choose(lane);
            v.Next2 = v.Next1 >= 0 ? Choose(Network.Lanes[v.Next1]) : -1;
            Pose(ref v);
            // Sorted again at the end of the step; until then it must not be found as anyone's leader out of order.
            SortLanes();
            return true;
        }
        return false;
    }

    private bool RoomOnLane(int lane, float s, float clear)
    {
        foreach (ref readonly var o in Vehicles.AsSpan())
            if (o.Active && o.Lane == lane && MathF.Abs(o.S - s) < clear + o.Length) return false;
        return true;
    }

    private TrafficKind PickKind()
    {
        float r = random.Next01();
        return r < 0.5f ? TrafficKind.Car : r < 0.65f ? TrafficKind.Taxi : r < 0.8f ? TrafficKind.Van : r < 0.9f ? TrafficKind.Truck : TrafficKind.Bus;
    }

    private void Dress(ref TrafficVehicle v, TrafficKind kind, int colour)
    {
        v.Kind = kind;
        v.Colour = colour;
        (v.Length, v.HalfWidth, v.Desired) = kind switch
        {
            TrafficKind.Car => (4.3f, 0.9f, 12f),
            TrafficKind.Taxi => (4.5f, 0.9f, 12.5f),
            TrafficKind.Van => (5.2f, 1.0f, 11f),
            TrafficKind.Truck => (7.4f, 1.2f, 9.5f),
            _ => (11f, 1.25f, 9f),
        };
        v.Desired *= random.Range(0.9f, 1.05f);
        // A new life starts in its own lane.
        v.Pass = PassPhase.None;
        v.Tilt = 0f;
        v.WaitedForBus = 0f;
    }

    /// <summary>
    /// A point out of sight from the bus: not close, and not down the street it is on (the blocks hide the
    /// rest). The chase camera hangs just behind the bus, so the bus's own place stands in for it.
    /// </summary>
    public bool InSight(Vector2 p)
    {
        if (!bus.Present) return false;
        if (Vector2.Distance(p, bus.Centre) < 45f) return true;
        foreach (float line in CityLayout.Lines)
        {
            if (MathF.Abs(bus.Centre.X - line) < 12f && MathF.Abs(p.X - line) < 12f) return true;
            if (MathF.Abs(bus.Centre.Y - line) < 12f && MathF.Abs(p.Y - line) < 12f) return true;
        }
        return false;
    }

    // ----- lane order -----

    /// <summary>Groups the active vehicles by lane, each lane's in order along it (counting sort, then insertion sort: lanes hold few).</summary>
    private void SortLanes()
    {
        Array.Clear(laneCount);
        for (int i = 0; i < Vehicles.Length; i++)
            if (Vehicles[i].Active) laneCount[Vehicles[i].Lane]++;
        int at = 0;
        for (int l = 0; l < laneCount.Length; l++)
        {
            laneFirst[l] = at;
            at += laneCount[l];
        }
        Array.Clear(laneCount);
        for (int i = 0; i < Vehicles.Length; i++)
        {
            if (!Vehicles[i].Active) continue;
            int l = Vehicles[i].Lane;
            int slot = laneFirst[l] + laneCount[l]++;
            // Insert in place by distance along the lane.
            while (slot > laneFirst[l] && Vehicles[laneOrder[slot - 1]].S > Vehicles[i].S)
            {
                laneOrder[slot] = laneOrder[slot - 1];
                orderIndex[laneOrder[slot]] = slot;
                slot--;
            }
            laneOrder[slot] = i;
            orderIndex[i] = slot;
        }
    }

    /// <summary>Vehicles on lane <paramref name="lane"/> now (for tests and the walkers' checks).</summary>
    public int CountOnLane(int lane) => laneCount[lane];
}
