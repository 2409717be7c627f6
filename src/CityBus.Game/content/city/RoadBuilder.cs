using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.City;

/// <summary>
/// The carriageways: street segments between crossings, crossing squares, the roundabout, the access
/// road to the training ground, and their paint (centre dashes, edge lines, stop lines, zebra crossings).
/// </summary>
public static class RoadBuilder
{
    private const float PaintY = CityLayout.RoadY + 0.012f;
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Yellow = new(0.98f, 0.78f, 0.15f);

    public static void Build(ModelBuilder model, WorldMaterials m)
    {
        var asphalt = model[m.Asphalt];
        var paint = model[m.Paint];
        asphalt.Color = Color.White;
        var lines = CityLayout.Lines;
        float h = CityLayout.RoadHalf;

        foreach (float x in lines)
            foreach (float z in lines)
            {
                if (CityLayout.IsRoundabout(x, z)) continue;
                Surface(asphalt, new Vector2(x - h, z - h), new Vector2(x + h, z + h));
            }

        for (int i = 0; i < lines.Length; i++)
        {
            for (int k = 0; k + 1 < lines.Length; k++)
            {
                // North-south street at x = lines[i] between crossings k and k+1, and the east-west one likewise.
                Segment(asphalt, paint, new Vector2(lines[i], lines[k]), new Vector2(lines[i], lines[k + 1]));
                Segment(asphalt, paint, new Vector2(lines[k], lines[i]), new Vector2(lines[k + 1], lines[i]));
            }
        }

        Roundabout(asphalt, paint);

        // The access road: east from the district's edge to the gate of the training ground.
        var from = new Vector2(lines[^1], CityLayout.AccessRoadZ);
        var to = new Vector2(CityLayout.GroundMin.X + 2f, CityLayout.AccessRoadZ);
        Segment(asphalt, paint, from, to, zebraAtEnd: false);
    }

    private static void Surface(MeshBuilder b, Vector2 min, Vector2 max, float y = CityLayout.RoadY)
    {
        b.Quad(new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y),
            (max - min) * 0.125f);
    }

    /// <summary>One street between two crossing centres (along x or along z).</summary>
    private static void Segment(MeshBuilder asphalt, MeshBuilder paint, Vector2 a, Vector2 b, bool zebraAtEnd = true)
    {
        float h = CityLayout.RoadHalf;
        var dir = Vector2.Normalize(b - a);
        float length = Vector2.Distance(a, b);
        float startGap = CityLayout.IsRoundabout(a.X, a.Y) ? CityLayout.RoundaboutOuter - 2f : h;
        float endGap = CityLayout.IsRoundabout(b.X, b.Y) ? CityLayout.RoundaboutOuter - 2f : zebraAtEnd ? h : 0f;
        var side = new Vector2(dir.Y, -dir.X); // to the right of the direction of travel a → b (traffic keeps right)
        var s = a + dir * startGap;
        var e = a + dir * (length - endGap);
        Vector3 P(Vector2 p, float offset, float y) => new(p.X + side.X * offset, y, p.Y + side.Y * offset);

        asphalt.QuadFacing(P(s, h, CityLayout.RoadY), P(e, h, CityLayout.RoadY), P(e, -h, CityLayout.RoadY), P(s, -h, CityLayout.RoadY), Vectors.Up,
            new Vector2(2 * h, Vector2.Distance(s, e)) * 0.125f);

        // Paint keeps clear of the crossings: zebras and stop lines take the last metres.
        float markStart = startGap + (CityLayout.IsRoundabout(a.X, a.Y) ? 3f : 6f);
        float markEnd = length - endGap - (CityLayout.IsRoundabout(b.X, b.Y) ? 3f : zebraAtEnd ? 6f : 0f);
        paint.Color = White;
        for (float t = markStart; t + 3f <= markEnd; t += 6f)
            Line(paint, P(a + dir * t, 0, PaintY), P(a + dir * (t + 3f), 0, PaintY), 0.15f);
        paint.Color = White;
        Line(paint, P(a + dir * markStart, h - 0.3f, PaintY), P(a + dir * markEnd, h - 0.3f, PaintY), 0.15f);
        Line(paint, P(a + dir * markStart, -h + 0.3f, PaintY), P(a + dir * markEnd, -h + 0.3f, PaintY), 0.15f);

        if (!CityLayout.IsRoundabout(a.X, a.Y)) Zebra(paint, a + dir * startGap, dir, side);
        if (zebraAtEnd && !CityLayout.IsRoundabout(b.X, b.Y)) Zebra(paint, b - dir * endGap, -dir, -side);

        // Stop (or give-way) lines across the lane that arrives at each end, before the zebra.
        if (zebraAtEnd)
        {
            var stop = b - dir * (endGap + 4.2f);
            bool roundabout = CityLayout.IsRoundabout(b.X, b.Y);
            if (roundabout) stop = b - dir * (endGap + 0.6f);
            GiveWay(paint, stop, side, 0.1f, h - 0.1f, dashed: roundabout);
        }
        var back = a + dir * (startGap + (CityLayout.IsRoundabout(a.X, a.Y) ? 0.6f : 4.2f));
        GiveWay(paint, back, side, -h + 0.1f, -0.1f, dashed: CityLayout.IsRoundabout(a.X, a.Y));
    }

    private static void GiveWay(MeshBuilder paint, Vector2 at, Vector2 side, float from, float to, bool dashed)
    {
        paint.Color = White;
        Vector3 P(float o) => new(at.X + side.X * o, PaintY, at.Y + side.Y * o);
        if (!dashed)
        {
            Line(paint, P(from), P(to), 0.4f);
            return;
        }
        float step = (to - from) / 7f;
        for (int i = 0; i < 7; i += 2) Line(paint, P(from + step * i), P(from + step * (i + 1)), 0.3f);
    }

    /// <summary>Zebra stripes across the whole carriageway, starting at the crossing's edge and running 3 m back.</summary>
    private static void Zebra(MeshBuilder paint, Vector2 edge, Vector2 dir, Vector2 side)
    {
        paint.Color = White;
        float h = CityLayout.RoadHalf;
        var a = edge + dir * 0.6f;
        var b = edge + dir * 3.4f;
        for (float o = -h + 0.5f; o < h - 0.3f; o += 1.0f)
        {
            var p = new Vector3(a.X + side.X * (o + 0.25f), PaintY, a.Y + side.Y * (o + 0.25f));
            var q = new Vector3(b.X + side.X * (o + 0.25f), PaintY, b.Y + side.Y * (o + 0.25f));
            Line(paint, p, q, 0.5f);
        }
    }

    private static void Line(MeshBuilder paint, Vector3 from, Vector3 to, float width)
    {
        Span<Vector3> pts = stackalloc Vector3[] { from, to };
        paint.Strip(pts, width);
    }

    private static void Roundabout(MeshBuilder asphalt, MeshBuilder paint)
    {
        var c = new Vector3(CityLayout.Roundabout.X, CityLayout.RoadY + 0.004f, CityLayout.Roundabout.Y);
        asphalt.Ring(c, Vectors.Up, CityLayout.RoundaboutIsland - 0.2f, CityLayout.RoundaboutOuter + 0.3f, 48);
        paint.Color = White;
        var p = c + new Vector3(0, 0.01f, 0);
        paint.Ring(p, Vectors.Up, CityLayout.RoundaboutOuter - 0.45f, CityLayout.RoundaboutOuter - 0.3f, 48);
        paint.Color = Yellow;
        paint.Ring(p, Vectors.Up, CityLayout.RoundaboutIsland + 0.2f, CityLayout.RoundaboutIsland + 0.4f, 40);
    }
}
