using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;

using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Content;

/// <summary>A traffic vehicle the bus strikes dents where it was hit, on its own copy of its model, and is whole again in its next life.</summary>
public class TrafficDentTests
{
    /// <summary>Two cars in the same paint at the origin facing +z, the second beside the first, each with its dent; and what hits them.</summary>
    private sealed class TwoCars : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public MeshFilter First = null!, Second = null!;
        public TrafficDent Dent = null!;
        public BoxCollider Hull = null!, Bus = null!;
        public readonly Vector3[] Work;

        public TwoCars()
        {
            Host.CreateScene("cars", _ =>
            {
                var model = TrafficModels.Body(TrafficKind.Car, 3);
                var car = new SceneObject("Car");
                Hull = car.AddComponent<BoxCollider>();
                First = model.Place("Body", car.Transform).GetComponent<MeshFilter>()!;
                var other = new SceneObject("Other Car");
                other.Transform.Position = new Vector3(4f, 0f, 0f);
                Second = model.Place("Body", other.Transform).GetComponent<MeshFilter>()!;
                Bus = new SceneObject("Bus").AddComponent<BoxCollider>();
            });
            Dent = new TrafficDent(First);
            Work = new Vector3[Dent.VertexCount];
        }

        /// <summary>The bus at <paramref name="speed"/> m/s striking the car's nose (its front bumper's middle) head on.</summary>
        public Collision Nose(float speed)
        {
            var front = TrafficModels.Size(TrafficKind.Car).Z / 2f;
            var contact = new ContactPoint { point = new Vector3(0f, 0.6f, front), normal = Vectors.Back, thisCollider = Hull, otherCollider = Bus };
            return new Collision(Hull, Bus, new Vector3(0f, 0f, -speed), [contact]);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_hard_hit_pushes_the_nose_in_on_its_own_copy_and_a_slow_one_leaves_the_car_whole()
    {
        using var cars = new TwoCars();
        var shared = cars.First.sharedMesh!;
        var before = shared.vertices;

        Assert.False(cars.Dent.Hit(cars.Nose(2f), cars.Work));
        Assert.False(cars.Dent.Dented);
        Assert.Same(shared, cars.First.sharedMesh);

        Assert.True(cars.Dent.Hit(cars.Nose(8f), cars.Work));
        Assert.True(cars.Dent.Dented);
        Assert.NotSame(shared, cars.First.sharedMesh);
        // A fiftieth of the speed times the car's scale at the point itself, give or take the crumple.
        float expected = 8f * TrafficDent.DentScale / 50f;
        Assert.InRange(cars.Dent.LargestDisplacement(), expected * 0.6f, expected + 0.01f);
        var dented = cars.First.sharedMesh!.vertices;
        var front = TrafficModels.Size(TrafficKind.Car).Z / 2f;
        for (int i = 0; i < dented.Length; i++)
        {
            // Only the nose moves, and only backwards into the car (plus its crumple).
            if (Vector3.Distance(before[i], new Vector3(0f, 0.6f, front)) >= TrafficDent.DentRadius) Assert.Equal(before[i], dented[i]);
            else Assert.True(dented[i].Z <= before[i].Z + 0.01f);
        }
        // The other car in the same paint, and the shared model, are untouched.
        Assert.Same(shared, cars.Second.sharedMesh);
        Assert.Equal(before, shared.vertices);
    }

    [Fact]
    public void A_blow_by_a_wheel_dents_the_side_and_leaves_the_tyre_round()
    {
        using var cars = new TwoCars();
        var before = cars.First.sharedMesh!.vertices;
        var size = TrafficModels.Size(TrafficKind.Car);
        var point = new Vector3(size.X / 2f, 0.45f, size.Z / 2f - 0.8f);
        var contact = new ContactPoint { point = point, normal = Vectors.Left, thisCollider = cars.Hull, otherCollider = cars.Bus };
        Assert.True(cars.Dent.Hit(new Collision(cars.Hull, cars.Bus, new Vector3(-8f, 0f, 0f), [contact]), cars.Work));
        var mesh = cars.First.sharedMesh!;
        var after = mesh.vertices;
        var renderer = cars.First.SceneObject.GetComponent<MeshRenderer>()!;
        int tyres = Array.FindIndex(renderer.sharedMaterials, m => m?.name == TrafficModels.TyreMaterialName);
        var tyre = mesh.GetTriangles(tyres).ToHashSet();
        int movedTyre = tyre.Count(i => after[i] != before[i]);
        int movedBody = Enumerable.Range(0, after.Length).Count(i => !tyre.Contains(i) && after[i] != before[i]);
        Assert.Equal(0, movedTyre);
        Assert.True(movedBody > 0);
    }

    [Fact]
    public void Repeated_hits_stay_within_the_largest_dent_and_the_car_is_whole_again_after_a_restore()
    {
        using var cars = new TwoCars();
        var shared = cars.First.sharedMesh!;
        for (int i = 0; i < 6; i++) cars.Dent.Hit(cars.Nose(15f), cars.Work);
        Assert.InRange(cars.Dent.LargestDisplacement(), TrafficDent.MaximumDent * 0.9f, TrafficDent.MaximumDent + 1e-4f);

        cars.Dent.Restore();
        Assert.False(cars.Dent.Dented);
        Assert.Same(shared, cars.First.sharedMesh);
        // The copy was put back to rest: the next hit dents it as much as the first hit would have.
        cars.Dent.Hit(cars.Nose(8f), cars.Work);
        Assert.InRange(cars.Dent.LargestDisplacement(), 8f * TrafficDent.DentScale / 50f * 0.6f, 8f * TrafficDent.DentScale / 50f + 0.01f);
    }

    [Fact]
    public void The_first_hit_and_a_restore_allocate_nothing()
    {
        using var cars = new TwoCars();
        var hit = cars.Nose(10f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        cars.Dent.Hit(hit, cars.Work);
        cars.Dent.Restore();
        cars.Dent.Hit(hit, cars.Work);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void In_the_city_the_bus_driving_into_a_standing_car_dents_both_and_the_car_comes_back_whole()
    {
        using var host = TrafficCity.Load(0, TrafficSettings.Light);
        host.RunSeconds(0.5f);
        var traffic = TrafficSystem.Live!;
        var sim = traffic.sim!;
        var bus = traffic.buses[GameManagerScript.Live!.Busno];
        var footprint = traffic.Footprint();

        // A car standing on the bus's lane, its tail 5 m ahead of the bus's nose.
        var target = footprint.Centre + footprint.Forward * (footprint.HalfLength + 5f);
        Assert.True(TrafficPlacing.StreetLaneAt(sim.Network, target, footprint.Forward, 2.5f, out int lane, out float s));
        sim.Place(0, lane, s + sim.Vehicles[0].Length, 0f);
        sim.Wreck(0, 120f);
        host.RunSeconds(0.1f);
        var dent = traffic.vehicles[0].Dent!;
        // Driven on at 30 km/h whatever the level's start holds it with, until it strikes.
        for (int i = 0; i < 200 && !dent.Dented; i++)
        {
            bus.Body.velocity = bus.Root.Transform.Forward * 8f;
            host.RunFrame();
        }

        Assert.True(dent.Dented, "the car was not dented");
        Assert.InRange(dent.LargestDisplacement(), 0.02f, TrafficDent.MaximumDent + 1e-4f);
        Assert.False(bus.Controller.repaired, "the bus was not dented");

        sim.Remove(0);
        host.RunSeconds(0.1f);
        Assert.False(dent.Dented);
    }
}
