using CityBus.Game.Content.Traffic;

namespace CityBus.Tests.Content;

/// <summary>The traffic on its own: the lanes, car following, the lights, the bus and walkers as obstacles, and the seed.</summary>
public class TrafficTests
{
    private static readonly TrafficNetwork City = TrafficNetwork.City;

    private static TrafficSim Empty(int seed = 1, int vehicles = 4, int walkers = 2)
    {
        var sim = new TrafficSim(City, seed, vehicles, walkers);
        for (int i = 0; i < vehicles; i++) sim.Remove(i);
        return sim;
    }

    /// <summary>The street lane arriving at junction (column i, row j) by <paramref name="arm"/>.</summary>
    private static TrafficLane Arriving(int i, int j, int arm) => City.Lanes[City.Junctions[City.JunctionAt(i, j)].Arriving[arm]];

    private static void Run(TrafficSim sim, float seconds, BusFootprint bus, Action? each = null)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            sim.Step(0.02f, bus);
            each?.Invoke();
        }
    }

    [Fact]
    public void Every_lane_runs_on_into_the_lanes_it_offers_and_no_street_is_a_dead_end()
    {
        foreach (var lane in City.Lanes)
        {
            Assert.NotEmpty(lane.Next);
            foreach (int n in lane.Next)
                Assert.True(Vector2.Distance(lane.Points[^1], City.Lanes[n].Points[0]) < 0.05f, $"lane {lane.Index} ({lane.Kind}) does not meet lane {n}");
        }
        // Every signalled crossing's arriving lanes stop at the painted line, 9.2 m short of its centre.
        var approach = Arriving(1, 1, TrafficNetwork.South);
        var stop = approach.PointAt(approach.StopAt, out _);
        Assert.Equal(-90f - TrafficNetwork.StopLineFromCentre, stop.Y, 2);
        Assert.True(City.Junctions[City.JunctionAt(1, 1)].Signalled);
        Assert.False(City.Junctions[City.JunctionAt(0, 0)].Signalled); // a corner of the ring road
    }

    [Theory]
    [InlineData(false)] // the leader stops dead where it is (a crash ahead)
    [InlineData(true)] // the leader brakes for red
    public void A_follower_never_closes_below_the_safe_gap_behind_a_braking_leader(bool forTheLights)
    {
        var sim = Empty();
        var lane = Arriving(1, 1, TrafficNetwork.South);
        sim.Signals.ShowGreen(lane.Junction, TrafficNetwork.North);
        sim.Place(0, lane.Index, 45f, 12f);
        sim.Place(1, lane.Index, 45f - sim.Vehicles[0].Length - 8f, 12f);
        if (!forTheLights) sim.Wreck(0);
        float closest = float.MaxValue;
        Run(sim, 15f, BusFootprint.None, () =>
        {
            ref var lead = ref sim.Vehicles[0];
            ref var follow = ref sim.Vehicles[1];
            if (lead.Lane == follow.Lane) closest = MathF.Min(closest, lead.S - lead.Length - follow.S);
        });
        Assert.True(closest >= IntelligentDriver.SafeGap, $"closest gap {closest:0.00} m");
        Assert.Equal(0f, sim.Vehicles[1].Speed, 2);
    }

    [Fact]
    public void A_car_stops_at_red_and_goes_at_green()
    {
        var sim = Empty();
        var lane = Arriving(2, 1, TrafficNetwork.West);
        sim.Signals.ShowGreen(lane.Junction, TrafficNetwork.East);
        sim.Place(0, lane.Index, lane.StopAt - 50f, 11f);
        Run(sim, 10f, BusFootprint.None);
        ref var car = ref sim.Vehicles[0];
        Assert.Equal(lane.Index, car.Lane);
        Assert.Equal(0f, car.Speed, 2);
        Assert.InRange(car.S, lane.StopAt - 3f, lane.StopAt);
        Assert.True(car.Braking);

        float wait = sim.Signals.UntilGreen(lane.Junction, lane.Arm);
        Run(sim, wait - 0.5f, BusFootprint.None);
        Assert.Equal(lane.Index, car.Lane);
        Run(sim, 6f, BusFootprint.None);
        Assert.NotEqual(lane.Index, car.Lane);
    }

    /// <summary>
    /// A long bus waiting short of crossing (1, 1) to turn right: leaving the turn its body will cover the
    /// middle of the east street for 15 m beyond the crossing, where the cars arriving from the east queue at red.
    /// </summary>
    private static BusFootprint TurningBus(TrafficSim sim)
    {
        var bus = new BusFootprint(true, new Vector2(-87.5f, -125f), Vector2.UnitY, 7.3f, 1.27f, 0f);
        sim.BusPath[0] = new Vector2(-76.7f, -90f);
        sim.BusSweepCentre[0] = new Vector2(-84f, -90f);
        sim.BusSweepHeading[0] = Vector2.UnitX;
        sim.BusPathCount = sim.BusSweepCount = 1;
        sim.BusPathKept = 0; // it waits at its line for now
        return bus;
    }

    /// <summary>The vehicle's front is within <paramref name="margin"/> (beyond its own half width) of where the turning bus will be.</summary>
    private static bool InTurn(in TrafficVehicle v, float margin)
    {
        var front = v.Centre + v.Heading * (v.Length / 2f);
        return front.X < -84f + 7.3f + margin + v.HalfWidth && MathF.Abs(front.Y + 90f) < 1.27f + margin + v.HalfWidth;
    }

    [Fact]
    public void Cars_queued_at_red_where_a_long_bus_will_swing_back_out_of_its_way_and_one_arriving_keeps_out()
    {
        var sim = Empty();
        var lane = Arriving(1, 1, TrafficNetwork.East);
        sim.Signals.ShowWalk(lane.Junction); // every arm red for a while
        var bus = TurningBus(sim);
        sim.Place(0, lane.Index, lane.StopAt - 0.5f, 0f);
        sim.Place(1, lane.Index, lane.StopAt - 0.5f - sim.Vehicles[0].Length - IntelligentDriver.StandstillGap, 0f);
        Assert.True(InTurn(in sim.Vehicles[0], 0.3f), "the fixture's first car starts in the bus's way");
        float closest = float.MaxValue;
        Run(sim, 9f, bus, () => closest = MathF.Min(closest, sim.Vehicles[0].S - sim.Vehicles[0].Length - sim.Vehicles[1].S));
        // The first backs clear of the bus's sweep (as far as the bus itself looks), the one behind makes room for it.
        Assert.False(InTurn(in sim.Vehicles[0], 0.3f), $"first car still in the bus's way at s={sim.Vehicles[0].S:0.0}");
        Assert.True(sim.Vehicles[1].S < lane.StopAt - 0.5f - sim.Vehicles[0].Length - IntelligentDriver.StandstillGap - 0.5f, "the second car did not back up");
        Assert.True(closest >= IntelligentDriver.SafeGap, $"closest gap {closest:0.00} m");

        // A car coming up to the red line keeps out of the sweep (edged over to the kerb, or short of it).
        var late = Empty();
        late.Signals.ShowWalk(lane.Junction);
        var bus2 = TurningBus(late);
        late.Place(0, lane.Index, lane.StopAt - 45f, 10f);
        Run(late, 9f, bus2, () => Assert.False(InTurn(in late.Vehicles[0], 0.6f), $"the arriving car ran into the bus's sweep at s={late.Vehicles[0].S:0.0}"));
        Assert.Equal(lane.Index, late.Vehicles[0].Lane);
    }

    [Fact]
    public void A_car_waits_behind_the_stopped_bus_and_drives_on_when_it_leaves()
    {
        var sim = Empty();
        var lane = Arriving(1, 1, TrafficNetwork.South);
        var centre = lane.PointAt(50f, out var along);
        var bus = new BusFootprint(true, centre, along, 6f, 1.25f, 0f);
        sim.Place(0, lane.Index, 10f, 10f);
        Run(sim, 20f, bus, () => Assert.False(bus.Contains(sim.Vehicles[0].Centre, sim.Vehicles[0].HalfWidth, sim.Vehicles[0].Length / 2f), "the car ran into the bus"));
        ref var car = ref sim.Vehicles[0];
        Assert.Equal(0f, car.Speed, 2);
        Assert.InRange(50f - 6f - car.S, IntelligentDriver.SafeGap, 6f);

        Run(sim, 3f, BusFootprint.None);
        Assert.True(car.Speed > 2f, $"{car.Speed} m/s");
    }

    [Fact]
    public void A_walker_on_a_zebra_stops_traffic_that_has_green()
    {
        var sim = Empty();
        var lane = Arriving(1, 2, TrafficNetwork.South);
        int edge = sim.EdgeOfCrossing(lane.CrossingNearEnd);
        Assert.True(edge >= 0);
        sim.Signals.ShowGreen(lane.Junction, TrafficNetwork.South);
        sim.Place(0, lane.Index, lane.Length - 30f, 9f);
        sim.PlaceWalker(0, edge, forward: true);
        Run(sim, 7.5f, BusFootprint.None);
        ref var car = ref sim.Vehicles[0];
        Assert.Equal(1, sim.WalkersOn(lane.CrossingNearEnd));
        Assert.Equal(0f, car.Speed, 1);
        Assert.True(car.S <= lane.Length - (TrafficNetwork.ZebraFar - TrafficNetwork.BoxHalf), $"the car stands on the zebra at {car.S:0.0} of {lane.Length:0.0}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_traffic_and_another_seed_other_traffic()
    {
        static string Drive(int seed)
        {
            var sim = new TrafficSim(City, seed, 30, 40);
            var bus = new BusFootprint(true, new Vector2(-150, -92.5f), new Vector2(1, 0), 6f, 1.25f, 0f);
            sim.Populate(bus);
            for (int k = 0; k < 3000; k++)
            {
                bus = bus with { Centre = bus.Centre + new Vector2(0.1f, 0f) };
                sim.Step(0.02f, bus);
            }
            var text = new System.Text.StringBuilder();
            foreach (var v in sim.Vehicles) text.Append(v.Active).Append(v.Lane).Append(':').Append(v.S.ToString("R")).Append(';');
            foreach (var w in sim.Walkers) text.Append(w.Edge).Append(':').Append(w.T.ToString("R")).Append(';');
            return text.ToString();
        }
        Assert.Equal(Drive(7), Drive(7));
        Assert.NotEqual(Drive(7), Drive(8));
    }

    [Fact]
    public void Looks_that_pass_over_points_clear_of_the_bus_find_what_testing_every_point_finds()
    {
        // A busy city round a bus driving east along a street and turning north at the next crossing, with
        // its path and its body's footprints ahead of it, as the autopilot gives them; the two cities must
        // stay the same to the last bit at every step.
        var quick = new TrafficSim(City, 11, 60, 0);
        var full = new TrafficSim(City, 11, 60, 0) { LookAtEveryPoint = true };
        var bus = new BusFootprint(true, new Vector2(-150f, -92.5f), Vector2.UnitX, 6f, 1.25f, 4f);
        quick.Populate(bus);
        full.Populate(bus);
        for (int step = 0; step < 2500; step++)
        {
            var forward = step < 1800 ? Vector2.UnitX : Vector2.UnitY;
            bus = bus with { Centre = bus.Centre + forward * 0.08f, Forward = forward };
            foreach (var sim in new[] { quick, full })
            {
                var front = bus.Centre + bus.Forward * bus.HalfLength;
                for (int k = 0; k < 12; k++)
                {
                    // Straight on for 10 m, then a bend of 90 degrees to the left over about 20 m.
                    float d = 2.5f * k, turn = Math.Clamp((d - 10f) / 20f, 0f, 1f) * MathF.PI / 2f;
                    var heading = new Vector2(bus.Forward.X * MathF.Cos(turn) - bus.Forward.Y * MathF.Sin(turn), bus.Forward.X * MathF.Sin(turn) + bus.Forward.Y * MathF.Cos(turn));
                    sim.BusPath[k] = front + bus.Forward * MathF.Min(d, 10f) + heading * MathF.Max(0f, d - 10f);
                    sim.BusSweepCentre[k] = sim.BusPath[k] - heading * bus.HalfLength;
                    sim.BusSweepHeading[k] = heading;
                }
                sim.BusPathCount = sim.BusSweepCount = 12;
                sim.BusPathKept = step % 400 < 200 ? 4 : 12;
                sim.Step(0.02f, bus);
            }
            AssertSameVehicles(full, quick);
        }

        // Cars coming up to a red line short of where a long bus will swing stop short of its sweep, found the same way.
        var lane = Arriving(1, 1, TrafficNetwork.East);
        var pair = new[] { Empty(vehicles: 3), Empty(vehicles: 3) };
        pair[1].LookAtEveryPoint = true;
        foreach (var sim in pair)
        {
            sim.Signals.ShowWalk(lane.Junction);
            for (int i = 0; i < 3; i++) sim.Place(i, lane.Index, lane.StopAt - 30f - 14f * i, 10f);
        }
        var turning = TurningBus(pair[0]);
        TurningBus(pair[1]);
        for (int step = 0; step < 450; step++)
        {
            foreach (var sim in pair) sim.Step(0.02f, turning);
            AssertSameVehicles(pair[1], pair[0]);
        }
    }

    private static void AssertSameVehicles(TrafficSim expected, TrafficSim actual)
    {
        for (int i = 0; i < actual.Vehicles.Length; i++)
        {
            Assert.Equal(expected.Vehicles[i].S, actual.Vehicles[i].S);
            Assert.Equal(expected.Vehicles[i].Speed, actual.Vehicles[i].Speed);
            Assert.Equal(expected.Vehicles[i].Lane, actual.Vehicles[i].Lane);
        }
    }
}
