/*
 * Runs the vehicle test scene headless from loading to driver input. The game content and the test
 * scenes are registered first, then the scene is loaded and given time to settle. After that,
 * simulated keys drive the bus, and the results are read from the controller and from the
 * on-screen label.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes;
using CityBus.Scenes.VehicleTest;

using IndicatorsOn = CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1.IndicatorsOn;

namespace CityBus.Tests.Vehicle;

public class VehicleTestSceneTests
{
    [Fact]
    public void The_test_bus_stands_on_its_wheels_and_takes_the_keyboard()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        TestSceneSetup.Register(host.Context);
        host.LoadScene(VehicleTestScene.Name);
        // Three seconds let the bus drop onto its suspension and come to rest before its height
        // and speed are measured.
        host.RunSeconds(3f);
        var bus = VKD_SceneManager_1.Instance.activePlayerVehicle!;
        Assert.Equal("Test Bus", bus.SceneObject.Name);
        Assert.Equal(4, bus.allWheelColliders.Length);
        Assert.Same(bus.FrontLeftWheelTransform, bus.FrontLeftWheelCollider!.wheelModel);
        // Resting on its suspension, near where it was built, and held still with the engine running and no pedal pressed.
        Assert.InRange(bus.Transform.Position.Y, -0.1f, 0.1f);
        // The factor 3.6 turns metres per second into km/h, so the limit of 0.05 allows about
        // 0.014 m/s of drift.
        Assert.InRange(bus.rigid!.velocity.Length() * 3.6f, 0f, 0.05f);

        host.Input.SetKey(KeyCode.W, true);
        host.Input.SetKey(KeyCode.D, true);
        host.Input.SetKey(KeyCode.Space, true);
        host.RunSeconds(0.5f);
        // The keys build up the throttle and the steering; half a second of holding reaches the full value.
        Assert.Equal(1f, bus.gasInput, 3);
        Assert.Equal(1f, bus.steerInput, 3);
        Assert.Equal(1f, bus.handbrakeInput);
        host.Input.ReleaseAll();
        // Each key is down for one frame and up for the next, giving two separate presses; both
        // states must outlast the release.
        foreach (var key in new[] { KeyCode.L, KeyCode.Q })
        {
            host.Input.SetKey(key, true);
            host.RunFrame();
            host.Input.SetKey(key, false);
            host.RunFrame();
        }
        host.RunSeconds(0.5f);
        Assert.True(bus.lowBeamHeadLightsOn);
        Assert.Equal(IndicatorsOn.Left, bus.indicatorsOn);
        var readout = host.ActiveScene!.Find("Readout")!.GetComponent<Label>()!;
        Assert.Contains("low beam on", readout.text);
        Assert.Contains("indicators Left", readout.text);
    }
}
