using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>
/// A handle in a track: <see cref="value"/> 0..1 is where the handle sits, <see cref="size"/> 0..1 how much
/// of the track it covers. Also serves as a lever with a few fixed positions (<see cref="numberOfSteps"/>).
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IScrollHandler
{
    private float current;
    [NotCopied] private float grabOffset;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Fraction of the track the handle covers, 0..1.</summary>
    public float size = 0.2f;

    /// <summary>Positions the value snaps to (0 or 1: continuous; 3: 0, 0.5 and 1).</summary>
    public int numberOfSteps;

    /// <summary>The handle; its parent's rectangle is the track.</summary>
    public RectTransform? handleRect;

    public readonly UiEvent<float> onValueChanged = new();

    public float value
    {
        get => Constrain(current);
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Constrain(float v)
    {
        v = Maths.Clamp01(v);
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        return v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float v = Constrain(input);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (handleRect == null) return;
        float s = Maths.Clamp01(size);
        float v = Reversed ? 1f - value : value;
        float start = v * (1f - s);
        var lo = Vector2.Zero;
        var hi = Vector2.One;
        if (Vertical) { lo.Y = start; hi.Y = start + s; }
        else { lo.X = start; hi.X = start + s; }
        handleRect.anchorMin = lo;
        handleRect.anchorMax = hi;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void OnLateFrame() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!CanReact) return;
        // Grabbing the handle keeps it under the finger; pressing the track brings the handle's centre there.
        grabOffset = 0f;
        if (handleRect != null && handleRect.ContainsScreenPoint(eventData.position) && handleRect.ScreenToLocal(eventData.position, out var onHandle))
            grabOffset = Vertical ? onHandle.Y - handleRect.rect.center.Y : onHandle.X - handleRect.rect.center.X;
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CanReact) SetFromPointer(eventData.position);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!CanReact) return;
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        value += (Reversed ? -1f : 1f) * MathF.Sign(eventData.scrollDelta.Y) * step;
        eventData.Use();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = handleRect?.parentRect ?? GetComponent<RectTransform>();
        if (track == null || !track.ScreenToLocal(screenPoint, out var local)) return;
        var r = track.rect;
        float length = Vertical ? r.height : r.width;
        float s = Maths.Clamp01(size);
        float travel = length * (1f - s);
        if (travel <= 0f) return;
        float along = (Vertical ? local.Y - r.yMin : local.X - r.xMin) - grabOffset - length * s * 0.5f;
        float t = Maths.Clamp01(along / travel);
        value = Reversed ? 1f - t : t;
    }
}
