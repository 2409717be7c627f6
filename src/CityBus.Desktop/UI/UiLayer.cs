/*
 * Draws the commands that the active scene's UiEventSystem builds, in list order, so later ones
 * cover earlier ones. Draw runs once per frame: it creates the fonts and the layouter on first
 * use, then sends each command by its kind to DrawRect, DrawSprite, DrawPie or DrawText. Boxes are
 * given by centre and size, and turned ones pivot on that centre. Sprite textures are kept from
 * frame to frame until their version changes or Dispose runs.
 */
using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using static Raylib_cs.Raylib;
using EngineColor = CityBus.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace CityBus.Desktop.UI;

/// <summary>Draws the active scene's canvases over everything else: panels, sprites, text, gauges.</summary>
internal sealed unsafe class UiLayer : IDrawLayer
{
    private readonly UiDrawList list = new();
    private UiFonts? fonts;
    private TextLayouter? layouter;
    /// <summary>
    /// Version is the sprite's version at upload; TextureOf compares it to notice changed pixels.
    /// </summary>
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> textures = new();

    public void Draw(EngineContext context, int width, int height)
    {
        var scene = context.ActiveScene;
        var system = scene?.FindSystem<UiEventSystem>();
        // Without a scene or its UI system nothing is drawn, and the fonts are not loaded yet
        // either.
        if (system == null) return;
        if (fonts == null)
        {
            fonts = new UiFonts();
            layouter = new TextLayouter(fonts);
            // Registered before the draw list is built, so engine code that measures text gets the
            // widths this layer draws with.
            context.SetService<ITextMeasurer>(fonts);
            if (fonts.RegularPath == null) context.Log.Line("No TrueType font found; the UI uses raylib's built-in font.");
        }
        system.BuildDrawList(list);
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Sprite: DrawSprite(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.Pie: DrawPie(c); break;
            }
        }
    }

    /// <summary>
    /// Rounds and clamps each channel: 0.5 gives 128, and 1.2 gives 255 instead of wrapping around
    /// in the byte.
    /// </summary>
    internal static RColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    private static Rectangle Box(Vector2 centre, Vector2 size) => new(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);

    private static void Rounded(Rectangle r, float radius, RColor color)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortSide <= 1f)
        {
            DrawRectangleRec(r, color);
            return;
        }
        // raylib wants the radius as a share of half the short side: radius 8 on a 100 by 40 box
        // gives 16 / 40 = 0.4. Anything from 20 up gives 1, fully round ends.
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        DrawRectangleRounded(r, roundness, Segments(radius), color);
    }

    /// <summary>
    /// Segments per corner grow with the radius: 8 gives the minimum of 6, 30 gives 15, and 48 or
    /// more gives 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 24);

    private static void DrawRect(in UiDrawCommand c)
    {
        if (c.size.X <= 0f || c.size.Y <= 0f) return;
        var color = ToRaylib(c.color);
        // A turned rectangle returns from here, so it gets neither blur nor outline. Position and
        // origin are the centre and half the size, which makes it turn about its middle.
        if (MathF.Abs(c.rotation) > 0.01f)
        {
            // Turned rectangles draw square-cornered; turned round shapes are sprites.
            DrawRectanglePro(new Rectangle(c.center.X, c.center.Y, c.size.X, c.size.Y), c.size * 0.5f, c.rotation, color);
            return;
        }
        var r = Box(c.center, c.size);
        if (c.blur > 0.5f)
        {
            // A soft shadow: two widening layers (more cost too much fill on software renderers).
            const int layers = 2;
            var faded = c.color;
            // The layers overlap, so each takes half the alpha. With blur 10 they reach 5 and 10
            // beyond the box: both cover the middle and only the second the rim, which makes the
            // edge fainter.
            faded.a /= layers;
            for (int i = 0; i < layers; i++)
            {
                float grow = c.blur * (i + 1) / layers;
                Rounded(new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow), c.cornerRadius + grow, ToRaylib(faded));
            }
            return;
        }
        Rounded(r, c.cornerRadius, color);
        if (c.outlineWidth > 0.25f && c.outlineColor.a > 0.001f)
        {
            float t = c.outlineWidth;
            // Inset by half the line width on each side, with the radius cut by the same amount so
            // the corners stay concentric: a 100 by 40 box with a line of 4 gives 96 by 36.
            var inner = new Rectangle(r.X + t * 0.5f, r.Y + t * 0.5f, r.Width - t, r.Height - t);
            float radius = MathF.Max(0f, c.cornerRadius - t * 0.5f);
            float shortSide = MathF.Min(inner.Width, inner.Height);
            if (shortSide <= 1f) return;
            // raylib draws the square outline inside the rectangle it is given, so this one takes
            // the full box.
            if (radius <= 0.5f) DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), t, ToRaylib(c.outlineColor));
            else DrawRectangleRoundedLinesEx(inner, Math.Clamp(radius * 2f / shortSide, 0f, 1f), Segments(radius), t, ToRaylib(c.outlineColor));
        }
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var entry) && entry.Version == sprite.version) return entry.Texture;
        // After a failed lookup the entry is all zeros, so Id 0 means there is no old texture to
        // free.
        if (entry.Texture.Id != 0) UnloadTexture(entry.Texture);
        Texture2D texture;
        // Pinned only for the upload; the image borrows the sprite's own array and must not be
        // unloaded.
        fixed (byte* pixels = sprite.pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.width,
                Height = sprite.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        // Mipmaps must exist before the filter is set: only then does raylib's bilinear filter use
        // the smaller levels when a sprite is drawn reduced.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        // A sprite is drawn once over its rectangle, never tiled: repeating would let the filter blend its
        // last column with its first (the side shade's transparent edge picked up its opaque one, a thin line).
        SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = (texture, sprite.version);
        return texture;
    }

    private void DrawSprite(in UiDrawCommand c)
    {
        // A negative width is valid and means mirrored, so only zero is refused; a height must be
        // positive.
        if (c.sprite == null || c.size.Y <= 0f || c.size.X == 0f) return;
        var texture = TextureOf(c.sprite);
        float w = MathF.Abs(c.size.X);
        // Texture coordinates are fractions: 0.25 to 0.75 across a 64 pixel wide texture reads 32
        // pixels from column 16.
        var source = new Rectangle(
            c.uvMin.X * texture.Width, c.uvMin.Y * texture.Height,
            (c.uvMax.X - c.uvMin.X) * texture.Width, (c.uvMax.Y - c.uvMin.Y) * texture.Height);
        // raylib mirrors the picture when the source width is negative; the target keeps the
        // positive width.
        if (c.size.X < 0f) source.Width = -source.Width;
        DrawTexturePro(texture, source, new Rectangle(c.center.X, c.center.Y, w, c.size.Y), new Vector2(w * 0.5f, c.size.Y * 0.5f), c.rotation, ToRaylib(c.color));
    }

    private static void DrawPie(in UiDrawCommand c)
    {
        float outer = MathF.Min(c.size.X, c.size.Y) * 0.5f;
        if (outer <= 0f) return;
        // Our angles run clockwise from 12 o'clock; raylib's clockwise from 3 o'clock.
        float start = c.startAngle - 90f, end = c.endAngle - 90f;
        // One segment for every 4 degrees, at least 8: a quarter gives 22, a full circle 90.
        int segments = Math.Clamp((int)((end - start) / 4f), 8, 128);
        // innerRadius is a fraction of the outer radius: 0.6 of 20 leaves a hole of radius 12, and
        // 0 gives a full pie.
        DrawRing(c.center, outer * c.innerRadius, outer, start, end, segments, ToRaylib(c.color));
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (fonts == null || layouter == null) return;
        var layout = layouter.Get(c);
        var font = fonts.Get(layout.FontSize, c.bold);
        float spacing = fonts.Spacing(layout.FontSize);
        float total = layout.Lines.Count * layout.LineHeight;
        // The alignment is read as a 3 by 3 grid, row by row: 5 gives column 2 and row 1, right
        // and middle.
        int column = (int)c.alignment % 3, row = (int)c.alignment / 3;
        // top, left and y are offsets from the box's centre, not screen positions, so the whole
        // block can turn about that centre.
        float top = row switch
        {
            0 => -c.size.Y * 0.5f,
            1 => -total * 0.5f,
            _ => c.size.Y * 0.5f - total,
        };
        // Glyph boxes hold some space above the capitals: centre what the eye sees.
        top += (layout.LineHeight - layout.FontSize) * 0.5f;
        var color = ToRaylib(c.color);
        float caretX = float.NaN, caretY = top;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var (text, utf8, width) = layout.Lines[i];
            // Each line is placed by its own width, so centred and right-aligned lines start at
            // different offsets.
            float left = column switch
            {
                0 => -c.size.X * 0.5f,
                1 => -width * 0.5f,
                _ => c.size.X * 0.5f - width,
            };
            float y = top + i * layout.LineHeight;
            // An empty line draws nothing but still takes its height and can hold the caret.
            if (text.Length > 0)
            {
                // The origin is the negated offset: in a left-aligned box 100 wide, left is -50
                // and the origin 50, so the text starts 50 left of the centre and turns about it.
                fixed (byte* p = utf8)
                    DrawTextPro(font, (sbyte*)p, c.center, new Vector2(-left, -y), c.rotation, layout.FontSize, spacing, color);
            }
            // Only the sign of caret counts: zero or more puts it 2 units after the end of the
            // last line.
            if (c.caret >= 0 && i == layout.Lines.Count - 1)
            {
                caretX = left + width + 2f;
                caretY = y;
            }
        }
        if (!float.IsNaN(caretX) || (c.caret >= 0 && layout.Lines.Count == 0))
        {
            if (float.IsNaN(caretX)) caretX = column == 1 ? 0f : column == 0 ? -c.size.X * 0.5f : c.size.X * 0.5f;
            var a = c.center + new Vector2(caretX, caretY - layout.FontSize * 0.05f);
            var b = a + new Vector2(0f, layout.FontSize * 1.05f);
            DrawLineEx(a, b, MathF.Max(2f, layout.FontSize * 0.07f), color);
        }
    }

    /// <summary>
    /// Must run while the window is still open, since it frees GPU objects. Clearing fonts makes a
    /// later Draw build new fonts and a new layouter, so no layout measured with the old ones is
    /// reused.
    /// </summary>
    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) UnloadTexture(texture);
        textures.Clear();
        fonts?.Dispose();
        fonts = null;
    }
}
