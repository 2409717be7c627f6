/*
 * Holds a bus in a 20 km/h turn for one second of warm-up, then measures 40 frames, of which the
 * probe forgives two; the closing roll check proves the body was really leaning.
 */
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Vehicle.Body;

public class BodyAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cornering_bus_sways_its_body_without_allocating(bool legacy)
    {
        using var rig = BusLeanRig.Create(0, legacy);
        rig.HoldSpeed = 20f;
        rig.Car.steerInput = 1f;
        rig.Host.RunSeconds(1f);
        AllocationProbe.AssertSteadyStateAllocatesNothing(40, _ =>
        {
            rig.Host.RunFrame();
            return rig.Host.LastFrameAllocatedBytes;
        });
        Assert.True(MathF.Abs(rig.Tilt.Roll) > 0.2f);
    }
}
