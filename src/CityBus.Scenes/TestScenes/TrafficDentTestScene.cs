using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// A city bus runs at 30 km/h into the tail of a car standing before the right half of its nose, and the
/// picture holds as both dent: the camera off the car's right side sees its crumpled tail against the bus.
/// </summary>
public static class TrafficDentTestScene
{
    public const string Name = "traffic-dent-test";

    public const float ImpactSpeed = 30f / 3.6f;

    public static void Build(Scene scene)
    {
        CrashYard.Lay();

        // A car facing away from the bus, its tail 2.5 m before the right half of the bus's nose.
        var carSize = TrafficModels.Size(TrafficKind.Car);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0.6f, 0f, 8f + carSize.Z / 2f);
        var shell = TrafficModels.Body(TrafficKind.Car, 2).Place("Body", car.Transform);
        var body = car.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = car.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.35f + (carSize.Y - 0.35f) / 2f, 0f);
        box.size = new Vector3(carSize.X, carSize.Y - 0.35f, carSize.Z);
        car.AddComponent<DentOnHit>().dent = new TrafficDent(shell.GetComponent<MeshFilter>()!);

        CrashYard.Bus(ImpactSpeed);
        CrashYard.Camera(new Vector3(3.4f, 1.9f, 10.4f), Rotation.Euler(18f, -128f, 0f));
    }
}

/// <summary>Dents a traffic car's body where something strikes it (the traffic's own contact does this in the city).</summary>
internal sealed class DentOnHit : Behaviour
{
    public TrafficDent? dent;

    private Vector3[] work = [];

    protected override void OnCollision(Collision collision)
    {
        if (dent == null) return;
        if (work.Length < dent.VertexCount) work = new Vector3[dent.VertexCount];
        dent.Hit(collision, work);
    }
}
