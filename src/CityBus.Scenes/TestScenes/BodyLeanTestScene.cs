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
/// A bus's body on its springs, seen side on from the kerb: in "body-lean-brake" the bus runs at 50 km/h,
/// brakes as hard as it can and the picture stops half a second later, when the nose has dipped; in
/// "body-lean-rest" it stands still. The camera keeps the bus in the middle of the picture; in
/// "body-lean-cabin" it sits at the driver's eye for the same stop, so the cabin is seen dipping round it.
/// </summary>
public static class BodyLeanTestScene
{
    public const string BrakeName = "body-lean-brake";
    public const string RestName = "body-lean-rest";
    public const string CabinName = "body-lean-cabin";

    public static void Register(EngineContext context)
    {
        context.Scenes.Register(BrakeName, scene => Build(scene, brake: true));
        context.Scenes.Register(RestName, scene => Build(scene, brake: false));
        context.Scenes.Register(CabinName, scene => Build(scene, brake: true, cabin: true));
    }

    private static void Build(Scene scene, bool brake, bool cabin = false)
    {
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        Skies.Apply(0, Skies.Create(0), sun);

        var size = new Vector3(40f, 1f, 600f);
        var road = TestShapes.Solid("Road", null, new Vector3(0f, -0.5f, 100f), size, new Color(0.22f, 0.22f, 0.23f));
        road.AddComponent<BoxCollider>().size = size;
        // Kerb-side posts every 4 m show the bus's speed and give the eye a level line.
        for (int i = -50; i <= 100; i++)
            TestShapes.Solid("Post", null, new Vector3(-4f, 0.5f, i * 4f), new Vector3(0.1f, 1f, 0.1f), new Color(0.9f, 0.9f, 0.9f));

        var bus = BusFactory.Build(0);
        bus.Root.Transform.Position = new Vector3(0f, 0.1f, brake ? -150f : 0f);
        bus.Controller.canControl = false;

        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = cabin ? 60f : 40f;
        camera.nearClipPlane = cabin ? 0.05f : 0.3f;
        var run = eye.AddComponent<LeanShow>();
        run.bus = bus;
        run.brake = brake;
        run.cabin = cabin;
    }

    /// <summary>Drives the bus, follows it side on, and stops time once the stop's dip has built up.</summary>
    private sealed class LeanShow : Behaviour
    {
        protected override int StepOrder => VehicleStepOrder.Driver;

        private const float CruiseSeconds = 2.5f, DipSeconds = 0.6f, Kmh = 50f;

        public BusParts? bus;
        public bool brake;
        public bool cabin;
        private float clock;
        private bool frozen;

        protected override void OnPhysicsStep()
        {
            if (bus == null || !brake) return;
            clock += Time.physicsStep;
            var body = bus.Body;
            if (clock < CruiseSeconds)
            {
                var f = bus.Root.Transform.Forward;
                body.velocity = new Vector3(f.X * Kmh / 3.6f, body.velocity.Y, f.Z * Kmh / 3.6f);
                return;
            }
            bus.Controller.WriteDriverInput(bus.Controller.driverInput with { Brake = 1f });
        }

        protected override void OnLateFrame()
        {
            if (bus == null) return;
            var at = bus.Root.Transform.Position;
            if (cabin) Transform.SetPositionAndRotation(bus.DriverEye.Position, bus.Root.Transform.Rotation * Rotation.Euler(14f, 0f, 0f));
            else Transform.SetPositionAndRotation(at + new Vector3(16f, 1.6f, 0f), Rotation.Euler(0f, -90f, 0f));
            if (frozen || !brake || clock < CruiseSeconds + DipSeconds) return;
            frozen = true;
            Time.timeScale = 0f;
            var q = Quaternion.Inverse(bus.Root.Transform.Rotation) * bus.Controller.chassis!.Transform.Rotation;
            var forward = Vector3.Transform(Vectors.Forward, q);
            Log.Line($"Body pitch {-MathF.Asin(forward.Y) * 180f / MathF.PI:0.00} degrees at {bus.Body.velocity.Length() * 3.6f:0} km/h");
        }
    }
}
