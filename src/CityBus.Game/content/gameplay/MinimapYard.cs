using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// A parking level as the corner map shows it: its cones, barriers and kerbs, the parked buses, and the bay
/// as an outline with an arrow to its head, the way the bus must face when it stands in it. A driver who
/// has to back in or turn round in a yard reads from it where the bay is and which way round it goes, and a
/// planned way in is drawn over it, forward and reverse runs apart.
/// </summary>
public static class MinimapYard
{
    public static readonly Color ObstacleColor = new(0.92f, 0.28f, 0.22f);
    public static readonly Color ParkedBusColor = new(0.1f, 0.12f, 0.17f);
    public static readonly Color BayColor = new(0.3f, 0.9f, 0.4f);
    public static readonly Color ForwardColor = new(0.2f, 0.62f, 1f);
    public static readonly Color ReverseColor = new(1f, 0.62f, 0.15f);

    /// <summary>Where things are painted: the picture's lower-left corner on the ground, its span, and how much bigger thin things are drawn.</summary>
    public readonly record struct Frame(Vector2 Origin, float Span, int Pixels, float MarkScale)
    {
        public float MetresPerPixel => Span / Pixels;

        /// <summary>Half the width, metres, below which a thing would fall between the pixels of the view it is seen in.</summary>
        public float Thinnest => 0.7f * MetresPerPixel * MarkScale;

        public (int X, int Y) Pixel(Vector2 ground) =>
            ((int)((ground.X - Origin.X) / MetresPerPixel), (int)((Origin.Y + Span - ground.Y) / MetresPerPixel));

        public Vector2 Ground(int px, int py) =>
            new(Origin.X + (px + 0.5f) * MetresPerPixel, Origin.Y + Span - (py + 0.5f) * MetresPerPixel);
    }

    /// <summary>Paints the level's obstacles and bay (nothing on a level without a bay).</summary>
    public static void Paint(Sprite sprite, LevelData level, Frame frame)
    {
        if (level.parking is not { } bay) return;
        var obstacles = new YardObstacles(level);
        int parked = level.parkedBuses.Count;
        // The parked buses come last in the list: drawn dark, the rest in warning red.
        for (int i = 0; i < obstacles.Boxes.Count; i++)
            Fill(sprite, frame, obstacles.Boxes[i], i >= obstacles.Boxes.Count - parked ? ParkedBusColor : ObstacleColor);
        Bay(sprite, frame, bay);
    }

    /// <summary>The bay's outline, a line a view's pixel wide, and a filled arrow pointing to its head.</summary>
    private static void Bay(Sprite sprite, Frame frame, ParkingData bay)
    {
        var centre = YardObstacles.Ground(bay.pose.Position);
        var along = GroundBox.Along(bay.pose.yaw);
        var across = GroundBox.Across(bay.pose.yaw);
        var half = new Vector2(bay.width / 2f, bay.length / 2f);
        float line = MathF.Max(frame.Thinnest, 0.3f);
        var outer = new GroundBox(centre, bay.pose.yaw, half + new Vector2(line));
        var inner = new GroundBox(centre, bay.pose.yaw, half - new Vector2(line));
        // The arrow: a triangle as wide as most of the bay in its tail half, pointing to the head (the door's
        // mark, ringed on the map, lies in the head half).
        var tip = centre - along * 0.5f;
        var baseMiddle = tip - along * MathF.Min(bay.width * 1.1f, half.Y - 1f);
        float spread = half.X * 0.75f;
        ForPixels(sprite, frame, outer, (px, py, p) =>
        {
            if (!inner.Contains(p) || InTriangle(p, tip, baseMiddle - across * spread, baseMiddle + across * spread))
                sprite.SetPixel(px, py, BayColor);
        });
    }

    /// <summary>Fills a box, grown to the thinnest the view shows.</summary>
    public static void Fill(Sprite sprite, Frame frame, in GroundBox box, Color colour)
    {
        float thin = frame.Thinnest;
        var grown = box.Half.X >= thin && box.Half.Y >= thin ? box
            : new GroundBox(box.Centre, Yaw(box.AlongAxis), Vector2.Max(box.Half, new Vector2(thin)));
        ForPixels(sprite, frame, grown, (px, py, _) => sprite.SetPixel(px, py, colour));
    }

    private static float Yaw(Vector2 along) => MathF.Atan2(along.X, along.Y) * Maths.Rad2Deg;

    /// <summary>Calls <paramref name="paint"/> for every pixel whose middle lies in the box.</summary>
    private static void ForPixels(Sprite sprite, Frame frame, in GroundBox box, Action<int, int, Vector2> paint)
    {
        var (x0, y0) = frame.Pixel(box.Centre + new Vector2(-box.Radius, box.Radius));
        var (x1, y1) = frame.Pixel(box.Centre + new Vector2(box.Radius, -box.Radius));
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, sprite.width - 1); y1 = Math.Min(y1, sprite.height - 1);
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                var p = frame.Ground(px, py);
                if (box.Contains(p)) paint(px, py, p);
            }
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>A planned way in: the rear axle's track, forward runs blue and reverse runs amber.</summary>
    public static void Plan(Sprite sprite, Frame frame, PlannedManoeuvre plan)
    {
        int radius = Math.Max(1, (int)MathF.Round(1.5f * frame.MarkScale));
        for (int i = 0; i + 1 < plan.Count; i++)
        {
            var a = plan.Pose(i).Rear;
            var b = plan.Pose(i + 1).Rear;
            var colour = plan.Backwards(i) ? ReverseColor : ForwardColor;
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / frame.MetresPerPixel * 2f));
            for (int s = 0; s <= steps; s++)
            {
                var (x, y) = frame.Pixel(Vector2.Lerp(a, b, s / (float)steps));
                for (int dy = -radius; dy <= radius; dy++)
                    for (int dx = -radius; dx <= radius; dx++)
                        if (dx * dx + dy * dy <= radius * radius + 1) sprite.SetPixel(x + dx, y + dy, colour);
            }
        }
    }
}
