using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;

namespace CityBus.Tests.Content;

/// <summary>
/// Every place a bus can reach from a level's start driving forwards only, searched on a lattice of short arcs
/// (straight, half and full lock either way) whose rear axle turns as tightly as the bus's full lock allows: a
/// tighter bus than the real one, so what it cannot reach, the real one cannot either. A place counts when the
/// whole body is clear of the level's "Fail" things (cones, barriers, kerbs, parked buses); it is the goal when
/// the front door's stop sensor stands in the bay's trigger.
/// </summary>
internal sealed class ForwardOnlySearch(LevelData level, BusDesign bus)
{
    private readonly record struct Box(Vector2 Centre, float Yaw, Vector2 Half);

    private const float Step = 1f, Cell = 0.5f;
    private const int Headings = 72;

    public int Explored { get; private set; }

    /// <summary>Where the bus's middle stood, and its yaw, when the search reached the bay.</summary>
    public (Vector2 Middle, float Yaw) Found { get; private set; }

    /// <summary>True when some forward-only drive brings the door into the bay; false when every reachable place was tried.</summary>
    public bool ReachesTheBay(float lockDegrees, int limit = 1_500_000)
    {
        var obstacles = Obstacles();
        var bay = level.parking!;
        var trigger = new Box(Ground(bay.pose.Position + bay.pose.Forward * (bay.length / 2 - 4f)), bay.pose.yaw, new Vector2(bay.width / 2, LevelBuilder.ParkingTriggerDepth / 2));
        float wheelbase = bus.Axles[0] - RearAxle();
        float curvature = MathF.Tan(lockDegrees * MathF.PI / 180f) / wheelbase;
        float[] turns = [-curvature, -curvature / 2, 0f, curvature / 2, curvature];

        var start = level.start;
        var seen = new HashSet<(int, int, int)>();
        var open = new Queue<(Vector2 Rear, float Yaw)>();
        var first = (Ground(start.Position) + Along(start.yaw) * RearAxle(), start.yaw);
        open.Enqueue(first);
        seen.Add(Key(first.Item1, first.Item2));
        while (open.Count > 0)
        {
            if (++Explored > limit) throw new InvalidOperationException($"more than {limit} places reachable; the search proves nothing");
            var (rear, yaw) = open.Dequeue();
            if (Inside(trigger, Door(rear, yaw)))
            {
                Found = (rear - Along(yaw) * RearAxle(), yaw);
                return true;
            }
            foreach (float k in turns)
            {
                var (r, y) = Arc(rear, yaw, k, Step);
                if (!seen.Add(Key(r, y)) || Hits(obstacles, r, y, k)) continue;
                open.Enqueue((r, y));
            }
        }
        return false;
    }

    private float RearAxle() => bus.Axles.Length > 2 ? (bus.Axles[1] + bus.Axles[2]) / 2 : bus.Axles[1];

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private static Vector2 Along(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180f), MathF.Cos(yaw * MathF.PI / 180f));

    private static Vector2 Across(float yaw) { var f = Along(yaw); return new Vector2(f.Y, -f.X); }

    private static (int, int, int) Key(Vector2 p, float yaw) =>
        ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor((((yaw % 360f) + 360f) % 360f) / (360f / Headings)));

    /// <summary>The rear axle's move along an arc of signed curvature (positive turns right, yaw growing).</summary>
    private static (Vector2, float) Arc(Vector2 rear, float yaw, float k, float s)
    {
        if (MathF.Abs(k) < 1e-6f) return (rear + Along(yaw) * s, yaw);
        float turn = k * s * 180f / MathF.PI;
        float mid = yaw + turn / 2;
        float chord = 2f / k * MathF.Sin(k * s / 2);
        return (rear + Along(mid) * chord, yaw + turn);
    }

    private Vector2 Door(Vector2 rear, float yaw)
    {
        var centre = rear - Along(yaw) * RearAxle();
        return centre + Along(yaw) * bus.FrontDoor.Z + Across(yaw) * (bus.HalfWidth - 0.6f);
    }

    // The body is tested at the end of the arc and half way along it, so a step cannot jump a cone.
    private bool Hits(List<Box> obstacles, Vector2 rear, float yaw, float k)
    {
        var (halfRear, halfYaw) = Arc(rear, yaw, -k, -Step / 2);
        _ = halfRear;
        return HitsAt(obstacles, rear, yaw) || HitsAt(obstacles, halfRear, halfYaw);
    }

    private bool HitsAt(List<Box> obstacles, Vector2 rear, float yaw)
    {
        var body = new Box(rear - Along(yaw) * RearAxle(), yaw, new Vector2(bus.HalfWidth + 0.02f, bus.Length / 2 + 0.02f));
        foreach (var o in obstacles)
            if (Overlap(body, o)) return true;
        return false;
    }

    private List<Box> Obstacles()
    {
        var list = new List<Box>();
        foreach (var c in level.cones) list.Add(new Box(new Vector2(c[0], c[1]), 0f, new Vector2(0.225f)));
        foreach (var b in level.barriers) list.Add(new Box(Ground(b.pose.Position), b.pose.yaw, new Vector2(b.length / 2, 0.25f)));
        foreach (var f in level.failZones) list.Add(new Box(Ground(f.pose.Position), f.pose.yaw, new Vector2(f.Size.X / 2, f.Size.Z / 2)));
        foreach (var p in level.parkedBuses)
        {
            var d = BusDesign.All[p.bus];
            list.Add(new Box(Ground(p.pose.Position), p.pose.yaw, new Vector2(d.HalfWidth, d.Length / 2)));
        }
        return list;
    }

    private static bool Inside(Box b, Vector2 p)
    {
        var d = p - b.Centre;
        return MathF.Abs(Vector2.Dot(d, Across(b.Yaw))) <= b.Half.X && MathF.Abs(Vector2.Dot(d, Along(b.Yaw))) <= b.Half.Y;
    }

    // Separating axes of two rectangles: their four edge directions.
    private static bool Overlap(Box a, Box b)
    {
        if (Vector2.DistanceSquared(a.Centre, b.Centre) > (a.Half.Length() + b.Half.Length()) * (a.Half.Length() + b.Half.Length())) return false;
        Span<Vector2> axes = [Across(a.Yaw), Along(a.Yaw), Across(b.Yaw), Along(b.Yaw)];
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(Across(a.Yaw), axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(Along(a.Yaw), axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(Across(b.Yaw), axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(Along(b.Yaw), axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }
}
