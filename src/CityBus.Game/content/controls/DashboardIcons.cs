using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Game.Content.Controls;

/// <summary>White pictures for the dashboard buttons, drawn once per engine context and tinted by their images.</summary>
public static class DashboardIcons
{
    private const int Size = 96;

    /// <summary>The power symbol: a ring open at the top with a bar through the gap.</summary>
    public static Sprite Engine => Get("icon-engine", static (x, y) =>
    {
        float r = Distance(x, y, 0.5f, 0.54f);
        float ring = Band(r, 0.25f, 0.33f) * (y < 0.36f && MathF.Abs(x - 0.5f) < 0.16f ? 0f : 1f);
        float bar = Segment(x, y, 0.5f, 0.14f, 0.5f, 0.5f, 0.045f);
        return MathF.Max(ring, bar);
    });

    /// <summary>A headlamp: a rounded lens with three beams to its left.</summary>
    public static Sprite Headlights => Get("icon-headlights", static (x, y) =>
    {
        float lens = Distance(x, y, 0.56f, 0.5f) < 0.24f && x > 0.5f ? 1f : 0f;
        float back = Segment(x, y, 0.54f, 0.27f, 0.54f, 0.73f, 0.04f);
        float beams = 0f;
        for (int i = 0; i < 3; i++) beams = MathF.Max(beams, Segment(x, y, 0.14f, 0.32f + i * 0.18f, 0.4f, 0.32f + i * 0.18f, 0.035f));
        return MathF.Max(MathF.Max(lens, back), beams);
    });

    /// <summary>The hazard warning: a triangle outline.</summary>
    public static Sprite Hazard => Get("icon-hazard", static (x, y) =>
    {
        float a = Segment(x, y, 0.5f, 0.16f, 0.14f, 0.8f, 0.05f);
        float b = Segment(x, y, 0.5f, 0.16f, 0.86f, 0.8f, 0.05f);
        float c = Segment(x, y, 0.14f, 0.8f, 0.86f, 0.8f, 0.05f);
        return MathF.Max(MathF.Max(a, b), c);
    });

    private static Sprite Get(string key, Func<float, float, float> coverage) => Sprites.Cached(key, Size, coverage);

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float Band(float r, float inner, float outer) => r >= inner && r <= outer ? 1f : 0f;

    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        var p = new Vector2(x - ax, y - ay);
        var d = new Vector2(bx - ax, by - ay);
        float t = Maths.Clamp01(Vector2.Dot(p, d) / d.LengthSquared());
        return (p - d * t).Length() <= halfWidth ? 1f : 0f;
    }
}
