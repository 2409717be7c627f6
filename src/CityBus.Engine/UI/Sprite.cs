using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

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
        pixelData = new byte[width * height * 4];
        name = spriteName;
    }

    public int width { get; }
    public int height { get; }

    private readonly byte[] pixelData;
    private Action? pendingDraw;

    /// <summary>RGBA bytes, row by row from the top (drawn first if a redraw is pending).</summary>
    public byte[] pixels
    {
        get
        {
            if (pendingDraw != null)
            {
                var draw = pendingDraw;
                pendingDraw = null;
                draw();
            }
            return pixelData;
        }
    }

    /// <summary>Raised after the pixels change so the backend uploads them again.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>
    /// Marks the picture changed but leaves the drawing to <paramref name="draw"/> when its pixels are next
    /// read: a picture that follows the game every frame costs nothing where nothing looks at it (headless).
    /// </summary>
    public void RedrawWhenSeen(Action draw)
    {
        pendingDraw = draw;
        version++;
    }

    /// <summary>Sets one pixel (x right, y down from the top-left).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        var p = pixels;
        p[i] = ToByte(c.r);
        p[i + 1] = ToByte(c.g);
        p[i + 2] = ToByte(c.b);
        p[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        var p = pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Fills the sprite from a coverage function: alpha = coverage(x, y) for pixel centres in 0..1 (y down).</summary>
    public static Sprite FromCoverage(int size, Func<float, float, float> coverage, string spriteName)
    {
        var sprite = new Sprite(size, size, spriteName);
        sprite.FillFromCoverage(coverage);
        return sprite;
    }

    /// <summary>As <see cref="FromCoverage"/>, drawn only when its pixels are first read (drawn, or looked at).</summary>
    public static Sprite FromCoverageWhenSeen(int size, Func<float, float, float> coverage, string spriteName)
    {
        var sprite = new Sprite(size, size, spriteName);
        sprite.RedrawWhenSeen(() => sprite.FillFromCoverage(coverage));
        return sprite;
    }

    private void FillFromCoverage(Func<float, float, float> coverage)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float a = Maths.Clamp01(coverage((x + 0.5f) / width, (y + 0.5f) / height));
                SetPixel(x, y, new Color(1, 1, 1, a));
            }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
