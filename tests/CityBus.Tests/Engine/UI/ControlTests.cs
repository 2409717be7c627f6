/*
 * Exercises the sliders, toggles, drop-downs, input fields and scrollbars with simulated pointers
 * and keys. A test makes a control through UiFactory, attaches a listener that records what it
 * reports, and checks both the control's state and that record, since a control must report
 * changes and stay silent otherwise. Pointer positions are in canvas units from the bottom-left,
 * with the centre at (960, 540), also when the window is 1280 × 720. Typed text and keys take
 * effect when the host runs a frame.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Tests.Engine.UI;

public class ControlTests
{
    // A 1000-unit wide slider centred on the canvas: its track runs from x = 460 to 1460.
    private static Slider MakeSlider(UiFixture ui, float min, float max, bool whole, List<float> reported)
    {
        // The fifth argument is the starting value, here the minimum, so a drag back to the start
        // changes nothing and reports nothing.
        var slider = UiFactory.Slider(ui.Root, "Slider", UiPlace.At(0, 0, 1000, 60), min, max, min, whole);
        slider.onValueChanged.AddListener(reported.Add);
        return slider;
    }

    /// <summary>
    /// The expected value is min + (max - min) × fraction, kept within the range: -5 + 10 × 0.25 =
    /// -2.5. With whole numbers 3.7 is rounded to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0.5f, 5f)]
    [InlineData(0f, 10f, false, 0.37f, 3.7f)]
    [InlineData(0f, 10f, true, 0.37f, 4f)]
    [InlineData(-5f, 5f, false, 0.25f, -2.5f)]
    [InlineData(0f, 10f, false, 1.4f, 10f)]   // dragged past the end
    [InlineData(0f, 10f, false, -0.3f, 0f)]   // and before the start
    public void Dragging_the_handle_sets_the_value_within_the_range(float min, float max, bool whole, float fraction, float expected)
    {
        using var ui = new UiFixture(1280, 720);
        var reported = new List<float>();
        var slider = MakeSlider(ui, min, max, whole, reported);
        var handle = ui.Events.CanvasCenterOf("Handle")!.Value;
        // The drag also ends 200 units above the track, which must not matter: only the horizontal
        // position sets the value. A fraction of 0.37 ends at x = 830.
        ui.Events.SendDrag(handle, new Vector2(460f + 1000f * fraction, 540f + 200f));
        Assert.Equal(expected, slider.value, 3);
        // The slider starts at its minimum: a drag that ends there reports nothing.
        Assert.Equal(expected, reported.Count > 0 ? reported[^1] : min, 3);
        Assert.All(reported, v => Assert.InRange(v, min, max));
        if (whole) Assert.All(reported, v => Assert.Equal(MathF.Round(v), v));
        // The handle follows the value.
        ui.Host.RunFrame();
        float handleX = ui.Events.CanvasCenterOf("Handle")!.Value.X;
        Assert.Equal(460f + 1000f * slider.normalizedValue, handleX, 1);
    }

    [Fact]
    public void A_slider_reports_only_changes_and_ignores_pointers_when_not_interactable()
    {
        using var ui = new UiFixture();
        var reported = new List<float>();
        var slider = MakeSlider(ui, 0f, 1f, false, reported);
        slider.value = 0.5f;
        slider.value = 0.5f;
        // Changes the value without calling the listener, and the second 0.5 above is no change,
        // so a single report remains.
        slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(new[] { 0.5f }, reported);
        slider.interactable = false;
        ui.Events.SendDrag(new Vector2(460f, 540f), new Vector2(1400f, 540f));
        Assert.Equal(0.2f, slider.value, 4);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_reports_and_a_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var reports = new List<string>();
        var a = UiFactory.Toggle(ui.Root, "A", "A", UiPlace.At(0, 0, 300, 56));
        var b = UiFactory.Toggle(ui.Root, "B", "B", UiPlace.At(0, 100, 300, 56));
        a.onValueChanged.AddListener(on => reports.Add($"A {on}"));
        b.onValueChanged.AddListener(on => reports.Add($"B {on}"));
        ui.Events.Press("A");
        ui.Events.Press("A");
        Assert.Equal(new[] { "A True", "A False" }, reports);
        // The check mark's object is switched off along with the toggle.
        Assert.False(a.graphic!.SceneObject.ActiveSelf);

        var group = new SceneObject("Group", ui.Root).AddComponent<ToggleGroup>();
        a.group = b.group = group;
        reports.Clear();
        ui.Events.Press("A");
        ui.Events.Press("B");
        ui.Events.Press("B"); // the one that is on stays on
        // Pressing B first turns A off, reported as "A False", and then reports itself. The last
        // press changes nothing and adds no entry.
        Assert.Equal(new[] { "A True", "A False", "B True" }, reports);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
    }

    [Fact]
    public void A_drop_down_opens_over_other_widgets_picks_an_option_reports_its_index_and_closes()
    {
        using var ui = new UiFixture(1280, 720);
        var picked = new List<int>();
        int buttonClicks = 0;
        var dropdown = UiFactory.Dropdown(ui.Root, "Drivetrain", UiPlace.At(0, 200, 400, 80), "FWD", "RWD", "AWD");
        // Places the items for the clicks below: item 2 is centred at 2 × 60 + 30 = 150 units
        // under the top of the first one.
        dropdown.itemHeight = 60f;
        dropdown.onValueChanged.AddListener(picked.Add);
        // A button right under the box, where the open list will lie.
        var below = UiFactory.Button(ui.Root, "Below", "", UiPlace.At(0, 60, 400, 120));
        below.onClick.AddListener(() => buttonClicks++);

        ui.Events.Press("Drivetrain");
        Assert.True(dropdown.isExpanded);
        // The list starts 6 units under the box (box bottom at y = 700) with 8 units of padding: item 2 is centred at 700 - 6 - 8 - 150.
        ui.Events.SendClick(new Vector2(960f, 700f - 6f - 8f - 150f));
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("AWD", dropdown.captionText!.text);
        Assert.False(dropdown.isExpanded);
        Assert.Equal(0, buttonClicks);

        // A click beside the open list closes it without choosing or clicking what lies under it.
        ui.Events.Press("Drivetrain");
        // The open list takes this click for itself: it closes, and the choice of 2 stays as it
        // was.
        ui.Events.SendClick(new Vector2(100f, 100f));
        Assert.False(dropdown.isExpanded);
        Assert.Equal(new[] { 2 }, picked);

        // Picking the option already chosen reports nothing.
        ui.Events.Press("Drivetrain");
        ui.Events.SendClick(new Vector2(960f, 700f - 6f - 8f - 150f));
        Assert.Equal(new[] { 2 }, picked);
    }

    [Fact]
    public void Typing_into_an_input_field_and_pressing_enter_reports_the_text()
    {
        using var ui = new UiFixture();
        var ended = new List<string>();
        var field = UiFactory.InputField(ui.Root, "Max Speed", UiPlace.At(0, 0, 400, 80), "speed", InputContentType.IntegerNumber);
        field.onEndEdit.AddListener(ended.Add);
        ui.Events.Press("Max Speed");
        Assert.True(field.isFocused);

        var input = ui.Host.Input;
        // The integer field drops the 'x', leaving "50". The next text makes it "5007", and one
        // Backspace leaves "500".
        input.TypeText("5x0");
        ui.Host.RunFrame();
        input.TypeText("07");
        ui.Host.RunFrame();
        // The key is held for exactly one frame, so one character is deleted.
        input.SetKey(KeyCode.Backspace, true);
        ui.Host.RunFrame();
        input.SetKey(KeyCode.Backspace, false);
        // Typing alone reports nothing; onEndEdit waits until Return ends the edit.
        Assert.Empty(ended);
        Assert.Equal("500", field.text);
        Assert.Equal("500", field.textComponent!.text);

        input.SetKey(KeyCode.Return, true);
        ui.Host.RunFrame();
        input.SetKey(KeyCode.Return, false);
        Assert.Equal(new[] { "500" }, ended);
        Assert.False(field.isFocused);
        // Keys after the edit ended go nowhere.
        input.TypeText("9");
        ui.Host.RunFrame();
        Assert.Equal("500", field.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicking_elsewhere_or_escape_ends_the_edit(bool escape)
    {
        using var ui = new UiFixture();
        var ended = new List<string>();
        var field = UiFactory.InputField(ui.Root, "Name", UiPlace.At(0, 0, 400, 80));
        // Set before the field gets the focus, so this is the text that Escape brings back.
        field.text = "Bus";
        field.onEndEdit.AddListener(ended.Add);
        ui.Events.Press("Name");
        ui.Host.Input.TypeText(" 7");
        ui.Host.RunFrame();
        if (escape)
        {
            ui.Host.Input.SetKey(KeyCode.Escape, true);
            ui.Host.RunFrame();
        }
        else ui.Events.SendClick(new Vector2(50f, 50f));
        // Both ways end the edit and report once. Escape restores "Bus", while a click elsewhere
        // keeps what was typed.
        Assert.Equal(new[] { escape ? "Bus" : "Bus 7" }, ended);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// Three steps give the values 0, 0.5 and 1, and a position goes to the nearest: 0.3 × 2 = 0.6
    /// rounds to step 1, 0.49 × 2 = 0.98 also to 1, and 0.9 × 2 = 1.8 to 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.49f, 1)]
    [InlineData(0.9f, 2)]
    public void A_stepped_scrollbar_dragged_along_its_track_snaps_to_its_positions(float along, int step)
    {
        using var ui = new UiFixture();
        var values = new List<float>();
        var bar = UiFactory.Scrollbar(ui.Root, "Lever", UiPlace.At(0, 0, 80, 408), vertical: true, handleSize: 0.25f, numberOfSteps: 3);
        bar.onValueChanged.AddListener(values.Add);
        // The sliding area is inset by 4: 400 long, from y = 340 to 740; the handle covers 100 of it.
        var handle = ui.Events.CanvasCenterOf("Handle")!.Value;
        // The handle's centre can travel 400 - 100 = 300 units, starting half a handle (50) above
        // the track's lower end. For 0.3 the drag ends at 340 + 50 + 90 = 480.
        ui.Events.SendDrag(handle, new Vector2(960f, 340f + 50f + 300f * along));
        Assert.Equal(step * 0.5f, bar.value, 4);
        // Values reported on the way must be snapped as well, not just the final one.
        Assert.All(values, v => Assert.Contains(v, new[] { 0f, 0.5f, 1f }));
    }
}
