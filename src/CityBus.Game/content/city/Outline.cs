using CityBus.Engine.UI;

namespace CityBus.Game.Content.City;

/// <summary>Outlines of sidewalk slabs in x-z: rectangles with rounded corners, and the bite the roundabout takes out of a corner.</summary>
public static class Outline
{
    /// <summary>
    /// The rectangle's outline going SW → SE → NE → NW, each corner rounded by <paramref name="radius"/>,
    /// or cut by the roundabout's circle where the corner lies within it.
    /// </summary>
    public static Vector2[] Block(Vector2 min, Vector2 max, float radius, int arcSteps = 4)
    {
        var points = new List<Vector2>();
        (float sx, float sz)[] corners = { (-1, -1), (1, -1), (1, 1), (-1, 1) };
        float[] startAngle = { 180f, 270f, 0f, 90f };
        for (int k = 0; k < 4; k++)
        {
            var (sx, sz) = corners[k];
            var corner = new Vector2(sx < 0 ? min.X : max.X, sz < 0 ? min.Y : max.Y);
            var ring = CityLayout.Roundabout;
            float bite = CityLayout.RoundaboutOuter;
            if (Vector2.Distance(corner, ring) < bite)
            {
                AddBite(points, corner, k, sx, sz, ring, bite);
                continue;
            }
            var centre = corner - new Vector2(sx * radius, sz * radius);
            for (int i = 0; i <= arcSteps; i++)
            {
                float a = (startAngle[k] + 90f * i / arcSteps) * MathF.PI / 180f;
                points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        return points.ToArray();
    }

    private static void AddBite(List<Vector2> points, Vector2 corner, int k, float sx, float sz, Vector2 c, float r)
    {
        // The edge arriving at corner k is vertical for SW and NE, horizontal for SE and NW; the leaving edge the other way.
        bool arrivingVertical = k == 0 || k == 2;
        Vector2 OnVertical() => new(corner.X, c.Y - sz * MathF.Sqrt(MathF.Max(0, r * r - (corner.X - c.X) * (corner.X - c.X))));
        Vector2 OnHorizontal() => new(c.X - sx * MathF.Sqrt(MathF.Max(0, r * r - (corner.Y - c.Y) * (corner.Y - c.Y))), corner.Y);
        var p0 = arrivingVertical ? OnVertical() : OnHorizontal();
        var p1 = arrivingVertical ? OnHorizontal() : OnVertical();
        float a0 = MathF.Atan2(p0.Y - c.Y, p0.X - c.X);
        float a1 = MathF.Atan2(p1.Y - c.Y, p1.X - c.X);
        float delta = a1 - a0;
        while (delta > MathF.PI) delta -= MathF.Tau;
        while (delta < -MathF.PI) delta += MathF.Tau;
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + delta * i / steps;
            points.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    public static Vector2[] Rect(Vector2 min, Vector2 max) =>
        new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };

    /// <summary>The closest distance from a point to a rectangle (0 inside).</summary>
    public static float DistanceToRect(Vector2 p, Vector2 min, Vector2 max)
    {
        var q = Vector2.Clamp(p, min, max);
        return Vector2.Distance(p, q);
    }
}
