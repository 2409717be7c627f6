using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

/// <summary>The reversing levels (whose way into the bay the autopilot plans) can only be finished by backing up.</summary>
public class ReversingLevelTests
{
    public static TheoryData<int, int> ReversingLevelsAndBuses
    {
        get
        {
            var data = new TheoryData<int, int>();
            for (int level = ProgressKeys.FirstParkingLevel; level <= ProgressKeys.LastParkingLevel; level++)
                if (LevelCatalog.Get(level) is { } planned && BayApproach.Needed(planned))
                    for (int bus = 0; bus < BusDesign.All.Length; bus++) data.Add(level, bus);
            return data;
        }
    }

    /// <summary>Even with the wheel turned further than the bus's full lock, no forward-only drive puts the door in the bay.</summary>
    [Theory, MemberData(nameof(ReversingLevelsAndBuses))]
    public void Driving_forwards_only_never_reaches_the_bay(int index, int bus)
    {
        var search = new ForwardOnlySearch(LevelCatalog.Get(index)!, BusDesign.All[bus]);
        Assert.False(search.ReachesTheBay(lockDegrees: BusTuning.FullLock(bus) + 4f), $"level {index}: a forward drive reaches the bay, standing at {search.Found}");
    }

    /// <summary>The search is no straw man: it finds the forward way into a bay that lies ahead round a bend, between cones.</summary>
    [Fact]
    public void The_same_search_finds_a_forward_way_into_a_bay_ahead()
    {
        var level = new LevelData
        {
            start = new GroundPose { position = [0, 0], yaw = 90 },
            parking = new ParkingData { pose = new GroundPose { position = [30, -14], yaw = 180 }, width = 4.6f, length = 17f },
            cones = [[21.5f, -7f], [21.5f, -21f], [26.5f, -4f], [0, 4.5f], [10, 4.5f], [20, 4.5f]],
            barriers = [new BarrierData { pose = new GroundPose { position = [30, -24], yaw = 180 }, length = 6 }],
        };
        var search = new ForwardOnlySearch(level, BusDesign.All[1]);
        Assert.True(search.ReachesTheBay(lockDegrees: 40f, limit: 400_000), $"explored {search.Explored}");
    }
}
