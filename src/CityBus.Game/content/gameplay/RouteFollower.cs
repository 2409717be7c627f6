namespace CityBus.Game.Content;

/// <summary>
/// A driver's view of a level's route: which segment the bus is on, the point a given distance ahead along
/// the route, how sharply it bends further on, and how far the next stop's mark still lies ahead.
/// </summary>
public sealed class RouteFollower(LevelData level)
{
    /// <summary>How far behind its mark a stop zone reaches, metres: past that the bus has left it.</summary>
    public const float StopZoneDepth = 3f;

    /// <summary>How far to the side of the bus a zone may lie and still be the one it is stopping at, metres.</summary>
    public const float StopZoneReach = 8f;

    private int segment;

    public int Segment => segment;

    private Vector3 Point(int i) => level.RoutePoint(Math.Clamp(i, 0, level.route.Count - 1));

    /// <summary>Moves on to the next route segment once the bus has passed the end of the current one.</summary>
    public void Advance(Vector3 pos)
    {
        while (segment < level.route.Count - 2)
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
        for (int i = segment; i < level.route.Count - 1; i++)
        {
            var p = Point(i);
            var q = Point(i + 1);
            float l = Vector3.Distance(p, q);
            if (left <= l) return Vector3.Lerp(p, q, left / MathF.Max(l, 1e-3f));
            left -= l;
        }
        // Past the last point the line carries straight on.
        var end = Point(level.route.Count - 1);
        var dir = Vector3.Normalize(end - Point(level.route.Count - 2));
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
