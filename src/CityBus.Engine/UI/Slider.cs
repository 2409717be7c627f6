using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>Which way a slider or scrollbar grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or dragging along
/// the slider; the fill and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IScrollHandler
{
    private float current;

    public float minValue;
    public float maxValue = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the slider to the value (optional).</summary>
    public RectTransform? fillRect;

    /// <summary>Sits at the value (optional); its parent's rectangle is the area pointers are measured against.</summary>
    public RectTransform? handleRect;

    /// <summary>Reports the new value after every change (pointer, wheel and code alike).</summary>
    public readonly UiEvent<float> onValueChanged = new();

    public float value
    {
        get => Constrain(current);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Maths.InverseLerp(minValue, maxValue, value);
        set => this.value = Maths.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float v = Constrain(input);
        if (v == Constrain(current)) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var lo = Vector2.Zero;
            var hi = Vector2.One;
            if (Reversed) Component(ref lo, axis) = 1f - n;
            else Component(ref hi, axis) = n;
            fillRect.anchorMin = lo;
            fillRect.anchorMax = hi;
        }
        if (handleRect != null)
        {
            var lo = handleRect.anchorMin;
            var hi = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            Component(ref lo, axis) = at;
            Component(ref hi, axis) = at;
            Component(ref lo, 1 - axis) = 0.5f;
            Component(ref hi, 1 - axis) = 0.5f;
            handleRect.anchorMin = lo;
            handleRect.anchorMax = hi;
        }
    }

    private static ref float Component(ref Vector2 v, int axis)
    {
        if (axis == 0) return ref v.X;
        return ref v.Y;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        current = Constrain(current);
        UpdateVisuals();
    }

    protected override void OnLateFrame() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (CanReact) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CanReact) SetFromPointer(eventData.position);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!CanReact) return;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.05f;
        value += (Reversed ? -1f : 1f) * MathF.Sign(eventData.scrollDelta.Y) * step;
        eventData.Use();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var area = handleRect?.parentRect ?? fillRect?.parentRect ?? GetComponent<RectTransform>();
        if (area == null || !area.ScreenToLocal(screenPoint, out var local)) return;
        var r = area.rect;
        float t = Vertical ? (r.height > 0 ? (local.Y - r.yMin) / r.height : 0f) : (r.width > 0 ? (local.X - r.xMin) / r.width : 0f);
        t = Maths.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
