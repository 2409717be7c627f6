using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Game;
using Xunit.Abstractions;

namespace CityBus.Tests.Content;

/// <summary>The autopilot's planner finds a clear way into each planned bay, one the bus can steer, the same way every time.</summary>
public class ManoeuvrePlannerTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> PlannedLevelsAndBuses => ReversingLevelTests.ReversingLevelsAndBuses;

    /// <summary>Plans as the autopilot does, from the level's start, slice by slice.</summary>
    private static BayApproach Plan(LevelData level, int bus)
    {
        var approach = new BayApproach(level, BusDesign.All[bus], BusTuning.FullLock(bus));
        var from = approach.Outline.At(YardObstacles.Ground(level.start.Position), level.start.yaw);
        while (approach.Advance(from) == null && !approach.Failed) { }
        return approach;
    }

    [Theory, MemberData(nameof(PlannedLevelsAndBuses))]
    public void The_way_is_clear_steerable_and_ends_lined_up_in_the_bay(int index, int bus)
    {
        var level = LevelCatalog.Get(index)!;
        var approach = Plan(level, bus);
        var plan = approach.Plan;
        Assert.True(plan != null, $"level {index} bus {bus}: no way found in {approach.Explored} places");
        output.WriteLine($"level {index} bus {bus}: runs {string.Join(",", plan.Runs())}, {plan.BackwardMetres():0.0} m back, {approach.Explored} places in {approach.Frames} frames, {approach.Milliseconds:0.0} ms");

        var outline = approach.Outline;
        var obstacles = new YardObstacles(level);
        float curvature = outline.Curvature(BusTuning.FullLock(bus));
        for (int i = 1; i < plan.Count; i++)
        {
            var a = plan.Pose(i - 1);
            var b = plan.Pose(i);
            float metres = Vector2.Distance(a.Rear, b.Rear);
            Assert.True(metres <= ManoeuvrePlanner.Step + 0.01f, $"a jump of {metres:0.00} m at pose {i}");
            float turn = MathF.Abs(a.TurnTo(b.Yaw)) * MathF.PI / 180f;
            Assert.True(turn <= curvature * metres + 1e-3f, $"pose {i} turns tighter than the bus can");
            // Between the poses too: the body swept along the move never touches anything.
            float way = plan.Backwards(i - 1) ? -1f : 1f;
            float k = metres > 1e-4f ? a.TurnTo(b.Yaw) * MathF.PI / 180f / (way * metres) : 0f;
            for (float s = 0.25f; s <= metres; s += 0.25f)
                Assert.False(obstacles.Hits(outline.Body(a.Moved(k, way * s), 0f)), $"level {index} bus {bus}: the body touches something near pose {i}");
        }
        var end = plan.Pose(plan.Count - 1);
        var bay = level.parking!;
        Assert.True(YardObstacles.Trigger(bay).Contains(outline.Door(end)), "the door stops outside the bay's trigger");
        Assert.True(MathF.Abs(end.TurnTo(bay.pose.yaw)) < 2f, "the bus ends crooked in the bay");
        Assert.True(plan.BackwardMetres() >= 5f, "the way hardly backs up");
        // Worked out twice, it is the same way.
        var again = Plan(level, bus).Plan!;
        Assert.Equal(plan.Count, again.Count);
        Assert.Equal(plan.Pose(plan.Count / 2), again.Pose(plan.Count / 2));
    }

    /// <summary>The closed yard is too narrow to turn round in going forwards; the plan turns the bus round in three moves.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_closed_yard_is_a_three_point_turn(int bus)
    {
        var plan = Plan(LevelCatalog.Get(ClosedYard)!, bus).Plan;
        Assert.NotNull(plan);
        Assert.Equal([1, -1, 1], plan.Runs());
    }

    /// <summary>The parking level with the closed yard.</summary>
    private const int ClosedYard = 24;

    [Fact]
    public void A_bay_walled_in_all_round_ends_the_search_without_a_way()
    {
        var level = new LevelData
        {
            start = new GroundPose { position = [300, 0], yaw = 90 },
            parking = new ParkingData { pose = new GroundPose { position = [330, 0], yaw = 90 }, width = 4.6f, length = 17f },
            // A pen of barriers round the bus alone: 24 m by 8 m, the bay outside it.
            barriers =
            [
                new BarrierData { pose = new GroundPose { position = [300, 4], yaw = 90 }, length = 24 },
                new BarrierData { pose = new GroundPose { position = [300, -4], yaw = 90 }, length = 24 },
                new BarrierData { pose = new GroundPose { position = [312, 0], yaw = 0 }, length = 8 },
                new BarrierData { pose = new GroundPose { position = [288, 0], yaw = 0 }, length = 8 },
            ],
        };
        var approach = Plan(level, 0);
        Assert.True(approach.Failed);
        Assert.Null(approach.Plan);
        Assert.True(approach.Explored > 0);
    }
}
