using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;

namespace CityBus.Engine.UI;

/// <summary>One entry of a drop-down.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text) => this.text = text;

    public string text;
}

/// <summary>
/// A box showing the chosen option; a click opens the list of options over the other widgets, a
/// click on an option chooses it (reporting its index) and closes the list, a click elsewhere closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int current;

    public readonly List<DropdownOption> options = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? captionText;

    /// <summary>Reports the chosen index after every change (clicks and code alike).</summary>
    public readonly UiEvent<int> onValueChanged = new();

    /// <summary>Height of one option in the open list, canvas units.</summary>
    public float itemHeight = 64f;

    public float itemFontSize = 32f;
    public Color listColor = Color.FromBytes(250, 251, 253);
    public Color itemTextColor = Color.FromBytes(28, 36, 52);
    public Color hoverColor = Color.FromBytes(222, 233, 250);
    public Color selectedColor = Color.FromBytes(30, 120, 230);
    public float listCornerRadius = 14f;

    /// <summary>True while the list is open.</summary>
    public bool isExpanded { get; private set; }

    /// <summary>The chosen index: 0..options-1 (set from code it may lie outside; the caption is then empty).</summary>
    public int value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    private void Set(int index, bool notify)
    {
        if (options.Count > 0) index = Math.Clamp(index, 0, options.Count - 1);
        if (index == current) return;
        current = index;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(index);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option's text into <see cref="captionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (captionText == null) return;
        captionText.text = current >= 0 && current < options.Count ? options[current].text : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanReact) return;
        if (isExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (isExpanded || options.Count == 0 || !CanReact) return;
        var system = EventSystem;
        if (system == null) return;
        isExpanded = true;
        system.OpenDropdown(this);
    }

    public void Hide()
    {
        if (!isExpanded) return;
        isExpanded = false;
        EventSystem?.CloseDropdown(this);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    /// <summary>The open list on screen (pixels, y up): under the box, or above it when it would leave the window.</summary>
    internal Rect ListScreenRect()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return default;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        float minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        float scale = Canvas.ScaleFor(EngineContext.Current.Application);
        float pad = 8f * scale;
        float height = options.Count * itemHeight * scale + 2f * pad;
        float below = minY - 6f * scale - height;
        float y = below >= 0f ? below : maxY + 6f * scale;
        return new Rect(minX, y, maxX - minX, height);
    }

    /// <summary>The option under a screen point (pixels, y up): its index, -1 outside the list, -2 on the list's padding.</summary>
    internal int ItemAt(Vector2 screenPoint)
    {
        var r = ListScreenRect();
        if (!r.Contains(screenPoint)) return -1;
        float scale = Canvas.ScaleFor(EngineContext.Current.Application);
        float pad = 8f * scale;
        float fromTop = r.yMax - pad - screenPoint.Y;
        int index = (int)MathF.Floor(fromTop / (itemHeight * scale));
        return index >= 0 && index < options.Count ? index : -2;
    }

    /// <summary>A click on the open list: choose the option and close.</summary>
    internal void Choose(int index)
    {
        if (index >= 0 && index < options.Count) value = index;
        Hide();
    }

    internal void EmitList(UiDrawList list, float screenHeight, Vector2 mouse, bool mouseActive)
    {
        var r = ListScreenRect();
        float scale = Canvas.ScaleFor(EngineContext.Current.Application);
        float pad = 8f * scale;
        ref var shadow = ref list.Add(UiDrawKind.Rect);
        shadow.center = new Vector2(r.center.X, screenHeight - r.center.Y + 8f * scale);
        shadow.size = r.size + new Vector2(4f * scale, 4f * scale);
        shadow.color = new Color(0, 0, 0, 0.25f);
        shadow.cornerRadius = listCornerRadius * scale;
        ref var bg = ref list.Add(UiDrawKind.Rect);
        bg.center = new Vector2(r.center.X, screenHeight - r.center.Y);
        bg.size = r.size;
        bg.color = listColor;
        bg.cornerRadius = listCornerRadius * scale;
        bg.outlineWidth = 1.5f * scale;
        bg.outlineColor = new Color(0, 0, 0, 0.12f);
        int hovered = mouseActive ? ItemAt(mouse) : -1;
        float h = itemHeight * scale;
        for (int i = 0; i < options.Count; i++)
        {
            float top = r.yMax - pad - i * h;
            var itemCentre = new Vector2(r.center.X, screenHeight - (top - h * 0.5f));
            if (i == hovered || i == current)
            {
                ref var hl = ref list.Add(UiDrawKind.Rect);
                hl.center = itemCentre;
                hl.size = new Vector2(r.width - 2f * pad, h - 2f * scale);
                hl.color = i == current ? selectedColor.WithAlpha(i == hovered ? 0.28f : 0.18f) : hoverColor;
                hl.cornerRadius = 10f * scale;
            }
            ref var t = ref list.Add(UiDrawKind.Text);
            t.center = itemCentre + new Vector2(8f * scale, 0f);
            t.size = new Vector2(r.width - 2f * pad - 40f * scale, h);
            t.text = options[i].text;
            t.fontSize = MathF.Max(itemFontSize * scale, Label.DefaultMinimumPixels);
            t.minFontSize = Label.DefaultMinimumPixels;
            t.color = i == current ? selectedColor : itemTextColor;
            t.bold = i == current;
            t.alignment = TextAnchor.MiddleLeft;
            t.shrinkToFit = true;
        }
    }
}
