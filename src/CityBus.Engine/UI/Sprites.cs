using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>
/// White, anti-aliased pictures drawn in code for the game's controls. Each is made once per engine
/// context and shared (tint it with the image's colour).
/// </summary>
public static class Sprites
{
    private const int Size = 128;

    public static Sprite Circle => Get("circle", static (x, y) => Disc(x, y, 0.5f));

    public static Sprite Ring => Get("ring", static (x, y) => Band(Radius(x, y), 0.36f, 0.5f));

    /// <summary>A check mark.</summary>
    public static Sprite Check => Get("check", static (x, y) =>
        MathF.Max(Segment(x, y, 0.2f, 0.52f, 0.42f, 0.74f, 0.085f), Segment(x, y, 0.42f, 0.74f, 0.82f, 0.28f, 0.085f)));

    /// <summary>A cross (close, cancel).</summary>
    public static Sprite Cross => Get("cross", static (x, y) =>
        MathF.Max(Segment(x, y, 0.25f, 0.25f, 0.75f, 0.75f, 0.08f), Segment(x, y, 0.75f, 0.25f, 0.25f, 0.75f, 0.08f)));

    /// <summary>A chevron pointing down (drop-downs).</summary>
    public static Sprite ChevronDown => Get("chevron-down", static (x, y) =>
        MathF.Max(Segment(x, y, 0.22f, 0.36f, 0.5f, 0.66f, 0.07f), Segment(x, y, 0.5f, 0.66f, 0.78f, 0.36f, 0.07f)));

    /// <summary>A solid arrow pointing right (page arrows, next bus); mirror it with a negative x scale.</summary>
    public static Sprite ArrowRight => Get("arrow-right", static (x, y) => Triangle(x, y, 0.3f, 0.18f, 0.3f, 0.82f, 0.8f, 0.5f));

    /// <summary>A padlock (locked levels and buses).</summary>
    public static Sprite Padlock => Get("padlock", static (x, y) =>
        MathF.Max(RoundedBox(x, y, 0.22f, 0.46f, 0.78f, 0.9f, 0.06f), Band(Distance(x, y, 0.5f, 0.44f), 0.14f, 0.22f) * (y < 0.46f ? 1f : 0f)));

    /// <summary>A steering wheel seen from the driver: rim, hub and three spokes; 12 o'clock is up.</summary>
    public static Sprite SteeringWheel => Get("steering-wheel", static (x, y) =>
    {
        float r = Radius(x, y);
        float rim = Band(r, 0.40f, 0.5f);
        float hub = Disc(x, y, 0.13f);
        float spokes = MathF.Max(Segment(x, y, 0.5f, 0.5f, 0.1f, 0.56f, 0.05f), Segment(x, y, 0.5f, 0.5f, 0.9f, 0.56f, 0.05f));
        spokes = MathF.Max(spokes, Segment(x, y, 0.5f, 0.5f, 0.5f, 0.92f, 0.05f));
        return MathF.Max(MathF.Max(rim, hub), spokes * (r < 0.45f ? 1f : 0f));
    });

    /// <summary>A pedal: a rounded plate with grooves.</summary>
    public static Sprite Pedal => Get("pedal", static (x, y) =>
    {
        float plate = RoundedBox(x, y, 0.18f, 0.04f, 0.82f, 0.96f, 0.12f);
        float grooves = 0f;
        for (int i = 0; i < 5; i++) grooves = MathF.Max(grooves, Segment(x, y, 0.32f, 0.22f + i * 0.14f, 0.68f, 0.22f + i * 0.14f, 0.025f));
        return plate * (1f - 0.65f * grooves);
    });

    private static Sprite Get(string key, Func<float, float, float> coverage) => Cached(key, Size, coverage);

    /// <summary>
    /// The square sprite of <paramref name="size"/> pixels drawn from <paramref name="coverage"/> (0..1 over x, y in
    /// 0..1), made once per engine context and key, with four samples per pixel so hard-edged shapes come out smooth.
    /// </summary>
    public static Sprite Cached(string key, int size, Func<float, float, float> coverage)
    {
        var cache = EngineContext.Current.GetOrAddService(static () => new SpriteCache());
        if (!cache.Sprites.TryGetValue(key, out var sprite))
        {
            // Drawn when first shown: a headless run, which shows nothing, never pays for the pictures.
            sprite = Sprite.FromCoverageWhenSeen(size, Supersampled(coverage, size), key);
            cache.Sprites[key] = sprite;
        }
        return sprite;
    }

    private sealed class SpriteCache
    {
        public readonly Dictionary<string, Sprite> Sprites = new();
    }

    private static Func<float, float, float> Supersampled(Func<float, float, float> f, int size)
    {
        float o = 0.25f / size;
        return (x, y) => (f(x - o, y - o) + f(x + o, y - o) + f(x - o, y + o) + f(x + o, y + o)) * 0.25f;
    }

    private const float Edge = 1.2f / Size;

    private static float Radius(float x, float y) => Distance(x, y, 0.5f, 0.5f);

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float Smooth(float signedDistance) => Maths.Clamp01(0.5f - signedDistance / Edge);

    private static float Disc(float x, float y, float radius) => Smooth(Radius(x, y) - radius + Edge * 0.5f);

    private static float Band(float r, float inner, float outer) => MathF.Min(Smooth(r - outer + Edge * 0.5f), Smooth(inner - r));

    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        var p = new Vector2(x - ax, y - ay);
        var d = new Vector2(bx - ax, by - ay);
        float t = Maths.Clamp01(Vector2.Dot(p, d) / d.LengthSquared());
        return Smooth((p - d * t).Length() - halfWidth);
    }

    private static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = (x1 - x0) * 0.5f - radius, hy = (y1 - y0) * 0.5f - radius;
        float qx = MathF.Max(MathF.Abs(x - cx) - hx, 0f), qy = MathF.Max(MathF.Abs(y - cy) - hy, 0f);
        float outside = MathF.Sqrt(qx * qx + qy * qy);
        float inside = MathF.Min(MathF.Max(MathF.Abs(x - cx) - hx, MathF.Abs(y - cy) - hy), 0f);
        return Smooth(outside + inside - radius);
    }

    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        static float Side(float px, float py, float x0, float y0, float x1, float y1) => (x1 - x0) * (py - y0) - (y1 - y0) * (px - x0);
        float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, cx, cy), d3 = Side(x, y, cx, cy, ax, ay);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return negative && positive ? 0f : 1f;
    }
}
