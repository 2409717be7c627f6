using CityBus.Game.Content.City;
using CityBus.Game.Content.Levels;

namespace CityBus.Game.Content.Parking;

/// <summary>
/// Plans the way from where a bus stands into its level's bay as a driver works it out in a yard: short moves
/// forwards and backwards on the arcs the bus can steer (straight, half and full of the lock it plans with,
/// either way), tried best first towards the bay, every place on the way checked against the level's cones,
/// barriers, kerbs and parked buses. The guess of what is left is the shortest way round the obstacles for
/// the rear axle, or the arc needed to turn to the bay's heading, whichever is longer. From every place it
/// also tries the one arc and straight that end lined up on the bay with the door on its mark, and the first
/// that is clear ends the search. It searches a given number of places a call, so the work can be spread over
/// frames, and the same level, bus and pose always give the same way.
/// </summary>
public sealed class ManoeuvrePlanner
{
    /// <summary>Length of each move, metres.</summary>
    public const float Step = 1f;

    /// <summary>Size of the squares the places are told apart by, metres, and of the heading slices, degrees.</summary>
    private const float Cell = 0.5f, HeadingSlice = 5f;

    private const int Headings = 72;

    // A metre backwards costs a little more than one forwards, a change of direction as much as a few metres,
    // and a turn of the wheel a little, so the plan is the one a calm driver would make.
    private const float BackwardsCost = 1.2f, ChangeOfDirectionCost = 6f, SteerChangeCost = 0.3f;

    /// <summary>How much more the guess of what is left counts than the way made: a quick plan, not the shortest.</summary>
    private const float GuessWeight = 1.5f;

    /// <summary>Places it tries before it gives up.</summary>
    public int Limit { get; init; } = 150_000;

    private readonly BusOutline bus;
    private readonly YardObstacles obstacles;
    private readonly GroundBox trigger;
    private readonly float margin;
    private readonly float[] turns;
    private readonly float maxCurvature;
    private readonly AxlePose goal;
    private readonly Vector2 min;
    private readonly int width, height;
    private float[]? guess;

    private readonly List<Node> nodes = new();
    private readonly PriorityQueue<int, float> open = new();
    private readonly Dictionary<int, float> best = new();
    private readonly HashSet<int> closed = new();
    private bool started;

    private readonly record struct Node(AxlePose Pose, int Parent, float Cost, sbyte Direction, sbyte Turn);

    /// <summary>Places tried so far.</summary>
    public int Explored { get; private set; }

    /// <summary>True once the search has ended, with a way or without one.</summary>
    public bool Done { get; private set; }

    /// <summary>The way found (null while searching, or when there is none).</summary>
    public PlannedManoeuvre? Result { get; private set; }

    /// <summary>
    /// A search from <paramref name="from"/> into the level's bay for the bus <paramref name="outline"/> steering at most
    /// <paramref name="lockDegrees"/>, keeping its body <paramref name="margin"/> metres clear of everything.
    /// </summary>
    public ManoeuvrePlanner(LevelData level, BusOutline outline, float lockDegrees, float margin, AxlePose from)
    {
        bus = outline;
        obstacles = new YardObstacles(level);
        var bay = level.parking ?? throw new ArgumentException("the level has no bay", nameof(level));
        trigger = YardObstacles.Trigger(bay);
        this.margin = margin;
        maxCurvature = outline.Curvature(lockDegrees);
        turns = [-maxCurvature, -maxCurvature / 2f, 0f, maxCurvature / 2f, maxCurvature];
        // Lined up on the bay, the door on the middle of its trigger.
        goal = outline.At(trigger.Centre - GroundBox.Along(bay.pose.yaw) * outline.Design.FrontDoor.Z, bay.pose.yaw);

        var lo = Vector2.Min(from.Rear, goal.Rear);
        var hi = Vector2.Max(from.Rear, goal.Rear);
        foreach (var box in obstacles.Boxes)
        {
            lo = Vector2.Min(lo, box.Centre - new Vector2(box.Radius));
            hi = Vector2.Max(hi, box.Centre + new Vector2(box.Radius));
        }
        // Room to swing round the outermost things, on the training ground.
        lo = Vector2.Max(lo - new Vector2(10f), CityLayout.GroundMin);
        hi = Vector2.Min(hi + new Vector2(10f), CityLayout.GroundMax);
        min = lo;
        width = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / Cell));
        height = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / Cell));
        nodes.Add(new Node(from, -1, 0f, 0, 2));
        open.Enqueue(0, 0f);
    }

    /// <summary>The pose it plans to: lined up in the bay with the door on the middle of the trigger.</summary>
    public AxlePose Goal => goal;

    /// <summary>Tries up to <paramref name="budget"/> more places; true once the search is done.</summary>
    public bool Search(int budget)
    {
        if (Done) return true;
        if (!started)
        {
            started = true;
            guess = RearAxleDistances();
            // The guess's grid takes a call of its own.
            return false;
        }
        while (budget-- > 0)
        {
            if (!open.TryDequeue(out int index, out _) || Explored >= Limit) return Finish(null);
            var node = nodes[index];
            int key = Key(node.Pose, node.Direction);
            if (!closed.Add(key)) continue;
            Explored++;
            if (Arrived(node.Pose)) return Finish(Unwind(index, null));
            if (Shot(node) is { } shot) return Finish(Unwind(index, shot));
            Expand(index, node);
        }
        return false;
    }

    /// <summary>Searches to the end at once (the tests, and a bound of <see cref="Limit"/> places).</summary>
    public PlannedManoeuvre? SearchAll()
    {
        while (!Search(10_000)) { }
        return Result;
    }

    private bool Finish(PlannedManoeuvre? result)
    {
        Result = result;
        Done = true;
        return true;
    }

    private void Expand(int index, Node node)
    {
        for (sbyte direction = 1; direction >= -1; direction -= 2)
        {
            for (sbyte t = 0; t < turns.Length; t++)
            {
                float k = turns[t];
                var next = node.Pose.Moved(k, direction * Step);
                if (!Inside(next.Rear) || Hits(next) || Hits(node.Pose.Moved(k, direction * Step / 2f))) continue;
                int key = Key(next, direction);
                if (closed.Contains(key)) continue;
                float cost = node.Cost + Step * (direction < 0 ? BackwardsCost : 1f) + SteerChangeCost * Math.Abs(t - node.Turn)
                    + (node.Direction != 0 && node.Direction != direction ? ChangeOfDirectionCost : 0f);
                if (best.TryGetValue(key, out float known) && known <= cost) continue;
                best[key] = cost;
                nodes.Add(new Node(next, index, cost, direction, t));
                open.Enqueue(nodes.Count - 1, cost + GuessWeight * Guess(next));
            }
        }
    }

    private bool Hits(AxlePose p) => obstacles.Hits(bus.Body(p, margin));

    private bool Inside(Vector2 p) => p.X >= min.X && p.Y >= min.Y && p.X < min.X + width * Cell && p.Y < min.Y + height * Cell;

    private int Key(AxlePose p, int direction)
    {
        int x = Math.Clamp((int)((p.Rear.X - min.X) / Cell), 0, width - 1);
        int z = Math.Clamp((int)((p.Rear.Y - min.Y) / Cell), 0, height - 1);
        float yaw = ((p.Yaw % 360f) + 360f) % 360f;
        int h = Math.Clamp((int)(yaw / HeadingSlice), 0, Headings - 1);
        return (((h * height) + z) * width + x) * 2 + (direction < 0 ? 1 : 0);
    }

    /// <summary>Lined up on the bay (within a couple of degrees and a few centimetres) with the door in its trigger.</summary>
    private bool Arrived(AxlePose p)
    {
        var across = GroundBox.Across(goal.Yaw);
        return MathF.Abs(p.TurnTo(goal.Yaw)) < 2f && MathF.Abs(Vector2.Dot(p.Rear - goal.Rear, across)) < 0.1f
            && MathF.Abs(Vector2.Dot(bus.Door(p) - trigger.Centre, GroundBox.Along(goal.Yaw))) < trigger.Half.Y / 2f;
    }

    /// <summary>What is left at least: the rear axle's way round the obstacles, or the arc that turns it to the bay's heading.</summary>
    private float Guess(AxlePose p)
    {
        float turn = MathF.Abs(p.TurnTo(goal.Yaw)) * MathF.PI / 180f / maxCurvature;
        float round = Vector2.Distance(p.Rear, goal.Rear);
        if (guess != null)
        {
            int x = (int)((p.Rear.X - min.X) / Cell), z = (int)((p.Rear.Y - min.Y) / Cell);
            if (x >= 0 && z >= 0 && x < width && z < height)
            {
                float g = guess[z * width + x];
                round = float.IsPositiveInfinity(g) ? round + 50f : MathF.Max(round, g);
            }
        }
        return MathF.Max(turn, round);
    }

    /// <summary>
    /// Metres from every square to the goal's rear axle for a point that must stay half the bus's width from
    /// everything (the rear axle's middle has the body at least that far round it), by a flood out from the goal.
    /// </summary>
    private float[] RearAxleDistances()
    {
        var blocked = new bool[width * height];
        float reach = bus.Design.HalfWidth;
        foreach (var box in obstacles.Boxes)
        {
            float r = box.Radius + reach;
            int x0 = Math.Max(0, (int)((box.Centre.X - r - min.X) / Cell)), x1 = Math.Min(width - 1, (int)((box.Centre.X + r - min.X) / Cell));
            int z0 = Math.Max(0, (int)((box.Centre.Y - r - min.Y) / Cell)), z1 = Math.Min(height - 1, (int)((box.Centre.Y + r - min.Y) / Cell));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (box.DistanceTo(min + new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell)) < reach) blocked[z * width + x] = true;
        }
        var distance = new float[width * height];
        Array.Fill(distance, float.PositiveInfinity);
        int gx = Math.Clamp((int)((goal.Rear.X - min.X) / Cell), 0, width - 1), gz = Math.Clamp((int)((goal.Rear.Y - min.Y) / Cell), 0, height - 1);
        int start = gz * width + gx;
        distance[start] = 0f;
        blocked[start] = false;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out int cell, out float d))
        {
            if (d > distance[cell]) continue;
            int cx = cell % width, cz = cell / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= width || nz >= height) continue;
                    int n = nz * width + nx;
                    if (blocked[n]) continue;
                    float nd = d + (dx != 0 && dz != 0 ? 1.4142135f : 1f) * Cell;
                    if (nd >= distance[n]) continue;
                    distance[n] = nd;
                    queue.Enqueue(n, nd);
                }
        }
        return distance;
    }

    /// <summary>
    /// The one arc and straight, driven the way the bus last moved, that end on the goal: the arc turns the bus
    /// to the bay's heading and brings the rear axle onto the bay's line, the straight runs along the line to the
    /// mark. Null when no such pair fits the lock, goes the same way throughout and is clear.
    /// </summary>
    private List<(AxlePose Pose, sbyte Direction)>? Shot(Node node)
    {
        if (node.Direction == 0) return ShotFrom(node.Pose, 1) ?? ShotFrom(node.Pose, -1);
        return ShotFrom(node.Pose, node.Direction);
    }

    private List<(AxlePose, sbyte)>? ShotFrom(AxlePose p, sbyte direction)
    {
        var along = GroundBox.Along(goal.Yaw);
        var across = GroundBox.Across(goal.Yaw);
        float turn = p.TurnTo(goal.Yaw) * MathF.PI / 180f;
        float off = Vector2.Dot(p.Rear - goal.Rear, across);
        float arc = 0f, k = 0f;
        if (MathF.Abs(turn) < 1e-3f)
        {
            if (MathF.Abs(off) > 0.05f) return null;
        }
        else
        {
            // The arc's chord is 2 s / turn · sin(turn / 2) along the mean heading; it must cancel the offset.
            float side = Vector2.Dot(GroundBox.Along(p.Yaw + p.TurnTo(goal.Yaw) / 2f), across);
            if (MathF.Abs(side) < 1e-3f) return null;
            arc = -off * turn / (2f * MathF.Sin(turn / 2f) * side);
            if (MathF.Sign(arc) != direction) return null;
            k = turn / arc;
            if (MathF.Abs(k) > maxCurvature) return null;
        }
        var end = p.Moved(k, arc);
        float straight = Vector2.Dot(goal.Rear - end.Rear, along);
        // The last metres are straight, so the bus is lined up before it stops, and go on the same way.
        if (straight * direction < 2f) return null;
        var way = new List<(AxlePose, sbyte)>();
        const float Sample = 0.5f;
        int arcSteps = (int)MathF.Ceiling(MathF.Abs(arc) / Sample);
        for (int i = 1; i <= arcSteps; i++)
        {
            var q = p.Moved(k, arc * i / arcSteps);
            if (Hits(q)) return null;
            if (i % 2 == 0 || i == arcSteps) way.Add((q, direction));
        }
        int lineSteps = (int)MathF.Ceiling(MathF.Abs(straight) / Sample);
        for (int i = 1; i <= lineSteps; i++)
        {
            var q = end.Moved(0f, straight * i / lineSteps);
            if (Hits(q)) return null;
            if (i % 2 == 0 || i == lineSteps) way.Add((q, direction));
        }
        return way;
    }

    private PlannedManoeuvre Unwind(int index, List<(AxlePose Pose, sbyte Direction)>? shot)
    {
        var chain = new List<(AxlePose Pose, sbyte Direction)>();
        for (int i = index; i >= 0; i = nodes[i].Parent) chain.Add((nodes[i].Pose, nodes[i].Direction));
        chain.Reverse();
        if (shot != null) chain.AddRange(shot);
        return new PlannedManoeuvre(chain);
    }
}
