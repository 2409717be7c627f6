using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Ground;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// Three lanes, asphalt, grass and sand, each with a test bus that comes in fast and is thrown into a
/// hand-brake turn: black marks that darken with the slip, and smoke in each ground's colour. The camera
/// looks down on all three from behind.
/// </summary>
public static class SkidTestScene
{
    public const string Name = "skid-test";

    private const float LaneWidth = 40f;

    public static void Build(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().type = LightKind.Directional;
        Skies.Apply(0, Skies.Create(0), sun.GetComponent<Light>()!);

        Lane("Asphalt Lane", -LaneWidth, GroundSurfaces.Asphalt, new Color(0.36f, 0.36f, 0.37f));
        Lane("Grass Lane", 0f, GroundMaterialTable.GrassMaterial, TerrainShape.Grass);
        Lane("Sand Lane", LaneWidth, GroundMaterialTable.SandMaterial, TerrainShape.Sand);

        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();
        for (int i = -1; i <= 1; i++)
        {
            // Each bus starts on its lane's left side: the turn carries it a good way to the right.
            var bus = TestBus.Build(new Vector3(i * LaneWidth - 10f, 0.2f, -60f), Quaternion.Identity);
            var driver = bus.SceneObject.AddComponent<SkidTestDriver>();
            driver.vehicle = bus;
        }

        var eye = new SceneObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.SetPositionAndRotation(new Vector3(-4f, 30f, -88f), Rotation.Euler(30f, 0f, 0f));
        eye.AddComponent<Camera>().fieldOfView = 62f;
    }

    private static void Lane(string name, float x, PhysicsMaterial material, Color color)
    {
        var size = new Vector3(LaneWidth, 1f, 240f);
        var lane = TestShapes.Solid(name, null, new Vector3(x, -0.5f, 0f), size, color);
        var box = lane.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = material;
    }
}

/// <summary>Drives a test bus without a player: in at speed, then full lock and the hand brake.</summary>
internal sealed class SkidTestDriver : Behaviour
{
    public VKD_CarControllerV3_1? vehicle;

    /// <summary>Entry speed, m/s.</summary>
    public float entrySpeed = 22f;

    /// <summary>The bus comes in already sliding: its travel points this many degrees right of its nose.</summary>
    public float entrySlipAngle = 35f;

    /// <summary>Seconds before the wheel goes to full lock and the hand brake comes on.</summary>
    public float straight = 0.3f;

    private float clock;

    protected override void OnFirstFrame()
    {
        if (vehicle?.rigid == null) return;
        vehicle.canControl = false;
        var travel = Vector3.Transform(vehicle.Transform.Forward, Rotation.Euler(0f, entrySlipAngle, 0f));
        vehicle.rigid.velocity = travel * entrySpeed;
    }

    protected override void OnFrame()
    {
        if (vehicle == null) return;
        clock += Time.deltaTime;
        bool turning = clock > straight;
        vehicle.WriteDriverInput(vehicle.driverInput with
        {
            Gas = 1f,
            Steer = turning ? 1f : 0f,
            Handbrake = turning ? 1f : 0f,
        });
    }
}
