/*
 * Checks how key presses become the driver inputs and switches of the vehicle. The tests set keys
 * on the host's input, run frames or seconds, and read the vehicle's fields. Some keys act while
 * they are held, such as gas, hand brake, boost, high beam and neutral; others toggle on a press,
 * such as low beam, indicators and the engine. The keys take effect with the keyboard scheme, and
 * driver inputs also need a vehicle that is under the player's control.
 */
using CityBus.Engine.Input;

using ControllerType = CityBus.Game.Vehicle.Core.VKD_Settings_1.ControllerType;
using IndicatorsOn = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.IndicatorsOn;

namespace CityBus.Tests.Vehicle;

public class KeyboardInputTests
{
    [Fact]
    public void Holding_the_brake_key_reads_as_gas_minus_one_and_full_brake()
    {
        using var rig = VehicleRig.Create();
        rig.Host.Input.SetKey(KeyCode.S, true);
        rig.Host.RunSeconds(1f);
        Assert.Equal(-1f, rig.Vehicle.gasInput);
        Assert.Equal(1f, rig.Vehicle.brakeInput);
        // The gas axis goes negative for braking, but that negative value does not reach the
        // drive: _gasInput stays at 0.
        Assert.Equal(0f, rig.Vehicle._gasInput);
    }

    [Fact]
    public void Steering_and_throttle_follow_the_axes()
    {
        using var rig = VehicleRig.Create();
        // Standing still the whole lock is the player's.
        rig.Vehicle.rigid!.isKinematic = true;
        rig.Host.Input.SetKey(KeyCode.A, true);
        rig.Host.RunSeconds(1f);
        Assert.Equal(-1f, rig.Vehicle.steerInput);
        // The steering key is still down here, so throttle is read with both axes in use.
        rig.Host.Input.SetKey(KeyCode.W, true);
        rig.Host.RunSeconds(1f);
        Assert.Equal(1f, rig.Vehicle.gasInput);
        Assert.Equal(0f, rig.Vehicle.brakeInput);
    }

    [Theory]
    [InlineData(ControllerType.Keyboard, true)]
    [InlineData(ControllerType.Mobile, false)]
    [InlineData(ControllerType.Custom, false)]
    public void Keys_act_only_with_the_keyboard_scheme(ControllerType scheme, bool acts)
    {
        using var rig = VehicleRig.Create(s => s.controllerType = scheme);
        var car = rig.Vehicle;
        var input = rig.Host.Input;

        // These five act for as long as they are held. With another scheme the fields keep their
        // resting values, which is 1 for boost and not 0.
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.F, true);
        input.SetKey(KeyCode.K, true);
        input.SetKey(KeyCode.N, true);
        input.SetKey(KeyCode.W, true);
        rig.Host.RunSeconds(1f);
        Assert.Equal(acts ? 1f : 0f, car.handbrakeInput);
        Assert.Equal(acts ? 2.5f : 1f, car.boostInput);
        Assert.Equal(acts, car.highBeamHeadLightsOn);
        Assert.Equal(acts, car.NGear);
        Assert.Equal(acts ? 1f : 0f, car.gasInput);

        // One frame after release the held switches are back at rest, whichever scheme is set.
        input.ReleaseAll();
        rig.Host.RunFrame();
        Assert.False(car.highBeamHeadLightsOn);
        Assert.False(car.NGear);
        Assert.Equal(0f, car.handbrakeInput);
        Assert.Equal(1f, car.boostInput);

        // Taps act as toggles, so their effect outlasts the key press.
        rig.Tap(KeyCode.L);
        rig.Tap(KeyCode.E);
        Assert.Equal(acts, car.lowBeamHeadLightsOn);
        Assert.Equal(acts ? IndicatorsOn.Right : IndicatorsOn.Off, car.indicatorsOn);

        // The engine is running beforehand, so the tap stops it where keys act. That is why the
        // expected value is inverted.
        rig.Tap(KeyCode.I);
        Assert.Equal(!acts, car.engineRunning);
    }

    [Fact]
    public void Indicator_keys_toggle_their_own_state_and_replace_another()
    {
        using var rig = VehicleRig.Create();
        var seen = new List<IndicatorsOn>();
        // A repeated key switches its own state off, and a different key replaces the state
        // directly. Q after Z gives Left, for example, without passing through Off.
        foreach (var key in new[] { KeyCode.E, KeyCode.E, KeyCode.E, KeyCode.Q, KeyCode.Z, KeyCode.Q, KeyCode.Z, KeyCode.Z })
        {
            rig.Tap(key);
            seen.Add(rig.Vehicle.indicatorsOn);
        }
        Assert.Equal(new[] { IndicatorsOn.Right, IndicatorsOn.Off, IndicatorsOn.Right, IndicatorsOn.Left, IndicatorsOn.All,
            IndicatorsOn.Left, IndicatorsOn.All, IndicatorsOn.Off }, seen);
    }

    [Fact]
    public void Low_beam_toggles_once_per_press()
    {
        using var rig = VehicleRig.Create();
        // Ten frames with the key down still count as one press. Toggling per frame would end with
        // the lamp off after an even number.
        rig.Tap(KeyCode.L, frames: 10);
        Assert.True(rig.Vehicle.lowBeamHeadLightsOn);
        rig.Tap(KeyCode.L);
        Assert.False(rig.Vehicle.lowBeamHeadLightsOn);
    }

    [Fact]
    public void No_driver_inputs_while_control_is_off_or_the_vehicle_is_driven_externally()
    {
        using var rig = VehicleRig.Create();
        // One vehicle has control switched off and the other is driven externally, so a single key
        // press tests both exclusions.
        var other = VehicleRig.AddVehicle("External", c => c.externalController = true);
        rig.Vehicle.canControl = false;
        rig.Host.Input.SetKey(KeyCode.W, true);
        rig.Host.Input.SetKey(KeyCode.Space, true);
        rig.Host.RunSeconds(0.5f);
        foreach (var car in new[] { rig.Vehicle, other })
        {
            Assert.Equal(0f, car.gasInput);
            Assert.Equal(0f, car.handbrakeInput);
        }
    }

    [Fact]
    public void Permanent_gas_holds_full_throttle_in_every_scheme()
    {
        using var rig = VehicleRig.Create(s => s.controllerType = ControllerType.Mobile);
        // No key is pressed and the scheme is not the keyboard, so the full throttle can come from
        // the preview alone. The body is made kinematic as well, which keeps the vehicle in place
        // under full gas.
        rig.Vehicle.PreviewSmokeParticle(true);
        rig.Host.RunFrame();
        Assert.Equal(1f, rig.Vehicle.gasInput);
        Assert.True(rig.Vehicle.rigid!.isKinematic);
    }
}
