using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// Two scenes to see the driving feel in the window, with the game's first bus on the keyboard:
/// "feel-lane-change" starts it at 60 km/h down a long three-lane road (hold Up, then Left or Right for a
/// lane change) and "feel-hill" stands it on an 11 % hill with no pedal pressed. A readout at the top
/// shows the speed, the steering, the road-wheel angle, how far the bus is from where it started across the
/// road (or, on the hill, how far it has moved) and whether the hill hold is holding.
/// </summary>
public static class DriveFeelTestScene
{
    public const string LaneChangeName = "feel-lane-change";
    public const string HillName = "feel-hill";
    public const float LaneWidth = 3.5f;

    public static void Register(EngineContext context)
    {
        context.Scenes.Register(LaneChangeName, scene => Build(scene, hill: false));
        context.Scenes.Register(HillName, scene => Build(scene, hill: true));
    }

    private static void Build(Scene scene, bool hill)
    {
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        Skies.Apply(0, Skies.Create(0), sun);
        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();

        float grade = hill ? VehicleFeelReport.Grade : 0f;
        var tilt = Rotation.Euler(-MathF.Atan(grade) * 57.29578f, 0f, 0f);
        var road = new SceneObject("Road");
        road.Transform.Rotation = tilt;
        var size = new Vector3(3f * LaneWidth + 6f, 1f, hill ? 300f : 3000f);
        road.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, hill ? 0f : 1400f), tilt);
        var look = TestShapes.Solid("Asphalt", road.Transform, Vector3.Zero, size, new Color(0.22f, 0.22f, 0.23f));
        look.Transform.LocalRotation = Quaternion.Identity;
        var box = road.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = GroundSurfaces.Asphalt;
        // Lane lines: dashes between the three lanes, solid edges; every 10 m of road a dash.
        for (float z = -size.Z / 2f + 5f; z < size.Z / 2f; z += 10f)
        {
            foreach (float x in new[] { -LaneWidth / 2f, LaneWidth / 2f })
                TestShapes.Solid("Dash", road.Transform, new Vector3(x, 0.505f, z), new Vector3(0.15f, 0.01f, 4f), Color.White);
            foreach (float x in new[] { -1.5f * LaneWidth, 1.5f * LaneWidth })
                TestShapes.Solid("Edge", road.Transform, new Vector3(x, 0.505f, z), new Vector3(0.15f, 0.01f, 10f), Color.White);
        }

        var bus = BusFactory.Build(0);
        bus.Root.Transform.Rotation = tilt;
        bus.Root.Transform.Position = Vector3.Transform(new Vector3(0f, 0.1f, 0f), tilt);
        bus.Controller.StartEngine(instantStart: true);

        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>().fieldOfView = 50f;
        var show = eye.AddComponent<FeelShow>();
        show.bus = bus;
        show.hill = hill;

        var canvas = UiFactory.Canvas("Readout Canvas");
        show.label = UiFactory.Label(canvas.Transform, "Readout", "", UiPlace.Anchored(Anchors.TopLeft, 40f, -40f, 1800f, 120f),
            alignment: TextAnchor.UpperLeft);
    }

    /// <summary>Starts the run, keeps the camera on the bus and writes the readout.</summary>
    private sealed class FeelShow : Behaviour
    {
        public BusParts? bus;
        public bool hill;
        public Label? label;

        private const float SettleSeconds = 2f;

        private Vector3 start;
        private float startTime;
        private bool started;
        private float untilText;

        protected override void OnFrame()
        {
            if (bus == null) return;
            var car = bus.Controller;
            var body = bus.Body;
            // On the hill the count starts once the bus has settled on its springs.
            if (!started && (!hill || Time.time >= SettleSeconds))
            {
                started = true;
                start = body.Transform.Position;
                startTime = Time.time;
                // The lane change starts at speed: a long run-up teaches nothing.
                if (!hill) body.velocity = body.Transform.Forward * (60f / 3.6f);
            }
            var t = body.Transform;
            if (hill)
            {
                // Side on, from the low side of the hill, the whole bus and the slope in view.
                Transform.Position = t.Position + new Vector3(-24f, 4f, -4f);
                Transform.Rotation = Rotation.LookRotation(t.Position + new Vector3(0f, 1.5f, 0f) - Transform.Position);
            }
            else
            {
                // High behind the bus, facing down the road, so a lane change shows against the lane lines.
                var p = t.Position;
                Transform.Position = new Vector3(0f, p.Y + 11f, p.Z - 26f);
                Transform.Rotation = Rotation.LookRotation(new Vector3(0f, p.Y, p.Z + 30f) - Transform.Position);
            }

            untilText -= Time.unscaledDeltaTime;
            if (label == null || untilText > 0f) return;
            untilText = 0.1f;
            var c = CultureInfo.InvariantCulture;
            float wheel = car.FrontLeftWheelCollider?.wheelCollider?.steerAngle ?? 0f;
            label.text = hill
                ? string.Format(c, "11 % hill, no pedal: moved {0:0.000} m in {1:0} s   {2:0.0} km/h   hill hold {3}   gas {4:0.00} brake {5:0.00}",
                    started ? Vector3.Distance(t.Position, start) : 0f, started ? Time.time - startTime : 0f, car.speed, car.hillHolding ? "on" : "off", car.gasInput, car.brakeInput)
                : string.Format(c, "{0:0} km/h   steer {1:+0.00;-0.00}   road wheels {2:+0.0;-0.0} deg   across the road {3:+0.0;-0.0} m ({4:0.0} lanes)   lateral {5:0.0} m/s2",
                    car.speed, car.steerInput, wheel, t.Position.X - start.X, (t.Position.X - start.X) / LaneWidth,
                    MathF.Abs(body.angularVelocity.Y) * body.velocity.Length());
        }
    }
}
