using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Platform;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// Pictures of the start-up and menu screens, painted in code once per run and shared: the title art
/// (a city at dusk with a bus on the avenue), the mode cards and a few soft shapes for panels. Words are
/// set by labels on top so they stay sharp at every window size.
/// </summary>
public static class MenuArt
{
    private static readonly Color SkyTop = new(0.10f, 0.14f, 0.34f);
    private static readonly Color SkyMiddle = new(0.55f, 0.30f, 0.45f);
    private static readonly Color Horizon = new(1.00f, 0.62f, 0.32f);
    private static readonly Color Road = new(0.13f, 0.13f, 0.16f);
    private static readonly Color Window = new(1.00f, 0.84f, 0.48f);

    /// <summary>The title art, 16:9 (made once per engine context).</summary>
    public static Sprite Title => Cached("title", static () => ToSprite(PaintTitle(1280, 720), "Title Art"));

    /// <summary>Card art of the pick-up and drop-off mode.</summary>
    public static Sprite PickDropCard => Cached("pickdrop", static () => ModeCard(HouseAdArt.Creatives[0]));

    /// <summary>Card art of the parking mode.</summary>
    public static Sprite ParkingCard => Cached("parking", static () => ModeCard(HouseAdArt.Creatives[1]));

    /// <summary>White, opaque at the left edge and clear at the right: a shade behind text over a picture.</summary>
    public static Sprite FadeRight => Cached("fade-right", static () => Fade(256, 4, horizontal: true));

    /// <summary>White, clear at the top and opaque at the bottom.</summary>
    public static Sprite FadeUp => Cached("fade-up", static () => Fade(4, 256, horizontal: false));

    /// <summary>White, opaque at the top and clear at the bottom.</summary>
    public static Sprite FadeDown => Cached("fade-down", static () => Fade(4, 256, horizontal: false, reversed: true));

    /// <summary>A rounded tile with a soft top highlight, tinted by the image colour (level buttons).</summary>
    public static Sprite Tile => Cached("tile", static () => PaintTile(160));

    private static Sprite ModeCard(HouseCreative creative)
    {
        var canvas = new PixelCanvas(640, 320);
        HouseAdPainter.Paint(creative, canvas, 80, 30, 480, 280);
        return ToSprite(canvas, creative.Title);
    }

    /// <summary>A city at dusk: layered skyline with lit windows, the low sun, an avenue and a city bus.</summary>
    public static PixelCanvas PaintTitle(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        float w = width, h = height;
        float horizon = h * 0.70f;
        for (int y = 0; y < height; y++)
        {
            float t = y / horizon;
            var colour = t < 0.6f ? Color.Lerp(SkyTop, SkyMiddle, t / 0.6f) : Color.Lerp(SkyMiddle, Horizon, Math.Min(1f, (t - 0.6f) / 0.4f));
            c.FillRect(0, y, w, 1, colour);
        }
        // The sun's glow, then the sun itself sitting low behind the towers.
        for (int i = 6; i >= 1; i--) c.FillCircle(w * 0.68f, horizon - h * 0.12f, h * (0.08f + 0.05f * i), new Color(1f, 0.75f, 0.45f, 0.07f));
        c.FillCircle(w * 0.68f, horizon - h * 0.12f, h * 0.085f, new Color(1f, 0.88f, 0.62f));

        var random = new Random(11);
        Skyline(c, random, horizon, h * 0.12f, h * 0.40f, new Color(0.30f, 0.20f, 0.36f), 0f);
        Skyline(c, random, horizon, h * 0.08f, h * 0.30f, new Color(0.17f, 0.12f, 0.25f), 0.5f);
        Skyline(c, random, horizon + h * 0.02f, h * 0.05f, h * 0.22f, new Color(0.09f, 0.08f, 0.15f), 0.8f);

        // The avenue: pavement, kerb, road with lane marks, a hint of the sky on the wet surface.
        c.FillRect(0, horizon, w, h * 0.05f, new Color(0.22f, 0.20f, 0.26f));
        c.FillRect(0, horizon + h * 0.05f, w, h * 0.012f, new Color(0.55f, 0.50f, 0.52f));
        c.FillRect(0, horizon + h * 0.062f, w, h - horizon, Road);
        c.FillRect(0, horizon + h * 0.062f, w, h * 0.05f, new Color(0.95f, 0.6f, 0.35f, 0.12f));
        for (float x = -w * 0.02f; x < w; x += w * 0.11f) c.FillRect(x, horizon + h * 0.19f, w * 0.055f, h * 0.012f, new Color(0.95f, 0.93f, 0.85f, 0.85f));
        StreetLamps(c, horizon + h * 0.05f, h);
        Bus(c, w * 0.40f, horizon - h * 0.17f, w * 0.52f, h * 0.30f);
        return c;
    }

    private static void Skyline(PixelCanvas c, Random random, float ground, float minH, float maxH, Color colour, float windows)
    {
        float x = -(float)random.NextDouble() * 40f;
        while (x < c.Width)
        {
            float bw = 40f + (float)random.NextDouble() * 90f, bh = minH + (float)random.NextDouble() * (maxH - minH);
            c.FillRect(x, ground - bh, bw, bh, colour);
            if (random.NextDouble() < 0.25) c.FillRect(x + bw * 0.4f, ground - bh - bh * 0.12f, bw * 0.12f, bh * 0.12f, colour);
            if (windows > 0f)
            {
                for (float wy = ground - bh + 10f; wy < ground - 12f; wy += 14f)
                    for (float wx = x + 7f; wx < x + bw - 10f; wx += 13f)
                        if (random.NextDouble() < windows * 0.45) c.FillRect(wx, wy, 6f, 7f, Window.WithAlpha(0.55f + 0.4f * (float)random.NextDouble()));
            }
            x += bw + 2f + (float)random.NextDouble() * 10f;
        }
    }

    private static void StreetLamps(PixelCanvas c, float ground, float h)
    {
        for (float x = c.Width * 0.06f; x < c.Width; x += c.Width * 0.27f)
        {
            c.FillRect(x, ground - h * 0.26f, 5f, h * 0.26f, new Color(0.08f, 0.08f, 0.12f));
            c.FillRect(x, ground - h * 0.26f, h * 0.05f, 4f, new Color(0.08f, 0.08f, 0.12f));
            for (int i = 3; i >= 1; i--) c.FillCircle(x + h * 0.05f, ground - h * 0.25f, 6f * i, new Color(1f, 0.85f, 0.5f, 0.12f));
            c.FillCircle(x + h * 0.05f, ground - h * 0.25f, 5f, new Color(1f, 0.95f, 0.8f));
        }
    }

    /// <summary>A city bus from its left side facing right, in the box (x, y, w, h), wheels included.</summary>
    private static void Bus(PixelCanvas c, float x, float y, float w, float h)
    {
        var paint = new Color(0.98f, 0.74f, 0.10f);
        var shade = new Color(0.62f, 0.40f, 0.05f);
        var glass = new Color(0.16f, 0.20f, 0.30f);
        float bodyH = h * 0.86f;
        // Its shadow on the road, then the body with a darker skirt and a blue livery stripe.
        c.FillRoundedRect(x - w * 0.02f, y + bodyH * 0.98f, w * 1.04f, h * 0.1f, h * 0.05f, new Color(0f, 0f, 0f, 0.45f));
        c.FillRoundedRect(x, y, w, bodyH, h * 0.08f, paint);
        c.FillRect(x, y + bodyH * 0.80f, w, bodyH * 0.20f, shade);
        c.FillRect(x, y + bodyH * 0.64f, w, bodyH * 0.07f, new Color(0.12f, 0.24f, 0.50f));
        c.FillRect(x + w * 0.04f, y - h * 0.025f, w * 0.5f, h * 0.04f, new Color(0.92f, 0.92f, 0.9f));

        // Windows catch the sunset: dark glass with a warm streak.
        float rowY = y + bodyH * 0.12f, rowH = bodyH * 0.40f, start = x + w * 0.04f, end = x + w * 0.80f;
        const int panes = 7;
        float gap = w * 0.012f, paneW = (end - start - gap * (panes - 1)) / panes;
        for (int p = 0; p < panes; p++)
        {
            float px = start + p * (paneW + gap);
            if (p == 5) continue;
            c.FillRoundedRect(px, rowY, paneW, rowH, 6f, glass);
            c.FillTriangle(new Vector2(px + paneW * 0.15f, rowY + rowH), new Vector2(px + paneW * 0.55f, rowY), new Vector2(px + paneW * 0.8f, rowY), new Color(1f, 0.66f, 0.4f, 0.35f));
        }
        // The front door where pane 5 would be, then the tall windscreen.
        float doorX = start + 5 * (paneW + gap);
        c.FillRoundedRect(doorX, rowY, paneW, bodyH * 0.80f - rowY + y, 5f, glass);
        c.FillRect(doorX + paneW * 0.48f, rowY, 3f, bodyH * 0.80f - rowY + y, shade);
        c.FillRoundedRect(x + w * 0.83f, rowY - bodyH * 0.04f, w * 0.15f, bodyH * 0.52f, 10f, glass);
        c.FillRoundedRect(x + w * 0.84f, y + bodyH * 0.02f, w * 0.13f, bodyH * 0.07f, 4f, new Color(1f, 0.6f, 0.1f));
        c.FillCircle(x + w * 0.985f, y + bodyH * 0.74f, h * 0.035f, new Color(1f, 0.97f, 0.85f));
        for (int i = 3; i >= 1; i--) c.FillCircle(x + w * 0.99f, y + bodyH * 0.74f, h * 0.05f * i, new Color(1f, 0.95f, 0.75f, 0.08f));
        c.FillRect(x - 2f, y + bodyH * 0.30f, 6f, bodyH * 0.18f, new Color(0.9f, 0.1f, 0.06f));

        float wheelR = h * 0.14f, wheelY = y + bodyH * 0.98f;
        foreach (float f in new[] { 0.17f, 0.78f })
        {
            c.FillCircle(x + w * f, wheelY - wheelR * 0.1f, wheelR * 1.2f, new Color(0.08f, 0.06f, 0.05f));
            c.FillCircle(x + w * f, wheelY, wheelR, new Color(0.07f, 0.07f, 0.08f));
            c.FillCircle(x + w * f, wheelY, wheelR * 0.55f, new Color(0.62f, 0.64f, 0.68f));
            c.FillCircle(x + w * f, wheelY, wheelR * 0.2f, new Color(0.3f, 0.31f, 0.34f));
        }
    }

    private static Sprite PaintTile(int size)
    {
        var canvas = new PixelCanvas(size, size);
        canvas.FillRoundedRect(0, 0, size, size, size * 0.16f, Color.White);
        // A soft band of shade in the lower part gives the tile some depth under any tint.
        for (int y = size / 2; y < size; y++)
            canvas.FillRect(0, y, size, 1, new Color(0f, 0f, 0f, 0.16f * (y - size / 2f) / (size / 2f)));
        var sprite = ToSprite(canvas, "Level Tile");
        // Keep the shade inside the rounded shape: take the alpha of the plain tile.
        var plain = new PixelCanvas(size, size);
        plain.FillRoundedRect(0, 0, size, size, size * 0.16f, Color.White);
        for (int i = 3; i < sprite.pixels.Length; i += 4) sprite.pixels[i] = plain.Pixels[i];
        sprite.MarkChanged();
        return sprite;
    }

    private static Sprite Fade(int width, int height, bool horizontal, bool reversed = false)
    {
        var sprite = new Sprite(width, height, horizontal ? "Fade Right" : reversed ? "Fade Down" : "Fade Up");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float t = horizontal ? 1f - x / (float)(width - 1) : y / (float)(height - 1);
                if (reversed) t = 1f - t;
                sprite.SetPixel(x, y, new Color(1f, 1f, 1f, t * t * (3f - 2f * t)));
            }
        return sprite;
    }

    public static Sprite ToSprite(PixelCanvas canvas, string name)
    {
        var sprite = new Sprite(canvas.Width, canvas.Height, name);
        Array.Copy(canvas.Pixels, sprite.pixels, canvas.Pixels.Length);
        sprite.MarkChanged();
        return sprite;
    }

    // Painting is the slow part, so the pixels are kept for the whole run; each engine context gets its own
    // sprite objects made from them (the backend uploads sprites per context).
    private static readonly Dictionary<string, Sprite> painted = new();

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        var cache = EngineContext.Current.GetOrAddService(static () => new ArtCache());
        if (cache.Sprites.TryGetValue(key, out var sprite)) return sprite;
        Sprite? original;
        lock (painted)
        {
            if (!painted.TryGetValue(key, out original))
            {
                original = make();
                painted[key] = original;
                cache.Sprites[key] = original;
                return original;
            }
        }
        sprite = new Sprite(original.width, original.height, original.name);
        Array.Copy(original.pixels, sprite.pixels, original.pixels.Length);
        sprite.MarkChanged();
        cache.Sprites[key] = sprite;
        return sprite;
    }

    private sealed class ArtCache
    {
        public readonly Dictionary<string, Sprite> Sprites = new();
    }
}
