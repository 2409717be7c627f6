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
        long worst = 0;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.RunFrame();
            worst = Math.Max(worst, rig.Host.LastFrameAllocatedBytes);
        }
        Assert.Equal(0, worst);
    }
}
