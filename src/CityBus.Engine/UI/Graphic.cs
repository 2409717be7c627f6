using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>A widget that paints something (an image or a label) and can be hit by pointers.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Colour and opacity; multiplied with the tint of a control that owns it and the groups above.</summary>
    public Color color = Color.White;

    /// <summary>When true, pointers that land on it hit it (and the controls above it).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a control (button states); multiplied into <see cref="color"/> when drawn.</summary>
    internal Color tint = Color.White;

    [NotCopied] private RectTransform? rectCache;

    public RectTransform rectTransform
    {
        get
        {
            if (rectCache == null || !rectCache.IsAlive) rectCache = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return rectCache;
        }
    }

    /// <summary>The colour it is drawn with, before the groups' alpha.</summary>
    public Color drawColor => color * tint;

    /// <summary>Adds the draw commands of this graphic. <paramref name="alpha"/> is the product of the groups above.</summary>
    internal abstract void Emit(UiDrawList list, float alpha, float screenHeight);

    /// <summary>Fills centre, size and rotation of a command for a rectangle in this widget's own space.</summary>
    internal void Place(ref UiDrawCommand c, Rect localRect, float screenHeight)
    {
        var m = rectTransform.LocalToScreen();
        var centre = Vector2.Transform(localRect.center, m);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        c.center = new Vector2(centre.X, screenHeight - centre.Y);
        c.size = new Vector2(localRect.width * sx, localRect.height * sy);
        c.rotation = -MathF.Atan2(m.M12, m.M11) * Maths.Rad2Deg;
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            // Mirrored along x (negative scale): take the turn from the y axis and flip the sprite.
            c.rotation = -MathF.Atan2(-m.M21, m.M22) * Maths.Rad2Deg;
            c.size.X = -c.size.X;
        }
    }

    /// <summary>Window pixels per canvas unit along this widget's x axis.</summary>
    internal float PixelScale()
    {
        var m = rectTransform.LocalToScreen();
        return new Vector2(m.M11, m.M12).Length();
    }
}
