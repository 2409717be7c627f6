/*
 * Checks that a driven vehicle and the registry allocate no memory per frame once they are running
 * steadily, by holding two keys down and having AllocationProbe read the host's byte count after
 * each frame.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Game.Vehicle.Core;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Vehicle;

public class VehicleAllocationTests
{
    // Without a body, so only the vehicle's and the registry's own frame and step work is measured.
    [Fact]
    public void A_driven_vehicle_and_the_registry_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        host.CreateScene("s", _ =>
        {
            new SceneObject("Registry").AddComponent<VKD_SceneManager_1>();
            new SceneObject("Bus").AddComponent<VKD_CarControllerV3_1>().SteeringWheel = new SceneObject("Wheel").Transform;
        });
        host.Input.SetKey(KeyCode.W, true);
        host.Input.SetKey(KeyCode.G, true);
        // Warms the scene up first, so that one-time allocations of the early frames are not
        // counted.
        host.RunFrames(30);
        AllocationProbe.AssertSteadyStateAllocatesNothing(30, _ =>
        {
            host.RunFrame();
            return host.LastFrameAllocatedBytes;
        });
    }
}
