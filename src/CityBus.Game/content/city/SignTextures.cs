using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;

namespace CityBus.Game.Content.City;

/// <summary>
/// One atlas with the faces of the street signs, 2 × 2 cells: bus stop, give way, parking, no entry.
/// Drawn with simple shapes so they read at a distance.
/// </summary>
public static class SignTextures
{
    public enum Sign { BusStop = 0, GiveWay = 1, Parking = 2, NoEntry = 3 }

    public const int Cell = 64;

    // Round and triangular signs sit on a square plate of galvanised grey.
    private static readonly Color Plate = new(0.78f, 0.8f, 0.82f);

    /// <summary>The uv rectangle of a sign's cell (bottom-left, top-right).</summary>
    public static (Vector2 Min, Vector2 Max) Rect(Sign sign)
    {
        int i = (int)sign;
        var min = new Vector2(i % 2 * 0.5f, i / 2 * 0.5f);
        const float inset = 1f / 128f;
        return (min + new Vector2(inset), min + new Vector2(0.5f - inset));
    }

    public static Texture2D CreateAtlas()
    {
        var t = new Texture2D(Cell * 2, Cell * 2, "Signs") { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        var blue = new Color(0.1f, 0.3f, 0.7f);
        var red = new Color(0.85f, 0.1f, 0.1f);
        var white = new Color(0.98f, 0.98f, 0.98f);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                float u = (x + 0.5f) / Cell, v = (y + 0.5f) / Cell;
                t.SetPixel(x, y, BusStop(u, v, blue, white, dark));
                t.SetPixel(Cell + x, y, GiveWay(u, v, red, white));
                t.SetPixel(x, Cell + y, Parking(u, v, blue, white));
                t.SetPixel(Cell + x, Cell + y, NoEntry(u, v, red, white));
            }
        }
        t.Apply();
        return t;
    }

    private static bool Box(float u, float v, float u0, float v0, float u1, float v1) => u >= u0 && u <= u1 && v >= v0 && v <= v1;

    private static Color BusStop(float u, float v, Color blue, Color white, Color dark)
    {
        if (!Box(u, v, 0.04f, 0.04f, 0.96f, 0.96f)) return white;
        // A side view of a bus: body, a band of windows, two wheels.
        bool wheel = Sq(u - 0.3f, v - 0.27f) < 0.006f || Sq(u - 0.72f, v - 0.27f) < 0.006f;
        if (wheel) return dark;
        if (Box(u, v, 0.16f, 0.3f, 0.86f, 0.72f))
            return Box(u, v, 0.2f, 0.5f, 0.82f, 0.67f) && (u * 10f % 1.6f) > 0.25f ? blue * 1.3f : white;
        return blue;
    }

    private static float Sq(float a, float b) => a * a + b * b;

    private static Color GiveWay(float u, float v, Color red, Color white)
    {
        // A triangle pointing down: inside when below the two slanted edges.
        float half = 0.5f * (v - 0.08f) / 0.84f;
        if (v < 0.08f || v > 0.92f || MathF.Abs(u - 0.5f) > half + 0.001f) return Plate;
        float innerHalf = 0.5f * (v - 0.24f) / 0.84f;
        return v > 0.24f && v < 0.84f && MathF.Abs(u - 0.5f) < innerHalf - 0.04f ? white : red;
    }

    private static Color Parking(float u, float v, Color blue, Color white)
    {
        if (!Box(u, v, 0.04f, 0.04f, 0.96f, 0.96f)) return white;
        bool stem = Box(u, v, 0.32f, 0.16f, 0.44f, 0.84f);
        float d = MathF.Sqrt(Sq((u - 0.5f) * 1.1f, v - 0.62f));
        bool bowl = u > 0.44f && d < 0.22f && d > 0.11f;
        bool bars = Box(u, v, 0.44f, 0.73f, 0.5f, 0.84f) || Box(u, v, 0.44f, 0.4f, 0.5f, 0.51f);
        return stem || bowl || bars ? white : blue;
    }

    private static Color NoEntry(float u, float v, Color red, Color white)
    {
        float d = MathF.Sqrt(Sq(u - 0.5f, v - 0.5f));
        if (d > 0.47f) return Plate;
        return Box(u, v, 0.18f, 0.42f, 0.82f, 0.58f) ? white : red;
    }
}
