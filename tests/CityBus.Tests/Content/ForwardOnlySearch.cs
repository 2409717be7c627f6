using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;

namespace CityBus.Tests.Content;

/// <summary>
/// Every place a bus can reach from a level's start driving forwards only, searched on a lattice of short arcs
/// (straight, half and full lock either way) whose rear axle turns as tightly as the bus's full lock allows: a
/// tighter bus than the real one, so what it cannot reach, the real one cannot either. A place counts when the
/// whole body is clear of the level's "Fail" things (cones, barriers, kerbs, parked buses); it is the goal when
/// the front door's stop sensor stands in the bay's trigger. The geometry is the autopilot's planner's.
/// </summary>
internal sealed class ForwardOnlySearch(LevelData level, BusDesign bus)
{
    private const float Step = 1f, Cell = 0.5f;
    private const int Headings = 72;

    private readonly BusOutline outline = new(bus);

    public int Explored { get; private set; }

    /// <summary>Where the bus's middle stood, and its yaw, when the search reached the bay.</summary>
    public (Vector2 Middle, float Yaw) Found { get; private set; }

    /// <summary>True when some forward-only drive brings the door into the bay; false when every reachable place was tried.</summary>
    public bool ReachesTheBay(float lockDegrees, int limit = 1_500_000)
    {
        var obstacles = new YardObstacles(level);
        var trigger = YardObstacles.Trigger(level.parking!);
        float curvature = outline.Curvature(lockDegrees);
        float[] turns = [-curvature, -curvature / 2, 0f, curvature / 2, curvature];

        var seen = new HashSet<(int, int, int)>();
        var open = new Queue<AxlePose>();
        var first = outline.At(YardObstacles.Ground(level.start.Position), level.start.yaw);
        open.Enqueue(first);
        seen.Add(Key(first));
        while (open.Count > 0)
        {
            if (++Explored > limit) throw new InvalidOperationException($"more than {limit} places reachable; the search proves nothing");
            var pose = open.Dequeue();
            if (trigger.Contains(outline.Door(pose)))
            {
                Found = (outline.Middle(pose), pose.Yaw);
                return true;
            }
            foreach (float k in turns)
            {
                // The body is tested at the end of the arc and half way along it, so a step cannot jump a cone.
                var next = pose.Moved(k, Step);
                if (!seen.Add(Key(next)) || Hits(obstacles, next) || Hits(obstacles, pose.Moved(k, Step / 2))) continue;
                open.Enqueue(next);
            }
        }
        return false;
    }

    private bool Hits(YardObstacles obstacles, AxlePose p) => obstacles.Hits(outline.Body(p, 0.02f));

    private static (int, int, int) Key(AxlePose p) =>
        ((int)MathF.Floor(p.Rear.X / Cell), (int)MathF.Floor(p.Rear.Y / Cell), (int)MathF.Floor((((p.Yaw % 360f) + 360f) % 360f) / (360f / Headings)));
}
