/*
 * Builds the whole garage scene in a single call to Build, which sets the render settings, raises
 * the hall, then makes a turntable with its bus and a camera point for each bus index, and last
 * the camera. The class holds no state of its own: what later code needs comes back in Parts,
 * while the lighting goes into the global RenderSettings. Bus i stands at x = -i * Spacing, and
 * the turntables, camera points and framing data all rely on that same formula. The camera points
 * are only first guesses, because the GarageFraming put on the camera moves them to suit the
 * window.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Audio;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// The 3D garage behind the menu: a dark showroom hall with a polished floor, a lit turntable per bus
/// with its bus on it, a spot light over each, the garage camera and one camera pose per bus.
/// </summary>
public static class GarageShowroom
{
    /// <summary>Metres between the turntables; bus 1 stands this far along -x from bus 0 (to its right as the camera sees it).</summary>
    public const float Spacing = 24f;

    public const float TurntableRadius = 8f;
    /// <summary>
    /// Height of the deck's top above the floor; the bus stands at it and the framing measures the
    /// bus from it, so all three move together.
    /// </summary>
    public const float TurntableHeight = 0.22f;

    /// <summary>Where the garage camera starts before it settles on bus 0: high and far out, so the menu opens with a glide in.</summary>
    public static readonly Vector3 CameraStart = new(34f, 13f, 46f);

    /// <summary>
    /// Buses and Points are both in bus index order. Points is the very list GarageFraming holds,
    /// so its changes on a resize show up here too.
    /// </summary>
    public sealed record Parts(SceneObject Camera, List<SceneObject> Buses, List<Transform> Points);

    public static Parts Build()
    {
        Lighting();
        Hall();
        var buses = new List<SceneObject>();
        var points = new List<Transform>();
        for (int i = 0; i < ProgressKeys.BusCount; i++)
        {
            // Gives 0, -24 and -48 for the first three indexes.
            float x = -i * Spacing;
            buses.Add(Turntable(i, x));
            points.Add(CameraPoint(i, x));
        }
        var cameraObject = new SceneObject("Garage Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CameraStart;
        // Needs the loop above to have run, with at least one bus; only the rotation is taken, as
        // the position is the far-out start.
        cameraObject.Transform.Rotation = points[0].Rotation;
        var camera = cameraObject.AddComponent<Camera>();
        // GarageFraming reads this angle when it works out the poses, which it does only when the
        // window size changes, so a later change of angle alone does not reframe the buses.
        camera.fieldOfView = 42f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 300f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.03f, 0.04f, 0.07f);
        cameraObject.AddComponent<AudioListener>();
        var framing = cameraObject.AddComponent<GarageFraming>();
        framing.view = camera;
        framing.points = points;
        // Must follow the order and spacing of the loop above, since the framing pairs points[i]
        // with turntables[i].
        for (int i = 0; i < ProgressKeys.BusCount; i++) framing.turntables.Add(new Vector3(-i * Spacing, TurntableHeight, 0f));
        return new Parts(cameraObject, buses, points);
    }

    /// <summary>The camera's pose for the bus at <paramref name="x"/>: in front and to the right, a little above (the framing moves it to fit the window).</summary>
    private static Transform CameraPoint(int index, float x)
    {
        // This pose lasts until the first frame of GarageFraming, whose remembered size starts at
        // 0 by 0 and so differs from a real window's.
        var point = new SceneObject("Garage Point " + index).Transform;
        point.Position = new Vector3(x + 11f, 4.4f, 15.5f);
        point.LookAt(new Vector3(x + 2.4f, 1.2f, -0.5f));
        return point;
    }

    private static void Lighting()
    {
        RenderSettings.skybox = null;
        RenderSettings.ambientSkyColor = new Color(0.30f, 0.33f, 0.42f);
        RenderSettings.ambientGroundColor = new Color(0.10f, 0.10f, 0.12f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        // Squared exponential fog leaves about 80% of a surface's colour at 59 m, the camera's
        // starting distance from bus 0, and under 1% at the 300 m far plane. The fog colour equals
        // the camera's background, so distant surfaces fade into it without an edge.
        RenderSettings.fogDensity = 0.008f;
        RenderSettings.fogColor = new Color(0.03f, 0.04f, 0.07f);
        var sunObject = new SceneObject("Hall Light");
        sunObject.Transform.Rotation = Rotation.Euler(55f, -150f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        sun.color = new Color(0.9f, 0.93f, 1f);
        sun.intensity = 0.55f;
        RenderSettings.sun = sun;
    }

    private static void Hall()
    {
        var floor = new Material { name = "Showroom Floor", color = new Color(0.16f, 0.17f, 0.2f), smoothness = 0.85f, mainTexture = ProceduralTextures.Noise(128, Color.White, 0.06f, 3) };
        floor.mainTextureScale = new Vector2(40f, 20f);
        // The hall is centred on -Spacing, the middle one of three turntables; 220 m of width
        // reaches from x = -134 to 86.
        Spawn("Floor", Primitives.Plane(new Vector2(220f, 120f), new Vector2(1f, 1f)), floor, new Vector3(-Spacing, 0f, 0f));

        var wall = new Material { name = "Showroom Wall", color = new Color(0.11f, 0.12f, 0.16f), smoothness = 0.3f };
        Spawn("Back Wall", Primitives.Box(new Vector3(220f, 16f, 0.5f)), wall, new Vector3(-Spacing, 8f, -16f));
        var strip = Glowing("Light Strip", new Color(0.35f, 0.7f, 1f));
        // The wall's front face is at z = -15.75, and this 0.1 m deep strip starts exactly there,
        // so it stands out from the wall instead of being buried in it.
        Spawn("Wall Strip", Primitives.Box(new Vector3(220f, 0.16f, 0.1f)), strip, new Vector3(-Spacing, 5.2f, -15.7f));
        var accent = Glowing("Accent Strip", new Color(1f, 0.72f, 0.2f));
        Spawn("Floor Strip", Primitives.Box(new Vector3(220f, 0.06f, 0.12f)), accent, new Vector3(-Spacing, 0.03f, -15.6f));
        // Tall panels along the wall give the hall rhythm and catch the spot lights.
        var panel = new Material { name = "Wall Panel", color = new Color(0.2f, 0.22f, 0.28f), smoothness = 0.5f };
        // Runs from x = -88 in steps of 9 to 38, which makes 15 panels.
        for (float x = -Spacing * 2f - 40f; x <= 40f; x += 9f)
            Spawn("Wall Panel", Primitives.Box(new Vector3(0.35f, 11f, 0.4f)), panel, new Vector3(x, 5.5f, -15.55f));
    }

    /// <summary>
    /// Returns the bus, not the stand. The plinth and glow ring hang on the fixed stand, while the
    /// deck and bus hang on the plate that carries the Turntable component.
    /// </summary>
    private static SceneObject Turntable(int index, float x)
    {
        var baseMaterial = new Material { name = "Turntable Base", color = new Color(0.22f, 0.23f, 0.27f), smoothness = 0.7f };
        var top = new Material { name = "Turntable Top", color = new Color(0.36f, 0.38f, 0.43f), smoothness = 0.8f };
        var ring = Glowing("Turntable Ring", index == 0 ? new Color(1f, 0.75f, 0.2f) : index == 1 ? new Color(0.3f, 1f, 0.5f) : new Color(1f, 0.3f, 0.3f));

        var stand = new SceneObject("Turntable " + index);
        stand.Transform.Position = new Vector3(x, 0f, 0f);
        var builder = new MeshBuilder();
        builder.Cylinder(Vector3.Zero, new Vector3(0f, TurntableHeight * 0.6f, 0f), TurntableRadius + 0.4f, TurntableRadius + 0.3f, 72);
        Attach(stand.Transform, "Plinth", builder.ToMesh("Turntable Plinth"), baseMaterial);
        var glow = new MeshBuilder();
        // The ring spans radius 8.02 to 8.22, between the deck's edge at 8 and the plinth's top
        // edge at 8.3, and is lifted 5 mm so the two surfaces do not flicker through each other.
        glow.Ring(new Vector3(0f, TurntableHeight * 0.6f + 0.005f, 0f), Vectors.Up, TurntableRadius + 0.02f, TurntableRadius + 0.22f, 72);
        Attach(stand.Transform, "Glow Ring", glow.ToMesh("Turntable Glow"), ring);

        var plate = new SceneObject("Plate", stand.Transform);
        plate.Transform.LocalRotation = Rotation.Euler(0f, -28f, 0f);
        plate.AddComponent<Turntable>();
        var deck = new MeshBuilder();
        deck.Cylinder(Vector3.Zero, new Vector3(0f, TurntableHeight, 0f), TurntableRadius, TurntableRadius, 72);
        // Grooves on the deck show that it turns.
        deck.Color = new Color(0.7f, 0.7f, 0.72f);
        for (int i = 0; i < 12; i++)
        {
            // Each yaw is absolute (0, 30, 60 and so on), so it has to be popped before the next.
            // A groove runs from radius 2.16 to 7.76, inside the deck's edge.
            deck.PushYaw(Vector3.Zero, i * 30f);
            deck.Box(new Vector3(0f, TurntableHeight + 0.005f, TurntableRadius * 0.62f), new Vector3(0.08f, 0.01f, TurntableRadius * 0.7f), bottom: false);
            deck.Pop();
        }
        Attach(plate.Transform, "Deck", deck.ToMesh("Turntable Deck"), top);

        var bus = GarageBuses.Build(index, plate.Transform);
        // The bus model's origin is at floor level, so this lift sets its wheels on the deck.
        bus.Transform.LocalPosition = new Vector3(0f, TurntableHeight, 0f);

        var spotObject = new SceneObject("Spot " + index);
        // About 16.4 m from the point it is aimed at, well within its range of 34; it is not a
        // child of the plate, so the bus turns beneath a fixed light.
        spotObject.Transform.Position = new Vector3(x + 3f, 14f, 8f);
        spotObject.Transform.LookAt(new Vector3(x, 0f, 0f));
        var spot = spotObject.AddComponent<Light>();
        spot.type = LightKind.Spot;
        spot.spotAngle = 62f;
        spot.range = 34f;
        spot.intensity = 2.2f;
        spot.color = new Color(1f, 0.96f, 0.9f);
        return bus;
    }

    private static Material Glowing(string name, Color glow)
    {
        // Base and emission share one colour, so the part keeps its hue where little light reaches
        // it.
        var m = new Material { name = name, color = glow };
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, glow);
        return m;
    }

    private static SceneObject Spawn(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Sets no offset, so the mesh must already be built in the parent's frame, as the deck and
    /// ring heights are.
    /// </summary>
    private static void Attach(Transform parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
