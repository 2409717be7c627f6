using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The buses' lamps and exhaust at night. The camera rides behind a bus that rolls on with the brake held
/// and the left indicator blinking; ahead in the other lane a parked bus faces it with its low beam and
/// hazard lights on, and a third bus backs towards the camera with its reverse lamps lit and smoke
/// pouring from its exhaust.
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

        var size = new Vector3(60f, 1f, 600f);
        var ground = TestShapes.Solid("Road", null, new Vector3(0f, -0.5f, 0f), size, new Color(0.2f, 0.2f, 0.21f));
        ground.AddComponent<BoxCollider>().size = size;
        for (int i = -14; i <= 14; i++)
            TestShapes.Solid("Lane Mark", null, new Vector3(0f, 0.005f, i * 20f), new Vector3(0.15f, 0.01f, 6f), Color.White);

        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();

        var braking = Place(0, new Vector3(2.2f, 0.1f, -120f), Quaternion.Identity);
        braking.lowBeamHeadLightsOn = true;
        braking.indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.Left;
        braking.SceneObject.AddComponent<ShowcaseDriver>().Set(braking, holdKmh: 30f, brake: 1f);

        var parked = Place(1, new Vector3(-2.4f, 0.1f, 25f), Rotation.Euler(0f, 180f, 0f));
        parked.lowBeamHeadLightsOn = true;
        parked.indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.All;
        parked.SceneObject.AddComponent<ShowcaseDriver>().Set(parked, holdKmh: null, brake: 0f);

        // In automatic the brake pedal drives backwards from standstill.
        var reversing = Place(2, new Vector3(7.5f, 0.1f, 5f), Quaternion.Identity);
        reversing.SceneObject.AddComponent<ShowcaseDriver>().Set(reversing, holdKmh: null, brake: 0.6f);

        var eye = new SceneObject("Chase Camera", braking.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(-3f, 5f, -19f);
        eye.Transform.LocalRotation = Rotation.Euler(9f, 6f, 0f);
        eye.AddComponent<Camera>().fieldOfView = 60f;
    }

    private static VKD_CarControllerV3_1 Place(int busIndex, Vector3 position, Quaternion rotation)
    {
        var bus = BusFactory.Build(busIndex);
        bus.Root.Transform.SetPositionAndRotation(position, rotation);
        bus.Controller.canControl = false;
        return bus.Controller;
    }

    /// <summary>Holds a bus's pedals (and, when asked, its forward speed) so its lamps show one state.</summary>
    private sealed class ShowcaseDriver : Behaviour
    {
        private VKD_CarControllerV3_1? bus;
        private float? holdKmh;
        private float brake;

        public void Set(VKD_CarControllerV3_1 vehicle, float? holdKmh, float brake)
        {
            bus = vehicle;
            this.holdKmh = holdKmh;
            this.brake = brake;
        }

        protected override void OnFrame()
        {
            if (bus == null) return;
            bus.gasInput = 0f;
            bus.brakeInput = brake;
        }

        protected override void OnPhysicsStep()
        {
            if (bus?.rigid is not { } body || holdKmh is not float kmh) return;
            var forward = bus.Transform.Forward;
            body.velocity = new Vector3(forward.X * kmh / 3.6f, body.velocity.Y, forward.Z * kmh / 3.6f);
            body.angularVelocity = Vector3.Zero;
        }
    }
}
