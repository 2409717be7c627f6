using CityBus.Engine.Mathematics;

namespace CityBus.Game.Platform;

/// <summary>
/// Paints the artwork of a house advert: a street under a sky in the advert's colours with its subject (one
/// of the game's buses, a stop with passengers, a parking bay) fitted into a given part of the picture.
/// The words are set by the display on top, so the artwork stays sharp at every size.
/// </summary>
public static class HouseAdPainter
{
    private static readonly Color Glass = new(0.62f, 0.80f, 0.93f);
    private static readonly Color GlassShine = new(0.85f, 0.93f, 1.00f);
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.10f);
    private static readonly Color Hub = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Road = new(0.20f, 0.21f, 0.23f);
    private static readonly Color Marking = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Lamp = new(1.00f, 0.93f, 0.55f);

    /// <summary>Paints <paramref name="creative"/> over the whole canvas with its subject inside the box (pixels).</summary>
    public static void Paint(HouseCreative creative, PixelCanvas canvas, float artX, float artY, float artW, float artH)
    {
        var top = Color.Lerp(creative.Background, Color.White, 0.25f);
        var bottom = Color.Lerp(creative.Background, Color.Black, 0.35f);
        canvas.VerticalGradient(top, bottom);
        PaintBackdrop(creative, canvas);

        // The road runs along the bottom of the art box; the subject stands on it.
        float roadTop = artY + artH * 0.80f;
        canvas.FillRect(0, roadTop, canvas.Width, canvas.Height - roadTop, Road);
        float dashY = roadTop + (canvas.Height - roadTop) * 0.55f, dashH = Math.Max(1f, artH * 0.025f);
        for (float x = artH * 0.1f; x < canvas.Width; x += artH * 0.5f) canvas.FillRect(x, dashY, artH * 0.25f, dashH, Marking);

        float busH = artH * 0.62f, busW = Math.Min(artW * 0.9f, busH * (creative.Subject == HouseAdSubject.DoubleDecker ? 2.0f : 2.6f));
        float busX = artX + (artW - busW) / 2, busY = roadTop - busH + busH * 0.05f;
        switch (creative.Subject)
        {
            case HouseAdSubject.PickAndDrop:
                busW = Math.Min(busW, artW * 0.7f);
                busX = artX + artW * 0.05f;
                PaintBus(canvas, busX, busY, busW, busH, creative, decks: 1);
                PaintStop(canvas, busX + busW + (artX + artW - busX - busW) * 0.45f, roadTop, busH, creative.Accent);
                break;
            case HouseAdSubject.Parking:
                PaintBay(canvas, busX - busW * 0.06f, roadTop, busW * 1.12f, canvas.Height - roadTop);
                PaintBus(canvas, busX, busY, busW, busH, creative, decks: 1);
                PaintParkingSign(canvas, artX + artW * 0.06f, artY + artH * 0.06f, artH * 0.22f);
                break;
            case HouseAdSubject.DoubleDecker:
                PaintBus(canvas, busX, busY - busH * 0.35f, busW, busH * 1.35f, creative, decks: 2);
                break;
            default:
                PaintBus(canvas, busX, busY, busW, busH, creative, decks: 1);
                break;
        }
    }

    private static void PaintBackdrop(HouseCreative creative, PixelCanvas canvas)
    {
        // A low skyline and a sun in the accent colour, faint enough that words stay readable over them.
        float h = canvas.Height, w = canvas.Width;
        canvas.FillCircle(w * 0.86f, h * 0.22f, h * 0.16f, WithAlpha(creative.Accent, 0.35f));
        var skyline = WithAlpha(Color.Lerp(creative.Background, Color.Black, 0.5f), 0.35f);
        float x = 0;
        int i = 0;
        while (x < w)
        {
            float bw = h * (0.18f + 0.07f * (i % 3)), bh = h * (0.22f + 0.09f * ((i * 7) % 4));
            canvas.FillRect(x, h * 0.80f - bh, bw, bh, skyline);
            x += bw + h * 0.04f;
            i++;
        }
    }

    /// <summary>A bus seen from its left side, facing right, in the box (wheels included).</summary>
    private static void PaintBus(PixelCanvas canvas, float x, float y, float w, float h, HouseCreative creative, int decks)
    {
        float bodyH = h * 0.84f, radius = h * 0.10f;
        var body = creative.Body;
        var shade = Color.Lerp(body, Color.Black, 0.28f);
        canvas.FillRoundedRect(x, y, w, bodyH, radius, body);
        canvas.FillRect(x, y + bodyH * 0.78f, w, bodyH * 0.22f, shade);
        canvas.FillRect(x + radius * 0.3f, y + bodyH * 0.66f, w - radius * 0.6f, bodyH * 0.06f, creative.Accent);

        // Windows: one row per deck, the door near the front, a tall windscreen at the front.
        float rowH = bodyH * (decks == 2 ? 0.22f : 0.34f), gap = w * 0.018f;
        for (int deck = 0; deck < decks; deck++)
        {
            float rowY = y + bodyH * 0.10f + deck * (rowH + bodyH * 0.10f);
            float start = x + w * 0.06f, end = x + w * (deck == 0 ? 0.72f : 0.95f);
            int panes = Math.Max(3, (int)((end - start) / (rowH * 1.3f)));
            float paneW = (end - start - gap * (panes - 1)) / panes;
            for (int p = 0; p < panes; p++)
            {
                float px = start + p * (paneW + gap);
                canvas.FillRoundedRect(px, rowY, paneW, rowH, rowH * 0.18f, Glass);
                canvas.FillRect(px + paneW * 0.12f, rowY + rowH * 0.12f, paneW * 0.18f, rowH * 0.5f, WithAlpha(GlassShine, 0.7f));
            }
        }
        float doorX = x + w * 0.74f, doorW = w * 0.09f, doorY = y + bodyH * (decks == 2 ? 0.46f : 0.10f);
        canvas.FillRoundedRect(doorX, doorY, doorW, y + bodyH * 0.90f - doorY, h * 0.02f, Color.Lerp(Glass, Color.Black, 0.2f));
        canvas.FillRect(doorX + doorW * 0.47f, doorY, doorW * 0.06f, y + bodyH * 0.90f - doorY, shade);
        float screenY = y + bodyH * (decks == 2 ? 0.46f : 0.10f);
        canvas.FillRoundedRect(x + w * 0.885f, screenY, w * 0.095f, bodyH * 0.48f - (screenY - y - bodyH * 0.10f) * 0.2f, h * 0.03f, Glass);
        canvas.FillCircle(x + w * 0.975f, y + bodyH * 0.84f, h * 0.035f, Lamp);

        float wheelR = h * 0.15f, wheelY = y + bodyH;
        foreach (float f in new[] { 0.2f, 0.8f })
        {
            canvas.FillCircle(x + w * f, wheelY, wheelR * 1.12f, shade);
            canvas.FillCircle(x + w * f, wheelY, wheelR, Tyre);
            canvas.FillCircle(x + w * f, wheelY, wheelR * 0.45f, Hub);
        }
    }

    /// <summary>A stop sign on a pole with two waiting passengers beside it.</summary>
    private static void PaintStop(PixelCanvas canvas, float x, float ground, float busH, Color accent)
    {
        float poleH = busH * 1.1f, poleW = Math.Max(1.5f, busH * 0.04f);
        canvas.FillRect(x - poleW / 2, ground - poleH, poleW, poleH, new Color(0.55f, 0.57f, 0.6f));
        canvas.FillCircle(x, ground - poleH, busH * 0.16f, accent);
        canvas.FillCircle(x, ground - poleH, busH * 0.10f, Color.White);
        var coats = new[] { new Color(0.85f, 0.25f, 0.30f), new Color(0.25f, 0.45f, 0.85f) };
        for (int i = 0; i < 2; i++)
        {
            float px = x + busH * (0.25f + 0.22f * i), personH = busH * (0.62f - 0.06f * i);
            canvas.FillRoundedRect(px - busH * 0.07f, ground - personH * 0.78f, busH * 0.14f, personH * 0.78f, busH * 0.05f, coats[i]);
            canvas.FillCircle(px, ground - personH * 0.86f, busH * 0.075f, new Color(0.93f, 0.76f, 0.62f));
        }
    }

    /// <summary>White bay lines on the road around the bus.</summary>
    private static void PaintBay(PixelCanvas canvas, float x, float top, float w, float h)
    {
        float line = Math.Max(1.5f, h * 0.08f);
        canvas.FillRect(x, top + h * 0.15f, w, line, Marking);
        canvas.FillRect(x, top + h * 0.15f, line, h * 0.85f, Marking);
        canvas.FillRect(x + w - line, top + h * 0.15f, line, h * 0.85f, Marking);
    }

    /// <summary>A blue square with a white "P" made of a bar and a ring.</summary>
    private static void PaintParkingSign(PixelCanvas canvas, float x, float y, float size)
    {
        var blue = new Color(0.10f, 0.38f, 0.85f);
        canvas.FillRoundedRect(x, y, size, size, size * 0.18f, blue);
        float bar = size * 0.14f, left = x + size * 0.30f;
        canvas.FillRect(left, y + size * 0.18f, bar, size * 0.64f, Color.White);
        float cx = left + bar, cy = y + size * 0.38f, r = size * 0.21f;
        canvas.FillCircle(cx + r * 0.5f, cy, r, Color.White);
        canvas.FillCircle(cx + r * 0.5f, cy, r - bar, blue);
        canvas.FillRect(left + bar, cy - r + bar, r * 0.5f, (r - bar) * 2, blue);
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
