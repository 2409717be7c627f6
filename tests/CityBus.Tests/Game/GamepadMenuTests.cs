/*
 * Drives the main menu through a headless rig with simulated gamepad and key input, checking where
 * focus lands, which panels are up and which presses ask for a pause. Each test builds its own
 * MenuRig, so no state passes between them. The first test is one long walk: every tap starts from
 * the focus and panel the step before left, so the steps can't be reordered. The second leaves the
 * menu aside and asks the input service directly.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Services;

namespace CityBus.Tests.Game;

public class GamepadMenuTests
{
    [Fact]
    public void A_gamepad_walks_the_menu_into_a_level_and_its_back_button_goes_back()
    {
        using var rig = new MenuRig();
        var keys = rig.Keys;
        var pad = rig.Host.Input.Gamepad;

        rig.Tap(GamepadButton.DPadDown);
        Assert.Equal("Play", keys.Focused!.SceneObject.Name);
        // The left stick leaned down moves like the d-pad, once per lean.
        pad.SetConnected(true);
        // Held for five frames so that a move on every frame, not just one per lean, would carry
        // focus past Garage.
        pad.SetAxis(GamepadAxis.LeftY, -0.9f);
        rig.Host.RunFrames(5);
        pad.SetAxis(GamepadAxis.LeftY, 0f);
        rig.Host.RunFrame();
        Assert.Equal("Garage", keys.Focused!.SceneObject.Name);
        rig.Tap(GamepadButton.South);
        Assert.Equal(new[] { "Bus Selection Panel" }, rig.PanelsUp());
        rig.Tap(GamepadButton.DPadRight);
        Assert.Equal(1, rig.Menu.nextprevbtncounter);
        rig.Tap(GamepadButton.DPadLeft);
        Assert.Equal(0, rig.Menu.nextprevbtncounter);
        rig.Tap(GamepadButton.East);
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());

        // With nothing focused, a direction press has no button to move from, and even Up must
        // land on Play.
        keys.Focus(null);
        rig.Tap(GamepadButton.DPadUp);
        Assert.Equal("Play", keys.Focused!.SceneObject.Name);
        foreach (var panel in new[] { "Bus Selection Panel", "Mode Selection Panel", "Level Selection Panel 1" })
        {
            rig.Tap(GamepadButton.South);
            Assert.Equal(new[] { panel }, rig.PanelsUp());
        }
        rig.Tap(GamepadButton.South);
        Assert.Contains("Loading Screen", rig.PanelsUp());
    }

    [Fact]
    public void Pause_is_asked_for_by_Escape_P_or_the_gamepads_Start()
    {
        using var rig = new MenuRig();
        var input = rig.Host.Input;
        var seen = new List<bool>();
        foreach (var press in new Action[]
        {
            () => input.SetKey(KeyCode.P, true),
            () => input.SetKey(KeyCode.Escape, true),
            () => { input.Gamepad.SetConnected(true); input.Gamepad.SetButton(GamepadButton.Start, true); },
            () => input.Gamepad.SetButton(GamepadButton.South, true),
        })
        {
            // Releasing everything and running a frame ends the previous press, so the next one
            // counts as new. The last press, South, is the counterexample that must not pause.
            input.ReleaseAll();
            rig.Host.RunFrame();
            press();
            input.BeginFrame(1f / 60f);
            seen.Add(input.GetActionDown(InputAction.Pause));
        }
        Assert.Equal(new[] { true, true, true, false }, seen);
    }
}
