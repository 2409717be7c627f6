using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Audio;

namespace CityBus.Game.Content.City;

/// <summary>
/// The textures the world tiles, painted in code. Walls and windows are light and neutral so the
/// vertex colour of each building tints them without turning the glass muddy.
/// </summary>
public static class WorldTextures
{
    /// <summary>The window patterns of the façades; one texture tile is one storey by one bay.</summary>
    public enum FacadeStyle { Residential, Office, Glass, Tall }

    /// <summary>The façade of <paramref name="style"/>: alpha is 0 on the window panes (those light at night) and 1 elsewhere.</summary>
    public static Texture2D Facade(FacadeStyle style, int size = 64)
    {
        var t = new Texture2D(size, size, "Facade" + style);
        var random = new Random(11 + (int)style);
        var wall = new Color(0.97f, 0.96f, 0.94f);
        var frame = new Color(0.99f, 0.99f, 0.99f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float grain = 1f + ((float)random.NextDouble() - 0.5f) * 0.05f;
                Color c = wall * grain;
                bool pane = false;
                switch (style)
                {
                    case FacadeStyle.Residential:
                        if (Inside(u, v, 0.22f, 0.78f, 0.32f, 0.86f)) { c = Glass(u, v, 0.32f, 0.86f); pane = true; }
                        else if (Inside(u, v, 0.18f, 0.82f, 0.27f, 0.32f)) c = frame * 0.92f; // sill
                        break;
                    case FacadeStyle.Office:
                        if (v > 0.36f && v < 0.9f)
                        {
                            pane = u % 0.5f >= 0.04f;
                            c = pane ? Glass(u, v, 0.36f, 0.9f) : frame * 0.8f;
                        }
                        break;
                    case FacadeStyle.Glass:
                        pane = !(u < 0.05f || v < 0.06f);
                        c = pane ? Glass(u, v, 0.06f, 1f) * 1.05f : new Color(0.78f, 0.8f, 0.84f);
                        break;
                    case FacadeStyle.Tall:
                        if (Inside(u, v, 0.3f, 0.7f, 0.18f, 0.9f))
                        {
                            pane = !(u > 0.49f && u < 0.51f);
                            c = pane ? Glass(u, v, 0.18f, 0.9f) : frame;
                        }
                        break;
                }
                c.a = pane ? 0f : 1f;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The glass of a distant tower: one tile is a block of windows behind a thin frame. The panes fill most
    /// of the tile, so even the smallest of its mip levels keeps them below the lit-pane alpha of one half.
    /// </summary>
    public static Texture2D Skyline(int size = 32)
    {
        var t = new Texture2D(size, size, "Skyline");
        var frame = new Color(0.72f, 0.74f, 0.78f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                bool pane = u > 0.1f && v > 0.14f;
                var c = pane ? Glass(u, v, 0.14f, 1f) : frame;
                c.a = pane ? 0f : 1f;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    private static bool Inside(float u, float v, float u0, float u1, float v0, float v1) => u > u0 && u < u1 && v > v0 && v < v1;

    // Glass reflects the sky: lighter at the top of each pane.
    private static Color Glass(float u, float v, float v0, float v1)
    {
        float k = Maths.InverseLerp(v0, v1, v);
        return Color.Lerp(new Color(0.36f, 0.46f, 0.58f), new Color(0.66f, 0.76f, 0.86f), k * 0.8f + u * 0.1f);
    }

    /// <summary>Grey value noise around white, for surfaces that take their colour from the vertices (ground, paving).</summary>
    public static Texture2D Grain(int size, float amount, int seed) =>
        ProceduralTextures.Noise(size, Color.White * (1f / (1f + amount)), amount, seed);

    /// <summary>Square paving slabs with dark joints.</summary>
    public static Texture2D Paving(int size = 64)
    {
        var t = new Texture2D(size, size, "Paving");
        var random = new Random(5);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool joint = x % (size / 2) == 0 || y % (size / 2) == 0;
                float k = 0.93f + (float)random.NextDouble() * 0.07f;
                t.SetPixel(x, y, joint ? new Color(0.72f, 0.72f, 0.72f) : new Color(k, k, k));
            }
        }
        t.Apply();
        return t;
    }
}
