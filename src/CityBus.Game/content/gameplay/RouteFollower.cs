using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// A driver's view of a level's route: which segment the bus is on, the point a given distance ahead along
/// the route, how sharply it bends further on, and how far the next stop's mark still lies ahead. A route
/// with reversing legs (<see cref="LevelData.reverseFrom"/>) is driven in runs: the points ahead never reach
/// past the end of the run the bus is on, where it stops and changes direction. A planned manoeuvre is
/// followed the same way, from its own points and directions.
/// </summary>
public sealed class RouteFollower
{
    private readonly Vector3[] points;
    private readonly bool[] backwards;
    // Worked out once: the drivers ask for points ahead many times a frame, and each ask walked the route
    // from the bus's segment to the end of its run and measured every segment on the way.
    private readonly int[] runEnds;
    private readonly float[] lengths;

    public RouteFollower(LevelData level)
    {
        points = new Vector3[level.route.Count];
        for (int i = 0; i < points.Length; i++) points[i] = level.RoutePoint(i);
        backwards = new bool[points.Length];
        foreach (int i in level.reverseFrom)
            if (i >= 0 && i < backwards.Length) backwards[i] = true;
        (runEnds, lengths) = Measure();
    }

    /// <summary>Follows <paramref name="points"/>, the move from point i to i + 1 backwards where <paramref name="backwardMoves"/> says so.</summary>
    public RouteFollower(Vector3[] points, bool[] backwardMoves)
    {
        this.points = points;
        backwards = new bool[points.Length];
        Array.Copy(backwardMoves, backwards, Math.Min(backwardMoves.Length, backwards.Length));
        (runEnds, lengths) = Measure();
    }

    // For each segment the last point of its run, and the length of each segment.
    private (int[] RunEnds, float[] Lengths) Measure()
    {
        var ends = new int[Math.Max(points.Length, 1)];
        for (int s = 0; s < ends.Length; s++) ends[s] = RunEndFrom(s);
        var measured = new float[Math.Max(points.Length, 1)];
        for (int i = 0; i < measured.Length; i++) measured[i] = Vector3.Distance(Point(i), Point(i + 1));
        return (ends, measured);
    }

    // The length of segment i as Vector3.Distance(Point(i), Point(i + 1)) gives it, for i the route's segments and a step past.
    private float Length(int i) => i >= 0 && i < lengths.Length ? lengths[i] : Vector3.Distance(Point(i), Point(i + 1));

    /// <summary>Points of the route.</summary>
    public int Count => points.Length;

    /// <summary>How far behind its mark a stop zone reaches, metres: past that the bus has left it.</summary>
    public const float StopZoneDepth = 3f;

    /// <summary>How far to the side of the bus a zone may lie and still be the one it is stopping at, metres.</summary>
    public const float StopZoneReach = 8f;

    private int segment;

    public int Segment => segment;

    /// <summary>The bus goes backwards along the segment it is on.</summary>
    public bool Reversing => IsReversed(segment);

    /// <summary>The route's segment <paramref name="i"/> (from point i to i + 1) is driven backwards.</summary>
    public bool IsReversed(int i) => i >= 0 && i < backwards.Length && backwards[i];

    /// <summary>Index of the last point of the run the bus is on: where the route ends or the direction changes.</summary>
    public int RunEnd => segment >= 0 && segment < runEnds.Length ? runEnds[segment] : RunEndFrom(segment);

    private int RunEndFrom(int s)
    {
        int end = s + 1;
        while (end < points.Length - 1 && IsReversed(end) == IsReversed(s)) end++;
        return end;
    }

    /// <summary>The run the bus is on ends in a change of direction (not at the route's end).</summary>
    public bool RunEndsInTurnBack => RunEnd < points.Length - 1;

    /// <summary>Goes on to the first segment of the next run (the bus has stopped at the end of its run).</summary>
    public void StartNextRun() => segment = Math.Min(RunEnd, points.Length - 2);

    /// <summary>Metres along the route from the bus's place on its segment to the end of its run.</summary>
    public float ToRunEnd(Vector3 pos)
    {
        var a = Point(segment);
        var b = Point(segment + 1);
        var ab = b - a;
        float len = MathF.Max(ab.Length(), 1e-3f);
        float t = Vector3.Dot(new Vector3(pos.X - a.X, 0, pos.Z - a.Z), ab) / (len * len);
        float left = (1f - t) * len;
        int end = RunEnd;
        for (int i = segment + 1; i < end; i++) left += Length(i);
        return left;
    }

    private Vector3 Point(int i) => points[Math.Clamp(i, 0, points.Length - 1)];

    /// <summary>Moves on to the next route segment once the bus has passed the end of the current one (within its run).</summary>
    public void Advance(Vector3 pos)
    {
        while (segment < RunEnd - 1)
        {
            var a = Point(segment);
            var b = Point(segment + 1);
            var ab = b - a;
            ab.Y = 0;
            float t = Vector3.Dot(new Vector3(pos.X - a.X, 0, pos.Z - a.Z), ab) / MathF.Max(ab.LengthSquared(), 1e-4f);
            if (t < 1f) break;
            segment++;
        }
    }

    /// <summary>The route point <paramref name="ahead"/> metres along the route from the bus's place on its segment.</summary>
    public Vector3 PointAhead(Vector3 pos, float ahead)
    {
        var a = Point(segment);
        var b = Point(segment + 1);
        var ab = b - a;
        float len = MathF.Max(ab.Length(), 1e-3f);
        float t = Maths.Clamp01(Vector3.Dot(new Vector3(pos.X - a.X, 0, pos.Z - a.Z), ab) / (len * len));
        float left = ahead + t * len;
        int last = RunEnd;
        for (int i = segment; i < last; i++)
        {
            float l = Length(i);
            if (left <= l) return Vector3.Lerp(Point(i), Point(i + 1), left / MathF.Max(l, 1e-3f));
            left -= l;
        }
        // Past the run's last point the line carries straight on.
        var end = Point(last);
        var dir = Vector3.Normalize(end - Point(last - 1));
        return end + dir * left;
    }

    /// <summary>The largest change of direction along the next <paramref name="within"/> metres of route, degrees.</summary>
    public float BendAhead(Vector3 pos, float within)
    {
        var start = PointAhead(pos, 0f);
        var dir = Vector3.Normalize(PointAhead(pos, 3f) - start);
        float worst = 0f;
        for (float s = 6f; s <= within; s += 4f)
        {
            var d = PointAhead(pos, s + 3f) - PointAhead(pos, s);
            if (d.LengthSquared() < 1e-4f) continue;
            worst = MathF.Max(worst, Vectors.Angle(dir, Vector3.Normalize(d)));
        }
        return worst;
    }

    /// <summary>
    /// Metres the door (at <paramref name="from"/>) still has to go to the zone's mark (in a bay, the middle of
    /// its trigger); false when the bus has left the zone behind or the zone lies far to one side of it (the
    /// route may pass level with a bay across the yard).
    /// </summary>
    public static bool DistanceToMark(SceneObject zone, Vector3 from, out float d)
    {
        var aim = StopGeometry.Mark(zone);
        d = Vector3.Dot(aim - from, zone.Transform.Forward);
        float across = MathF.Abs(Vector3.Dot(aim - from, zone.Transform.Right));
        return d > -StopZoneDepth && across < StopZoneReach;
    }
}
