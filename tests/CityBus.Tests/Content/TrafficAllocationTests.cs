using CityBus.Game.Content.Traffic;

namespace CityBus.Tests.Content;

/// <summary>
/// What a running traffic step allocates. It runs alone: beside other classes in a full run it twice counted a
/// few kilobytes on its thread that no run of its own ever showed.
/// </summary>
[Collection(TimedCollection.Name)]
public class TrafficAllocationTests
{
    private static readonly TrafficNetwork City = TrafficNetwork.City;

    [Fact]
    public void A_busy_step_allocates_nothing_once_running()
    {
        var sim = new TrafficSim(City, 3, 48, 72);
        var bus = new BusFootprint(true, new Vector2(-150, -92.5f), new Vector2(1, 0), 6f, 1.25f, 5f);
        sim.Populate(bus);
        for (int k = 0; k < 200; k++) sim.Step(0.02f, bus);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 3000; k++)
        {
            bus = bus with { Centre = bus.Centre + new Vector2(0.1f, 0f) };
            sim.Step(0.02f, bus);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
