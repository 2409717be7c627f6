/*
 * Turns the setting objects into controls: Build makes the viewport and its components, then walks
 * the settings, giving each a frame, a caption and the controls that suit its type. Headings and
 * setting rows both go to the SettingsList, which places and hides them, while only setting rows
 * go to the SettingsPanelView, which refreshes their values. A press changes the setting and calls
 * SettingRowView.Changed, so values are shown by refreshing and not by the handlers; a key's
 * button starts the KeyCapture instead.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Game;
using CityBus.Game.Ui;

namespace CityBus.Game.Settings;

/// <summary>
/// Builds the settings list: one row per entry of <see cref="SettingRows.All"/>, under a heading for each
/// section, in a scrolling viewport. Every control of a row is a button (or a slider with − and + beside
/// it), so the whole list works from the keyboard as well as with the mouse. Buttons are named after the
/// setting's key: "KEY" for toggles, keys and actions, "KEY -" and "KEY +" for sliders, "KEY <" and
/// "KEY >" for choices.
/// </summary>
public static class SettingsPanel
{
    public const float RowHeight = 84f;
    public const float CaptionFont = 36f;
    /// <summary>
    /// Controls start here, clear of the caption, which ends at 16 + 520 = 536. The longest rows
    /// reach 800 further, to 1360, so with the 48 taken off in Build the place needs a width of
    /// 1408.
    /// </summary>
    private const float ControlX = 560f;

    /// <summary>Fills <paramref name="place"/> under <paramref name="parent"/> with the list; returns it.</summary>
    public static SettingsList Build(Transform parent, UiPlace place, MenuKeyboard? keyboard)
    {
        var viewport = UiFactory.Image(parent, "Settings List", place, Color.Clear);
        var list = viewport.SceneObject.AddComponent<SettingsList>();
        var view = viewport.SceneObject.AddComponent<SettingsPanelView>();
        var capture = viewport.SceneObject.AddComponent<KeyCapture>();
        capture.keyboard = keyboard;
        view.list = list;
        list.keyboard = keyboard;
        list.rowHeight = RowHeight;
        // Counts whole rows only: a height of 600 gives 600 / 84 = 7.14, so 7. One row is kept
        // however low the place is.
        list.visibleRows = Math.Max(1, (int)(place.size.Y / RowHeight));
        // Leaves room at the right for the scrollbar, 28 wide, and a gap of 20.
        float width = place.size.X - 48f;

        string section = "";
        foreach (var setting in SettingRows.All)
        {
            if (setting.Section != section)
            {
                section = setting.Section;
                var heading = Row(viewport.Transform, "Section " + section, width);
                UiFactory.Label(heading.Transform, "Caption", section.ToUpperInvariant(), UiPlace.Anchored(Anchors.BottomLeft, 16f, 6f, width, 60f), 32f, UiTheme.Accent, TextAnchor.LowerLeft, bold: true);
                // A heading scrolls like any row but holds no button, so SettingsList.Next steps
                // over it.
                list.rows.Add(heading);
            }
            var row = Row(viewport.Transform, setting.Key, width);
            var rowView = row.SceneObject.AddComponent<SettingRowView>();
            rowView.setting = setting;
            rowView.panel = view;
            UiFactory.Label(row.Transform, "Caption", setting.Caption, UiPlace.Anchored(Anchors.Left, 16f, 0f, ControlX - 40f, 70f), CaptionFont, UiTheme.Text, TextAnchor.MiddleLeft);
            Controls(row.Transform, setting, rowView, capture);
            view.rows.Add(rowView);
            list.rows.Add(row);
        }

        // Made after the loop because the handle's size needs the final row count, headings
        // included: 7 visible of 43 gives about 0.16. The inner limit keeps an empty list from
        // dividing by zero.
        var bar = UiFactory.Scrollbar(viewport.Transform, "Settings Scrollbar", UiPlace.Anchored(Anchors.TopRight, 0f, 0f, 28f, place.size.Y),
            vertical: true, handleSize: Math.Min(1f, list.visibleRows / (float)Math.Max(1, list.rows.Count)));
        list.scrollbar = bar;
        return list;
    }

    /// <summary>A row's frame: pinned to the top of the viewport (the list moves it), with a faint band behind it.</summary>
    private static RectTransform Row(Transform viewport, string name, float width)
    {
        // Every row starts at the top; SettingsList.ScrollTo moves it down later. The band is 6
        // lower than the row's height, which leaves a gap between rows.
        var band = UiFactory.Image(viewport, name, UiPlace.Anchored(Anchors.TopLeft, 0f, 0f, width, RowHeight - 6f), new Color(1f, 1f, 1f, 0.03f), null, 12f);
        return band.rectTransform;
    }

    private static void Controls(Transform row, Setting setting, SettingRowView view, KeyCapture capture)
    {
        // Serves only the slider's starting value; the handlers fetch the current context again
        // when they run.
        var context = EngineContext.Current;
        switch (setting)
        {
            case SliderSetting s:
                Small(row, s.Key + " -", "-", 0f, () => { s.Nudge(EngineContext.Current, -1); view.Changed(); });
                var slider = UiFactory.Slider(row, s.Key + " Slider", At(104f, 340f, 56f), s.Min, s.Max, s.Get(context), wholeNumbers: s.Step >= 1f);
                // Set snaps the dragged value to a step, then Changed moves the handle there
                // through SetValueWithoutNotify, so the correction does not call this listener
                // again.
                slider.onValueChanged.AddListener(v =>
                {
                    s.Set(EngineContext.Current, v);
                    view.Changed();
                });
                view.slider = slider;
                Small(row, s.Key + " +", "+", 476f, () => { s.Nudge(EngineContext.Current, 1); view.Changed(); });
                view.valueLabel = Value(row, 560f, 240f, TextAnchor.MiddleRight);
                break;
            case ToggleSetting t:
                var toggle = Wide(row, t.Key, 0f, 300f, () => { t.Set(EngineContext.Current, !t.Get(EngineContext.Current)); view.Changed(); });
                view.toggleButton = toggle;
                view.valueLabel = toggle.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
                break;
            case ChoiceSetting c:
                // Step wraps round: from the first of three choices, -1 gives ((0 - 1) % 3 + 3) %
                // 3 = 2, the last.
                Small(row, c.Key + " <", "<", 0f, () => { c.Step(EngineContext.Current, -1); view.Changed(); });
                view.valueLabel = Value(row, 88f, 372f, TextAnchor.MiddleCenter);
                Small(row, c.Key + " >", ">", 476f, () => { c.Step(EngineContext.Current, 1); view.Changed(); });
                break;
            case KeySetting k:
                // Changes nothing yet: the one KeyCapture shared by the rows waits for the key and
                // refreshes them when it ends.
                var key = Wide(row, k.Key, 0f, 300f, () => capture.Begin(k, view));
                view.valueLabel = key.Transform.Find("Text")?.SceneObject.GetComponent<Label>();
                view.warning = Value(row, 320f, 480f, TextAnchor.MiddleLeft);
                view.warning.color = UiTheme.Danger;
                break;
            case ActionSetting a:
                // The button's caption is fixed, so no value label is set; the refresh is for the
                // other rows, whose keys a reset changes.
                Wide(row, a.Key, 0f, 500f, () => { a.Run(EngineContext.Current); view.Changed(); }, a.ButtonCaption);
                break;
        }
    }

    private static UiPlace At(float x, float width, float height) => UiPlace.Anchored(Anchors.Left, ControlX + x, 0f, width, height);

    private static Button Small(Transform row, string name, string caption, float x, Action onPress)
    {
        var button = UiFactory.Button(row, name, caption, At(x, 72f, 64f), ButtonStyle.Secondary, 40f);
        button.onClick.AddListener(onPress);
        return button;
    }

    /// <summary>
    /// The blank caption stands until Refresh writes the value into the button's label; an action
    /// passes its own text.
    /// </summary>
    private static Button Wide(Transform row, string name, float x, float width, Action onPress, string caption = " ")
    {
        var button = UiFactory.Button(row, name, caption, At(x, width, 64f), ButtonStyle.Secondary, 32f);
        button.onClick.AddListener(onPress);
        return button;
    }

    private static Label Value(Transform row, float x, float width, TextAnchor alignment) =>
        UiFactory.Label(row, "Value", "", At(x, width, 64f), 32f, UiTheme.Text, alignment, bold: true);
}
