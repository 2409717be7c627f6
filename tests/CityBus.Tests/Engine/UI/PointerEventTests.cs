/*
 * Checks how pointer input reaches widgets through the UI event system: presses, drags, two
 * pointers at once, touches and hover tints. Each test builds widgets under the fixture's canvas
 * root, mostly attaches listeners that write to a local log or set, sends input and compares the
 * outcome. Input takes two routes. The calls on ui.Events act at once and take canvas points with
 * y pointing up, while ui.Host.Input takes window pixels from the top left and is acted on when a
 * frame runs.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Tests.Engine.UI;

public class PointerEventTests
{
    /// <summary>
    /// Event positions arrive in window pixels, not canvas units: the scale is 1280 / 1920 = 2/3,
    /// so canvas (960, 660) is reported as (640, 440) and (1080, 540) as (720, 360).
    /// </summary>
    [Fact]
    public void Pointer_down_drag_and_end_drag_reach_the_component_with_positions()
    {
        using var ui = new UiFixture(1280, 720);
        var wheel = UiFactory.Image(ui.Root, "Wheel", UiPlace.At(0, 0, 300, 300), Color.White, Sprites.SteeringWheel);
        var events = wheel.SceneObject.AddComponent<PointerEvents>();
        var log = new List<(string Kind, Vector2 Position)>();
        // Marking the press as used must not stop the drag events that follow it.
        events.pointerDown.AddListener(e => { log.Add(("down", e.position)); e.Use(); });
        events.drag.AddListener(e => log.Add(("drag", e.position)));
        events.endDrag.AddListener(e => log.Add(("end", e.position)));

        // From the top of the wheel to its right side, in canvas units; the window is ⅔ of the reference.
        ui.Events.SendDrag(new Vector2(960f, 660f), new Vector2(1080f, 540f), steps: 3);
        Assert.Equal("down", log[0].Kind);
        Assert.Equal(new Vector2(640f, 440f), log[0].Position);
        Assert.Equal(new[] { "drag", "drag", "drag" }, log.Skip(1).Take(3).Select(l => l.Kind));
        Assert.Equal(("end", new Vector2(720f, 360f)), log[^1]);
        // One down, three drags and one end: the count rules out an extra event of these kinds.
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_press_and_release_without_moving_starts_no_drag()
    {
        using var ui = new UiFixture();
        var image = UiFactory.Image(ui.Root, "Pad", UiPlace.At(0, 0, 300, 300), Color.White);
        var events = image.SceneObject.AddComponent<PointerEvents>();
        var kinds = new List<string>();
        events.pointerDown.AddListener(_ => kinds.Add("down"));
        events.pointerUp.AddListener(_ => kinds.Add("up"));
        events.pointerClick.AddListener(_ => kinds.Add("click"));
        // Both ends of a drag are listened to, so a drag started by a motionless press would break
        // the exact list below.
        events.beginDrag.AddListener(_ => kinds.Add("begin"));
        events.endDrag.AddListener(_ => kinds.Add("end"));
        ui.Events.SendClick(UiFixture.FromCenter(10, 10));
        Assert.Equal(new[] { "down", "up", "click" }, kinds);
    }

    [Fact]
    public void Two_pointers_held_at_once_on_two_widgets_both_register()
    {
        using var ui = new UiFixture();
        var gas = UiFactory.Image(ui.Root, "Gas", UiPlace.At(600, -300, 200, 300), Color.White, Sprites.Pedal).SceneObject.AddComponent<PointerEvents>();
        var wheel = UiFactory.Image(ui.Root, "Wheel", UiPlace.At(-600, -250, 300, 300), Color.White).SceneObject.AddComponent<PointerEvents>();
        var held = new HashSet<string>();
        gas.pointerDown.AddListener(_ => held.Add("gas"));
        gas.pointerUp.AddListener(_ => held.Remove("gas"));
        wheel.pointerDown.AddListener(_ => held.Add("wheel"));
        // The wheel lets go at the end of a drag rather than on pointer up, so the move below has
        // to start a drag first.
        wheel.endDrag.AddListener(_ => held.Remove("wheel"));
        int wheelDrags = 0;
        wheel.drag.AddListener(_ => wheelDrags++);

        Assert.True(ui.Events.Hold("Gas", pointerId: 0));
        Assert.True(ui.Events.Hold("Wheel", pointerId: 1));
        // This point is 40 and 50 units from the wheel's centre, still inside its 300 by 300 area,
        // and the single move yields one drag event.
        ui.Events.SendPointerMove(UiFixture.FromCenter(-560, -200), pointerId: 1);
        // A HashSet promises no order, so the names are sorted before comparing.
        Assert.Equal(new[] { "gas", "wheel" }, held.OrderBy(s => s));
        Assert.Equal(1, wheelDrags);
        ui.Events.SendPointerUp(UiFixture.FromCenter(-560, -200), pointerId: 1);
        Assert.Equal(new[] { "gas" }, held);
        ui.Events.Release(0);
        Assert.Empty(held);
    }

    /// <summary>
    /// A touch is followed by its id from frame to frame. An id absent from the next set counts as
    /// lifted, which completes the click.
    /// </summary>
    [Fact]
    public void Touches_from_the_frame_input_are_tracked_by_id()
    {
        using var ui = new UiFixture(1920, 1080);
        var left = UiFactory.Button(ui.Root, "Left", "", UiPlace.At(-400, 0, 200, 200));
        var right = UiFactory.Button(ui.Root, "Right", "", UiPlace.At(400, 0, 200, 200));
        var clicks = new List<string>();
        left.AddNameListener(clicks.Add);
        right.AddNameListener(clicks.Add);
        var input = ui.Host.Input;
        // Window pixels, origin top-left: the buttons' centres are at (560, 540) and (1360, 540).
        input.SetTouches(new[] { new PointerState { id = 3, position = new Vector2(560, 540) }, new PointerState { id = 7, position = new Vector2(1360, 540) } });
        ui.Host.RunFrame();
        Assert.True(left.isPressed && right.isPressed);
        // Id 7 now stands first in the set instead of second, so matching touches by index would
        // mix up the two buttons.
        input.SetTouches(new[] { new PointerState { id = 7, position = new Vector2(1360, 540) } });
        ui.Host.RunFrame();
        Assert.Equal(new[] { "Left" }, clicks);
        Assert.True(right.isPressed);
        input.SetTouches(ReadOnlySpan<PointerState>.Empty);
        ui.Host.RunFrame();
        Assert.Equal(new[] { "Left", "Right" }, clicks);
    }

    [Fact]
    public void Hovering_and_pressing_change_the_buttons_tint_and_a_disabled_button_greys_out()
    {
        using var ui = new UiFixture(1920, 1080);
        var button = UiFactory.Button(ui.Root, "Play", "PLAY", UiPlace.At(0, 0, 300, 100));
        var image = (Image)button.targetGraphic!;
        // Without a fade the tint reaches its target at once and can be compared exactly after a
        // frame or two.
        button.colors.fadeDuration = 0f;
        var input = ui.Host.Input;
        input.SetMouse(new Vector2(960, 540), false);
        ui.Host.RunFrame();
        ui.Host.RunFrame();
        Assert.Equal(button.colors.highlightedColor, image.tint);
        input.SetMouse(new Vector2(960, 540), true);
        ui.Host.RunFrame();
        Assert.Equal(button.colors.pressedColor, image.tint);
        // The release and the move off the button come in the same frame; (20, 20) is far outside
        // its area of 810 to 1110 by 490 to 590.
        input.SetMouse(new Vector2(20, 20), false);
        ui.Host.RunFrame();
        ui.Host.RunFrame();
        Assert.Equal(button.colors.normalColor, image.tint);
        button.interactable = false;
        ui.Host.RunFrame();
        Assert.Equal(button.colors.disabledColor, image.tint);
    }
}
