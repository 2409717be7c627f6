using CityBus.Game.Content.Traffic;

namespace CityBus.Tests.Content;

/// <summary>A car held behind the bus standing at its stop passes it by the other lane, only when that lane is clear, and never a moving bus.</summary>
public class TrafficPassingTests
{
    private static readonly TrafficNetwork City = TrafficNetwork.City;

    /// <summary>
    /// The ring road's lane east from its corner (0, 0) to crossing (1, 0): 80 m with lights at its end; the bus stands
    /// 40 m along it. The other lane runs on to the corner, where nothing holds it up.
    /// </summary>
    private static readonly TrafficLane Street = City.Lanes[City.Junctions[City.JunctionAt(1, 0)].Arriving[TrafficNetwork.West]];

    private const float BusAt = 40f, BusHalfLength = 6f;

    private static BusFootprint Bus(float s, float speed)
    {
        var centre = Street.PointAt(s, out var along);
        return new BusFootprint(true, centre, along, BusHalfLength, 1.27f, speed);
    }

    /// <summary>How far along the street the bus's centre is.</summary>
    private static float AlongStreet(in BusFootprint bus) => Vector2.Dot(bus.Centre - Street.Points[0], Vector2.Normalize(Street.Points[^1] - Street.Points[0]));

    /// <summary>An empty city of a few vehicles; <paramref name="car"/> is one of them that may pass (a car, taxi or van), the others come the other way.</summary>
    private static TrafficSim Empty(out int car, out int[] others)
    {
        var sim = new TrafficSim(City, 3, 6, 0);
        for (int i = 0; i < sim.Vehicles.Length; i++) sim.Remove(i);
        car = Array.FindIndex(sim.Vehicles, v => v.Kind is TrafficKind.Car or TrafficKind.Taxi or TrafficKind.Van);
        int found = car;
        others = Enumerable.Range(0, sim.Vehicles.Length).Where(k => k != found).ToArray();
        return sim;
    }

    /// <summary>Two boxes on the ground (centre, unit heading, half length, half width) overlap, by separating axes.</summary>
    private static bool Overlap(Vector2 c1, Vector2 h1, float l1, float w1, Vector2 c2, Vector2 h2, float l2, float w2)
    {
        foreach (var axis in new[] { h1, new Vector2(-h1.Y, h1.X), h2, new Vector2(-h2.Y, h2.X) })
        {
            float r1 = l1 * MathF.Abs(Vector2.Dot(h1, axis)) + w1 * MathF.Abs(Vector2.Dot(new Vector2(-h1.Y, h1.X), axis));
            float r2 = l2 * MathF.Abs(Vector2.Dot(h2, axis)) + w2 * MathF.Abs(Vector2.Dot(new Vector2(-h2.Y, h2.X), axis));
            if (MathF.Abs(Vector2.Dot(c2 - c1, axis)) > r1 + r2) return false;
        }
        return true;
    }

    private static bool Touches(in TrafficVehicle v, in BusFootprint bus) =>
        Overlap(v.Centre, v.Heading, v.Length / 2f + 0.2f, v.HalfWidth + 0.2f, bus.Centre, bus.Forward, bus.HalfLength, bus.HalfWidth);

    private static bool Touches(in TrafficVehicle a, in TrafficVehicle b) =>
        Overlap(a.Centre, a.Heading, a.Length / 2f, a.HalfWidth, b.Centre, b.Heading, b.Length / 2f, b.HalfWidth);

    /// <summary>Steps the traffic, checking that nothing touches the bus or the other vehicles.</summary>
    private static void Run(TrafficSim sim, float seconds, Func<float, BusFootprint> bus, Action<float>? each = null)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            var now = bus(t);
            sim.Step(0.02f, now);
            for (int i = 0; i < sim.Vehicles.Length; i++)
            {
                ref readonly var v = ref sim.Vehicles[i];
                if (!v.Active) continue;
                Assert.False(Touches(in v, in now), $"vehicle {i} touched the bus at {v.Centre} (pass {v.Pass}, side {v.Side:0.00})");
                for (int k = i + 1; k < sim.Vehicles.Length; k++)
                    if (sim.Vehicles[k].Active) Assert.False(Touches(in v, in sim.Vehicles[k]), $"vehicles {i} and {k} touched at {v.Centre}");
            }
            each?.Invoke(t);
        }
    }

    [Fact]
    public void A_car_waits_behind_the_standing_bus_while_traffic_comes_the_other_way_and_passes_once_that_lane_is_clear()
    {
        var sim = Empty(out int car, out int[] others);
        var opposite = City.Lanes[Street.Opposite];
        sim.Signals.ShowGreen(Street.Junction, Street.Arm);
        sim.Place(car, Street.Index, 12f, 10f);
        // A steady stream the other way for the first 16 s: a car into the other lane every 3.5 s.
        int sent = 0;
        float next = 0f;
        Run(sim, 16f, _ => Bus(BusAt, 0f), t =>
        {
            if (t >= next)
            {
                sim.Place(others[sent++ % others.Length], opposite.Index, 2f, 11f);
                next += 3.5f;
            }
            Assert.Equal(PassPhase.None, sim.Vehicles[car].Pass);
        });
        ref var c = ref sim.Vehicles[car];
        Assert.Equal(0f, c.Speed, 2);
        Assert.True(BusAt - BusHalfLength - c.S is > 0f and < TrafficSim.HeldWithin, $"the car waits {BusAt - BusHalfLength - c.S:0.0} m behind the bus");
        Assert.True(sim.BusStood > TrafficSim.StoodBeforePassing);

        // The stream stops: once the last has gone by, the car goes round the bus and is back in its lane ahead of it.
        bool wentOut = false;
        Run(sim, 20f, _ => Bus(BusAt, 0f), _ => wentOut |= sim.Vehicles[car].Side < -4f);
        Assert.True(wentOut, "the car never pulled out");
        Assert.Equal(PassPhase.None, c.Pass);
        Assert.Equal(0f, c.Side, 2);
        Assert.True(c.Lane != Street.Index || c.S - c.Length > BusAt + BusHalfLength, $"the car is not ahead of the bus (s={c.S:0.0})");
    }

    [Fact]
    public void A_moving_bus_is_never_passed_and_a_car_pulling_out_pulls_back_in_behind_it_when_it_moves_off()
    {
        // Creeping along the street at walking pace, the bus keeps its queue behind it.
        var sim = Empty(out int car, out _);
        sim.Signals.ShowGreen(Street.Junction, Street.Arm);
        sim.Place(car, Street.Index, 5f, 8f);
        Run(sim, 20f, t => Bus(20f + 1.2f * t, 1.2f), _ => Assert.Equal(PassPhase.None, sim.Vehicles[car].Pass));

        // Standing, it is about to be passed; it moves off as the car pulls out.
        var late = Empty(out car, out _);
        late.Signals.ShowGreen(Street.Junction, Street.Arm);
        late.Place(car, Street.Index, 12f, 10f);
        float movedAt = float.MaxValue;
        BusFootprint Leaving(float t) => t < movedAt ? Bus(BusAt, 0f) : Bus(BusAt + 0.5f * 1.5f * (t - movedAt) * (t - movedAt), 1.5f * (t - movedAt));
        Run(late, 30f, Leaving, t =>
        {
            ref readonly var v = ref late.Vehicles[car];
            if (movedAt == float.MaxValue && v.Side < -0.5f) movedAt = t;
            if (t > movedAt && v.Lane == Street.Index)
                Assert.True(v.S < AlongStreet(Leaving(t)) - BusHalfLength, $"the car went by the moving bus at s={v.S:0.0}");
        });
        Assert.True(movedAt < float.MaxValue, "the car never began to pull out");
        Assert.Equal(PassPhase.None, late.Vehicles[car].Pass);
        Assert.Equal(0f, late.Vehicles[car].Side, 1);
    }
}
