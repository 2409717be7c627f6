using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Scenes.VehicleTest;

/// <summary>
/// A flat test ground with one bus on the keyboard and a readout of its inputs: W/S or the arrows drive and
/// brake, A/D steer, Space is the hand brake, L and K the beams, Q, E and Z the indicators, I the engine.
/// </summary>
public static class VehicleTestScene
{
    public const string Name = "vehicle-test";

    public static void Build(Scene scene)
    {
        var ground = TestShapes.Solid("Ground", null, new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 400f), new Color(0.35f, 0.37f, 0.35f));
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 400f);
        for (int i = -9; i <= 9; i++)
            TestShapes.Solid("Lane Mark", null, new Vector3(0f, 0.005f, i * 20f), new Vector3(0.15f, 0.01f, 6f), Color.White);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightKind.Directional;

        // The registry must be listening before the bus announces itself at the end of the first frame.
        new SceneObject("Vehicle Registry").AddComponent<VKD_SceneManager_1>();
        var bus = TestBus.Build(new Vector3(0f, 0.2f, 0f), Quaternion.Identity);

        var eye = new SceneObject("Chase Camera", bus.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, 7f, -20f);
        eye.Transform.LocalRotation = Rotation.Euler(14f, 0f, 0f);
        eye.AddComponent<Camera>();

        var canvas = UiFactory.Canvas("Readout Canvas");
        var label = UiFactory.Label(canvas.Transform, "Readout", "", UiPlace.Anchored(Anchors.TopLeft, 40f, -40f, 1500f, 120f),
            alignment: TextAnchor.UpperLeft);
        var readout = canvas.SceneObject.AddComponent<VehicleTestReadout>();
        readout.vehicle = bus;
        readout.label = label;
    }
}
