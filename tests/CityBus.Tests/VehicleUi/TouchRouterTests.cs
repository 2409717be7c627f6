/*
 * Checks the path from fingers on the touch controls through the router to the player vehicle's
 * inputs, and how the chosen scheme decides which controls are shown. Each test gets a TouchRig
 * with registry, vehicle and controls, already run for two frames, and sends pointer events to it.
 * Pressing only marks a control; its value, the router's sums and the vehicle's inputs follow when
 * the host runs frames. Pointer ids keep several fingers apart. A last class checks that a steady
 * drive allocates no memory per frame.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Controls;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

using Mode = CityBus.Game.Vehicle.Core.VKD_Settings_1.MobileController;

namespace CityBus.Tests.VehicleUi;

public class TouchRouterTests
{
    [Fact]
    public void A_held_pedal_and_a_turned_wheel_drive_the_player_vehicle_together()
    {
        using var rig = TouchRig.Create(Mode.SteeringWheel);
        var wheel = rig.Router.steeringWheel!;
        var centre = rig.CenterOf(TouchControls.WheelName);

        // Each finger has its own pointer id, so that moving or lifting the wheel finger cannot be
        // taken for the pedal finger.
        Assert.True(rig.Events.Hold(TouchControls.GasName, pointerId: 3));
        rig.Events.SendPointerDown(centre + new Vector2(0f, 150f), pointerId: 7);
        // Nine steps of 10 degrees turn the wheel by 90 of its 270 degrees, which gives a steering
        // value of 0.33.
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * MathF.PI / 180f;
            rig.Events.SendPointerMove(centre + 150f * new Vector2(MathF.Sin(a), MathF.Cos(a)), pointerId: 7);
            rig.Host.RunFrame();
        }
        // With the nine frames above this makes 21, enough for a pedal that needs twenty to reach
        // full.
        rig.Host.RunFrames(12);
        Assert.Equal(1f, rig.Vehicle.gasInput, 3);
        Assert.Equal(0.33f, rig.Vehicle.steerInput, 3);
        Assert.Equal(0f, rig.Vehicle.brakeInput);

        // Lifting the wheel finger leaves the pedal held.
        rig.Events.SendPointerUp(centre + new Vector2(150f, 0f), pointerId: 7);
        // The wheel springs back 20 degrees a frame, so 90 degrees are gone after five frames;
        // fourteen would cover even a full turn of 270.
        rig.Host.RunFrames(14);
        Assert.Equal(0f, rig.Vehicle.steerInput);
        Assert.Equal(1f, rig.Vehicle.gasInput, 3);
        Assert.Equal(0f, wheel.steeringWheelAngle);
    }

    [Fact]
    public void Buttons_add_up_into_the_vehicle_inputs_in_the_touch_layout()
    {
        using var rig = TouchRig.Create(Mode.TouchScreen, vehicle: v => v.useNOS = true);
        rig.Events.Hold(TouchControls.RightName, pointerId: 0);
        rig.Events.Hold(TouchControls.BrakeName, pointerId: 1);
        rig.Events.Hold(TouchControls.HandbrakeName, pointerId: 2);
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.Vehicle.steerInput, 3);
        Assert.Equal(1f, rig.Vehicle.brakeInput, 3);
        Assert.Equal(1f, rig.Vehicle.handbrakeInput, 3);
        Assert.Equal(0f, rig.Vehicle.gasInput);
        // With no boost button held the boost input rests at 1, not 0.
        Assert.Equal(1f, rig.Vehicle.boostInput);

        // Both steer buttons cancel out; boost alone gives full throttle.
        rig.Events.Hold(TouchControls.LeftName, pointerId: 4);
        rig.Events.Hold(TouchControls.BoostName, pointerId: 5);
        rig.Host.RunFrames(30);
        Assert.Equal(0f, rig.Vehicle.steerInput, 3);
        Assert.Equal(2.5f, rig.Vehicle.boostInput, 3);
        Assert.Equal(1f, rig.Vehicle.gasInput, 3);
    }

    [Fact]
    public void Two_throttles_add_up_but_the_vehicle_gets_at_most_full_throttle()
    {
        using var rig = TouchRig.Create(Mode.TouchScreen);
        var second = new SceneObject("Gradual Gas").AddComponent<VKD_UIController_1>();
        // This second pedal stands on a bare object outside the canvas, so it is pressed through
        // OnPress and not by a pointer.
        rig.Router.gradualGasButton = second;
        rig.Events.Hold(TouchControls.GasName);
        second.OnPress(true);
        rig.Host.RunFrames(30);
        // The router keeps the plain sum, 1 + 1 = 2; the limit of 1 shows only in what the vehicle
        // receives.
        Assert.Equal(2f, rig.Router.gasInput, 3);
        Assert.Equal(1f, rig.Vehicle.gasInput);
    }

    [Fact]
    public void Leaving_the_wheel_layout_lets_go_of_the_wheel_and_brings_the_buttons_back()
    {
        using var rig = TouchRig.Create(Mode.Gyro);
        var brake = rig.Router.brakeButton!.GetComponent<RectTransform>()!;
        rig.Host.RunFrame();
        // The router keeps the brake button's normal place in orgBrakeButtonPos; the tilt scheme
        // has already moved the button away from it.
        var home = new Vector2(rig.Router.orgBrakeButtonPos.X, rig.Router.orgBrakeButtonPos.Y);
        Assert.NotEqual(home, brake.anchoredPosition);

        rig.Router.SetMobileController(2);
        rig.Host.RunFrames(2);   // shown in one frame, set up in its own first frame
        Assert.Equal(home, brake.anchoredPosition);
        var centre = rig.CenterOf(TouchControls.WheelName);
        rig.Events.SendPointerDown(centre + new Vector2(0f, 150f));
        rig.Host.RunFrame();
        // One move from 12 to 3 o'clock sweeps 90 degrees, and 90 / 270 gives 0.33.
        rig.Events.SendPointerMove(centre + new Vector2(150f, 0f));
        rig.Host.RunFrames(2);
        Assert.Equal(0.33f, rig.Vehicle.steerInput, 3);

        // The wheel finger is never lifted, and springing back from 90 degrees would take five
        // frames. A zero after one frame therefore shows that hiding the wheel drops both the
        // press and its input.
        rig.Router.SetMobileController(0);
        rig.Host.RunFrame();
        var wheel = rig.Router.steeringWheel!;
        Assert.False(TouchRig.Shown(wheel));
        Assert.False(wheel.isSteeringWheelPressed());
        Assert.Equal(0f, wheel.input);
        Assert.Equal(0f, rig.Vehicle.steerInput);
        Assert.True(TouchRig.Shown(rig.Router.leftButton) && TouchRig.Shown(rig.Router.rightButton));
        Assert.Equal(home, brake.anchoredPosition);
    }

    [Fact]
    public void Tilt_steers_with_the_accelerometer_and_moves_the_brake_onto_the_left_button()
    {
        using var rig = TouchRig.Create(Mode.TouchScreen);
        var brake = rig.Router.brakeButton!.GetComponent<RectTransform>()!;
        var left = rig.Router.leftButton!.GetComponent<RectTransform>()!;
        var home = brake.anchoredPosition;

        rig.Router.SetMobileController(1);
        rig.Host.Input.acceleration = new Vector3(0.3f, 0f, 0f);
        rig.Host.RunFrame();
        // The tilt is doubled on its way to the steering: 0.3 gives 0.6.
        Assert.Equal(0.6f, rig.Vehicle.steerInput, 4);
        Assert.Equal(left.position, brake.position);

        // The accelerometer still reads 0.3, so the zero below shows that tilt stops counting once
        // the buttons scheme is back.
        rig.Router.SetMobileController(0);
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Vehicle.steerInput);
        Assert.Equal(home, brake.anchoredPosition);
    }

    [Theory]
    [InlineData(Mode.TouchScreen, false, true)]
    [InlineData(Mode.Gyro, false, false)]
    [InlineData(Mode.SteeringWheel, true, false)]
    public void Each_touch_scheme_shows_its_own_controls(Mode mode, bool wheelShown, bool steerButtonsShown)
    {
        using var rig = TouchRig.Create(Mode.TouchScreen, vehicle: v => v.useNOS = true);
        // The scheme is changed in the shared settings without calling the router, which has to
        // pick it up in its next frame.
        rig.Settings.mobileController = mode;
        rig.Host.RunFrame();
        var r = rig.Router;
        Assert.Equal(wheelShown, TouchRig.Shown(r.steeringWheel));
        Assert.Equal(steerButtonsShown, TouchRig.Shown(r.leftButton));
        Assert.Equal(steerButtonsShown, TouchRig.Shown(r.rightButton));
        Assert.True(TouchRig.Shown(r.gasButton) && TouchRig.Shown(r.brakeButton) && TouchRig.Shown(r.handbrakeButton));
        // With a vehicle, the boost button follows whether it has boost, whatever the scheme.
        Assert.True(TouchRig.Shown(r.NOSButton));
        rig.Vehicle.useNOS = false;
        rig.Host.RunFrame();
        Assert.False(TouchRig.Shown(r.NOSButton));
    }

    [Fact]
    public void A_vehicle_that_is_not_registered_or_not_controllable_is_left_alone()
    {
        // Without registration the registry has no active player vehicle: the router still sums
        // its controls but has nothing to pass them to.
        using var rig = TouchRig.Create(Mode.TouchScreen, registerVehicle: false);
        Assert.Null(VKD_SceneManager_1.Instance.activePlayerVehicle);
        rig.Events.Hold(TouchControls.GasName);
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.Router.gasInput, 3);
        Assert.Equal(0f, rig.Vehicle.gasInput);

        // The finger stays down to the end of the test, so only the vehicle's state decides
        // whether gas arrives. Being registered is not enough while it is not controllable.
        VKD_1.RegisterPlayerVehicle(rig.Vehicle, isControllable: false);
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Vehicle.gasInput);

        // An external controller also keeps the router out, even when canControl is true.
        rig.Vehicle.canControl = true;
        rig.Vehicle.externalController = true;
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Vehicle.gasInput);

        rig.Vehicle.externalController = false;
        // One frame is enough for full gas, because the pedal had stayed at 1 while the vehicle
        // was left alone.
        rig.Host.RunFrame();
        Assert.Equal(1f, rig.Vehicle.gasInput, 3);
    }

    [Fact]
    public void Hidden_controls_send_zeros_so_a_released_bus_does_not_drive_on()
    {
        using var rig = TouchRig.Create(Mode.TouchScreen);
        rig.Events.Hold(TouchControls.GasName);
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.Vehicle.gasInput, 3);
        // A stop hides the controls' container while the finger is still down.
        rig.Controls.Container.SetActive(false);
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Vehicle.gasInput);
        rig.Controls.Container.SetActive(true);
        // Hiding has dropped the press, so the pedal does not resume by itself; had it still been
        // held, five frames would have brought it to 0.25.
        rig.Host.RunFrames(5);
        Assert.Equal(0f, rig.Vehicle.gasInput);
    }

    [Fact]
    public void With_the_keyboard_scheme_every_touch_control_is_hidden_and_the_router_stops()
    {
        // TouchRig sets the mobile controller type first and runs this callback after it, so the
        // keyboard choice wins before the scene is created.
        using var rig = TouchRig.Create(settings: s => s.controllerType = VKD_Settings_1.ControllerType.Keyboard);
        var r = rig.Router;
        Assert.False(r.Enabled);
        foreach (var control in new Component?[] { r.gasButton, r.brakeButton, r.leftButton, r.rightButton, r.steeringWheel, r.handbrakeButton, r.NOSButton })
            Assert.False(TouchRig.Shown(control));
    }

    [Theory]
    [InlineData(2, Mode.SteeringWheel)]
    [InlineData(1, Mode.Gyro)]
    [InlineData(3, Mode.TouchScreen)]   // no joystick here: the buttons stand in
    [InlineData(0, Mode.TouchScreen)]
    public void A_layout_switch_of_the_controls_manager_reaches_the_router(int layout, Mode expected)
    {
        // The starting scheme always differs from the expected one, so a switch that did nothing
        // would fail the test.
        var before = expected == Mode.Gyro ? Mode.TouchScreen : Mode.Gyro;
        using var rig = TouchRig.Create(before);
        MobileControlsManager.Instance!.SetLayout(layout);
        // The router's scheme changes at once, while showing and hiding the controls waits for the
        // next frame.
        Assert.Equal(expected, rig.Router.Scheme);
        rig.Host.RunFrame();
        Assert.Equal(expected == Mode.SteeringWheel, TouchRig.Shown(rig.Router.steeringWheel));
        Assert.Equal(expected != Mode.TouchScreen, !TouchRig.Shown(rig.Router.leftButton));
        // The layout is the scene's: the shared vehicle settings keep their scheme.
        Assert.Equal(before, rig.Settings.mobileController);
    }

    [Fact]
    public void The_level_flow_control_change_flips_between_buttons_and_wheel()
    {
        using var rig = TouchRig.Create(Mode.TouchScreen);
        var manager = new SceneObject("Game Manager").AddComponent<GameManagerScript>();
        manager.Enabled = false;   // only its button handler is wanted here, not a level
        // The first change lands on the buttons, which are already in use; only the second one
        // brings the wheel.
        manager.ControlChnage();
        Assert.Equal(Mode.TouchScreen, rig.Router.Scheme);
        manager.ControlChnage();
        Assert.Equal(Mode.SteeringWheel, rig.Router.Scheme);
        rig.Host.RunFrame();
        Assert.True(TouchRig.Shown(rig.Router.steeringWheel));
        Assert.False(TouchRig.Shown(rig.Router.leftButton));
        // The wheel turns in the scene's scheme although the shared settings still say touch buttons.
        Assert.Equal(Mode.TouchScreen, rig.Settings.mobileController);
        // Nobody holds the wheel, so it springs to 115 degrees before its input is read: 115 / 270
        // = 0.426, rounded to 0.43.
        rig.Router.steeringWheel!.steeringWheelAngle = 135f;
        rig.Host.RunFrame();
        Assert.Equal(0.43f, rig.Router.steeringWheel.input); // one spring-back step of 20 from 135
    }

    [Fact]
    public void Only_the_three_touch_schemes_can_be_chosen()
    {
        using var rig = TouchRig.Create(Mode.Gyro);
        // Numbers outside 0 to 2 are ignored and the current scheme stays. A valid number is
        // written to the shared settings, unlike a layout switch through the controls manager.
        rig.Router.SetMobileController(5);
        rig.Router.SetMobileController(-1);
        Assert.Equal(Mode.Gyro, rig.Settings.mobileController);
        rig.Router.SetMobileController(2);
        Assert.Equal(Mode.SteeringWheel, rig.Settings.mobileController);
        // A control that is missing counts as zero, so a layout may leave some of them out.
        Assert.Equal(0f, rig.Router.GetInput(null));
    }
}

/// <summary>
/// Guards the per-frame path of controls, router, vehicle and gauge cluster against memory
/// allocation, with a pedal held and the wheel finger moving.
/// </summary>
public class TouchAllocationTests
{
    [Fact]
    public void Driving_with_a_held_pedal_and_a_turning_wheel_allocates_nothing_per_frame()
    {
        using var rig = CityBus.Tests.VehicleUi.TouchRig.Create(Mode.SteeringWheel);
        GaugeCluster.Build(rig.Host.ActiveScene!.FindFirst<Canvas>()!.Transform);
        // Held still, so the cluster's digital speed (text made when the value changes) stays as it is.
        rig.Vehicle.GetComponent<RigidBody>()!.isKinematic = true;
        var centre = rig.CenterOf(TouchControls.WheelName);
        rig.Events.Hold(TouchControls.GasName, pointerId: 1);
        rig.Events.SendPointerDown(centre + new Vector2(0f, 150f), pointerId: 2);
        // Thirty frames before measuring let the pedal reach full, so that its rise and the first
        // frames' set-up are not part of the measurement.
        rig.Host.RunFrames(30);
        CityBus.Tests.TestSupport.AllocationProbe.AssertSteadyStateAllocatesNothing(60, i =>
        {
            // Successive steps are 0.05 radians, about 2.9 degrees, apart, so the wheel has a new
            // angle to work out each time.
            float a = i * 0.05f;
            rig.Events.SendPointerMove(centre + 150f * new Vector2(MathF.Sin(a), MathF.Cos(a)), pointerId: 2);
            rig.Host.RunFrame();
            return rig.Host.LastFrameAllocatedBytes;
        });
        // Proves that the finger really steered the vehicle; an idle wheel could pass the
        // allocation check without testing anything.
        Assert.NotEqual(0f, rig.Vehicle.steerInput);
    }
}
