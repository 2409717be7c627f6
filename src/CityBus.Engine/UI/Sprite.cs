namespace CityBus.Engine;

/// <summary>
/// A picture for an image widget: RGBA pixels made in code (icons, a steering wheel, a rounded knob).
/// The backend uploads it once and again whenever <see cref="version"/> changes. Draw it white and let
/// the image's colour tint it.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(int width, int height, string spriteName = "sprite")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        name = spriteName;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] pixels { get; }

    /// <summary>Raised after the pixels change so the backend uploads them again.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>Sets one pixel (x right, y down from the top-left).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Fills the sprite from a coverage function: alpha = coverage(x, y) for pixel centres in 0..1 (y down).</summary>
    public static Sprite FromCoverage(int size, Func<float, float, float> coverage, string spriteName)
    {
        var sprite = new Sprite(size, size, spriteName);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float a = Maths.Clamp01(coverage((x + 0.5f) / size, (y + 0.5f) / size));
                sprite.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return sprite;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
