using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Levels;

namespace CityBus.Game.Content.Guidance;

/// <summary>What the driver does next along the route.</summary>
public enum ManoeuvreKind { Left, Right, Stop, Park }

/// <summary>One manoeuvre of a route: its kind and where it is, in metres along the route and on the ground.</summary>
public readonly record struct Manoeuvre(ManoeuvreKind Kind, float At, Vector3 Point, float TurnDegrees);

/// <summary>
/// A level's route read as a driver reads it: its turns (a bend of consecutive corner points that adds up
/// to a real change of direction), its stops and bay in the order they are served, and where along the
/// route a point on the ground lies. Bends of its reversing legs are not turns: nobody indicates backing
/// into a bay.
/// </summary>
public sealed class RoutePlan
{
    /// <summary>Least change of direction that counts as a turn, degrees; gentler bends are just the road.</summary>
    public const float LeastTurn = 35f;

    /// <summary>Corner points closer than this belong to the same turn, metres.</summary>
    public const float CornerSpan = 14f;

    private readonly Vector3[] points;
    private readonly float[] along;
    private readonly bool[] reversed;

    /// <summary>Metres of the route driven backwards (its reversing legs).</summary>
    public float ReversedLength { get; }

    /// <summary>How many times the route sets off backwards (each a stop and a change into reverse).</summary>
    public int ReversingLegs { get; }

    public IReadOnlyList<Manoeuvre> Turns { get; }

    /// <summary>The stops, then the bay, in the order the level serves them (the order of its stop zones).</summary>
    public IReadOnlyList<Manoeuvre> Targets { get; }

    public float Length => along.Length > 0 ? along[^1] : 0f;

    public RoutePlan(LevelData level)
    {
        int n = level.route.Count;
        points = new Vector3[n];
        along = new float[n];
        reversed = new bool[Math.Max(n - 1, 0)];
        for (int i = 0; i < n; i++)
        {
            points[i] = level.RoutePoint(i);
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
        for (int i = 0; i < reversed.Length; i++)
        {
            reversed[i] = level.reverseFrom.Contains(i);
            if (!reversed[i]) continue;
            ReversedLength += along[i + 1] - along[i];
            if (i == 0 || !reversed[i - 1]) ReversingLegs++;
        }
        Turns = FindTurns();
        var targets = new List<Manoeuvre>();
        foreach (var stop in level.stops) targets.Add(new Manoeuvre(ManoeuvreKind.Stop, Project(stop.pose.Position), stop.pose.Position, 0f));
        if (level.parking is { } bay) targets.Add(new Manoeuvre(ManoeuvreKind.Park, Project(bay.pose.Position), bay.pose.Position, 0f));
        Targets = targets;
    }

    /// <summary>
    /// Metres along the route of the point nearest <paramref name="p"/>, searching from the segment of the
    /// last call onwards (<paramref name="segment"/> keeps it), so a route that passes a place twice is followed in order.
    /// </summary>
    public float Locate(Vector3 p, ref int segment)
    {
        if (points.Length < 2) return 0f;
        segment = Math.Clamp(segment, 0, points.Length - 2);
        while (segment < points.Length - 2 && Along(segment, p) >= 1f) segment++;
        float t = Maths.Clamp01(Along(segment, p));
        return along[segment] + t * (along[segment + 1] - along[segment]);
    }

    /// <summary>The first turn not passed by more than <paramref name="behind"/> metres at <paramref name="at"/>; null when none is left.</summary>
    public Manoeuvre? NextTurn(float at, float behind = 0f)
    {
        for (int i = 0; i < Turns.Count; i++)
            if (Turns[i].At > at - behind) return Turns[i];
        return null;
    }

    /// <summary>The route's point <paramref name="metres"/> along it, held at its ends.</summary>
    public Vector3 PointAt(float metres)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (metres <= 0f || points.Length == 1) return points[0];
        int i = Array.BinarySearch(along, metres);
        if (i >= 0) return points[i];
        i = ~i;
        if (i >= points.Length) return points[^1];
        float l = along[i] - along[i - 1];
        return Vector3.Lerp(points[i - 1], points[i], l > 1e-4f ? (metres - along[i - 1]) / l : 1f);
    }

    private float Along(int i, Vector3 p)
    {
        var a = points[i];
        var ab = points[i + 1] - a;
        ab.Y = 0;
        return Vector3.Dot(new Vector3(p.X - a.X, 0, p.Z - a.Z), ab) / MathF.Max(ab.LengthSquared(), 1e-4f);
    }

    /// <summary>Metres along the route of the route point nearest <paramref name="p"/>, over the whole route.</summary>
    private float Project(Vector3 p)
    {
        float best = float.MaxValue, at = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            float t = Maths.Clamp01(Along(i, p));
            var q = Vector3.Lerp(points[i], points[i + 1], t);
            float d = Vector3.DistanceSquared(new Vector3(q.X, 0, q.Z), new Vector3(p.X, 0, p.Z));
            if (d < best) { best = d; at = along[i] + t * (along[i + 1] - along[i]); }
        }
        return at;
    }

    private List<Manoeuvre> FindTurns()
    {
        var turns = new List<Manoeuvre>();
        int i = 1;
        while (i < points.Length - 1)
        {
            float turn = Bend(i);
            if (MathF.Abs(turn) < 1f || reversed[i - 1] || reversed[i]) { i++; continue; }
            // A rounded corner is several points bending the same way close together: add them up.
            int first = i, last = i;
            while (last + 1 < points.Length - 1 && along[last + 1] - along[last] < CornerSpan)
            {
                float next = Bend(last + 1);
                if (MathF.Abs(next) < 1f || MathF.Sign(next) != MathF.Sign(turn) || reversed[last + 1]) break;
                turn += next;
                last++;
            }
            if (MathF.Abs(turn) >= LeastTurn)
            {
                float at = (along[first] + along[last]) / 2f;
                int mid = (first + last) / 2;
                turns.Add(new Manoeuvre(turn < 0 ? ManoeuvreKind.Left : ManoeuvreKind.Right, at, points[mid], turn));
            }
            i = last + 1;
        }
        return turns;
    }

    /// <summary>Signed change of direction at route point <paramref name="i"/>, degrees: positive to the right.</summary>
    private float Bend(int i)
    {
        var a = points[i] - points[i - 1];
        var b = points[i + 1] - points[i];
        a.Y = 0;
        b.Y = 0;
        if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) return 0f;
        return Vectors.SignedAngle(a, b, Vectors.Up);
    }
}
