using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// A small stand-in for the driving scene to try the level flow in a window: three box buses, thirty
/// levels that are each a straight road with a parking bay ("levelflow-test": entering it completes the
/// level 2 s later) or a barrier zone ("levelflow-test-fail": entering it fails the level), the pause,
/// horn and control-change buttons and the three panels, with a camera chasing the bus. The bus drives
/// itself forward at walking pace until something freezes it, and the player closes each interstitial
/// as soon as it can be closed.
/// </summary>
public static class LevelFlowTestScene
{
    public const string Name = "levelflow-test";
    public const string FailName = "levelflow-test-fail";

    /// <summary>Metres from the start point to the bay or the barrier zone.</summary>
    public const float ZoneDistance = 24f;

    public static void Register(EngineContext context)
    {
        context.Scenes.Register(Name, s => Build(s, failing: false));
        context.Scenes.Register(FailName, s => Build(s, failing: true));
    }

    /// <param name="closesAds">Plays the player who closes each interstitial as soon as its close button appears.</param>
    public static void Build(Scene scene, bool failing, bool closesAds = true)
    {
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        RenderSettings.sun = sun;
        Skies.Apply(0, Skies.Create(0), sun);

        var managerObject = new SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManagerScript>();
        var horn = managerObject.AddComponent<AudioSource>();
        horn.playOnStart = false;
        horn.spatialBlend = 0f;
        manager.Bus_Horn = GameClips.Current.Horn;
        for (int i = 0; i < Skies.Count; i++) manager.Sky_Boxes.Add(Skies.Create(i));
        new SceneObject("Mobile Controls").AddComponent<MobileControlsManager>();

        BuildGround();
        for (int i = 0; i < ProgressKeys.LevelCount; i++)
        {
            var level = new SceneObject($"Level {i}");
            BuildZone(level.Transform, failing);
            var start = new SceneObject($"Start {i}");
            start.Transform.SetPositionAndRotation(new Vector3(0, 0, -ZoneDistance), Quaternion.Identity);
            manager.levels.Add(level);
            manager.Startingpoints.Add(start);
        }
        Color[] paints = { new(0.96f, 0.74f, 0.1f), new(0.82f, 0.14f, 0.16f), new(0.2f, 0.52f, 0.92f) };
        for (int b = 0; b < ProgressKeys.BusCount; b++)
        {
            var bus = BuildBus($"Bus {b}", paints[b]);
            manager.Player_Buses.Add(bus);
            manager.rb.Add(bus.GetComponent<RigidBody>()!);
        }

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 600f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<StandInChaseCamera>();
        if (closesAds) new SceneObject("Ad Closer").AddComponent<StandInAdCloser>();

        GamePlayPanels.Build(manager);
    }

    private static SceneObject Mesh(string name, Mesh mesh, Material material, Vector3 localPosition, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    private static void BuildGround()
    {
        var grass = new Material { name = "Grass", color = new Color(0.45f, 0.62f, 0.32f), mainTexture = ProceduralTextures.Noise(128, Color.White, 0.25f, 2) };
        Mesh("Ground", Primitives.Plane(new Vector2(400, 400), new Vector2(80, 80)), grass, new Vector3(0, -0.02f, 0));
        var road = new Material { name = "Road", mainTexture = ProceduralTextures.Road(256), smoothness = 0.35f };
        Mesh("Road", Primitives.Plane(new Vector2(12, 400), new Vector2(1, 34)), road, Vector3.Zero);
    }

    private static void BuildZone(Transform level, bool failing)
    {
        var zone = new SceneObject(failing ? "Barrier Zone" : "Parking Bay", level);
        zone.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.size = failing ? new Vector3(10, 3, 2) : new Vector3(4, 3, 2);
        box.isTrigger = true;
        if (failing)
        {
            zone.Tag = Faild_Script.FailTag;
            var stripes = new Material { name = "Barrier", color = new Color(0.9f, 0.15f, 0.12f) };
            for (int i = -2; i <= 2; i++) Mesh("Barrier Post", Primitives.Box(new Vector3(0.3f, 1.2f, 0.3f)), stripes, new Vector3(i * 2.2f, -0.9f, 2.5f), zone.Transform);
            Mesh("Barrier Bar", Primitives.Box(new Vector3(10, 0.25f, 0.2f)), stripes, new Vector3(0, -0.3f, 2.5f), zone.Transform);
        }
        else
        {
            zone.AddComponent<StandInParkingBay>();
            var paint = new Material { name = "Bay Lines", color = Color.White, smoothness = 0.1f };
            foreach (float x in new[] { -1.9f, 1.9f }) Mesh("Bay Line", Primitives.Box(new Vector3(0.15f, 0.02f, 13)), paint, new Vector3(x, -1.49f, 5.5f), zone.Transform);
            Mesh("Bay End", Primitives.Box(new Vector3(3.95f, 0.02f, 0.15f)), paint, new Vector3(0, -1.49f, 12f), zone.Transform);
        }
    }

    private static SceneObject BuildBus(string name, Color paint)
    {
        var bus = new SceneObject(name);
        var body = bus.AddComponent<RigidBody>();
        body.mass = 12000;
        // No wheels in the stand-in: it floats at its ride height and is pushed along.
        body.useGravity = false;
        bus.AddComponent<BoxCollider>().size = new Vector3(2.5f, 2.9f, 11f);
        bus.AddComponent<StandInBusDriver>();

        var bodyMaterial = new Material { name = name + " Paint", color = paint, smoothness = 0.5f };
        var glass = new Material { name = "Glass", color = new Color(0.16f, 0.22f, 0.3f), smoothness = 0.9f };
        var tyre = new Material { name = "Tyre", color = new Color(0.07f, 0.07f, 0.08f) };
        Mesh("Body", Primitives.Box(new Vector3(2.5f, 2.9f, 11f)), bodyMaterial, new Vector3(0, 1.95f, 0), bus.Transform);
        Mesh("Windows", Primitives.Box(new Vector3(2.54f, 0.9f, 9.6f)), glass, new Vector3(0, 2.6f, -0.3f), bus.Transform);
        Mesh("Windscreen", Primitives.Box(new Vector3(2.3f, 1.3f, 0.05f)), glass, new Vector3(0, 2.35f, 5.5f), bus.Transform);
        foreach (float z in new[] { -3.6f, 3.4f })
            foreach (float x in new[] { -1.15f, 1.15f })
            {
                var wheel = Mesh("Wheel", Primitives.Cylinder(0.5f, 0.35f), tyre, new Vector3(x, 0.5f, z), bus.Transform);
                wheel.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
            }

        var sensor = new SceneObject("FailSensor", bus.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 1.95f, 0);
        sensor.AddComponent<BoxCollider>().size = new Vector3(2.4f, 2.8f, 10.9f);
        sensor.AddComponent<Faild_Script>();
        // The box collider of the root sits at the body's height too.
        bus.GetComponent<BoxCollider>()!.center = new Vector3(0, 1.95f, 0);
        bus.SetActive(false);
        return bus;
    }
}

/// <summary>Pushes the stand-in bus forward at a steady speed while it is free to move, or brakes it to a stop.</summary>
internal sealed class StandInBusDriver : Behaviour
{
    protected override int StepOrder => VehicleStepOrder.Driver;

    public float speed = 6f;

    /// <summary>Metres per second per second lost while braking.</summary>
    public float braking = 3f;

    public bool brake;
    private RigidBody? body;

    protected override void OnFirstFrame() => body = GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (body == null || body.isKinematic) return;
        if (brake) speed = MathF.Max(0f, speed - braking * Time.deltaTime);
        body.velocity = Transform.Forward * speed;
        body.angularVelocity = Vector3.Zero;
    }
}

/// <summary>The stand-in for the parking sequence: the level is complete 2 s after the bus enters the bay.</summary>
internal sealed class StandInParkingBay : Behaviour
{
    public const float Delay = 2f;
    private bool entered;

    protected override void OnTriggerEnter(Collider other)
    {
        var driver = other.attachedRigidBody?.GetComponent<StandInBusDriver>();
        if (entered || driver == null) return;
        entered = true;
        driver.brake = true;
        Schedule(nameof(Finish), Delay);
    }

    private void Finish() => GameManagerScript.Live?.Complete();
}

/// <summary>Closes the house interstitial the moment it can be closed, so the panels under it can be seen.</summary>
internal sealed class StandInAdCloser : Behaviour
{
    protected override void OnFrame()
    {
        if (AdService.Current is HouseAdService { CloseButtonVisible: true } ads) ads.CloseInterstitial();
    }
}

/// <summary>Follows the bus in use from behind and above.</summary>
internal sealed class StandInChaseCamera : Behaviour
{
    protected override void OnLateFrame()
    {
        var bus = GameManagerScript.Live?.Bus;
        if (bus == null) return;
        var t = bus.Transform;
        Transform.Position = t.Position - t.Forward * 16f + Vectors.Up * 7f + t.Right * 4f;
        Transform.LookAt(t.Position + t.Forward * 6f + Vectors.Up * 1.5f);
    }
}
