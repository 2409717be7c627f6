/*
 * Tests the customization menu at two levels. CustomizerMenuTests calls the menu's handlers
 * directly with stand-alone widgets and checks what reaches the player's bus and what the widgets
 * show. WorkshopTests loads the whole driving scene, goes in through the pause panel and uses
 * bound widgets, following a change from the slider to the bus, into the store and on to the next
 * level. The menu finds its car through the scene manager's player, so the player has to be set
 * before a handler is called.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Ui;
using CityBus.Tests.TestSupport;

using WheelType = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.WheelType;

namespace CityBus.Tests.Customization;

public sealed class CustomizerMenuTests
{
    /// <summary>A bus registered as the player vehicle and a bare menu with stand-alone widgets (0..1 unless given).</summary>
    private sealed class MenuRig : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host and its scene exist by
        /// the time the canvas is created.
        /// </summary>
        public readonly CustomizationRig Rig = new(0);
        public readonly VKD_CustomizerExample_1 Menu;
        public readonly Transform Root;

        public MenuRig(bool player = true)
        {
            var canvas = UiFactory.Canvas("Menu Canvas");
            Root = canvas.Transform;
            Menu = canvas.SceneObject.AddComponent<VKD_CustomizerExample_1>();
            // Passing null leaves the bus in the scene but gives the menu no vehicle to work on.
            VKD_SceneManager_1.Instance.SetPlayer(player ? Rig.Car : null);
        }

        public VKD_CarControllerV3_1 Car => Rig.Car;

        /// <summary>
        /// The value is set without notifying, so building a widget never triggers a handler. Keep
        /// it within min and max; note that it comes first here, while the factory takes the
        /// limits.
        /// </summary>
        public Slider Slider(float value, float min = 0f, float max = 1f)
        {
            var slider = UiFactory.Slider(Root, "s", UiPlace.At(0, 0, 300, 40), min, max);
            slider.SetValueWithoutNotify(value);
            return slider;
        }

        public InputField Field(string text)
        {
            var field = UiFactory.InputField(Root, "f", UiPlace.At(0, 0, 300, 60));
            field.SetTextWithoutNotify(text);
            return field;
        }

        /// <summary>
        /// The canvas and the widgets live in the rig's scene, so disposing the rig is enough.
        /// </summary>
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Text that is not a number falls back to a fixed 200 for speed and 2000 for torque and brake;
    /// this bus is built with a speed of 100, so the fallback is not its current value. A number
    /// out of range is clamped and written back: 500 becomes 300 in the bus and in the field.
    /// </summary>
    [Theory]
    [InlineData("speed", "500", 300f, "300")]
    [InlineData("speed", "abc", 200f, "200")]
    [InlineData("speed", "87.5", 87.5f, "87.5")]
    [InlineData("torque", "100", 500f, "500")]
    [InlineData("torque", "", 2000f, "2000")]
    [InlineData("brake", "x1", 2000f, "2000")]
    [InlineData("brake", "-4", 0f, "0")]
    public void Typed_limits_reach_the_bus_and_the_field_shows_what_it_took(string field, string typed, float value, string shown)
    {
        using var m = new MenuRig();
        var input = m.Field(typed);
        float result;
        switch (field)
        {
            case "speed": m.Menu.SetMaximumSpeedByInputField(input); result = m.Car.maxspeed; break;
            case "torque": m.Menu.SetMaximumTorqueByInputField(input); result = m.Car.engineTorque; break;
            default: m.Menu.SetMaximumBrakeByInputField(input); result = m.Car.brakeTorque; break;
        }
        Assert.Equal((value, shown), (result, input.text));
    }

    [Theory]
    [InlineData("gear", 0.2f, 0.5f)]
    [InlineData("gear", 1f, 0.95f)]
    [InlineData("clutch", 0f, 0.1f)]
    [InlineData("spring", 5000f, 10000f)]
    [InlineData("damper", 20000f, 10000f)]
    public void Slider_handlers_clamp_what_they_pass_on(string handler, float sliderValue, float expected)
    {
        using var m = new MenuRig();
        // The range is wide enough to hold every row's value unchanged, so the limits seen in the
        // result come from the handler or the setter behind it and not from the slider.
        var slider = m.Slider(sliderValue, -1f, 100000f);
        var front = m.Car.FrontLeftWheelCollider!.wheelCollider!;
        float result;
        switch (handler)
        {
            case "gear": m.Menu.SetGearShiftingThresholdBySlider(slider); result = m.Car.gearShiftingThreshold; break;
            case "clutch": m.Menu.SetClutchThresholdBySlider(slider); result = m.Car.clutchInertia; break;
            case "spring": m.Menu.SetFrontSuspensionsSpringForceBySlider(slider); result = front.suspensionSpring.spring; break;
            default: m.Menu.SetFrontSuspensionsSpringDamperBySlider(slider); result = front.suspensionSpring.damper; break;
        }
        Assert.Equal(expected, result, 5);
    }

    [Fact]
    public void The_wheel_slider_picks_the_entry_under_its_value_and_the_drop_down_only_three_layouts()
    {
        using var m = new MenuRig();
        var list = VKD_ChangableWheels_1.Instance!.wheels;
        // 2.7 has to select entry 2, so the value is cut down and not rounded, which would give 3.
        m.Menu.ChangeWheelsBySlider(m.Slider(2.7f, 0f, 5f));
        var shown = m.Car.FrontLeftWheelCollider!.wheelModel!.Children.Single(c => c.SceneObject.ActiveSelf);
        Assert.Equal(list[2].wheel!.Name, shown.Name);

        var drop = UiFactory.Dropdown(m.Root, "d", UiPlace.At(0, 0, 300, 60), "FWD", "RWD", "AWD", "other");
        drop.SetValueWithoutNotify(2);
        m.Menu.SetDriveTrainModeByDropdown(drop);
        Assert.Equal(WheelType.AWD, m.Car._wheelTypeChoise);
        drop.SetValueWithoutNotify(3);
        // The fourth option matches none of the three layouts, so the handler must leave the AWD
        // of the previous step alone.
        m.Menu.SetDriveTrainModeByDropdown(drop);
        Assert.Equal(WheelType.AWD, m.Car._wheelTypeChoise);
    }

    [Fact]
    public void Opening_a_sub_menu_closes_the_others_and_a_second_tap_closes_it()
    {
        using var m = new MenuRig();
        var pages = new[] { "w", "c", "s", "col" }.Select(n => new SceneObject(n, m.Root)).ToArray();
        (m.Menu.wheelsMenu, m.Menu.configurationMenu, m.Menu.steeringAssistancesMenu, m.Menu.colorsMenu) = (pages[0], pages[1], pages[2], pages[3]);
        // Closing everything first gives a known start, since OpenMenu acts as a toggle and would
        // close a page that is already active.
        m.Menu.CloseAllMenus();
        m.Menu.OpenMenu(pages[3]);
        Assert.Equal(new[] { false, false, false, true }, pages.Select(p => p.ActiveSelf));
        m.Menu.OpenMenu(pages[3]);
        Assert.All(pages, p => Assert.False(p.ActiveSelf));
        m.Menu.OpenMenu(pages[3]);
        // Opening another page while one is still open must close the old one in the same call.
        m.Menu.OpenMenu(pages[0]);
        Assert.Equal(new[] { true, false, false, false }, pages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void The_sync_shows_the_bus_without_feeding_the_widgets_clamps_back()
    {
        using var m = new MenuRig();
        var car = m.Car;
        car.FrontLeftWheelCollider!.camber = 2.5f;
        car.TCS = true;
        car.useTurbo = true;
        car._wheelTypeChoise = WheelType.FWD;
        car.maxspeed = 220f;
        car.gearShiftingThreshold = 0.5f;
        var menu = m.Menu;
        menu.frontCamber = m.Slider(0f, -10f, 10f);
        // The upper limit is deliberately lower than the bus's own spring, so this slider cannot
        // show the real figure.
        menu.frontSuspensionSprings = m.Slider(0f, 10000f, 100000f);
        menu.gearShiftingThreshold = m.Slider(0f);
        menu.TCS = UiFactory.Toggle(m.Root, "t", "", UiPlace.At(0, 0, 100, 50));
        menu.turbo = UiFactory.Toggle(m.Root, "u", "", UiPlace.At(0, 0, 100, 50));
        menu.maxSpeed = m.Field("");
        menu.drivetrainMode = UiFactory.Dropdown(m.Root, "d", UiPlace.At(0, 0, 300, 60), "FWD", "RWD", "AWD");
        // Starting at RWD makes the later index 0 a result of the sync; an untouched drop-down
        // would otherwise show FWD anyway.
        menu.drivetrainMode.SetValueWithoutNotify(1);
        // Binding the handlers the way the scene does: a sync that notified would clamp the spring.
        menu.frontSuspensionSprings.onValueChanged.AddListener(_ => menu.SetFrontSuspensionsSpringForceBySlider(menu.frontSuspensionSprings));
        float spring = car.FrontLeftWheelCollider.wheelCollider!.suspensionSpring.spring;
        // If the spring fitted the slider, a sync that notified would write the same number back
        // and the test could not notice it.
        Assert.True(spring > 100000f);

        menu.CheckUIs();
        Assert.Equal((2.5f, 0.5f, true, true, "220", 0), (menu.frontCamber.value, menu.gearShiftingThreshold.value, menu.TCS.isOn, menu.turbo.isOn, menu.maxSpeed.text, menu.drivetrainMode.value));
        // The slider rests at its limit of 100000 while the bus keeps its higher spring, so the
        // display and the bus may differ after a sync.
        Assert.Equal(100000f, menu.frontSuspensionSprings.value);
        Assert.Equal(spring, car.FrontLeftWheelCollider.wheelCollider.suspensionSpring.spring);
        menu.gearShiftingThreshold.SetValueWithoutNotify(0.75f);
        // After the sync the handlers must still pass changes on; a block left in place by
        // CheckUIs would keep the gear value at 0.5.
        m.Menu.SetGearShiftingThresholdBySlider(menu.gearShiftingThreshold);
        Assert.Equal(0.75f, car.gearShiftingThreshold);
    }

    [Fact]
    public void Without_a_player_vehicle_the_menu_does_nothing()
    {
        using var m = new MenuRig(player: false);
        m.Menu.frontCamber = m.Slider(0.3f, -10f, 10f);
        // The mode switch and the sync return quietly without a player, leaving the slider at 0.3
        // and the log empty.
        m.Menu.SetCustomizationMode(true);
        m.Menu.CheckUIs();
        Assert.True(m.Car.canControl);
        Assert.Equal(0.3f, m.Menu.frontCamber.value);
        Assert.Empty(m.Rig.Log.Errors);
        // The slider handler does not stop there: it passes the missing vehicle on to the
        // customization call, which reports the error once.
        m.Menu.SetFrontCambersBySlider(m.Menu.frontCamber);
        Assert.Equal(new[] { VKD_Customization_1.MissingVehicleError }, m.Rig.Log.Errors);
    }

    [Fact]
    public void The_colour_picker_makes_an_opaque_colour_of_its_sliders()
    {
        using var m = new MenuRig();
        var picker = new SceneObject("Picker", m.Root).AddComponent<VKD_ColorPickerBySliders_1>();
        (picker.redSlider, picker.greenSlider, picker.blueSlider) = (m.Slider(0.2f), m.Slider(0.4f), m.Slider(0.6f));
        // The picker gathers its colour during a frame, so it has to run one before the value is
        // read.
        m.Rig.Host.RunFrame();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), picker.color);
        m.Menu.SetHeadlightColorByColorPicker(picker);
        // Setting a head lamp colour switches the low beam on, which shows that the handler
        // reached the bus.
        Assert.True(m.Car.lowBeamHeadLightsOn);
    }
}

/// <summary>The workshop as the driving scene has it: opened from the pause panel, widgets bound, set-up kept for the next spawn.</summary>
public sealed class WorkshopTests
{
    /// <summary>The driving scene with bus 1, paused and, when asked, the workshop open.</summary>
    private static HeadlessHost Paused(bool openWorkshop)
    {
        var host = new HeadlessHost();
        // The choice and the registrations must be in place before the scene loads, because
        // loading is what builds the level around the selected bus.
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 1);
        GameSetup.Register(host.Context);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(3);
        // A press returns false when it does not succeed, so asserting it stops the test at the
        // step that failed. The frame after it lets the scene react before the next press.
        Assert.True(UiEventSystem.current!.Press("Pause"));
        host.RunFrame();
        if (openWorkshop)
        {
            Assert.True(UiEventSystem.current!.Press(WorkshopPanel.OpenButtonName));
            host.RunFrame();
        }
        // The caller takes over the host and has to dispose it.
        return host;
    }

    [Fact]
    public void The_open_workshop_allocates_nothing_frame_by_frame()
    {
        using var host = Paused(openWorkshop: true);
        // Half a second passes first so that one-time work from opening the workshop is not
        // counted as a cost per frame.
        host.RunSeconds(0.5f);
        AllocationProbe.AssertSteadyStateAllocatesNothing(40, _ =>
        {
            host.RunFrame();
            // Each probe step runs one frame and returns the bytes that this frame allocated.
            return host.LastFrameAllocatedBytes;
        });
    }

    [Fact]
    public void A_change_made_in_the_workshop_and_saved_is_on_the_bus_when_the_level_starts_again()
    {
        // Opened later by the test itself, because the bus has to be recorded before the workshop
        // can touch it.
        using var host = Paused(openWorkshop: false);
        var scene = host.Context.ActiveScene!;
        var ui = UiEventSystem.current!;
        var manager = scene.FindFirst<GameManagerScript>()!;
        var car = manager.Player_Buses[1].GetComponent<VKD_CarControllerV3_1>()!;
        var before = CustomizationRig.Figures(car);

        Assert.True(ui.Press(WorkshopPanel.OpenButtonName));
        host.RunFrame();
        var workshop = scene.FindFirst<Workshop>()!;
        Assert.True(workshop.IsOpen);
        Assert.False(manager.pause_Panel!.ActiveSelf);
        Assert.False(car.canControl);
        // Opening changes nothing on the bus.
        Assert.Equal(before, CustomizationRig.Figures(car));

        var menu = workshop.menu!;
        // Assigning the value notifies the bound handler, unlike the silent setters used for the
        // stand-alone widgets, so both front wheels take the camber at once.
        menu.frontCamber!.value = 3f;
        menu.ABS!.isOn = true;
        menu.maxSpeed!.text = "80";
        // Setting the text does not count as finishing the entry, so the end of editing is raised
        // by hand to make the handler read the 80.
        menu.maxSpeed.onEndEdit.Invoke(menu.maxSpeed.text);
        Assert.Equal((3f, 3f, true, 80f), (car.FrontLeftWheelCollider!.camber, car.FrontRightWheelCollider!.camber, car.ABS, car.maxspeed));
        // Saving comes before closing and restarting, since the rebuilt bus can get these values
        // only from the store.
        Assert.True(ui.Press("Save"));
        Assert.True(ui.Press(WorkshopPanel.CloseButtonName));
        host.RunFrame();
        Assert.False(workshop.IsOpen);
        Assert.True(manager.pause_Panel.ActiveSelf);
        // Closing leads back to the pause panel and not to driving, so the body must still be held
        // although the controls are given back.
        Assert.True(car.rigid!.isKinematic);
        Assert.True(car.canControl);

        Assert.True(ui.Press("Restart"));
        host.RunFrames(3);
        // The restart builds a new scene, so the manager and the bus are looked up again; the old
        // references still hold the edited values and would pass without any loading.
        var again = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!.Player_Buses[1].GetComponent<VKD_CarControllerV3_1>()!;
        Assert.NotSame(car, again);
        Assert.Equal((3f, true, 80f), (again.FrontLeftWheelCollider!.camber, again.ABS, again.maxspeed));
    }

    [Fact]
    public void The_colour_sliders_read_out_with_one_decimal_and_the_gauge_colour_tints_the_scales_into_the_next_level()
    {
        using var host = Paused(openWorkshop: true);
        var scene = host.Context.ActiveScene!;
        Assert.Equal(VKD_UIDashboardDisplay_1.DisplayType.Customization, VKD_SceneManager_1.Instance.activePlayerCanvas!.displayType);
        Assert.True(UiEventSystem.current!.Press("Colours Tab"));
        host.RunFrame();

        // Read-outs are rounded to one decimal, so 0.26 shows as 0.3; cutting it off would give
        // 0.2.
        scene.Find("Red Slider")!.GetComponent<Slider>()!.value = 0.26f;
        var green = scene.Find("Gauge Green")!.GetComponent<Slider>()!;
        green.value = 0.2f;
        host.RunFrame();
        Assert.Equal("0.3", scene.Find("Red Value")!.GetComponent<Label>()!.text);
        Assert.Equal("0.2", scene.Find("Gauge Green Value")!.GetComponent<Label>()!.text);
        // The gauges are hidden behind the workshop; closed, it shows them in the new colour.
        Assert.True(UiEventSystem.current!.Press(WorkshopPanel.CloseButtonName));
        host.RunFrames(2);
        Assert.Equal(VKD_UIDashboardDisplay_1.DisplayType.Full, VKD_SceneManager_1.Instance.activePlayerCanvas!.displayType);
        var tint = scene.FindFirst<VKD_DashboardColors_1>()!;
        // Only the green gauge slider was moved, so red and blue stay at 1 and each tick must be
        // (1, 0.2, 1).
        Assert.All(tint.huds!, tick => Assert.Equal((1f, 0.2f, 1f), (tick.color.r, tick.color.g, tick.color.b)));

        // Save was never pressed here, so the gauge colour has to be kept without it to reach the
        // newly loaded scene.
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(2);
        var again = host.Context.ActiveScene!.FindFirst<VKD_DashboardColors_1>()!;
        Assert.NotSame(tint, again);
        Assert.Equal(0.2f, again.huds![0].color.g, 3);
    }
}
