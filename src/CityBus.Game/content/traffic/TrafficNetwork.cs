using CityBus.Engine.Mathematics;
using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Traffic;

/// <summary>What a lane is for: a street between crossings, a movement across a crossing, or a piece of the roundabout.</summary>
public enum LaneKind { Street, Turn, Ring, RingEntry, RingExit }

/// <summary>
/// One directed lane of the street grid, as a polyline on the ground (x, z) with its length table. Traffic
/// drives along it by the distance from its start; a vehicle's place is its front bumper's distance.
/// </summary>
public sealed class TrafficLane
{
    public int Index;
    public LaneKind Kind;
    public Vector2[] Points = [];
    public float[] Along = [];
    public float Length;

    /// <summary>Lanes a vehicle may take at this one's end.</summary>
    public int[] Next = [];

    /// <summary>The crossing (junction index) this lane runs into at its end, or -1; and the arm it arrives by.</summary>
    public int Junction = -1, Arm = -1;

    /// <summary>Distance along the lane of its stop (or give-way) line, or -1 when it has none.</summary>
    public float StopAt = -1f;

    /// <summary>Zebra crossings this lane runs over near its start and near its end (indices into the crossings), or -1.</summary>
    public int CrossingNearStart = -1, CrossingNearEnd = -1;

    /// <summary>Fastest speed the lane is driven at, m/s (its bends' comfortable speed, or the town's limit).</summary>
    public float Limit;

    /// <summary>Across a crossing: -1 a left turn, 0 straight on, +1 a right turn (what the indicators show).</summary>
    public int Turn;

    /// <summary>Lane of a junction's own (for the turns): the junction whose box it crosses, else -1.</summary>
    public int InsideJunction = -1;

    /// <summary>For a street lane, the street lane beside it going the other way over the same stretch, else -1.</summary>
    public int Opposite = -1;

    /// <summary>The ground point <paramref name="s"/> metres along the lane (clamped to its ends) and the direction there.</summary>
    public Vector2 PointAt(float s, out Vector2 direction)
    {
        if (s <= 0f)
        {
            direction = Vector2.Normalize(Points[1] - Points[0]);
            return Points[0] + direction * s;
        }
        int last = Points.Length - 1;
        if (s >= Length)
        {
            direction = Vector2.Normalize(Points[last] - Points[last - 1]);
            return Points[last] + direction * (s - Length);
        }
        // Lanes have a handful of points: a walk is cheaper than a search.
        int i = 1;
        while (i < last && Along[i] < s) i++;
        var a = Points[i - 1];
        var b = Points[i];
        float span = Along[i] - Along[i - 1];
        direction = span > 1e-5f ? (b - a) / span : Vector2.UnitY;
        return a + (b - a) * (span > 1e-5f ? (s - Along[i - 1]) / span : 0f);
    }

    internal void Measure()
    {
        Along = new float[Points.Length];
        for (int i = 1; i < Points.Length; i++) Along[i] = Along[i - 1] + Vector2.Distance(Points[i - 1], Points[i]);
        Length = Along[^1];
    }
}

/// <summary>A crossing of the grid: its centre, which of its four arms (north, east, south, west) carry traffic, and whether lights govern it.</summary>
public sealed class TrafficJunction
{
    public int Index;
    public Vector2 Centre;

    /// <summary>Arms present, by <see cref="TrafficNetwork.North"/> .. <see cref="TrafficNetwork.West"/>.</summary>
    public readonly bool[] Arms = new bool[4];

    public bool Signalled;
    public bool Roundabout;

    /// <summary>The arms in the order the lights give them green.</summary>
    public int[] Phases = [];

    /// <summary>The turn lanes across its box.</summary>
    public readonly List<int> Turns = new();

    /// <summary>The street lane arriving by each arm (-1 where none).</summary>
    public readonly int[] Arriving = [-1, -1, -1, -1];

    public int ArmCount
    {
        get
        {
            int n = 0;
            foreach (bool a in Arms) if (a) n++;
            return n;
        }
    }
}

/// <summary>A zebra crossing over one arm of a junction: its kerb-to-kerb walk and the lanes that run over it.</summary>
public sealed class TrafficCrossing
{
    public int Index;
    public int Junction, Arm;

    /// <summary>The two ends on the sidewalks, where walkers wait.</summary>
    public Vector2 From, To;

    /// <summary>The middle of the painted stripes.</summary>
    public Vector2 Centre;

    /// <summary>The street lane that arrives over it (it lies near that lane's end) and the one that leaves over it (near its start).</summary>
    public int ArrivingLane = -1, LeavingLane = -1;
}

/// <summary>
/// The lanes of the city's streets, made from <see cref="CityLayout"/> as <see cref="RoadBuilder"/> paints
/// them: one lane each way on every street between crossings (traffic keeps right), a turn lane across every
/// crossing for each way out but back, the roundabout's ring with its entries and exits, and the zebra
/// crossings at the ends of every street. The access road to the training ground carries none.
/// </summary>
public sealed class TrafficNetwork
{
    public const int North = 0, East = 1, South = 2, West = 3;

    /// <summary>From a crossing's centre to the edge of its box, where the streets' lanes begin and end.</summary>
    public const float BoxHalf = CityLayout.RoadHalf;

    /// <summary>From a crossing's centre to its stop lines, metres (the paint's place).</summary>
    public const float StopLineFromCentre = BoxHalf + 4.2f;

    /// <summary>The zebra's stripes span this far from a crossing's centre, metres.</summary>
    public const float ZebraNear = BoxHalf + 0.6f, ZebraFar = BoxHalf + 3.4f;

    /// <summary>Radius the ring is driven on, and how far from the roundabout's centre its arms' lanes end.</summary>
    public const float RingRadius = 12f, RingArmEnd = CityLayout.RoundaboutOuter + 1f;

    /// <summary>Degrees round the ring from an arm's axis to where its traffic joins (and, before it, leaves).</summary>
    public const float RingJoinDegrees = 30f;

    /// <summary>The town's speed limit on the streets, m/s (about 43 km/h).</summary>
    public const float StreetLimit = 12f;

    /// <summary>Sideways acceleration drivers keep to in bends, m/s².</summary>
    public const float BendAcceleration = 2f;

    public readonly List<TrafficLane> Lanes = new();
    public readonly List<TrafficJunction> Junctions = new();
    public readonly List<TrafficCrossing> Crossings = new();

    /// <summary>Index of the junction at grid line (column i, row j): x = Lines[i], z = Lines[j].</summary>
    public int JunctionAt(int i, int j) => i * CityLayout.Lines.Length + j;

    private static TrafficNetwork? shared;
    private static readonly Lock gate = new();

    /// <summary>The city's network, built once per run (it never changes).</summary>
    public static TrafficNetwork City
    {
        get
        {
            lock (gate) return shared ??= Build();
        }
    }

    public static Vector2 Direction(int arm) => arm switch
    {
        North => new Vector2(0, 1),
        East => new Vector2(1, 0),
        South => new Vector2(0, -1),
        _ => new Vector2(-1, 0),
    };

    /// <summary>The right-hand side of a direction of travel (traffic keeps right).</summary>
    public static Vector2 RightOf(Vector2 travel) => new(travel.Y, -travel.X);

    public static int Opposite(int arm) => (arm + 2) % 4;

    /// <summary>The arm whose direction is nearest to <paramref name="travel"/>, and the angle between them, degrees.</summary>
    public static int ArmAlong(Vector2 travel, out float offDegrees)
    {
        float angle = MathF.Atan2(travel.X, travel.Y) * 180f / MathF.PI; // 0 = north, 90 = east
        int arm = ((int)MathF.Round(angle / 90f) % 4 + 4) % 4;
        offDegrees = MathF.Abs(Maths.DeltaAngle(arm * 90f, angle));
        return arm;
    }

    private static TrafficNetwork Build()
    {
        var net = new TrafficNetwork();
        var lines = CityLayout.Lines;
        int n = lines.Length;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var junction = new TrafficJunction { Index = net.Junctions.Count, Centre = new Vector2(lines[i], lines[j]) };
                junction.Arms[North] = j < n - 1;
                junction.Arms[South] = j > 0;
                junction.Arms[East] = i < n - 1;
                junction.Arms[West] = i > 0;
                junction.Roundabout = CityLayout.IsRoundabout(lines[i], lines[j]);
                junction.Signalled = !junction.Roundabout && junction.ArmCount >= 3;
                var phases = new List<int>();
                for (int a = 0; a < 4; a++) if (junction.Arms[a]) phases.Add(a);
                junction.Phases = phases.ToArray();
                net.Junctions.Add(junction);
            }
        }
        // The streets: both lanes of each stretch between neighbouring crossings.
        var leaving = new int[net.Junctions.Count, 4];
        for (int k = 0; k < net.Junctions.Count; k++) for (int a = 0; a < 4; a++) leaving[k, a] = -1;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var from = net.Junctions[net.JunctionAt(i, j)];
                for (int arm = 0; arm < 4; arm++)
                {
                    if (!from.Arms[arm]) continue;
                    var (ti, tj) = arm switch { North => (i, j + 1), South => (i, j - 1), East => (i + 1, j), _ => (i - 1, j) };
                    var to = net.Junctions[net.JunctionAt(ti, tj)];
                    var travel = Direction(arm);
                    var side = RightOf(travel) * CityLayout.LaneOffset;
                    float startGap = from.Roundabout ? RingArmEnd : BoxHalf;
                    float endGap = to.Roundabout ? RingArmEnd : BoxHalf;
                    var lane = net.AddLane(LaneKind.Street, [from.Centre + travel * startGap + side, to.Centre - travel * endGap + side], StreetLimit);
                    lane.Junction = to.Index;
                    lane.Arm = Opposite(arm);
                    lane.StopAt = to.Roundabout ? lane.Length - 0.6f : to.ArmCount > 2 ? lane.Length - (StopLineFromCentre - BoxHalf) : -1f;
                    to.Arriving[Opposite(arm)] = lane.Index;
                    leaving[from.Index, arm] = lane.Index;
                }
            }
        }
        // Each stretch's two lanes: the one leaving a crossing by an arm runs beside the one arriving there by it.
        foreach (var junction in net.Junctions)
            for (int arm = 0; arm < 4; arm++)
                if (leaving[junction.Index, arm] >= 0) net.Lanes[leaving[junction.Index, arm]].Opposite = junction.Arriving[arm];
        foreach (var junction in net.Junctions)
        {
            if (junction.Roundabout) net.AddRoundabout(junction, leaving);
            else net.AddTurns(junction, leaving);
        }
        net.AddCrossings(leaving);
        net.MeasureJoins();
        return net;
    }

    /// <summary>
    /// The widest step from a lane's end to the start of a lane it leads to, metres (the lanes are meant to meet):
    /// a point driven along the lanes moves no farther than the distance driven plus this at each change of lane.
    /// </summary>
    public float MaxJoinGap { get; private set; }

    private void MeasureJoins()
    {
        foreach (var lane in Lanes)
            foreach (int next in lane.Next)
                MaxJoinGap = MathF.Max(MaxJoinGap, Vector2.Distance(lane.Points[^1], Lanes[next].Points[0]));
    }

    private TrafficLane AddLane(LaneKind kind, Vector2[] points, float limit)
    {
        var lane = new TrafficLane { Index = Lanes.Count, Kind = kind, Points = points, Limit = limit };
        lane.Measure();
        Lanes.Add(lane);
        return lane;
    }

    private void AddTurns(TrafficJunction junction, int[,] leaving)
    {
        for (int into = 0; into < 4; into++)
        {
            int arriving = junction.Arriving[into];
            if (arriving < 0) continue;
            var next = new List<int>();
            for (int outArm = 0; outArm < 4; outArm++)
            {
                if (outArm == into || leaving[junction.Index, outArm] < 0) continue;
                var inTravel = -Direction(into);
                var outTravel = Direction(outArm);
                var entry = junction.Centre + Direction(into) * BoxHalf + RightOf(inTravel) * CityLayout.LaneOffset;
                var exit = junction.Centre + outTravel * BoxHalf + RightOf(outTravel) * CityLayout.LaneOffset;
                int turn = outArm == Opposite(into) ? 0 : Cross(inTravel, outTravel) > 0 ? -1 : 1;
                Vector2 control = turn == 0 ? (entry + exit) / 2f
                    : MathF.Abs(inTravel.X) < 0.5f ? new Vector2(entry.X, exit.Y) : new Vector2(exit.X, entry.Y);
                var points = Bezier(entry, control, exit, turn == 0 ? 1 : 8);
                float radius = turn == 0 ? 1000f : Vector2.Distance(entry, control);
                var lane = AddLane(LaneKind.Turn, points, MathF.Min(StreetLimit, MathF.Sqrt(BendAcceleration * radius)));
                lane.Turn = turn;
                lane.InsideJunction = junction.Index;
                lane.Next = [leaving[junction.Index, outArm]];
                junction.Turns.Add(lane.Index);
                next.Add(lane.Index);
            }
            Lanes[arriving].Next = next.ToArray();
        }
    }

    /// <summary>Positive when <paramref name="b"/> turns left of <paramref name="a"/> (x east, z north, seen from above).</summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void AddRoundabout(TrafficJunction junction, int[,] leaving)
    {
        var c = junction.Centre;
        float join = RingJoinDegrees * MathF.PI / 180f;
        // Round the ring anticlockwise seen from above (traffic keeps right): east, north, west, south.
        int[] order = [East, North, West, South];
        float AxisAngle(int arm) => MathF.Atan2(Direction(arm).Y, Direction(arm).X);
        Vector2 OnRing(float angle) => c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * RingRadius;
        Vector2 Tangent(float angle) => new(-MathF.Sin(angle), MathF.Cos(angle));
        var arcs = new List<TrafficLane>();
        float ringLimit = MathF.Sqrt(BendAcceleration * RingRadius);
        for (int k = 0; k < order.Length; k++)
        {
            float a0 = AxisAngle(order[k]);
            float a1 = AxisAngle(order[(k + 1) % order.Length]);
            if (a1 <= a0) a1 += MathF.Tau;
            // From arm k's join to arm k+1's way out (no one joins there), then on to arm k+1's join.
            arcs.Add(AddLane(LaneKind.Ring, Arc(c, a0 + join, a1 - join), ringLimit));
            arcs.Add(AddLane(LaneKind.Ring, Arc(c, a1 - join, a1 + join), ringLimit));
        }
        var exits = new int[order.Length];
        for (int k = 0; k < order.Length; k++)
        {
            int arm = order[k];
            float axis = AxisAngle(arm);
            // The entry: from the arm's give-way line onto the ring, joining it tangentially.
            int arriving = junction.Arriving[arm];
            var inTravel = -Direction(arm);
            var entryStart = c + Direction(arm) * RingArmEnd + RightOf(inTravel) * CityLayout.LaneOffset;
            var joinPoint = OnRing(axis + join);
            var entryControl = Intersect(entryStart, inTravel, joinPoint, Tangent(axis + join));
            var entry = AddLane(LaneKind.RingEntry, Bezier(entryStart, entryControl, joinPoint, 6), ringLimit);
            entry.InsideJunction = junction.Index;
            entry.Next = [arcs[2 * k].Index];
            junction.Turns.Add(entry.Index);
            Lanes[arriving].Next = [entry.Index];
            // The exit: off the ring onto the arm's leaving lane.
            var outTravel = Direction(arm);
            var exitEnd = c + outTravel * RingArmEnd + RightOf(outTravel) * CityLayout.LaneOffset;
            var leavePoint = OnRing(axis - join);
            var exitControl = Intersect(leavePoint, Tangent(axis - join), exitEnd, -outTravel);
            var exit = AddLane(LaneKind.RingExit, Bezier(leavePoint, exitControl, exitEnd, 6), ringLimit);
            exit.InsideJunction = junction.Index;
            exit.Next = [leaving[junction.Index, arm]];
            exit.Turn = 1;
            junction.Turns.Add(exit.Index);
            exits[k] = exit.Index;
        }
        for (int i = 0; i < arcs.Count; i++)
        {
            var next = arcs[(i + 1) % arcs.Count];
            arcs[i].InsideJunction = junction.Index;
            junction.Turns.Add(arcs[i].Index);
            // The even arcs end where the next arm's traffic leaves: that way out is offered there.
            arcs[i].Next = i % 2 == 0 ? [next.Index, exits[(i / 2 + 1) % order.Length]] : [next.Index];
        }
    }

    private void AddCrossings(int[,] leaving)
    {
        foreach (var junction in Junctions)
        {
            if (junction.Roundabout) continue;
            for (int arm = 0; arm < 4; arm++)
            {
                if (!junction.Arms[arm]) continue;
                var along = Direction(arm);
                var across = RightOf(along);
                var middle = junction.Centre + along * (ZebraNear + ZebraFar) / 2f;
                float half = CityLayout.RoadHalf + CityLayout.SidewalkWidth / 2f;
                var crossing = new TrafficCrossing
                {
                    Index = Crossings.Count,
                    Junction = junction.Index,
                    Arm = arm,
                    Centre = middle,
                    From = middle - across * half,
                    To = middle + across * half,
                    ArrivingLane = junction.Arriving[arm],
                    LeavingLane = leaving[junction.Index, arm],
                };
                Crossings.Add(crossing);
                if (crossing.ArrivingLane >= 0) Lanes[crossing.ArrivingLane].CrossingNearEnd = crossing.Index;
                if (crossing.LeavingLane >= 0) Lanes[crossing.LeavingLane].CrossingNearStart = crossing.Index;
            }
        }
    }

    private static Vector2[] Arc(Vector2 centre, float from, float to)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling((to - from) / (6f * MathF.PI / 180f)));
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingRadius;
        }
        return points;
    }

    private static Vector2[] Bezier(Vector2 a, Vector2 control, Vector2 b, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            points[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
        return points;
    }

    /// <summary>Where the line through <paramref name="p"/> along <paramref name="dp"/> meets the one through <paramref name="q"/> along <paramref name="dq"/> (their midpoint when parallel).</summary>
    private static Vector2 Intersect(Vector2 p, Vector2 dp, Vector2 q, Vector2 dq)
    {
        float d = Cross(dp, dq);
        if (MathF.Abs(d) < 1e-5f) return (p + q) / 2f;
        float t = Cross(q - p, dq) / d;
        return p + dp * t;
    }
}
