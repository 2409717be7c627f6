/*
 * Builds square textures pixel by pixel on the CPU, each method returning a new Texture2D that no
 * state here keeps hold of. Each one fills pixels through SetPixel, which clamps channels to
 * bytes, and calls Apply last so that the version moves and the renderer uploads the result. The
 * noisy patterns draw from a Random seeded by the caller, so the same arguments repeat the same
 * image as long as the order of draws is unchanged.
 */
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>Textures made from code: patterns the city's materials tile, and soft sprites for particles and flares.</summary>
public static class ProceduralTextures
{
    /// <summary>Squares of two colours, <paramref name="cells"/> across.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size, "Checker");
        // Whole pixels per square, at least 1 so the divisions below hold. Rounding down can add
        // squares: size 10 with 4 cells gives 2-pixel squares, five across.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Value noise around <paramref name="baseColor"/>, ±<paramref name="amount"/> in brightness (asphalt, concrete, grass).</summary>
    public static Texture2D Noise(int size, Color baseColor, float amount, int seed = 1)
    {
        var t = new Texture2D(size, size, "Noise");
        var random = new Random(seed);
        // One lattice value per 8 pixels, plus two because the blend reads ix + 1 and size may not
        // divide by 8: size 60 gives 9 columns, and x = 59 reads columns 7 and 8.
        var coarse = new float[(size / 8 + 2) * (size / 8 + 2)];
        int cw = size / 8 + 2;
        for (int i = 0; i < coarse.Length; i++) coarse[i] = (float)random.NextDouble() * 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = x / 8f, fy = y / 8f;
                int ix = (int)fx, iy = (int)fy;
                float tx = fx - ix, ty = fy - iy;
                float c = Maths.Lerp(Maths.Lerp(coarse[iy * cw + ix], coarse[iy * cw + ix + 1], tx),
                    Maths.Lerp(coarse[(iy + 1) * cw + ix], coarse[(iy + 1) * cw + ix + 1], tx), ty);
                float fine = (float)random.NextDouble() * 2f - 1f;
                // The weights sum to 1, so k stays within 1 ± amount.
                float k = 1f + amount * (0.6f * c + 0.4f * fine);
                t.SetPixel(x, y, new Color(baseColor.r * k, baseColor.g * k, baseColor.b * k, baseColor.a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A building front: wall colour with a grid of windows (one tile = one storey and one bay).</summary>
    public static Texture2D Facade(int size, Color wall, Color window, Color frame, int seed = 1)
    {
        var t = new Texture2D(size, size, "Facade");
        var random = new Random(seed);
        // Brightness factor from 0.96 to 1.04, drawn only for wall pixels, so resizing the window
        // or frame shifts the grain after it.
        float Bump() => 1f + ((float)random.NextDouble() - 0.5f) * 0.08f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                bool inWindow = u > 0.2f && u < 0.8f && v > 0.3f && v < 0.85f;
                bool inFrame = u > 0.16f && u < 0.84f && v > 0.26f && v < 0.89f;
                // The window is tested first because its area also passes the frame test; only the
                // surrounding 0.04 ring becomes frame.
                Color c = inWindow ? window * (0.85f + 0.3f * v) : inFrame ? frame : wall * Bump();
                c.a = 1f;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A soft round sprite, white with alpha falling from the centre (smoke, glows, flares).</summary>
    public static Texture2D SoftDisc(int size, float hardness = 0f)
    {
        // Clamping stops filtering from blending in the opposite edge.
        var t = new Texture2D(size, size, "SoftDisc") { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        float half = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - half) * (x - half) + (y - half) * (y - half)) / half;
                float a = Maths.Clamp01(1f - d);
                // Hardness 0.5 keeps full alpha to half the radius, then falls linearly to 0 at
                // the rim; hardness 0 squares the falloff, giving 0.25 there. The floor avoids
                // dividing by zero at hardness 1.
                a = hardness > 0 ? Maths.Clamp01(a / Math.Max(1e-3f, 1f - hardness)) : a * a;
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Road surface across u: dark asphalt, white edge lines, a dashed yellow centre line along v.</summary>
    public static Texture2D Road(int size, int seed = 3)
    {
        var t = new Texture2D(size, size, "Road");
        var random = new Random(seed);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float k = 1f + ((float)random.NextDouble() - 0.5f) * 0.12f;
                Color c = new Color(0.23f * k, 0.235f * k, 0.245f * k);
                if ((u > 0.04f && u < 0.06f) || (u > 0.94f && u < 0.96f)) c = new Color(0.92f, 0.92f, 0.9f);
                // Two dashes per tile, at v 0 to 0.3 and 0.5 to 0.8, so the 0.2 gaps stay even
                // across repeats.
                if (u > 0.49f && u < 0.51f && v % 0.5f < 0.3f) c = new Color(0.95f, 0.78f, 0.2f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
