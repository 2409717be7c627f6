/*
 * Checks when a button click reaches its handler: by position, by name, from code and through the
 * mouse input of the frame loop. The tests build widgets with UiFactory on a UiFixture canvas,
 * count or record calls in a listener, and send events through ui.Events. UiFixture.FromCenter
 * turns an offset from the canvas centre into a pointer position, so a widget placed At(0, 0, …)
 * is hit by FromCenter(0, 0).
 */
using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Tests.Engine.UI;

public class ButtonAndGroupTests
{
    /// <summary>
    /// The button is 300 × 80 around the centre, so it reaches 150 units sideways and 40 up and
    /// down: (149, 39) is inside, while 152 and -45 are outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]       // centre
    [InlineData(149f, 39f, 1)]    // just inside a corner
    [InlineData(152f, 0f, 0)]     // just right of the edge
    [InlineData(0f, -45f, 0)]     // below
    public void A_click_calls_the_handler_once_only_on_the_buttons_rectangle(float x, float y, int expected)
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Root, "Play", "PLAY", UiPlace.At(0, 0, 300, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Events.SendClick(UiFixture.FromCenter(x, y));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Pressing_on_the_button_and_releasing_elsewhere_is_no_click()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Root, "Play", "PLAY", UiPlace.At(0, 0, 300, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Events.SendPointerDown(UiFixture.FromCenter(0, 0));
        // The release lies 400 units to the right, well past the button's edge at 150. A click
        // needs press and release on the same button.
        ui.Events.SendPointerUp(UiFixture.FromCenter(400, 0));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The ways to make a button unusable, on the button itself or on the panel above it; the
    /// switch in the test below applies one of them.
    /// </summary>
    public enum Blocker { NotInteractable, GroupNotInteractable, GroupBlocksNothing, Inactive, Disabled }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.GroupBlocksNothing)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.Disabled)]
    public void A_button_that_cannot_be_used_ignores_clicks_by_name_and_by_position(Blocker blocker)
    {
        using var ui = new UiFixture();
        var panel = UiFactory.Panel(ui.Root, "Panel", UiPlace.At(0, 0, 800, 600));
        var button = UiFactory.Button(panel.Transform, "Home", "HOME", UiPlace.At(0, 0, 300, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        switch (blocker)
        {
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.GroupNotInteractable: panel.SceneObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Blocker.GroupBlocksNothing: panel.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.Inactive: panel.SceneObject.SetActive(false); break;
            case Blocker.Disabled: button.Enabled = false; break;
        }
        ui.Events.Press("Home");
        ui.Events.SendClick(UiFixture.FromCenter(0, 0));
        Assert.Equal(0, clicks);
        // Code presses go past pointer blocking but not past the interactable flags.
        button.Press();
        // The count was still 0 just before Press, so a 1 here comes from that call alone. Only
        // the group that lets pointers through allows it; the other four states stop code presses
        // as well.
        Assert.Equal(blocker is Blocker.GroupBlocksNothing ? 1 : 0, clicks);
    }

    [Fact]
    public void A_group_that_blocks_nothing_lets_the_click_through_to_the_button_below()
    {
        using var ui = new UiFixture();
        var below = UiFactory.Button(ui.Root, "Below", "", UiPlace.At(0, 0, 300, 80));
        // Created after the button and filling the canvas, so it lies over it and takes the
        // pointer although it has no click handler itself.
        var overlay = UiFactory.Panel(ui.Root, "Overlay", UiPlace.Fill());
        int clicks = 0;
        below.onClick.AddListener(() => clicks++);
        ui.Events.SendClick(UiFixture.FromCenter(0, 0));
        Assert.Equal(0, clicks); // the overlay is on top
        // Now the whole overlay is passed over in the hit test, and the same click finds the
        // button beneath.
        overlay.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Events.SendClick(UiFixture.FromCenter(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Name_wired_buttons_report_their_own_names_and_the_higher_canvas_wins()
    {
        using var ui = new UiFixture();
        var names = new List<string>();
        var low = UiFactory.Button(ui.Root, "Restart", "", UiPlace.At(0, 0, 300, 80));
        var topCanvas = UiFactory.Canvas("Top", sortingOrder: 5);
        // Starts 100 units higher. Both buttons are 80 tall, so they do not overlap until this one
        // is moved.
        var high = UiFactory.Button(topCanvas.Transform, "Resume", "", UiPlace.At(0, 100, 300, 80));
        low.AddNameListener(names.Add);
        high.AddNameListener(names.Add);
        // Press returns whether a button of that name was found and pressed. Names are looked up
        // across both canvases.
        Assert.True(ui.Events.Press("Restart"));
        Assert.True(ui.Events.Press("Resume"));
        Assert.False(ui.Events.Press("NoSuchButton"));
        // Move the higher button over the lower one: it takes the click.
        high.rectTransform.anchoredPosition = Vector2.Zero;
        ui.Events.SendClick(UiFixture.FromCenter(0, 0));
        // The last entry is the click on the overlap: sorting order 5 puts the top canvas first,
        // and only its button reports.
        Assert.Equal(new[] { "Restart", "Resume", "Resume" }, names);
    }

    [Fact]
    public void A_mouse_click_through_the_frame_input_reaches_the_button()
    {
        using var ui = new UiFixture(1280, 720);
        var button = UiFactory.Button(ui.Root, "Play", "PLAY", UiPlace.Anchored(Anchors.TopLeft, 100, -100, 200, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button's centre in window pixels (origin top-left): (200·⅔, 150·⅔).
        var input = ui.Host.Input;
        // Both changes arrive before a frame has run. The input must hand them out one per frame,
        // press first and release second, or so short a click would be lost; that is why the count
        // turns 1 only after the second frame.
        input.SetMouse(new Vector2(133f, 100f), true);
        input.SetMouse(new Vector2(133f, 100f), false); // pressed and released between two frames
        ui.Host.RunFrame();
        Assert.Equal(0, clicks);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);
        // Further frames without new input must not repeat the click.
        ui.Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }
}
