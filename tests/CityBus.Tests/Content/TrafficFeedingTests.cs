using CityBus.Game.Content.Traffic;

namespace CityBus.Tests.Content;

/// <summary>Traffic gathers behind a bus that stands in its street, and nobody is brought there in its sight.</summary>
public class TrafficFeedingTests
{
    private static readonly TrafficNetwork City = TrafficNetwork.City;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Vehicles_come_to_queue_behind_the_standing_bus_and_none_appears_in_its_sight(int seed)
    {
        var lane = City.Lanes[City.Junctions[City.JunctionAt(2, 1)].Arriving[TrafficNetwork.West]];
        const float halfLength = 6f;
        float busS = lane.StopAt - 40f - halfLength;
        var centre = lane.PointAt(busS, out var forward);
        var bus = new BusFootprint(true, centre, forward, halfLength, 1.25f, 0f);
        var sim = new TrafficSim(City, seed, 26, 0);
        sim.Populate(bus);
        var last = sim.Vehicles.Select(v => v.Centre).ToArray();
        // Those who waited may pass the bus once the other lane is clear: what counts is that some came to wait.
        int queued = 0;
        for (float t = 0; t < 30f; t += 0.02f)
        {
            sim.Step(0.02f, bus);
            queued = Math.Max(queued, sim.Vehicles.Count(v => v.Active && v.Lane == lane.Index && v.S < busS - halfLength && v.Speed < 0.1f));
            for (int i = 0; i < sim.Vehicles.Length; i++)
            {
                ref readonly var v = ref sim.Vehicles[i];
                if (v.Active && Vector2.Distance(v.Centre, last[i]) > 3f)
                    Assert.False(sim.InSight(v.Centre), $"vehicle {i} came back in the bus's sight at {v.Centre}");
                last[i] = v.Centre;
            }
        }
        Assert.Equal(lane.Index, sim.BusStreet);
        Assert.True(queued >= 1, $"at most {queued} vehicles waited behind the bus");
    }
}
