using CityBus.Engine.Hosting;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.VehicleUi;

public class GamePlayTouchTests
{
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
        Assert.True(events.Hold(TouchControls.GasName));
        host.RunSeconds(4f);
        Assert.Equal(1f, bus.gasInput, 3);
        Assert.True(bus.speed > 5f, $"speed {bus.speed}");
        var gauges = host.ActiveScene.FindFirst<VKD_DashboardInputs_1>()!;
        Assert.Equal(-bus.speed, Maths.DeltaAngle(0f, gauges.KMHNeedle!.Transform.LocalEulerAngles.Z), 1);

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
        Assert.True(events.Press(GamePlayPanels.ControlChangeButtonName));
        Assert.True(events.Press(GamePlayPanels.ControlChangeButtonName));
        host.RunFrame();
        Assert.NotNull(host.ActiveScene.Find(TouchControls.WheelName));
        Assert.Null(host.ActiveScene.Find(TouchControls.LeftName));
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
        Assert.Equal(("Headlights on", true), (info.text.text, info.text.Enabled));
        var backdrop = host.ActiveScene.Find("Info Backdrop")!.GetComponent<Image>()!;
        Assert.True(backdrop.Enabled);
        // A second press switches them off rather than latching the high beam (and with it the horn).
        events.Press("Headlights");
        Assert.False(bus.lowBeamHeadLightsOn || bus.highBeamHeadLightsOn);

        Assert.True(bus.engineRunning);
        events.Press("Engine");
        Assert.False(bus.engineRunning);
        Assert.Equal("Engine off", info.text.text);
        events.Press("Left Indicator");
        Assert.Equal(VKD_CarControllerV3_1.IndicatorsOn.Left, bus.indicatorsOn);
        Assert.Equal("Indicating left", info.text.text);
        host.RunSeconds(1.1f);
        Assert.False(info.text.Enabled);
        Assert.False(backdrop.Enabled);
    }
}
