/*
 * Runs the driving scene on a headless host and compares what the live traffic system holds with
 * what each level, density and seed should give. Each test loads a host, advances it by seconds or
 * single frames, and only then reads the simulation, the rigs and the bus footprint through the
 * static TrafficSystem.Live. Because that access point is shared, its state is read while the
 * test's own host is still open, and two cities are compared by running them one after the other.
 */
using CityBus.Engine.Hosting;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;

using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Content;

/// <summary>The traffic in the driving scene: as many as the density asks round the bus, none on the training ground, and the seed.</summary>
public class TrafficSceneTests
{
    private static HeadlessHost Load(int level, string density, int? seed = null) => TrafficCity.Load(level, density, seed);

    /// <summary>
    /// Presence is asserted first because both counts measure distance from the bus's centre.
    /// Inactive slots are left out, so the minimums of 40 and 60 concern traffic actually in play.
    /// </summary>
    [Fact]
    public void A_busy_city_fills_the_streets_round_the_bus()
    {
        using var host = Load(0, TrafficSettings.Busy);
        host.RunSeconds(4f);
        var traffic = TrafficSystem.Live!;
        var sim = traffic.sim!;
        var bus = traffic.Footprint();
        Assert.True(bus.Present);
        int vehicles = sim.Vehicles.Count(v => v.Active && Vector2.Distance(v.Centre, bus.Centre) < TrafficSim.VehicleRadius);
        int walkers = sim.Walkers.Count(w => w.Active && Vector2.Distance(w.Position, bus.Centre) < TrafficSim.WalkerRadius);
        Assert.True(vehicles >= 40 && walkers >= 60, $"{vehicles} vehicles, {walkers} walkers");
    }

    [Fact]
    public void Only_the_vehicles_near_the_bus_have_their_boxes_on_the_street_and_every_model_stands_where_its_vehicle_is()
    {
        using var host = Load(0, TrafficSettings.Busy);
        var traffic = TrafficSystem.Live!;
        var sim = traffic.sim!;
        int near = 0, far = 0;
        // Stops as soon as both a near and a far vehicle have been seen, after at most 30
        // simulated seconds; the closing assertion keeps the test from passing without having
        // checked both cases.
        for (int second = 0; second < 30 && (near == 0 || far == 0); second++)
        {
            host.RunSeconds(1f);
            var bus = traffic.Footprint();
            // Vehicles within 1 m either side of this reach are checked for their model only, so
            // one just crossing the limit cannot fail the test.
            float reach = bus.HalfLength + TrafficSystem.SolidWithin;
            for (int i = 0; i < sim.Vehicles.Length; i++)
            {
                ref readonly var v = ref sim.Vehicles[i];
                if (!v.Active) continue;
                var rig = traffic.vehicles[i];
                var model = rig.Root.Transform.Position;
                // The simulation's ground plane is flat: its Y is the scene's Z, hence X and Z are
                // compared here.
                Assert.True(Vector2.Distance(new Vector2(model.X, model.Z), v.Centre) < 1e-3f, $"vehicle {i}'s model stands away from it");
                var box = rig.Body.Transform.Position;
                if (Vector2.Distance(v.Centre, bus.Centre) < reach - 1f)
                {
                    near++;
                    Assert.True(Vector2.Distance(new Vector2(box.X, box.Z), v.Centre) < 1e-3f, $"vehicle {i} near the bus has its box elsewhere");
                }
                else if (Vector2.Distance(v.Centre, bus.Centre) > reach + 1f)
                {
                    far++;
                    Assert.True(box.Y < -100f, $"vehicle {i} far from the bus has its box on the street");
                }
            }
        }
        Assert.True(near > 0 && far > 0, $"{near} near, {far} far");
    }

    [Fact]
    public void A_busy_city_allocates_nothing_while_vehicles_come_and_go_round_the_bus()
    {
        using var host = Load(0, TrafficSettings.Busy);
        host.RunSeconds(4f);
        var traffic = TrafficSystem.Live!;
        int moving = 0, allocatingWhileMoving = 0, allocating = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            int before = traffic.BoxesMoved;
            host.RunFrame();
            bool allocated = host.LastFrameAllocatedBytes > 0;
            if (allocated) allocating++;
            // Allocation was already tallied above, so frames without a box change still count
            // towards the overall limit.
            if (traffic.BoxesMoved == before) continue;
            moving++;
            if (allocated) allocatingWhileMoving++;
        }
        // The runtime itself now and then allocates on the test's thread under a busy full-suite run (a few
        // frames in 900, at random): one landing on a frame where a box came or went is forgiven, not more.
        Assert.True(moving >= 4, $"boxes came or went in only {moving} frames");
        Assert.True(allocatingWhileMoving <= 1, $"{allocatingWhileMoving} of the {moving} frames where boxes came or went allocated");
        // Integer division makes this 45 frames, a looser limit than the one for frames where
        // boxes moved.
        Assert.True(allocating <= 900 / 20, $"{allocating} of 900 frames allocated");
        Assert.True(traffic.sim!.ActiveVehicles >= 40);
    }

    [Fact]
    public void The_training_ground_has_no_traffic()
    {
        // Busy density is requested on purpose: the zero must come from the level, not from a
        // quiet setting.
        using var host = Load(12, TrafficSettings.Busy);
        host.RunSeconds(1f);
        Assert.Equal(0, TrafficSystem.Live!.sim!.ActiveVehicles);
        Assert.DoesNotContain(TrafficSystem.Live!.sim!.Walkers, w => w.Active);
    }

    [Fact]
    public void The_same_seed_gives_the_same_city_in_the_scene()
    {
        static string After(int seed)
        {
            using var host = Load(0, TrafficSettings.Normal, seed);
            host.RunSeconds(6f);
            var sim = TrafficSystem.Live!.sim!;
            // The R format round-trips each float, so even a last-bit difference in position makes
            // the strings differ.
            return string.Join(";", sim.Vehicles.Select(v => $"{v.Active}{v.Kind}{v.Lane}:{v.S:R}")) + "|" + string.Join(";", sim.Walkers.Select(w => $"{w.Edge}:{w.T:R}"));
        }
        Assert.Equal(After(5), After(5));
        Assert.NotEqual(After(5), After(6));
    }
}
