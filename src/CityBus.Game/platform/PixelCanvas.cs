using CityBus.Engine.Mathematics;

namespace CityBus.Game.Platform;

/// <summary>
/// RGBA bytes (rows from the top, x right, y down) with a few anti-aliased shapes to paint house artwork
/// in code. Each shape blends over what is there by its coverage of the pixel.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills everything with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Write(x, y, c);
        }
    }

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0, c);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        if (w <= 0 || h <= 0) return;
        float r = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - r, hy = h / 2 - r;
        Cover(x, y, w, h, c, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        });
    }

    public void FillCircle(float cx, float cy, float radius, Color c)
    {
        if (radius <= 0) return;
        Cover(cx - radius, cy - radius, radius * 2, radius * 2, c, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - radius;
        });
    }

    /// <summary>A triangle through three points (either winding).</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        float sign = Cross(b - a, c - a) < 0 ? -1 : 1;
        Cover(minX, minY, maxX - minX, maxY - minY, colour, (px, py) =>
        {
            var p = new Vector2(px, py);
            // Signed distance to each edge line (positive outside), the largest decides.
            return MathF.Max(EdgeDistance(a, b, p, sign), MathF.Max(EdgeDistance(b, c, p, sign), EdgeDistance(c, a, p, sign)));
        });
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float EdgeDistance(Vector2 from, Vector2 to, Vector2 p, float sign)
    {
        var edge = to - from;
        float length = edge.Length();
        if (length < 1e-6f) return float.NegativeInfinity;
        return -sign * Cross(edge, p - from) / length;
    }

    /// <summary>Blends <paramref name="c"/> over the pixels of a box by coverage from a signed distance (negative inside).</summary>
    private void Cover(float x, float y, float w, float h, Color c, Func<float, float, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(y - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float coverage = Maths.Clamp01(0.5f - distance(px + 0.5f, py + 0.5f));
                if (coverage > 0) Blend(px, py, c, coverage * c.a);
            }
    }

    private void Blend(int x, int y, Color c, float alpha)
    {
        var under = GetPixel(x, y);
        float outA = alpha + under.a * (1 - alpha);
        if (outA <= 0) return;
        var mixed = new Color(
            (c.r * alpha + under.r * under.a * (1 - alpha)) / outA,
            (c.g * alpha + under.g * under.a * (1 - alpha)) / outA,
            (c.b * alpha + under.b * under.a * (1 - alpha)) / outA,
            outA);
        Write(x, y, mixed);
    }

    private void Write(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
