/*
 * Checks how the engine is started and stopped, and how a saved touch steering choice is loaded. A
 * normal start plays a starter sound and sets engineRunning about a second later, while an instant
 * start sets it within the call. KillEngine clears both engineRunning and fuelInput, and without
 * fuel the held pedal gasInput does not reach _gasInput, the value that drives. The timing tests
 * therefore stop the engine first, start it, and read the state on both sides of the one-second
 * mark.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;

using ControllerType = CityBus.Game.Vehicle.Core.VKD_Settings_1.ControllerType;

namespace CityBus.Tests.Vehicle;

public class EngineStartTests
{
    /// <summary>
    /// As many zero samples as DefaultFrequency, which is one second of silence on a single channel
    /// at that rate.
    /// </summary>
    private static readonly AudioClip Starter = AudioClip.Create("starter", new float[AudioClip.DefaultFrequency]);

    // Touch scheme, so nothing from the keyboard overwrites the pedal the test holds.
    private static VehicleRig Rig() => VehicleRig.Create(s => s.controllerType = ControllerType.Mobile, c => c.engineStartClip = Starter);

    [Fact]
    public void After_a_stop_the_vehicle_cannot_drive_until_the_starter_has_run_for_a_second()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.KillEngine();
        car.gasInput = 1f;

        car.KillOrStartEngine();
        var starter = car.engineStartSound!;
        Assert.True(starter.isPlaying);
        Assert.Equal(("Engine Start AudioSource", 5f, 10f, 1f, false), (starter.SceneObject.Name, starter.minDistance, starter.maxDistance, starter.volume, starter.loop));

        // 0.95 s is just short of the delay and the next 0.1 s passes it. The pedal is held at 1
        // throughout, so the change in _gasInput comes from the fuel alone.
        rig.Host.RunSeconds(0.95f);
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        Assert.Equal(0f, car._gasInput);

        rig.Host.RunSeconds(0.1f);
        Assert.True(car.engineRunning);
        Assert.Equal(1f, car.fuelInput);
        Assert.Equal(1f, car._gasInput);

        rig.Host.RunSeconds(0.1f);
        Assert.False(starter.IsAlive);
    }

    [Fact]
    public void A_restart_of_a_running_engine_keeps_its_ignition_while_the_starter_turns()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.gasInput = 1f;
        // There is no KillEngine before this call. The running flag drops at once, but the pedal
        // still gets through, unlike in a start after a stop.
        car.StartEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(1f, car._gasInput);
    }

    [Fact]
    public void Starting_twice_plays_two_starters_side_by_side()
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.KillEngine();
        car.StartEngine();
        rig.Host.RunSeconds(0.5f);
        car.StartEngine();
        var container = car.Transform.Find(VKD_CreateAudioSource_1.ContainerName)!;
        Assert.Equal(2, container.Children.Count(c => c.Name == "Engine Start AudioSource"));
        // This is 1.1 s after the first start but 0.6 s after the second, so the first start's own
        // delay has switched the engine on. The second call neither cancels nor restarts it.
        rig.Host.RunSeconds(0.6f);
        Assert.True(car.engineRunning);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Instant_start_and_stop(bool instant, bool runningAtOnce)
    {
        using var rig = Rig();
        var car = rig.Vehicle;
        car.KillEngine();
        Assert.Equal((false, 0f), (car.engineRunning, car.fuelInput));
        // No time passes between this call and the checks, so a normal start still reads as
        // stopped with no fuel.
        car.StartEngine(instant);
        Assert.Equal(runningAtOnce, car.engineRunning);
        Assert.Equal(runningAtOnce ? 1f : 0f, car.fuelInput);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Engines_run_from_set_up_by_the_settings_or_when_driven_externally(bool runAtAwake, bool external, bool running)
    {
        // Either condition is enough: an externally driven vehicle runs even with runEngineAtAwake
        // off.
        using var rig = VehicleRig.Create(s => s.runEngineAtAwake = runAtAwake, c => c.externalController = external);
        Assert.Equal(running, rig.Vehicle.engineRunning);
        Assert.Equal(running ? 1f : 0f, rig.Vehicle.fuelInput);
    }

    [Theory]
    [InlineData(ControllerType.Mobile, 1, VKD_Settings_1.MobileController.Gyro)]
    [InlineData(ControllerType.Mobile, 0, VKD_Settings_1.MobileController.TouchScreen)]
    [InlineData(ControllerType.Keyboard, 1, VKD_Settings_1.MobileController.SteeringWheel)]
    public void Saved_touch_steering_choice_applies_only_to_the_touch_scheme(ControllerType scheme, int saved, VKD_Settings_1.MobileController expected)
    {
        using var rig = VehicleRig.Create(s =>
        {
            s.controllerType = scheme;
            // Neither saved value in the rows selects SteeringWheel, so finding it afterwards
            // means the saved choice was ignored.
            s.mobileController = VKD_Settings_1.MobileController.SteeringWheel;
        });
        Preferences.SetInt("ControllerType", saved);
        rig.Vehicle.GetControllerType();
        Assert.Equal(expected, rig.Settings.mobileController);
    }
}
