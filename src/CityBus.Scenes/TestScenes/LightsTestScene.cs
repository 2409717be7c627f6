using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// The buses' lamps and exhaust at night, seen from behind a bus waiting with the brake held and the left
/// indicator blinking. Ahead in the other lane a bus faces the camera with its low beam and hazard lights
/// on; to the right a third bus backs slowly towards the camera, reverse lamps lit and smoke pouring from
/// its exhaust.
/// </summary>
public static class LightsTestScene
{
    public const string Name = "lights-test";

    public static void Build(Scene scene)
    {
        var sun = new SceneObject("Moon");
        var moon = sun.AddComponent<Light>();
        moon.type = LightKind.Directional;
        Skies.Apply(3, Skies.Create(3), moon);

        var size = new Vector3(80f, 1f, 400f);
        var ground = TestShapes.Solid("Road", null, new Vector3(0f, -0.5f, 0f), size, new Color(0.2f, 0.2f, 0.21f));
        ground.AddComponent<BoxCollider>().size = size;
        for (int i = -9; i <= 9; i++)
            TestShapes.Solid("Lane Mark", null, new Vector3(0f, 0.005f, i * 20f), new Vector3(0.15f, 0.01f, 6f), Color.White);

        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();

        var waiting = Place(0, new Vector3(2.2f, 0.1f, 0f), Quaternion.Identity);
        waiting.lowBeamHeadLightsOn = true;
        waiting.indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.Left;
        // The brake lamps count the pedal from standstill here, as if the bus had just pulled up; a pedal short
        // of the floor keeps the automatic box from backing up.
        waiting.minimumSpeed = -1f;
        waiting.SceneObject.AddComponent<ShowcaseDriver>().Set(waiting, brake: 0.8f);

        var facing = Place(1, new Vector3(-2.6f, 0.1f, 34f), Rotation.Euler(0f, 180f, 0f));
        facing.lowBeamHeadLightsOn = true;
        facing.indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.All;
        facing.SceneObject.AddComponent<ShowcaseDriver>().Set(facing, brake: 0f);

        // In automatic the brake pedal drives backwards from standstill; once in reverse it creeps.
        var reversing = Place(2, new Vector3(9f, 0.1f, 30f), Quaternion.Identity);
        reversing.SceneObject.AddComponent<ShowcaseDriver>().Set(reversing, brake: 1f, creepKmh: 5f);

        var eye = new SceneObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.SetPositionAndRotation(new Vector3(-1f, 4.2f, -17f), Rotation.Euler(8f, 8f, 0f));
        eye.AddComponent<Camera>().fieldOfView = 60f;
    }

    private static VKD_CarControllerV3_1 Place(int busIndex, Vector3 position, Quaternion rotation)
    {
        var bus = BusFactory.Build(busIndex);
        bus.Root.Transform.SetPositionAndRotation(position, rotation);
        bus.Controller.canControl = false;
        return bus.Controller;
    }

    /// <summary>Holds a bus's pedals, and caps its speed once it backs up, so its lamps show one state.</summary>
    private sealed class ShowcaseDriver : Behaviour
    {
        protected override int StepOrder => VehicleStepOrder.Driver;

        private VKD_CarControllerV3_1? bus;
        private float brake;
        private float creepKmh;

        public void Set(VKD_CarControllerV3_1 vehicle, float brake, float creepKmh = 0f)
        {
            bus = vehicle;
            this.brake = brake;
            this.creepKmh = creepKmh;
        }

        protected override void OnFrame()
        {
            if (bus == null) return;
            bus.WriteDriverInput(bus.driverInput with { Gas = 0f, Brake = brake });
        }

        protected override void OnPhysicsStep()
        {
            if (bus?.rigid is not { } body || creepKmh <= 0f || bus.direction != -1) return;
            var back = -bus.Transform.Forward * (creepKmh / 3.6f);
            body.velocity = new Vector3(back.X, body.velocity.Y, back.Z);
        }
    }
}
