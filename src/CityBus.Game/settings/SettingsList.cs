using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Game;

namespace CityBus.Game.Settings;

/// <summary>
/// The scrolling list of the settings panel: it shows the rows that fit its viewport and hides the rest,
/// scrolled by the wheel, by its scrollbar, and by the keyboard (the highlighted row always has a row
/// of room beyond it, so the arrow keys walk on into rows that were hidden).
/// </summary>
public sealed class SettingsList : Behaviour, IScrollHandler, IKeyboardNavigator
{
    /// <summary>The rows, top to bottom; each is a child of this object, one <see cref="rowHeight"/> tall.</summary>
    public List<RectTransform> rows = new();

    public float rowHeight = 84f;

    /// <summary>Rows that fit the viewport at once.</summary>
    public int visibleRows = 7;

    public Scrollbar? scrollbar;

    /// <summary>Whose highlight the list follows (the scene's menu keyboard).</summary>
    public MenuKeyboard? keyboard;

    private readonly List<Button> buttons = new();
    private int first = -1;
    private Button? followed;

    /// <summary>The index of the top row shown.</summary>
    public int FirstShown => Math.Max(first, 0);

    public int MaxFirst => Math.Max(0, rows.Count - visibleRows);

    protected override void OnCreated()
    {
        scrollbar?.onValueChanged.AddListener(v => ScrollTo((int)MathF.Round((1f - v) * MaxFirst)));
    }

    protected override void OnEnabled() => ScrollTo(Math.Max(first, 0), force: true);

    protected override void OnFrame()
    {
        var focused = keyboard?.Focused;
        if (focused == null || ReferenceEquals(focused, followed)) return;
        followed = focused;
        int row = RowOf(focused);
        if (row < 0) return;
        if (row >= first + visibleRows - 1) ScrollTo(row - visibleRows + 2);
        else if (row <= first) ScrollTo(row - 1);
    }

    public void OnScroll(PointerEventData eventData)
    {
        ScrollTo(first - Math.Sign(eventData.scrollDelta.Y));
        eventData.Use();
    }

    /// <summary>Shows the rows from <paramref name="top"/> on (kept inside the list).</summary>
    public void ScrollTo(int top, bool force = false)
    {
        top = Math.Clamp(top, 0, MaxFirst);
        if (top == first && !force) return;
        first = top;
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i >= first && i < first + visibleRows;
            rows[i].SceneObject.SetActive(shown);
            if (shown) rows[i].anchoredPosition = new Vector2(0f, -(i - first) * rowHeight);
        }
        scrollbar?.SetValueWithoutNotify(MaxFirst == 0 ? 1f : 1f - first / (float)MaxFirst);
    }

    /// <summary>Up and down go to the row above or below (scrolled into view), to its control nearest across; past either end the menu decides.</summary>
    public Button? Next(Button from, Vector2 direction)
    {
        if (direction.Y == 0f) return null;
        int step = direction.Y < 0f ? 1 : -1;
        float x = from.rectTransform.ScreenCenter().X;
        for (int i = RowOf(from) + step; i >= 0 && i < rows.Count; i += step)
        {
            buttons.Clear();
            rows[i].SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
            if (buttons.Count == 0) continue;
            if (i < first + 1 || i > first + visibleRows - 2) ScrollTo(step > 0 ? i - visibleRows + 2 : i - 1);
            Button? best = null;
            float bestDistance = float.MaxValue;
            foreach (var b in buttons)
            {
                if (!b.IsActiveAndEnabled || !b.IsInteractable()) continue;
                float d = MathF.Abs(b.rectTransform.ScreenCenter().X - x);
                if (d < bestDistance) (best, bestDistance) = (b, d);
            }
            return best;
        }
        return null;
    }

    /// <summary>Brings the row of <paramref name="setting"/> into view.</summary>
    public void Reveal(Setting setting)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].GetComponent<SettingRowView>()?.setting != setting) continue;
            if (i < first || i >= first + visibleRows) ScrollTo(i - visibleRows / 2);
            return;
        }
    }

    private int RowOf(Button button)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform)) return -1;
            for (int i = 0; i < rows.Count; i++)
                if (ReferenceEquals(rows[i].Transform, t)) return i;
        }
        return -1;
    }
}
