namespace CityBus.Engine.UI;

/// <summary>Where a widget goes in its parent: anchors, pivot, position and size in canvas units.</summary>
public readonly struct UiPlace
{
    public readonly Vector2 anchorMin, anchorMax, pivot, position, size;

    public UiPlace(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot; this.position = position; this.size = size;
    }

    /// <summary>Centred on the parent's centre plus (<paramref name="x"/>, <paramref name="y"/>), y up.</summary>
    public static UiPlace At(float x, float y, float width, float height) =>
        new(Anchors.Center, Anchors.Center, Anchors.Center, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Pinned to an anchor point of the parent (pivot at the same point), offset by (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static UiPlace Anchored(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Covers the parent, inset on every side.</summary>
    public static UiPlace Fill(float inset = 0f) =>
        new(Vector2.Zero, Vector2.One, Anchors.Center, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    public void ApplyTo(RectTransform rt) => rt.Set(anchorMin, anchorMax, pivot, position, size);
}

/// <summary>Common anchor points as fractions of the parent (x right, y up).</summary>
public static class Anchors
{
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 Bottom => new(0.5f, 0f);
    public static Vector2 Left => new(0f, 0.5f);
    public static Vector2 Right => new(1f, 0.5f);
    public static Vector2 TopLeft => new(0f, 1f);
    public static Vector2 TopRight => new(1f, 1f);
    public static Vector2 BottomLeft => new(0f, 0f);
    public static Vector2 BottomRight => new(1f, 0f);
}
