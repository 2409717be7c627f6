using CityBus.Engine.UI;

namespace CityBus.Game.Platform;

/// <summary>The three picture formats of a house advert.</summary>
public enum HouseAdFormat
{
    /// <summary>A wide strip: artwork on the left, words on the right.</summary>
    Banner,

    /// <summary>The bottom-right rectangle: words on top, artwork below.</summary>
    Rectangle,

    /// <summary>Full screen: title on top, a large scene below.</summary>
    Interstitial,
}

/// <summary>The sprites of the house adverts, one per creative and format, made on first use.</summary>
public sealed class HouseAdSprites
{
    private const int FormatCount = 3;

    // The paintings are constant pictures, so the process paints each once (tens of milliseconds for the
    // large ones) however many engine contexts ask; they can be painted ahead on a worker thread.
    private static readonly Lazy<PixelCanvas>[] paintings = CreatePaintings();

    private readonly Sprite?[] sprites = new Sprite?[paintings.Length];

    /// <summary>Sprite size in pixels of each format (drawn scaled to the widget).</summary>
    public static (int Width, int Height) PixelSize(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Banner => (512, 80),
        HouseAdFormat.Rectangle => (360, 300),
        _ => (960, 540),
    };

    /// <summary>
    /// Paints every advert and makes its sprite on a worker thread, so the first ad break neither stalls
    /// a frame nor allocates the megabytes of its pictures on the game's thread.
    /// </summary>
    public Task MakeAhead() => Task.Run(() =>
    {
        for (int c = 0; c < HouseAdArt.CreativeCount; c++)
            for (int f = 0; f < FormatCount; f++) Get(c, (HouseAdFormat)f);
    });

    public Sprite Get(int creative, HouseAdFormat format)
    {
        int index = creative * FormatCount + (int)format;
        // Made ahead on a worker, or here if the game asks first; either is a whole sprite, published at once.
        if (Volatile.Read(ref sprites[index]) is { } made) return made;
        var canvas = paintings[index].Value;
        var sprite = new Sprite(canvas.Width, canvas.Height, $"House ad {creative} {format}");
        canvas.Pixels.CopyTo(sprite.pixels, 0);
        sprite.MarkChanged();
        Volatile.Write(ref sprites[index], sprite);
        return sprite;
    }

    private static Lazy<PixelCanvas>[] CreatePaintings()
    {
        var list = new Lazy<PixelCanvas>[HouseAdArt.CreativeCount * FormatCount];
        for (int c = 0; c < HouseAdArt.CreativeCount; c++)
            for (int f = 0; f < FormatCount; f++)
            {
                int creative = c;
                var format = (HouseAdFormat)f;
                list[c * FormatCount + f] = new Lazy<PixelCanvas>(() => Paint(creative, format), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        return list;
    }

    private static PixelCanvas Paint(int creative, HouseAdFormat format)
    {
        var (w, h) = PixelSize(format);
        var canvas = new PixelCanvas(w, h);
        var art = HouseAdArt.Creatives[creative];
        switch (format)
        {
            case HouseAdFormat.Banner: HouseAdPainter.Paint(art, canvas, 0, 0, w * 0.40f, h); break;
            case HouseAdFormat.Rectangle: HouseAdPainter.Paint(art, canvas, 0, h * 0.38f, w, h * 0.62f); break;
            default: HouseAdPainter.Paint(art, canvas, w * 0.08f, h * 0.30f, w * 0.84f, h * 0.70f); break;
        }
        return canvas;
    }
}
