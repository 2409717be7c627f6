/*
 * Runs the registered driving scene in a headless host and checks how keys, the gamepad, window
 * focus and nested panels change the pause state. Level loads the scene and hands back the host
 * with its GameManagerScript; the tests then send input, run frames and read IsPaused and the
 * panels. Each test has its own host and disposes it.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Game.Settings;

namespace CityBus.Tests.Game;

public class PauseKeysTests
{
    /// <summary>
    /// Loads the driving scene directly, without going through the menu, and runs three frames
    /// before handing over. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GameManagerScript Manager) Level()
    {
        var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(3);
        return (host, host.ActiveScene!.FindFirst<GameManagerScript>()!);
    }

    /// <summary>
    /// The release needs its own frame; otherwise a second Tap of the same key would look like a
    /// held key, not a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        host.Input.SetKey(key, true);
        host.RunFrame();
        host.Input.SetKey(key, false);
        host.RunFrame();
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void The_pause_key_opens_the_pause_panel_and_closes_it_again_without_quitting(KeyCode key)
    {
        var (host, manager) = Level();
        // A deconstructed tuple cannot be declared with using, so this extra variable disposes the
        // host when the test ends.
        using var _ = host;
        Tap(host, key);
        Assert.True(manager.IsPaused);
        Assert.True(manager.pause_Panel!.ActiveSelf);
        Tap(host, key);
        Assert.False(manager.IsPaused);
        Assert.False(manager.pause_Panel.ActiveSelf);
        Assert.False(host.Context.Application.QuitRequested);
    }

    [Fact]
    public void The_gamepads_start_button_pauses_and_resumes()
    {
        var (host, manager) = Level();
        using var _ = host;
        host.Input.Gamepad.SetConnected(true);
        // The first press (0) must pause and the second (1) must resume, hence the expected value
        // press == 0.
        for (int press = 0; press < 2; press++)
        {
            host.Input.Gamepad.SetButton(GamepadButton.Start, true);
            host.RunFrame();
            host.Input.Gamepad.SetButton(GamepadButton.Start, false);
            host.RunFrame();
            Assert.Equal(press == 0, manager.IsPaused);
        }
    }

    [Fact]
    public void The_pause_panels_buttons_work_from_the_keyboard()
    {
        var (host, manager) = Level();
        using var _ = host;
        Tap(host, KeyCode.Escape);
        var keys = host.ActiveScene!.FindFirst<MenuKeyboard>()!;
        Tap(host, KeyCode.RightArrow); // the first key shows the highlight on Resume
        Assert.Equal("Resume", keys.Focused?.SceneObject.Name);
        Tap(host, KeyCode.Return);
        Assert.False(manager.IsPaused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_once_unless_the_setting_is_off()
    {
        var (host, manager) = Level();
        using var _ = host;
        var app = host.Context.Application;
        app.HasFocus = false;
        host.RunFrames(3);
        Assert.True(manager.IsPaused);
        // Focus stays lost for three more frames; an unchanged count shows that pausing does not
        // make its ad calls again in each of them.
        int calls = AdService.Current.Calls.Count;
        host.RunFrames(3);
        Assert.Equal(calls, AdService.Current.Calls.Count);

        app.HasFocus = true;
        // Resumes by hand, so the second loss of focus starts from a running game and a pause
        // could only come from that loss.
        manager.GamePlay_Fun("Resume");
        SettingRows.PauseOnFocusLoss.Set(host.Context, false);
        app.HasFocus = false;
        host.RunFrames(3);
        Assert.False(manager.IsPaused);
    }

    [Fact]
    public void Escape_in_the_workshop_closes_it_and_leaves_the_game_paused()
    {
        var (host, manager) = Level();
        using var _ = host;
        Tap(host, KeyCode.Escape);
        Assert.True(UiEventSystem.current!.Press(CityBus.Game.Content.Gameplay.WorkshopPanel.OpenButtonName));
        host.RunFrame();
        var workshop = host.ActiveScene!.FindFirst<Workshop>()!;
        Assert.True(workshop.panel!.ActiveInHierarchy);
        // Escape closes just the innermost panel, so the workshop goes while the pause beneath it
        // stays.
        Tap(host, KeyCode.Escape);
        Assert.False(workshop.panel.ActiveInHierarchy);
        Assert.True(manager.IsPaused);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_whose_changes_take_effect_in_the_level_and_escape_goes_back()
    {
        var (host, manager) = Level();
        using var _ = host;
        Tap(host, KeyCode.Escape);
        var ui = UiEventSystem.current!;
        Assert.True(ui.Press(CityBus.Game.Content.Gameplay.PauseSettingsPanel.OpenButtonName));
        host.RunFrame();
        var panel = host.ActiveScene!.Find(CityBus.Game.Content.Gameplay.PauseSettingsPanel.PanelName)!;
        Assert.True(panel.ActiveInHierarchy);

        // A row's button changes the setting at once: the hint over the gauges goes.
        var hint = host.ActiveScene!.FindFirst<CityBus.Game.Content.Controls.ControlsHint>()!;
        // Held in a variable because the same object is checked again after the setting has
        // changed.
        var band = hint.band!;
        Assert.True(band.ActiveSelf);
        var list = host.ActiveScene!.FindFirst<SettingsList>()!;
        // Brings the row into view and runs a frame first, since Press needs an active widget with
        // the row's key as its name.
        list.Reveal(SettingRows.ControlsHint);
        host.RunFrame();
        Assert.True(ui.Press(SettingRows.ControlsHint.Key));
        host.RunFrame();
        Assert.False(SettingRows.ControlsHint.Get(host.Context));
        // Checked while the game is still paused, so the change must not wait for a resume.
        Assert.False(band.ActiveSelf);

        // Escape leaves the settings for the pause card, a second Escape resumes.
        Tap(host, KeyCode.Escape);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(manager.IsPaused);
        Tap(host, KeyCode.Escape);
        Assert.False(manager.IsPaused);
    }
}
