using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;

namespace CityBus.Engine.UI;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle. Units are canvas units (the canvas'
/// 1920×1080 reference space) with the origin at the parent's bottom-left and y up; screen positions
/// are window pixels with the origin at the bottom-left and y up. Rotation (about z, degrees,
/// counter-clockwise on screen) and scale come from the object's <see cref="CityBus.Engine.Core.Transform"/>.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Where the rectangle's minimum corner is anchored, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Where the maximum corner is anchored; equal to <see cref="anchorMin"/> for a fixed-size widget.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point the widget turns and scales about, as a fraction of its own size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size beyond the distance between the anchors, canvas units (the size itself for point anchors).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The parent's rectangle (null for a root canvas or a widget outside any canvas).</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The rectangle in its own space (pivot at the origin), canvas units.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise on screen; other axes are ignored by the UI.</summary>
    public Vector3 localEulerAngles
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    public Quaternion localRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 localScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The pivot's position on screen, in window pixels (origin bottom-left, y up); z is 0.</summary>
    public Vector3 position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToScreen());
            return new Vector3(p, 0f);
        }
        set
        {
            var parentMatrix = ParentToScreen(out var parentRectangle);
            if (!Matrix3x2.Invert(parentMatrix, out var inverse)) return;
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            anchoredPosition = local - AnchorReference(parentRectangle);
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one call (canvas units).</summary>
    public void Set(Vector2 anchorMinimum, Vector2 anchorMaximum, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMinimum;
        anchorMax = anchorMaximum;
        pivot = pivotPoint;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Anchors the widget at one point of its parent (fractions) with a fixed size; the pivot goes to the same point.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size) => Set(anchor, anchor, anchor, position, size);

    /// <summary>Stretches the widget over its parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>The size in canvas units: the anchors' span in the parent plus <see cref="sizeDelta"/>.</summary>
    public Vector2 ComputeSize()
    {
        if (IsRootCanvas(out var canvas)) return canvas!.canvasSize;
        var parent = ParentRectangle();
        return (anchorMax - anchorMin) * parent.size + sizeDelta;
    }

    /// <summary>Matrix from this widget's own space (canvas units, pivot at the origin) to window pixels (y up).</summary>
    public Matrix3x2 LocalToScreen()
    {
        if (IsRootCanvas(out var canvas))
        {
            // The canvas covers the window whatever its pivot: its rectangle's minimum corner is the window's bottom-left.
            return Matrix3x2.CreateTranslation(pivot * canvas!.canvasSize) * Matrix3x2.CreateScale(canvas.scaleFactor);
        }
        var parentMatrix = ParentToScreen(out var parentRectangle);
        var pivotInParent = AnchorReference(parentRectangle) + anchoredPosition;
        var scale = Transform.LocalScale;
        var q = Transform.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivotInParent);
        return local * parentMatrix;
    }

    /// <summary>Rotation on screen in degrees, counter-clockwise, summed over the parents.</summary>
    public float ScreenRotationDegrees()
    {
        var m = LocalToScreen();
        return MathF.Atan2(m.M12, m.M11) * Maths.Rad2Deg;
    }

    /// <summary>Converts a window point (pixels, y up) into this widget's own space; false when the widget is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(), out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when the window point (pixels, y up) lies on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var local) && rect.Contains(local);

    /// <summary>The four corners on screen (pixels, y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = LocalToScreen();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The centre of the rectangle on screen (pixels, y up).</summary>
    public Vector2 ScreenCenter() => Vector2.Transform(rect.center, LocalToScreen());

    private bool IsRootCanvas(out Canvas? canvas)
    {
        canvas = SceneObject.GetComponent<Canvas>();
        return canvas != null && parentRect == null;
    }

    private Rect ParentRectangle() => parentRect?.rect ?? new Rect(0, 0, 1920f, 1080f);

    private Matrix3x2 ParentToScreen(out Rect parentRectangle)
    {
        var parent = parentRect;
        if (parent == null)
        {
            parentRectangle = new Rect(0, 0, 1920f, 1080f);
            return Matrix3x2.CreateScale(Canvas.ScaleFor(EngineContext.Current.Application));
        }
        parentRectangle = parent.rect;
        return parent.LocalToScreen();
    }

    private Vector2 AnchorReference(Rect parentRectangle)
    {
        var lo = parentRectangle.min + parentRectangle.size * anchorMin;
        var hi = parentRectangle.min + parentRectangle.size * anchorMax;
        return lo + (hi - lo) * pivot;
    }
}
