/*
 * Rolls a settled car at 6 m/s through 30 warm-up frames, then gives the probe a callback that
 * runs one frame and returns its allocated bytes.
 */
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Vehicle.Wheels;

public class WheelAllocationTests
{
    [Fact]
    public void Rolling_wheels_allocate_nothing_per_frame()
    {
        using var rig = WheelRig.Create();
        rig.Settle();
        rig.Car.rigid!.velocity = new Vector3(0f, 0f, 6f);
        rig.Host.RunFrames(30);
        AllocationProbe.AssertSteadyStateAllocatesNothing(30, _ =>
        {
            rig.Host.RunFrame();
            return rig.Host.LastFrameAllocatedBytes;
        });
    }
}
