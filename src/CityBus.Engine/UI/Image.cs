using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType { Simple, Filled }

/// <summary>How a filled image grows with <see cref="Image.fillAmount"/>.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle (rounded when <see cref="cornerRadius"/> is set) or a sprite, optionally only
/// partly filled (bars and round gauges).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain (rounded) rectangle in <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Part shown, 0..1, for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount = 1f;

    /// <summary>Horizontal and vertical fills: 0 grows from the left/bottom, 1 from the right/top. Radial: 0 starts at 12 o'clock, 1 at 3, 2 at 6, 3 at 9.</summary>
    public int fillOrigin;

    /// <summary>Radial fills grow clockwise when true.</summary>
    public bool fillClockwise = true;

    /// <summary>Inner radius of a radial fill as a fraction of the outer radius (0: a pie, 0.8: a thin arc).</summary>
    public float radialInnerRadius;

    /// <summary>Radius of the rounded corners, canvas units (0: square).</summary>
    public float cornerRadius;

    /// <summary>Width of an outline drawn inside the edge, canvas units (0: none).</summary>
    public float outlineWidth;

    public Color outlineColor = new(1, 1, 1, 0.35f);

    /// <summary>Draws a soft shadow below the rectangle (panels, buttons).</summary>
    public bool shadow;

    /// <summary>Keeps a sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;

    internal override void Emit(UiDrawList list, float alpha, float screenHeight)
    {
        var c = drawColor;
        c.a *= alpha;
        if (c.a <= 0.001f) return;
        var r = rectTransform.rect;
        if (preserveAspect && sprite != null && r.width > 0 && r.height > 0)
        {
            float aspect = (float)sprite.width / sprite.height;
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.center.X - w / 2, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.center.Y - h / 2, r.width, h); }
        }
        float px = PixelScale();
        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360)
        {
            EmitRadial(list, r, c, screenHeight);
            return;
        }
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        if (type == ImageType.Filled)
        {
            float f = Maths.Clamp01(fillAmount);
            if (f <= 0f) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * f;
                if (fillOrigin == 1) { r = new Rect(r.xMax - w, r.y, w, r.height); uvMin.X = 1f - f; }
                else { r = new Rect(r.x, r.y, w, r.height); uvMax.X = f; }
            }
            else
            {
                float h = r.height * f;
                // Sprite rows run from the top: a fill from the bottom shows the sprite's lower part.
                if (fillOrigin == 1) { r = new Rect(r.x, r.yMax - h, r.width, h); uvMax.Y = f; }
                else { r = new Rect(r.x, r.y, r.width, h); uvMin.Y = 1f - f; }
            }
        }
        if (shadow && sprite == null)
        {
            ref var s = ref list.Add(UiDrawKind.Rect);
            Place(ref s, new Rect(r.x, r.y - 8f, r.width, r.height), screenHeight);
            s.size.X = MathF.Abs(s.size.X);
            s.color = new Color(0f, 0f, 0f, 0.45f * c.a);
            s.cornerRadius = cornerRadius * px;
            s.blur = 14f * px;
        }
        ref var cmd = ref list.Add(sprite == null ? UiDrawKind.Rect : UiDrawKind.Sprite);
        Place(ref cmd, r, screenHeight);
        if (sprite == null) cmd.size.X = MathF.Abs(cmd.size.X);
        cmd.color = c;
        cmd.sprite = sprite;
        cmd.uvMin = uvMin;
        cmd.uvMax = uvMax;
        cmd.cornerRadius = MathF.Min(cornerRadius * px, MathF.Min(MathF.Abs(cmd.size.X), cmd.size.Y) * 0.5f);
        cmd.outlineWidth = outlineWidth * px;
        var oc = outlineColor;
        oc.a *= alpha * tint.a;
        cmd.outlineColor = oc;
    }

    private void EmitRadial(UiDrawList list, Rect r, Color c, float screenHeight)
    {
        float f = Maths.Clamp01(fillAmount);
        if (f <= 0f) return;
        ref var cmd = ref list.Add(UiDrawKind.Pie);
        Place(ref cmd, r, screenHeight);
        cmd.size.X = MathF.Abs(cmd.size.X);
        cmd.color = c;
        float start = (fillOrigin & 3) * 90f + cmd.rotation;
        float sweep = 360f * f;
        cmd.startAngle = fillClockwise ? start : start - sweep;
        cmd.endAngle = fillClockwise ? start + sweep : start;
        cmd.innerRadius = Maths.Clamp01(radialInnerRadius);
    }
}
