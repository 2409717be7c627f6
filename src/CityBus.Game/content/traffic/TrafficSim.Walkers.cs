using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Traffic;

/// <summary>One walker: the sidewalk or zebra it is on (from one corner to another), how far along, and whether it waits at the kerb.</summary>
public struct TrafficWalker
{
    public bool Active;
    public int Edge;

    /// <summary>Walking from the edge's first corner to its second (else the other way).</summary>
    public bool Forward;
    public float T, Speed, Side;
    public int Outfit;
    public bool Waiting;

    /// <summary>Ground position and heading (unit, x-z) after the last step.</summary>
    public Vector2 Position, Heading;
}

// The walkers: every block's sidewalk is a loop of four corners, and the zebras join the corners of
// neighbouring blocks. A walker turns at each corner to a side or a zebra, and at a zebra waits for its
// lights (or for the road to be clear) before it steps out.
public sealed partial class TrafficSim
{
    public const float WalkerRadius = 150f;

    /// <summary>From a block's kerb line to where its sidewalk is walked, metres (the middle of the sidewalk).</summary>
    private const float SidewalkInset = CityLayout.RoadHalf + CityLayout.SidewalkWidth / 2f;

    public TrafficWalker[] Walkers = [];
    public int WalkerTarget;

    private Vector2[] corners = [];
    private (int A, int B, int Crossing, float Length)[] edges = [];
    private int[][] cornerEdges = [];
    private int[] walkersOn = [];
    private int walkerCursor;

    /// <summary>The corners of the walkers' paths and the paths between them (sides and zebras), for the scene and tests.</summary>
    public ReadOnlySpan<(int A, int B, int Crossing, float Length)> WalkEdges => edges;

    public Vector2 Corner(int i) => corners[i];

    /// <summary>Walkers on zebra <paramref name="crossing"/> now.</summary>
    public int WalkersOn(int crossing) => walkersOn[crossing];

    private void CreateWalkers(int count)
    {
        Walkers = new TrafficWalker[count];
        WalkerTarget = count;
        walkersOn = new int[Network.Crossings.Count];
        var lines = CityLayout.Lines;
        int blocks = CityLayout.BlockCount;
        var points = new List<Vector2>();
        var list = new List<(int, int, int, float)>();
        for (int c = 0; c < blocks; c++)
        {
            for (int r = 0; r < blocks; r++)
            {
                float x0 = lines[c] + SidewalkInset, x1 = lines[c + 1] - SidewalkInset;
                float z0 = lines[r] + SidewalkInset, z1 = lines[r + 1] - SidewalkInset;
                int first = points.Count;
                points.Add(new Vector2(x0, z0));
                points.Add(new Vector2(x1, z0));
                points.Add(new Vector2(x1, z1));
                points.Add(new Vector2(x0, z1));
                for (int k = 0; k < 4; k++)
                {
                    int a = first + k, b = first + (k + 1) % 4;
                    list.Add((a, b, -1, Vector2.Distance(points[a], points[b])));
                }
            }
        }
        foreach (var crossing in Network.Crossings)
        {
            int a = CornerNear(points, crossing.From), b = CornerNear(points, crossing.To);
            if (a < 0 || b < 0) continue;
            list.Add((a, b, crossing.Index, Vector2.Distance(points[a], points[b])));
        }
        corners = points.ToArray();
        edges = list.ToArray();
        var byCorner = new List<int>[corners.Length];
        for (int i = 0; i < byCorner.Length; i++) byCorner[i] = new List<int>();
        for (int e = 0; e < edges.Length; e++)
        {
            byCorner[edges[e].A].Add(e);
            byCorner[edges[e].B].Add(e);
        }
        cornerEdges = Array.ConvertAll(byCorner, l => l.ToArray());
    }

    private static int CornerNear(List<Vector2> points, Vector2 p)
    {
        for (int i = 0; i < points.Count; i++) if (Vector2.DistanceSquared(points[i], p) < 0.25f) return i;
        return -1;
    }

    private void PopulateWalkers()
    {
        for (int i = 0; i < Walkers.Length && i < WalkerTarget; i++) TrySpawnWalker(i, initial: true);
    }

    /// <summary>Puts walker <paramref name="i"/> at the start of edge <paramref name="edge"/> (tests and set pieces).</summary>
    public void PlaceWalker(int i, int edge, bool forward, float t = 0f, bool waiting = false)
    {
        ref var w = ref Walkers[i];
        if (w.Active && !w.Waiting && edges[w.Edge].Crossing >= 0) walkersOn[edges[w.Edge].Crossing]--;
        w = new TrafficWalker { Active = true, Edge = edge, Forward = forward, T = t, Speed = 1.4f, Waiting = waiting };
        if (!waiting && edges[edge].Crossing >= 0) walkersOn[edges[edge].Crossing]++;
        PoseWalker(ref w);
    }

    /// <summary>The edge index of zebra <paramref name="crossing"/>, or -1 when no walker path uses it.</summary>
    public int EdgeOfCrossing(int crossing)
    {
        for (int e = 0; e < edges.Length; e++) if (edges[e].Crossing == crossing) return e;
        return -1;
    }

    private void StepWalkers(float dt)
    {
        for (int i = 0; i < Walkers.Length; i++)
        {
            ref var w = ref Walkers[i];
            if (!w.Active) continue;
            var edge = edges[w.Edge];
            if (w.Waiting)
            {
                if (!MayCross(edge.Crossing)) continue;
                w.Waiting = false;
                walkersOn[edge.Crossing]++;
            }
            w.T += w.Speed * dt;
            if (w.T >= edge.Length)
            {
                if (edge.Crossing >= 0) walkersOn[edge.Crossing]--;
                int at = w.Forward ? edge.B : edge.A;
                TurnAtCorner(ref w, at);
            }
            PoseWalker(ref w);
        }
        RecycleWalkers();
    }

    private void TurnAtCorner(ref TrafficWalker w, int corner)
    {
        var options = cornerEdges[corner];
        int pick = options[random.Below(options.Length)];
        // Walkers rarely turn straight back the way they came.
        if (pick == w.Edge && options.Length > 1) pick = options[(Array.IndexOf(options, pick) + 1 + random.Below(options.Length - 1)) % options.Length];
        w.Edge = pick;
        w.Forward = edges[pick].A == corner;
        w.T = 0f;
        w.Waiting = edges[pick].Crossing >= 0;
    }

    /// <summary>
    /// A walker may step onto the zebra: in the walkers' phase where lights stand (early in it), and only with no
    /// vehicle on the zebra, in the box or about to reach it, and the bus clear of it.
    /// </summary>
    private bool MayCross(int crossing)
    {
        var c = Network.Crossings[crossing];
        var junction = Network.Junctions[c.Junction];
        if (junction.Signalled && !Signals.WalkMayStart(c.Junction)) return false;
        foreach (int turn in junction.Turns) if (laneCount[turn] > 0) return false;
        if (c.ArrivingLane >= 0)
        {
            var lane = Network.Lanes[c.ArrivingLane];
            // Where no lights stop them, drivers near the zebra have the road until they are past.
            float near = junction.Signalled ? TrafficNetwork.ZebraFar - TrafficNetwork.BoxHalf + 1f : 25f;
            for (int n = 0; n < laneCount[c.ArrivingLane]; n++)
            {
                ref var o = ref Vehicles[laneOrder[laneFirst[c.ArrivingLane] + n]];
                if (o.S > lane.Length - near) return false;
            }
        }
        if (c.LeavingLane >= 0)
        {
            for (int n = 0; n < laneCount[c.LeavingLane]; n++)
                if (Vehicles[laneOrder[laneFirst[c.LeavingLane] + n]].S - Vehicles[laneOrder[laneFirst[c.LeavingLane] + n]].Length < TrafficNetwork.ZebraFar - TrafficNetwork.BoxHalf + 1f) return false;
        }
        if (bus.Present)
        {
            var across = c.To - c.From;
            for (int k = 0; k <= 6; k++)
                if (bus.Contains(c.From + across * (k / 6f), 1.5f, 1.5f)) return false;
        }
        return true;
    }

    private void PoseWalker(ref TrafficWalker w)
    {
        var e = edges[w.Edge];
        var a = corners[w.Forward ? e.A : e.B];
        var b = corners[w.Forward ? e.B : e.A];
        var dir = (b - a) / MathF.Max(e.Length, 1e-3f);
        // Along the sidewalks walkers keep to their own side of it; on a zebra, within its stripes.
        float side = e.Crossing >= 0 ? w.Side * 0.5f : w.Side;
        w.Heading = dir;
        w.Position = a + dir * MathF.Min(w.T, e.Length) + RightOf(dir) * side;
    }

    private static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    private void RecycleWalkers()
    {
        if (Walkers.Length == 0) return;
        for (int k = 0; k < 2; k++)
        {
            int i = walkerCursor = (walkerCursor + 1) % Walkers.Length;
            ref var w = ref Walkers[i];
            if (i >= WalkerTarget)
            {
                if (w.Active) Retire(ref w);
                continue;
            }
            if (w.Active)
            {
                if (!bus.Present || Vector2.Distance(w.Position, bus.Centre) < WalkerRadius || InSight(w.Position)) continue;
                if (!w.Waiting && edges[w.Edge].Crossing >= 0) continue; // off the zebra first
                Retire(ref w);
            }
            TrySpawnWalker(i, initial: false);
        }
    }

    private void Retire(ref TrafficWalker w)
    {
        if (!w.Waiting && edges[w.Edge].Crossing >= 0) walkersOn[edges[w.Edge].Crossing]--;
        w.Active = false;
    }

    private void TrySpawnWalker(int i, bool initial)
    {
        ref var w = ref Walkers[i];
        for (int attempt = 0; attempt < 16; attempt++)
        {
            int e = random.Below(edges.Length);
            if (edges[e].Crossing >= 0) continue;
            var candidate = new TrafficWalker
            {
                Active = true,
                Edge = e,
                Forward = random.Next01() < 0.5f,
                T = random.Range(0f, edges[e].Length),
                Speed = random.Range(1.1f, 1.6f),
                Side = random.Range(-1.3f, 1.3f),
                Outfit = random.Below(64),
            };
            PoseWalker(ref candidate);
            if (bus.Present)
            {
                float d = Vector2.Distance(candidate.Position, bus.Centre);
                if (d > WalkerRadius - 10f) continue;
                if (initial ? d < 8f : d < 40f || InSight(candidate.Position)) continue;
            }
            w = candidate;
            return;
        }
    }
}
