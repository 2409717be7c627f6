using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Traffic;

// The traffic gathers where the bus stops. With a few dozen vehicles spread over the whole district a quiet
// street sees a car a minute, so a bus waiting at its stop or at the lights would almost never have anyone
// queue behind it, though queueing is what traffic round a bus does. While the bus slows to stop, drivers with
// a choice at a crossing lean towards its street; while it stands, now and then a vehicle far away out of its
// sight comes back on a side street just short of the crossing behind it, out of sight round the corner,
// bound for the bus's street.
public sealed partial class TrafficSim
{
    /// <summary>Below this speed the bus counts as stopping or standing, m/s.</summary>
    public const float FeedBelowSpeed = 4f;

    /// <summary>Share of drivers with a choice at a crossing who take the way into the bus's street while it stops.</summary>
    public const float FeedShare = 0.6f;

    /// <summary>While the bus stands, a vehicle is brought round to its street this often, seconds, until <see cref="QueueWanted"/> are on the way or waiting.</summary>
    public const float FeedEvery = 2f;

    public const int QueueWanted = 3;

    /// <summary>A vehicle brought round comes back this far short of the end of its side street, metres.</summary>
    public const float FeedShort = 22f;

    /// <summary>A side street whose light stays red longer than this is not fed from, seconds: its vehicle would come too late.</summary>
    public const float FeedLongestWait = 8f;

    /// <summary>Only a vehicle at least this far from the bus is taken away to be brought round, metres.</summary>
    public const float FeedTakenBeyond = 100f;

    /// <summary>The street lane the bus slows or stands in (its right-hand lane), or -1 while it drives on or is elsewhere.</summary>
    public int BusStreet { get; private set; } = -1;

    /// <summary>Where the bus's next stop is on the ground, when the level says (its driver is heading there).</summary>
    public Vector2? NextStop { get; set; }

    /// <summary>From this far short of its next stop in the street it drives down, the bus counts as stopping there, metres.</summary>
    public const float FeedStopAhead = 120f;

    // The ways into the bus's street at the crossing behind it: the street lane arriving there and its turn.
    private readonly int[] feedArriving = new int[4], feedTurn = new int[4];
    private int feedCount, feedStreet = -1;
    private float feedClock;

    // A bus on its way to a stop down the street it drives is as good as stopping there: the traffic gathers behind
    // it from well before it slows, so that some has come by the time it stands.
    private void FindBusStreet()
    {
        BusStreet = -1;
        if (!bus.Present) return;
        var front = bus.Centre + bus.Forward * bus.HalfLength;
        float stopAhead = float.MaxValue;
        if (NextStop is { } stop)
        {
            var rel = stop - front;
            float ahead = Vector2.Dot(rel, bus.Forward), across = MathF.Abs(rel.X * bus.Forward.Y - rel.Y * bus.Forward.X);
            if (ahead > -2f * bus.HalfLength && ahead < FeedStopAhead && across < CityLayout.LaneWidth) stopAhead = ahead;
        }
        if (bus.Speed > FeedBelowSpeed && stopAhead == float.MaxValue) return;
        if (!BusApproach.Find(Network, front, bus.Forward, out int junction, out int arm, out float toLine)) return;
        // Heading for a stop beyond the crossing ahead, it is not stopping in this street.
        if (bus.Speed > FeedBelowSpeed && stopAhead > toLine) return;
        BusStreet = Network.Junctions[junction].Arriving[arm];
    }

    /// <summary>The way <paramref name="pick"/> a driver chose at the end of <paramref name="lane"/>, or now and then the one into the bus's street.</summary>
    private int Feed(TrafficLane lane, int pick)
    {
        if (BusStreet < 0) return pick;
        int feeder = -1;
        foreach (int n in lane.Next)
        {
            if (n == BusStreet) feeder = n;
            else if (Network.Lanes[n].Kind == LaneKind.Turn && Array.IndexOf(Network.Lanes[n].Next, BusStreet) >= 0) feeder = n;
        }
        if (feeder < 0 || feeder == pick) return pick;
        return random.Next01() < FeedShare ? feeder : pick;
    }

    /// <summary>While the bus stops and stands, brings a far vehicle round to the crossing behind it now and then.</summary>
    private void FeedBusStreet(float dt)
    {
        if (BusStreet < 0)
        {
            // The first comes as soon as the bus slows for its next stop.
            feedClock = FeedEvery;
            return;
        }
        if (BusStreet != feedStreet) FindFeeders(BusStreet);
        if ((feedClock += dt) < FeedEvery || feedCount == 0) return;
        feedClock = 0f;
        if (BoundForBus() >= QueueWanted) return;
        // From the side street whose light turns green soonest: one held at a long red would come too late.
        int chosen = -1;
        float soonest = float.MaxValue, at = 0f;
        for (int f = 0; f < feedCount; f++)
        {
            var lane = Network.Lanes[feedArriving[f]];
            float wait = lane.Junction >= 0 && lane.Arm >= 0 ? Signals.UntilGreen(lane.Junction, lane.Arm) : 0f;
            if (wait >= soonest || wait > FeedLongestWait) continue;
            // Behind whoever already waits there, still round the corner.
            for (float s = lane.Length - FeedShort; s > lane.Length - FeedShort - 40f && s > 5f; s -= 6f)
            {
                if (InSight(lane.PointAt(s, out _))) break;
                if (!RoomOnLane(lane.Index, s, 10f)) continue;
                soonest = wait;
                chosen = f;
                at = s;
                break;
            }
        }
        if (chosen < 0) return;
        int taken = FarthestOutOfSight();
        if (taken < 0) return;
        ref var v = ref Vehicles[taken];
        var from = Network.Lanes[feedArriving[chosen]];
        Dress(ref v, v.Kind, v.Colour);
        v.Lane = from.Index;
        v.Previous = from.Index;
        v.S = at;
        v.Speed = v.Desired * 0.5f;
        v.Side = 0f;
        v.Backed = 0f;
        v.Next1 = feedTurn[chosen];
        v.Next2 = Choose(Network.Lanes[v.Next1]);
        Pose(ref v);
        SortLanes();
    }

    /// <summary>The ways into <paramref name="street"/> from the crossing at its start: each turn lane that leads into it, with the street lane arriving at that turn.</summary>
    private void FindFeeders(int street)
    {
        feedStreet = street;
        feedCount = 0;
        foreach (var turn in Network.Lanes)
        {
            if (turn.Kind != LaneKind.Turn || Array.IndexOf(turn.Next, street) < 0) continue;
            foreach (var arriving in Network.Lanes)
            {
                if (arriving.Kind != LaneKind.Street || Array.IndexOf(arriving.Next, turn.Index) < 0 || feedCount >= feedArriving.Length) continue;
                feedArriving[feedCount] = arriving.Index;
                feedTurn[feedCount] = turn.Index;
                feedCount++;
            }
        }
    }

    /// <summary>Vehicles in the bus's street behind it, on a turn into it, or at the crossing behind it bound for that turn.</summary>
    private int BoundForBus()
    {
        int n = 0;
        foreach (ref readonly var v in Vehicles.AsSpan())
        {
            if (!v.Active) continue;
            if (v.Lane == BusStreet)
            {
                if (Vector2.Dot(v.Centre - bus.Centre, bus.Forward) < 0f) n++;
            }
            else
                for (int f = 0; f < feedCount; f++)
                    if (v.Lane == feedTurn[f] || (v.Lane == feedArriving[f] && v.Next1 == feedTurn[f])) n++;
        }
        return n;
    }

    /// <summary>The active vehicle farthest from the bus, out of its sight and beyond <see cref="FeedTakenBeyond"/>, not a wreck; or -1.</summary>
    private int FarthestOutOfSight()
    {
        int best = -1;
        float far = FeedTakenBeyond * FeedTakenBeyond;
        for (int i = 0; i < Vehicles.Length && i < VehicleTarget; i++)
        {
            ref readonly var v = ref Vehicles[i];
            if (!v.Active || v.Wrecked > 0f || v.Ghost) continue;
            float d = Vector2.DistanceSquared(v.Centre, bus.Centre);
            if (d <= far || InSight(v.Centre)) continue;
            far = d;
            best = i;
        }
        return best;
    }
}
