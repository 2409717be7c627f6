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
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -60f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightKind.Directional;
        Skies.Apply(0, Skies.Create(0), light);

        var size = new Vector3(60f, 1f, 80f);
        var ground = TestShapes.Solid("Yard", null, new Vector3(0f, -0.5f, 0f), size, new Color(0.34f, 0.34f, 0.35f));
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = size;
        floor.sharedMaterial = GroundSurfaces.Asphalt;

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

        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();
        var bus = BusFactory.Build(0);
        bus.Root.Transform.SetPositionAndRotation(new Vector3(0f, 0.1f, 8f - 2.5f - bus.Design.FrontZ), Quaternion.Identity);
        bus.Controller.canControl = false;
        var driver = bus.Root.AddComponent<CrashTestDriver>();
        driver.vehicle = bus.Controller;
        driver.speed = ImpactSpeed;

        var eye = new SceneObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.SetPositionAndRotation(new Vector3(3.4f, 1.9f, 10.4f), Rotation.Euler(18f, -128f, 0f));
        eye.AddComponent<Camera>().fieldOfView = 55f;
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
