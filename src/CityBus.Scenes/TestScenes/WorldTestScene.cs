using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content;
using CityBus.Game.Content.City;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// A viewer of the world without a level: the district, the buses and the passengers, seen from a
/// slow fly-over or from fixed viewpoints. "world-test" flies; "world-test-N" holds viewpoint N.
/// Keys: V next viewpoint, F fly-over, 1-5 the skies.
/// </summary>
public static class WorldTestScene
{
    public const string Name = "world-test";

    public static void Register(EngineContext context)
    {
        context.Scenes.Register(Name, s => Build(s, -1));
        for (int i = 0; i < WorldViewer.Viewpoints.Length; i++)
        {
            int view = i;
            context.Scenes.Register($"{Name}-{i}", s => Build(s, view));
        }
    }

    public static void Build(Scene scene, int viewpoint)
    {
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        RenderSettings.sun = sun;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.0016f;
        var sky = WorldSkies.Create(0);
        Skies.Apply(0, sky, sun);

        CityBuilder.Place(CityStops.All);

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.farClipPlane = 2600f;
        camera.nearClipPlane = 0.3f;
        var viewer = cam.AddComponent<WorldViewer>();
        viewer.viewpoint = viewpoint;
        viewer.sun = sun;
    }
}

/// <summary>Moves the viewer's camera: a circle over the district, or one of the fixed viewpoints.</summary>
public sealed class WorldViewer : Behaviour
{
    /// <summary>Camera position and the point it looks at.</summary>
    public static readonly (Vector3 Eye, Vector3 Target)[] Viewpoints =
    {
        (new Vector3(-60f, 120f, -260f), new Vector3(30f, 0f, 0f)),          // the district from the south, high
        (new Vector3(30f, 6f, -30f), new Vector3(80f, 3f, 40f)),             // street level towards the roundabout
        (new Vector3(-90f, 30f, -200f), new Vector3(-135f, 0f, -135f)),      // the terminal
        (new Vector3(200f, 45f, -100f), new Vector3(300f, 0f, 0f)),          // the training ground
        (new Vector3(75f, 12f, 70f), new Vector3(92f, 4f, 92f)),             // the roundabout close up
        (new Vector3(-6f, 2.2f, -60f), new Vector3(3f, 2f, -20f)),           // a sidewalk, eye height
        (new Vector3(-183f, 3f, -183f), new Vector3(-400f, 6f, -330f)),      // the ring road's corner, looking out
        (new Vector3(200f, 30f, -60f), new Vector3(900f, 25f, -250f)),       // over the east edge, the outer districts and the hills
        (new Vector3(0f, 80f, -120f), new Vector3(380f, 40f, 1000f)),        // high over the district, the skyline to the north
    };

    public int viewpoint = -1;
    public Light? sun;
    private float angle;

    protected override void OnFrame()
    {
        if (FrameInput.GetKeyDown(KeyCode.V)) viewpoint = (viewpoint + 1) % Viewpoints.Length;
        if (FrameInput.GetKeyDown(KeyCode.F)) viewpoint = -1;
        if (viewpoint >= 0)
        {
            var (eye, target) = Viewpoints[viewpoint];
            Transform.Position = eye;
            Transform.Rotation = Rotation.LookRotation(target - eye);
            return;
        }
        angle += Time.deltaTime * 6f;
        float a = angle * MathF.PI / 180f;
        var centre = new Vector3(40f, 0f, 0f);
        var eyeOrbit = centre + new Vector3(MathF.Sin(a) * 260f, 110f, -MathF.Cos(a) * 260f);
        Transform.Position = eyeOrbit;
        Transform.Rotation = Rotation.LookRotation(centre - eyeOrbit);
    }
}
