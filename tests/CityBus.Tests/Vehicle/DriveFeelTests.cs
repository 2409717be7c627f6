/*
 * Checks how digital keys and a gamepad become pedal and steering values, from measured figures
 * for a bus down to single shaping steps. The shaping tests call KeyboardDriveShaping by hand at
 * 1/60 s per step, so elapsed time is a count of steps and no scene is needed. Others go through a
 * HeadlessHost: settings must survive in a shared preference store, and pad state set before a
 * frame must show in the controller's input fields after it. Many expectations are ranges, so a
 * small retuning passes while a change of character fails.
 */
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Input;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Tests.Vehicle;

/// <summary>How the buses answer the digital keys: the feel test of the vehicle report, and the shaping behind it.</summary>
public class DriveFeelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_bus_answers_the_keyboard_like_a_bus_players_accept(int busIndex)
    {
        var f = VehicleFeelReport.Measure(busIndex);
        Assert.InRange(f.LockTimeAtRest, 0.4f, 0.65f);
        // Together with the 0.65 s limit at rest, this makes steering at 60 km/h at least 2.3
        // times slower than at standstill.
        Assert.True(f.LockTimeAt60 >= 1.5f, $"{f.LockTimeAt60} s to full lock at 60 km/h");
        Assert.True(f.ReturnTimeAtRest < f.LockTimeAtRest, "the wheel returns a little faster than it turns");
        Assert.InRange(f.AngleAt40, 1f, 10f);
        Assert.InRange(f.AngleAt60, 1f, 6f);
        Assert.InRange(f.LateralAt60, 1f, 4.5f);
        Assert.InRange(f.RollAt40, 0f, 4f);
        // A tap is a light touch; held, the brake builds to its full force in most of a second.
        Assert.InRange(f.TapDeceleration, 0.3f, 1.5f);
        Assert.True(f.HeldDecelerationAfter03 < 0.7f * f.FullDeceleration);
        Assert.InRange(f.TimeToFullBrake, 0.7f, 1.05f);
        Assert.InRange(f.SlopeDriftBrakeHeld, 0f, 0.05f);
        Assert.InRange(f.SlopeDriftReleased, 0f, 0.05f);
        Assert.InRange(f.HillStartRollBack, 0f, 0.1f);
        Assert.InRange(f.ReverseEngageSeconds, 0.35f, 0.8f);
        Assert.InRange(f.ReverseTopSpeed, 4f, 8.5f);
        Assert.InRange(f.ReverseRollAfterRelease, 0f, 1.5f);
        Assert.True(f.KerbClimbed);
    }

    private static readonly DriveFeel Tuned = new();

    /// <summary>Seconds of holding a key (or the brake) before the shaped value reaches <paramref name="value"/>.</summary>
    private static float SecondsTo(Func<KeyboardDriveShaping, float> read, float value, Action<KeyboardDriveShaping> step)
    {
        var keys = new KeyboardDriveShaping();
        for (int i = 1; i < 600; i++)
        {
            step(keys);
            // The step is counted before the check, so reaching the value on the 30th step reads
            // 30 / 60 = 0.5 s. The 1e-4 allowance keeps rounding from costing an extra step.
            if (read(keys) >= value - 1e-4f) return i / 60f;
        }
        // Not reached in 599 steps, just under ten seconds: infinity makes a range assertion fail.
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(0f, 0.45f, 0.55f)]
    [InlineData(30f, 0.95f, 1.15f)]
    [InlineData(60f, 1.5f, 1.7f)]
    public void A_held_steering_key_takes_longer_to_full_travel_the_faster_the_bus(float kmh, float min, float max)
    {
        float t = SecondsTo(k => k.SteerTravel, 1f, k => k.Step(1, false, false, kmh, 44f, Tuned, 1f / 60f));
        Assert.InRange(t, min, max);
    }

    [Fact]
    public void Steering_sensitivity_scales_the_rate_and_speed_strength_the_range()
    {
        var quick = new DriveFeel { SteeringSensitivity = 2f };
        // Same standstill case as the 0.45 to 0.55 s row above, so doubling the sensitivity should
        // halve the time to about 0.25 s.
        float t = SecondsTo(k => k.SteerTravel, 1f, k => k.Step(1, false, false, 0f, 44f, quick, 1f / 60f));
        Assert.InRange(t, 0.2f, 0.3f);

        // At 60 km/h the full key is capped at a few degrees; strength 0 gives the bus's whole lock back.
        var keys = new KeyboardDriveShaping();
        // Two hundred steps are 3.3 s, well past the 1.7 s allowed for full travel at this speed,
        // so only the cap holds Steer down. With a 20 degree lock, 3 to 6 degrees means Steer
        // between 0.15 and 0.3.
        for (int i = 0; i < 200; i++) keys.Step(1, false, false, 60f, 20f, Tuned, 1f / 60f);
        Assert.InRange(keys.Steer * 20f, 3f, 6f);
        var loose = new DriveFeel { SpeedSensitiveSteering = 0f };
        // One step is enough because the travel is already full: the cap is worked out anew on
        // each step, so removing it shows at once.
        keys.Step(1, false, false, 60f, 20f, loose, 1f / 60f);
        Assert.Equal(1f, keys.Steer, 3);
    }

    [Fact]
    public void Letting_go_or_turning_the_other_way_first_brings_the_wheel_back_through_centre()
    {
        var keys = new KeyboardDriveShaping();
        for (int i = 0; i < 60; i++) keys.Step(1, false, false, 0f, 44f, Tuned, 1f / 60f);
        Assert.Equal(1f, keys.SteerTravel);
        // Against the wheel the key does not snap it across: after a fifth of a second it is still right of centre.
        for (int i = 0; i < 12; i++) keys.Step(-1, false, false, 0f, 44f, Tuned, 1f / 60f);
        Assert.InRange(keys.SteerTravel, 0.3f, 0.7f);
        // Centring must end on exactly 0; a remainder or an overshoot would leave the bus steering
        // with no key held.
        for (int i = 0; i < 60; i++) keys.Step(0, false, false, 0f, 44f, Tuned, 1f / 60f);
        Assert.Equal(0f, keys.SteerTravel);
    }

    [Fact]
    public void The_brake_key_builds_and_eases_off_and_the_throttle_key_lifts_it_at_once()
    {
        var keys = new KeyboardDriveShaping();
        // The first step already gives about a quarter of the brake, so a one-frame tap is felt;
        // the rest builds from there.
        keys.Step(0, false, true, 40f, 20f, Tuned, 1f / 60f);
        Assert.InRange(keys.Brake, 0.2f, 0.3f);
        for (int i = 0; i < 5; i++) keys.Step(0, false, true, 40f, 20f, Tuned, 1f / 60f);
        float tapped = keys.Brake;
        keys.Step(0, false, false, 40f, 20f, Tuned, 1f / 60f);
        Assert.InRange(keys.Brake, tapped - 0.05f, tapped);

        Assert.InRange(SecondsTo(k => k.Brake, 1f, k => k.Step(0, false, true, 40f, 20f, Tuned, 1f / 60f)), 0.7f, 0.9f);
        // Standing, the pedal goes down at once (it is also how reverse is asked for).
        Assert.InRange(SecondsTo(k => k.Brake, 1f, k => k.Step(0, false, true, 0f, 44f, Tuned, 1f / 60f)), 0f, 0.15f);

        // A full second of braking comes first, so the throttle has a full pedal to clear. It gets
        // 16 steps, about 0.27 s, to do so.
        for (int i = 0; i < 60; i++) keys.Step(0, false, true, 40f, 20f, Tuned, 1f / 60f);
        for (int i = 0; i < 16; i++) keys.Step(0, true, false, 40f, 20f, Tuned, 1f / 60f);
        Assert.Equal(0f, keys.Brake, 4);
        Assert.True(keys.Throttle > 0.3f);
    }

    /// <summary>
    /// NaN falls back to a sensitivity of 1, numbers outside a range go to its nearest end (9
    /// becomes 1.5, -0.5 becomes 0), and the last row must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 9f, 2f, 1f, 1.5f, 0.4f)]
    [InlineData(0.1f, -1f, -0.5f, 0.5f, 0f, 0f)]
    [InlineData(1.3f, 0.8f, 0.2f, 1.3f, 0.8f, 0.2f)]
    public void The_feel_settings_stay_in_range_and_come_back_after_a_restart(float sensitivity, float strength, float deadZone,
        float wantSensitivity, float wantStrength, float wantDeadZone)
    {
        // Both hosts share this store. The first is disposed before the second starts, so the
        // loaded values must have come through what Save wrote.
        var store = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(store))
        {
            var feel = new DriveFeel { SteeringSensitivity = sensitivity, SpeedSensitiveSteering = strength, GamepadDeadZone = deadZone };
            feel.Save();
        }
        using (var host = new HeadlessHost(store))
        {
            var feel = new DriveFeel();
            feel.Load();
            Assert.Equal((wantSensitivity, wantStrength, wantDeadZone), (feel.SteeringSensitivity, feel.SpeedSensitiveSteering, feel.GamepadDeadZone));
        }
    }

    [Theory]
    [InlineData(0.1f, 0.12f, 0f)]      // inside the dead zone: nothing
    [InlineData(-0.1f, 0.12f, 0f)]
    [InlineData(1f, 0.12f, 1f)]        // a full push still reaches full
    [InlineData(-1f, 0.3f, -1f)]
    [InlineData(0.56f, 0.12f, 0.330f)] // half the live travel, bent by the curve: finer near the centre
    [InlineData(float.NaN, 0.12f, 0f)]
    public void A_stick_is_shaped_by_the_dead_zone_and_the_response_curve(float raw, float deadZone, float expected)
    {
        // Live travel begins at the edge of the dead zone: (0.56 - 0.12) / (1 - 0.12) = 0.5, which
        // the curve lowers to 0.330. Without that rescaling the output would jump at the edge.
        Assert.Equal(expected, GamepadDriveShaping.Shape(raw, deadZone, GamepadDriveShaping.SteerCurve), 3);
    }

    [Fact]
    public void The_pad_drives_the_bus_while_in_use_and_its_buttons_work_the_switches()
    {
        using var rig = VehicleRig.Create();
        var car = rig.Vehicle;
        // Kinematic, so the full throttle set below does not drive the bus away while its inputs
        // are read.
        car.rigid!.isKinematic = true;
        var pad = rig.Host.Input.Gamepad;
        pad.SetConnected(true);
        pad.SetAxis(GamepadAxis.LeftX, -1f);
        pad.SetAxis(GamepadAxis.RightTrigger, 1f);
        pad.SetButton(GamepadButton.West, true);
        pad.SetButton(GamepadButton.RightShoulder, true);
        rig.Host.RunFrame();
        Assert.Equal((1f, 0f, -1f), (car.gasInput, car.brakeInput, car.steerInput));
        Assert.True(car.lowBeamHeadLightsOn);
        Assert.Equal(VKD_CarControllerV3_1.IndicatorsOn.Right, car.indicatorsOn);

        pad.ReleaseAll();
        // The left trigger sets the brake and also puts the gas axis at -1.
        pad.SetAxis(GamepadAxis.LeftTrigger, 1f);
        pad.SetButton(GamepadButton.South, true);
        rig.Host.RunFrame();
        Assert.Equal((-1f, 1f, 0f, 1f), (car.gasInput, car.brakeInput, car.steerInput, car.handbrakeInput));

        // A driving key takes over from the pad.
        rig.Host.Input.SetKey(KeyCode.RightArrow, true);
        // A second covers the gradual steering of the keyboard, which needs about half that at
        // standstill.
        rig.Host.RunSeconds(1f);
        Assert.Equal(1f, car.steerInput, 3);
    }
}
