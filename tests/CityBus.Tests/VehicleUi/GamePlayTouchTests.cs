/*
 * Plays the gameplay scene through its on-screen controls and checks that the bus, gauges, message
 * label and panels respond. Start loads the scene under a given control scheme; tests then use the
 * scene's UiEventSystem to press a named object once or to hold it until Release. Objects are
 * looked up by name, and a null result doubles as proof that a control is hidden. Vehicle state
 * comes from the scene manager's active player vehicle, and simulated time passes where pedals,
 * gear shifts or messages need it.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Controls;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Tests.VehicleUi;

public class GamePlayTouchTests
{
    /// <summary>
    /// The scheme applies to this run and is chosen before the scene loads, because the scene lays
    /// out its controls to match. The caller disposes of the host.
    /// </summary>
    private static HeadlessHost Start(VKD_Settings_1.ControllerType scheme)
    {
        var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        GameSetup.Register(host.Context);
        ControlScheme.UseForThisRun(host.Context, scheme);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void With_the_touch_scheme_the_gas_pedal_drives_the_bus_and_the_gauges_follow()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Mobile);
        var bus = VKD_SceneManager_1.Instance.activePlayerVehicle!;
        Assert.NotNull(bus);
        var events = host.ActiveScene!.GetSystem<UiEventSystem>();
        // Hold leaves the finger down over the following frames; the boolean confirms that the
        // named control was there to take it.
        Assert.True(events.Hold(TouchControls.GasName));
        host.RunSeconds(4f);
        Assert.Equal(1f, bus.gasInput, 3);
        Assert.True(bus.speed > 5f, $"speed {bus.speed}");
        var gauges = host.ActiveScene.FindFirst<VKD_DashboardInputs_1>()!;
        // The needle turns one degree clockwise per unit of speed: 20 on the dial is -20°. This
        // runs with the simulation live, so one decimal is compared.
        Assert.Equal(-bus.speed, Maths.DeltaAngle(0f, gauges.KMHNeedle!.Transform.LocalEulerAngles.Z), 1);

        // The gas must be let go before the brake is held, so that gasInput can fall back to zero.
        events.Release();
        Assert.True(events.Hold(TouchControls.BrakeName));
        host.RunSeconds(1f);
        Assert.Equal(0f, bus.gasInput);
        Assert.Equal(1f, bus.brakeInput, 3);
    }

    [Fact]
    public void The_control_change_button_shows_the_wheel_for_this_run_without_writing_the_vehicle_settings()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Mobile);
        var settings = VKD_Settings_1.Instance;
        var before = settings.mobileController;
        var events = host.ActiveScene!.GetSystem<UiEventSystem>();
        // Two presses step the layout on to the steering wheel, which replaces the arrow buttons.
        Assert.True(events.Press(GamePlayPanels.ControlChangeButtonName));
        Assert.True(events.Press(GamePlayPanels.ControlChangeButtonName));
        host.RunFrame();
        Assert.NotNull(host.ActiveScene.Find(TouchControls.WheelName));
        Assert.Null(host.ActiveScene.Find(TouchControls.LeftName));
        // The shared settings keep their value, so the choice must be held elsewhere; the reload
        // below shows that it also outlives the scene.
        Assert.Equal(before, settings.mobileController);

        // The next level starts on the layout the player picked.
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(3);
        Assert.NotNull(host.ActiveScene!.Find(TouchControls.WheelName));
        Assert.Equal(before, settings.mobileController);
    }

    [Fact]
    public void With_the_keyboard_scheme_no_touch_control_shows()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Keyboard);
        var scene = host.ActiveScene!;
        // The keyboard scheme shows the key hints and the gauges instead of pedals and arrows.
        Assert.Null(scene.Find(TouchControls.GasName));
        Assert.Null(scene.Find(TouchControls.LeftName));
        Assert.NotNull(scene.Find("Keys"));
        Assert.NotNull(scene.Find(GaugeCluster.Name));
    }

    [Fact]
    public void The_dashboard_row_switches_the_bus_and_says_what_it_did()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Keyboard);
        var bus = VKD_SceneManager_1.Instance.activePlayerVehicle!;
        var events = host.ActiveScene!.GetSystem<UiEventSystem>();
        var info = VKD_InfoLabel_1.Instance!;
        Assert.False(info.text!.Enabled);

        Assert.True(events.Press("Headlights"));
        host.RunFrame();
        Assert.True(bus.lowBeamHeadLightsOn);
        // Text and visibility are compared together: old text on a hidden label would not count as
        // a message.
        Assert.Equal(("Headlights on", true), (info.text.text, info.text.Enabled));
        var backdrop = host.ActiveScene.Find("Info Backdrop")!.GetComponent<Image>()!;
        Assert.True(backdrop.Enabled);
        // The second press adds the high beam, which stays on without sounding the horn; the third puts both out.
        events.Press("Headlights");
        // Half a second gives a horn tied to the high beam time to start, so the silence checked
        // below means something.
        host.RunSeconds(0.5f);
        Assert.True(bus.lowBeamHeadLightsOn && bus.highBeamHeadLightsOn);
        Assert.Equal("High beam on", info.text.text);
        Assert.False(bus.hornSound!.isPlaying);
        events.Press("Headlights");
        Assert.False(bus.lowBeamHeadLightsOn || bus.highBeamHeadLightsOn);

        Assert.True(bus.engineRunning);
        events.Press("Engine");
        Assert.False(bus.engineRunning);
        Assert.Equal("Engine off", info.text.text);
        events.Press("Left Indicator");
        Assert.Equal(VKD_CarControllerV3_1.IndicatorsOn.Left, bus.indicatorsOn);
        Assert.Equal("Indicating left", info.text.text);
        // Just over the label's one second; the backdrop has to disappear along with the text.
        host.RunSeconds(1.1f);
        Assert.False(info.text.Enabled);
        Assert.False(backdrop.Enabled);
    }

    [Theory]
    [InlineData(VKD_Settings_1.ControllerType.Keyboard)]
    [InlineData(VKD_Settings_1.ControllerType.Mobile)]
    public void The_dashboard_strip_holds_every_button_type_opens_and_closes_and_shows_gears_only_when_manual(VKD_Settings_1.ControllerType scheme)
    {
        using var host = Start(scheme);
        var scene = host.ActiveScene!;
        // Inactive buttons are included because the extra rows start closed; duplicates collapse,
        // since a type may have several buttons.
        var types = scene.FindAll<VKD_UIDashboardButton_1>(includeInactive: true).Select(b => b._buttonType).Distinct();
        Assert.Equal(Enum.GetValues<VKD_UIDashboardButton_1.ButtonType>().Order(), types.Order());
        var events = scene.GetSystem<UiEventSystem>();
        // Find passes over hidden objects: the ABS button exists, as the search above showed, but
        // its row is closed.
        Assert.Null(scene.Find("ABS"));
        Assert.Null(scene.Find("Gear Up"));

        Assert.True(events.Press(DashboardButtons.ToggleName));
        host.RunFrame();
        var abs = scene.Find("ABS")!;
        Assert.NotNull(scene.Find("Slow Motion"));
        var bus = VKD_SceneManager_1.Instance.activePlayerVehicle!;
        bool aid = bus.ABS;
        Assert.True(events.Press("ABS"));
        Assert.Equal(!aid, bus.ABS);
        // The brightness must follow the new state whichever way the aid started.
        Assert.Equal(bus.ABS ? 1f : VKD_UIDashboardButton_1.DimBrightness, abs.GetComponent<Image>()!.color.r, 3);

        // The rows stack under the main row without overlapping, whichever show.
        VKD_Customization_1.SetTransmission(false);
        // The rows are laid out again on the next frame, so positions are read after it.
        host.RunFrame();
        var main = scene.Find(DashboardButtons.RowName)!.GetComponent<RectTransform>()!;
        var gears = scene.Find(DashboardButtons.GearRowName)!.GetComponent<RectTransform>()!;
        var more = scene.Find(DashboardButtons.MoreRowName)!.GetComponent<RectTransform>()!;
        // A larger Y is higher up, so the order from the top is main, gears, more.
        Assert.True(main.anchoredPosition.Y > gears.anchoredPosition.Y && gears.anchoredPosition.Y > more.anchoredPosition.Y);
        // The gap must be at least the height of the lower row, or the two would overlap.
        Assert.True(gears.anchoredPosition.Y - more.anchoredPosition.Y >= more.sizeDelta.Y);

        Assert.True(events.Press(DashboardButtons.ToggleName));
        VKD_Customization_1.SetTransmission(true);
        host.RunFrame();
        Assert.Null(scene.Find("ABS"));
        Assert.Null(scene.Find(DashboardButtons.GearRowName));
    }

    [Fact]
    public void With_a_manual_gearbox_a_finger_changes_gear_on_the_dashboard()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Mobile);
        VKD_Customization_1.SetTransmission(false);
        host.RunFrame();
        var bus = VKD_SceneManager_1.Instance.activePlayerVehicle!;
        var events = host.ActiveScene!.GetSystem<UiEventSystem>();
        Assert.Equal(0, bus.currentGear);
        Assert.True(events.Press("Gear Up"));
        // A shift lasts gearShiftingDelay, and the new gear is read after it with 0.2 s to spare.
        host.RunSeconds(bus.gearShiftingDelay + 0.2f);
        Assert.Equal(1, bus.currentGear);
        Assert.True(events.Press("Gear Down"));
        host.RunSeconds(bus.gearShiftingDelay + 0.2f);
        Assert.Equal(0, bus.currentGear);
        // Shifting down to index 0 ends in first gear and must not slip into reverse.
        Assert.Equal(1, bus.direction);
        // The lever: the middle holds neutral, the far end engages reverse.
        var lever = host.ActiveScene.Find("Lever")!.GetComponent<Scrollbar>()!;
        // Neutral is taken as soon as the value is set, while reverse waits for the shift delay.
        lever.value = 0.5f;
        Assert.True(bus.NGear);
        lever.value = 1f;
        host.RunSeconds(bus.gearShiftingDelay + 0.2f);
        // Engaging reverse must also clear neutral.
        Assert.Equal((-1, false), (bus.direction, bus.NGear));
    }

    [Fact]
    public void The_touch_high_beam_button_flashes_and_sounds_the_horn_while_held_and_leaves_a_latched_beam_alone()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Mobile);
        var bus = VKD_SceneManager_1.Instance.activePlayerVehicle!;
        var events = host.ActiveScene!.GetSystem<UiEventSystem>();
        Assert.True(events.Hold(TouchControls.HighBeamName));
        host.RunSeconds(0.5f);
        // While held, the button gives both the flash and the horn; two frames after release both
        // must be gone.
        Assert.True(bus.highBeamHeadLightsOn && bus.hornHeld && bus.hornSound!.isPlaying);
        events.Release();
        host.RunFrames(2);
        Assert.False(bus.highBeamHeadLightsOn || bus.hornSound!.isPlaying);

        // A high beam switched on by the beam cycle stays on under the touch router, and silent.
        events.Press("Headlights");
        events.Press("Headlights");
        host.RunSeconds(0.5f);
        Assert.True(bus.highBeamHeadLightsOn);
        Assert.False(bus.hornSound!.isPlaying);
    }

    [Fact]
    public void In_the_drivers_seat_the_screen_gauges_give_way_to_the_cabin_dials()
    {
        using var host = Start(VKD_Settings_1.ControllerType.Keyboard);
        var gauges = host.ActiveScene!.FindFirst<VKD_DashboardInputs_1>()!.SceneObject;
        // The hint is fetched while it still shows, since Find would not return it once hidden.
        var hint = host.ActiveScene.Find(GaugeCluster.HintName)!;
        // The first tap enters the cabin; the second moves on to the next view rather than back to
        // the chase view, and that is enough to bring the gauges and hint back.
        foreach (bool cabin in new[] { true, false })
        {
            host.Input.SetKey(KeyCode.C, true);
            host.RunFrame();
            host.Input.SetKey(KeyCode.C, false);
            host.RunFrame();
            Assert.Equal(cabin, host.ActiveScene.FindFirst<DrivingCamera>()!.cabinView);
            Assert.Equal((!cabin, !cabin), (gauges.ActiveSelf, hint.ActiveSelf));
        }
    }
}
