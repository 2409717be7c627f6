/*
 * Builds a street scene wholly from code and animates parts of it. RenderTestScene.Build sets up
 * the sun and fog, prepares the skies and hands them to a RenderTestKeys component, then calls the
 * methods that make the street, bus, lights, effects and cameras, mostly through Spawn. After that
 * RenderTestKeys, Orbit and WavingFlag do their work in OnFrame. Positions are plain numbers that
 * depend on one another across methods, such as the road's half width of 6 and the house fronts at
 * 12, so moving one thing often means moving its neighbours.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Audio;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// A street that shows every drawing feature at once: lit and textured meshes, a transparent
/// vertex-coloured banner, a spot light pool, coloured point lights, a glowing sign, fog, exhaust smoke,
/// an orbiting light with a trail and a lens flare, a head-lamp projector, a waving flag whose mesh is
/// moved from code each frame, and a mirrored rear view in a corner. Keys 1-5 switch the sky; Q and E
/// lower and raise the quality level.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "render-test";

    public static void Build(Scene scene)
    {
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        RenderSettings.sun = sun;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.0045f;

        // The skies are made once here, so a key press only has to apply a ready material. A sky's
        // place in the array is also the number given to Skies.Apply, so the two must stay in
        // step.
        var skies = new Material[Skies.Count];
        for (int i = 0; i < skies.Length; i++) skies[i] = Skies.Create(i);
        var keys = new SceneObject("Sky Keys").AddComponent<RenderTestKeys>();
        keys.skies = skies;
        keys.sun = sun;
        Skies.Apply(0, skies[0], sun);

        BuildStreet();
        BuildBus();
        BuildLights();
        BuildEffects();
        BuildCameras();
    }

    /// <summary>
    /// One material shared by the sidewalks, banner poles, plinth and flag pole; changing its
    /// properties changes them all.
    /// </summary>
    private static readonly Material Concrete = new() { name = "Concrete", color = new Color(0.78f, 0.77f, 0.74f), mainTexture = ProceduralTextures.Noise(64, Color.White, 0.12f, 5) };

    /// <summary>
    /// The position is in world space without a parent and in the parent's space with one. The ball
    /// at local y 1.15 on the plinth at y 0.75, for example, ends up at y 1.9. Mesh and material
    /// are assigned as shared, so many objects can use the same ones.
    /// </summary>
    private static SceneObject Spawn(string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        if (parent == null) o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        else o.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    private static void BuildStreet()
    {
        var grass = new Material { name = "Grass", color = new Color(0.45f, 0.62f, 0.32f), mainTexture = ProceduralTextures.Noise(128, Color.White, 0.25f, 2) };
        var road = new Material { name = "Road", mainTexture = ProceduralTextures.Road(256), smoothness = 0.35f };
        // Ground and roads in tiles, as a level is built: each tile is lit only by the lamps near it.
        var groundTile = Primitives.Plane(new Vector2(60, 60), new Vector2(12, 12));
        // Tile positions run from -270 to 270 in steps of one tile width, so neighbours meet edge
        // to edge. The ground lies 0.02 below the road so the two surfaces do not flicker through
        // each other.
        for (int x = -5; x < 5; x++)
            for (int z = -5; z < 5; z++)
                Spawn("Ground", groundTile, grass, new Vector3(x * 60 + 30, -0.02f, z * 60 + 30));
        // The texture repeats once over the 12 m width and 10/3 times over the 40 m length, which
        // is every 12 m both ways, so the road picture is not stretched.
        var roadTile = Primitives.Plane(new Vector2(12, 40), new Vector2(1, 10f / 3f));
        var walkTile = Primitives.Box(new Vector3(5, 0.25f, 40), new Vector2(1, 8));
        for (float z = -280; z < 300; z += 40)
        {
            Spawn("Road", roadTile, road, new Vector3(0, 0, z + 20));
            // The same tile turned a quarter, laid along x at z = 60. It is raised by 0.005
            // because the two roads overlap at the crossing and would otherwise share one plane.
            Spawn("Cross Road", roadTile, road, new Vector3(z + 20, 0.005f, 60), Rotation.Euler(0, 90, 0));
            foreach (float side in new[] { -1f, 1f })
                Spawn("Sidewalk", walkTile, Concrete, new Vector3(side * 8.5f, 0.125f, z + 20));
        }

        // The fixed seed gives the same street on every run. Each building draws its three sizes
        // and then its facade, so an added or reordered draw changes all the buildings after it.
        var random = new Random(7);
        Color[] walls = [new(0.93f, 0.9f, 0.82f), new(0.85f, 0.62f, 0.5f), new(0.7f, 0.78f, 0.86f), new(0.95f, 0.82f, 0.6f), new(0.8f, 0.8f, 0.8f), new(0.7f, 0.55f, 0.45f)];
        var facades = new Material[walls.Length];
        for (int i = 0; i < walls.Length; i++)
            facades[i] = new Material { name = "Facade", mainTexture = ProceduralTextures.Facade(64, Color.White, new Color(0.32f, 0.42f, 0.52f), new Color(0.9f, 0.9f, 0.88f), i), color = walls[i], smoothness = 0.15f };
        var roof = new Material { name = "Roof", color = new Color(0.42f, 0.4f, 0.4f) };
        foreach (float side in new[] { -1f, 1f })
        {
            for (float z = -60; z < 260; z += 16)
            {
                // Leaves out the plots at z = 52 and 68, where the cross road runs. The plots at
                // 36 and 84 are 24 away and stay. Skipped plots draw no random numbers.
                if (MathF.Abs(z - 60) < 12) continue;
                // Width is 10 to 14, depth 12 to 14 and height 9 to 33. Depth must stay below the
                // 16 m plot spacing, or neighbours would run into each other.
                float w = 10 + (float)random.NextDouble() * 4, d = 12 + (float)random.NextDouble() * 2, h = 9 + (float)random.NextDouble() * 24;
                var size = new Vector3(w, h, d);
                var material = facades[random.Next(facades.Length)];
                // Half the width is added to 12, so the street front stands at x = 12 however wide
                // the building is. Texture repeats are rounded to whole numbers so no window is
                // cut at an edge: a height of 20 gives 6.25, used as 6.
                var b = Spawn("Building", Primitives.Box(size, new Vector2(MathF.Round(d / 3.5f), MathF.Round(h / 3.2f))), material, new Vector3(side * (12 + w * 0.5f), h * 0.5f, z));
                // A child of the building, so its height counts from the building's centre: half
                // the height plus half the slab puts it exactly on top, with an overhang of 0.2 on
                // each side.
                Spawn("Roof", Primitives.Box(new Vector3(w + 0.4f, 0.4f, d + 0.4f)), roof, new Vector3(0, h * 0.5f + 0.2f, 0), null, b.Transform);
            }
        }

        // A glowing shop sign on the right-hand buildings.
        var glow = new Material { name = "Sign", color = new Color(0.1f, 0.3f, 0.35f) };
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.PropertyToID(Material.EmissionColorProperty), new Color(0.2f, 0.95f, 1f));
        // The box reaches from x = 11.55 to 11.85, just clear of the house fronts at 12.
        Spawn("Glowing Sign", Primitives.Box(new Vector3(0.3f, 1.4f, 6f)), glow, new Vector3(11.7f, 4.2f, 16));

        // A translucent banner across the street, its colours and fade in the vertex colours.
        Spawn("Banner", BannerMesh(), new Material(MaterialShader.Unlit) { name = "Banner", blendMode = BlendMode.Transparent, doubleSided = true }, new Vector3(0, 6.5f, 34));
        foreach (float side in new[] { -1f, 1f })
            Spawn("Banner Pole", Primitives.Cylinder(0.12f, 8f), Concrete, new Vector3(side * 7f, 0, 34));

        // A polished ball on a plinth: smooth normals and the sun's highlight.
        var plinth = Spawn("Plinth", Primitives.Box(new Vector3(1.4f, 1f, 1.4f)), Concrete, new Vector3(8.6f, 0.75f, 10f));
        var chrome = new Material { name = "Polished Red", color = new Color(0.75f, 0.12f, 0.1f), smoothness = 0.85f };
        Spawn("Ball", Primitives.Sphere(0.65f, 32, 20), chrome, new Vector3(0, 1.15f, 0), null, plinth.Transform);

        var pole = Spawn("Flag Pole", Primitives.Cylinder(0.08f, 9f), Concrete, new Vector3(-8f, 0, 12));
        var flag = new Material { name = "Flag", color = new Color(0.9f, 0.15f, 0.15f), doubleSided = true, smoothness = 0.3f };
        var flagObject = Spawn("Flag", FlagMesh(), flag, new Vector3(0, 7.2f, 0), null, pole.Transform);
        flagObject.AddComponent<WavingFlag>();
    }

    /// <summary>
    /// Makes a strip of 25 vertex pairs, the lower one first and then the upper, and joins each
    /// pair to the next with two triangles. It spans x from -7 to 7 to meet the banner poles.
    /// </summary>
    private static Mesh BannerMesh()
    {
        const int n = 24;
        var b = new Primitives.Builder();
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            float x = -7f + 14f * t;
            // A parabola that is 0 at both ends and -0.8 in the middle: t = 0.5 makes the squared
            // term 0, while t = 0 or 1 makes it 1.
            float sag = -0.8f * (1f - (2f * t - 1f) * (2f * t - 1f));
            var c = Hue(t);
            b.Vertex(new Vector3(x, sag, 0), Vectors.Back, new Vector2(t, 0), c.WithAlpha(0.85f));
            b.Vertex(new Vector3(x, sag + 1.1f, 0), Vectors.Back, new Vector2(t, 1), c.WithAlpha(0.25f));
        }
        for (int i = 0; i < n; i++)
        {
            // Pair i starts at vertex 2i, so a and a + 1 are its lower and upper vertex, and a + 2
            // and a + 3 those of the next pair. The last step, i = 23, uses vertices 46 to 49, the
            // end of the list.
            int a = i * 2;
            b.Triangle(a, a + 1, a + 3);
            b.Triangle(a, a + 3, a + 2);
        }
        return b.Build("Banner");
    }

    /// <summary>
    /// Runs once round the colour wheel as t goes from 0 to 1, each channel being a clamped ramp. t
    /// = 0 gives red, 1/3 green, 0.5 cyan, 2/3 blue, and 1 comes back to red.
    /// </summary>
    private static Color Hue(float t)
    {
        float h = t * 6f;
        float r = Maths.Clamp01(MathF.Abs(h - 3f) - 1f), g = Maths.Clamp01(2f - MathF.Abs(h - 2f)), bl = Maths.Clamp01(2f - MathF.Abs(h - 4f));
        return new Color(r, g, bl);
    }

    /// <summary>
    /// A flat grid of 13 by 7 vertices, stored row by row. Its x runs from 0.1, just outside the
    /// pole's radius of 0.08, to 2.5, the length WavingFlag divides by, so the two must change
    /// together.
    /// </summary>
    internal static Mesh FlagMesh()
    {
        var b = new Primitives.Builder();
        const int nx = 12, ny = 6;
        for (int y = 0; y <= ny; y++)
            for (int x = 0; x <= nx; x++)
                b.Vertex(new Vector3(0.1f + 2.4f * x / nx, 1.5f * y / ny, 0), Vectors.Back, new Vector2((float)x / nx, (float)y / ny));
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                // A row holds nx + 1 vertices, so a is the cell's lower left corner and c the one
                // above it: x = 2, y = 1 gives 15 and 28.
                int a = y * (nx + 1) + x, c = a + nx + 1;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        var mesh = b.Build("Flag");
        // Marked because WavingFlag sends new vertices to this mesh every frame.
        mesh.MarkDynamic();
        return mesh;
    }

    private static void BuildBus()
    {
        var paint = new Material { name = "Bus Paint", color = new Color(0.98f, 0.75f, 0.1f), smoothness = 0.6f };
        var glass = new Material { name = "Bus Glass", color = new Color(0.15f, 0.22f, 0.28f, 0.65f), blendMode = BlendMode.Transparent, smoothness = 0.9f };
        var tyre = new Material { name = "Tyre", color = new Color(0.08f, 0.08f, 0.08f) };
        // Facing the camera, so its lamps and their pool on the road are in view.
        var bus = Spawn("Bus", Primitives.Box(new Vector3(2.5f, 2.6f, 11f)), paint, new Vector3(-3f, 1.75f, 24f), Rotation.Euler(0, 185, 0));
        // The glass is 0.06 wider than the body, so it stands out 0.03 on each side instead of
        // lying in the same plane as the paint.
        Spawn("Windows", Primitives.Box(new Vector3(2.56f, 1.1f, 10.2f)), glass, new Vector3(0, 0.55f, 0.1f), null, bus.Transform);
        // The sign term pulls each wheel 0.15 towards the middle, from 1.2 to 1.05. Local y -1.25
        // under a bus centred at 1.75 puts the axle at 0.5, the wheel's radius, so the tyres touch
        // the road.
        foreach (var (x, z) in new[] { (-1.2f, 3.6f), (1.2f, 3.6f), (-1.2f, -3.4f), (1.2f, -3.4f) })
            Spawn("Wheel", Primitives.Cylinder(0.5f, 0.35f), tyre, new Vector3(x + MathF.Sign(x) * -0.15f, -1.25f, z), Rotation.Euler(0, 0, 90), bus.Transform);

        var lamp = new Material { name = "Head Lamp", color = Color.White };
        lamp.EnableKeyword(Material.EmissionKeyword);
        lamp.SetColor(Material.EmissionColorProperty, new Color(1f, 0.95f, 0.8f));
        foreach (float x in new[] { -0.85f, 0.85f })
            Spawn("Head Lamp", Primitives.Box(new Vector3(0.45f, 0.25f, 0.05f)), lamp, new Vector3(x, -0.8f, 5.51f), null, bus.Transform);

        // The head lamps' pool of light on the road ahead.
        var projectorObject = new SceneObject("Head Lamp Projector", bus.Transform);
        // Sits 0.1 in front of the nose at z = 5.5 and tilts 20 degrees down. From 1.15 above the
        // road its middle line lands about 3.2 m ahead.
        projectorObject.Transform.SetLocalPositionAndRotation(new Vector3(0, -0.6f, 5.6f), Rotation.Euler(20, 0, 0));
        var projector = projectorObject.AddComponent<Projector>();
        projector.material = new Material(MaterialShader.Unlit) { name = "Lamp Pool", color = new Color(1f, 0.85f, 0.55f, 0.9f), blendMode = BlendMode.Additive };
        projector.farClipPlane = 16f;
        projector.fieldOfView = 38f;
        projector.aspectRatio = 1.6f;

        // Exhaust smoke at the back.
        var exhaust = new SceneObject("Exhaust", bus.Transform);
        exhaust.Transform.SetLocalPositionAndRotation(new Vector3(0.8f, -1.2f, -5.6f), Rotation.Euler(-20, 180, 0));
        var smoke = exhaust.AddComponent<ParticleSystem>();
        // At 40 puffs a second living 3 seconds each, about 120 are in the air once the flow has
        // settled.
        smoke.emission.rateOverTime = 40f;
        smoke.startSpeed = 1.5f;
        smoke.startSize = 0.6f;
        smoke.startLifetime = 3f;
        smoke.endSizeMultiplier = 5f;
        // Negative, so gravity lifts the smoke instead of pulling it down.
        smoke.gravityModifier = -0.06f;
        smoke.drag = 0.6f;
        smoke.force = new Vector3(0.4f, 0, 0);
        smoke.startColor = new Color(0.42f, 0.42f, 0.44f, 0.6f);
        smoke.material = new Material(MaterialShader.Particle) { name = "Smoke", blendMode = BlendMode.Transparent };

        // Steam from a vent in the pavement, in full view.
        var vent = new SceneObject("Steam Vent");
        // Turned to blow straight up, just above the sidewalk's top at 0.25.
        vent.Transform.SetPositionAndRotation(new Vector3(-7.5f, 0.3f, 9f), Rotation.Euler(-90, 0, 0));
        var steam = vent.AddComponent<ParticleSystem>();
        steam.emission.rateOverTime = 25f;
        steam.startSpeed = 1.2f;
        steam.startSize = 0.7f;
        steam.startLifetime = 3.5f;
        steam.endSizeMultiplier = 4f;
        steam.shapeAngle = 30f;
        steam.shapeRadius = 0.3f;
        steam.drag = 0.3f;
        steam.force = new Vector3(0.3f, 0.2f, 0.2f);
        steam.startColor = new Color(0.85f, 0.86f, 0.88f, 0.5f);
        // Shares the exhaust's material, so the difference in colour comes from startColor alone;
        // a change to that material shows in both.
        steam.material = smoke.material;
    }

    private static void BuildLights()
    {
        var lampPost = new Material { name = "Lamp Post", color = new Color(0.25f, 0.27f, 0.3f), smoothness = 0.5f };
        var bulb = new Material { name = "Bulb", color = Color.White };
        bulb.EnableKeyword(Material.EmissionKeyword);
        bulb.SetColor(Material.EmissionColorProperty, new Color(1f, 0.85f, 0.55f));
        // Street lamps on both sides; those on the left shine into the buildings' shade.
        foreach (var (x, z) in new[] { (-6.8f, 17f), (6.8f, 50f), (-6.8f, 90f) })
        {
            // Points from the post towards the road: a post at x = -6.8 gives +1 and one at 6.8
            // gives -1, so one set of offsets serves both sides.
            float inward = -MathF.Sign(x);
            var post = Spawn("Lamp Post", Primitives.Cylinder(0.12f, 6.5f), lampPost, new Vector3(x, 0, z));
            Spawn("Lamp Arm", Primitives.Box(new Vector3(1.6f, 0.12f, 0.12f)), lampPost, new Vector3(inward * 0.7f, 6.4f, 0), null, post.Transform);
            Spawn("Lamp Bulb", Primitives.Box(new Vector3(0.5f, 0.12f, 0.3f)), bulb, new Vector3(inward * 1.3f, 6.3f, 0), null, post.Transform);
            var spotObject = new SceneObject("Street Lamp", post.Transform);
            // Placed just under the bulb, whose underside is at 6.24, and aimed straight down; the
            // range of 14 easily covers the drop to the road.
            spotObject.Transform.SetLocalPositionAndRotation(new Vector3(inward * 1.3f, 6.2f, 0), Rotation.Euler(90, 0, 0));
            var spot = spotObject.AddComponent<Light>();
            spot.type = LightKind.Spot;
            spot.color = new Color(1f, 0.8f, 0.5f);
            spot.intensity = 4f;
            spot.range = 14f;
            spot.spotAngle = 75f;
        }

        // A pair of coloured lights by the police box on the left.
        var box = new Material { name = "Police Box", color = new Color(0.15f, 0.22f, 0.5f) };
        Spawn("Police Box", Primitives.Box(new Vector3(1.4f, 2.6f, 1.4f)), box, new Vector3(-8.5f, 1.55f, 26f));
        // The lights stand 0.6 out from the box's sides at -9.2 and -7.8, and 0.3 before its near
        // face, so red falls on one side and blue on the other.
        foreach (var (x, c) in new[] { (-9.8f, new Color(1f, 0.15f, 0.1f)), (-7.2f, new Color(0.15f, 0.35f, 1f)) })
        {
            var o = new SceneObject("Point Light");
            o.Transform.Position = new Vector3(x, 2.2f, 25f);
            var l = o.AddComponent<Light>();
            l.type = LightKind.Point;
            l.color = c;
            l.intensity = 2.5f;
            l.range = 7f;
        }
    }

    private static void BuildEffects()
    {
        // A glowing ball circling over the crossing, leaving a trail, with a flare.
        var orb = new Material(MaterialShader.Unlit) { name = "Orb", color = new Color(1f, 0.9f, 0.6f) };
        // This position lasts only until Orbit first runs, as it sets the world position outright.
        // Trail, light and flare sit on the same object and so move with it.
        var ball = Spawn("Orb", Primitives.Sphere(0.4f), orb, new Vector3(0, 6, 20));
        var orbit = ball.AddComponent<Orbit>();
        orbit.centre = new Vector3(2f, 8f, 20f);
        orbit.radius = 4f;
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 1.6f;
        trail.startWidth = 0.6f;
        // The trail narrows to nothing while its end colour fades to zero alpha, so it has no hard
        // edge.
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.75f, 0.3f, 0.9f);
        trail.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        trail.sharedMaterial = new Material(MaterialShader.Particle) { name = "Trail", blendMode = BlendMode.Additive };
        var light = ball.AddComponent<Light>();
        light.type = LightKind.Point;
        light.color = new Color(1f, 0.8f, 0.5f);
        light.intensity = 2f;
        light.range = 9f;
        var flare = ball.AddComponent<LensFlare>();
        flare.flare = Flare.CreateDefault();
        flare.brightness = 0.9f;
        flare.color = new Color(1f, 0.85f, 0.6f);
        flare.fadeSpeed = 20f;
    }

    private static void BuildCameras()
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(3f, 4.2f, -3f);
        main.Transform.LookAt(new Vector3(-1.5f, 2.6f, 22f));
        var camera = main.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 900f;

        // Stands beyond the bus and looks back down the street, against the main camera's view.
        var mirror = new SceneObject("Mirror Camera");
        mirror.Transform.Position = new Vector3(1.5f, 4f, 36f);
        mirror.Transform.LookAt(new Vector3(-1f, 2f, 0f));
        var mirrorCamera = mirror.AddComponent<Camera>();
        mirrorCamera.depth = 1f;
        // In fractions of the screen: the picture ends at 0.98 across and 0.97 up, leaving a thin
        // margin at the corner.
        mirrorCamera.rect = new Rect(0.72f, 0.7f, 0.26f, 0.27f);
        mirrorCamera.fieldOfView = 45f;
        mirror.AddComponent<VKD_Mirror_1>();

        // A street screen showing what a camera over the crossing sees, through a render texture.
        var feed = new RenderTexture(256, 144, "Street Camera");
        var watcher = new SceneObject("Street Camera");
        watcher.Transform.Position = new Vector3(8f, 14f, 70f);
        watcher.Transform.LookAt(new Vector3(0f, 0f, 40f));
        var watcherCamera = watcher.AddComponent<Camera>();
        // The lowest depth set here, so the texture is drawn before the views that show the
        // screen.
        watcherCamera.depth = -1f;
        watcherCamera.targetTexture = feed;
        watcherCamera.fieldOfView = 50f;
        // Scale -1 with offset 1 turns u into 1 - u, so 0.25 reads from 0.75 and the picture is
        // flipped left to right.
        var screen = new Material(MaterialShader.Unlit) { name = "Screen", mainTexture = feed, mainTextureScale = new Vector2(-1, 1), mainTextureOffset = new Vector2(1, 0) };
        Spawn("Street Screen", Primitives.Box(new Vector3(0.2f, 3f, 5.3f)), screen, new Vector3(11.8f, 5.5f, 27f));
    }
}

/// <summary>Keys 1-5 pick the sky; Q and E step the quality level down and up.</summary>
internal sealed class RenderTestKeys : Behaviour
{
    public Material[] skies = [];
    public Light? sun;

    protected override void OnFrame()
    {
        // Relies on the digit keys having consecutive codes: i = 0 is key 1 and i = 4 is key 5.
        // The array's length decides how many keys respond.
        for (int i = 0; i < skies.Length; i++)
            if (FrameInput.GetKeyDown(KeyCode.Alpha1 + i)) Skies.Apply(i, skies[i], sun);
        if (FrameInput.GetKeyDown(KeyCode.Q)) Application.qualityLevel--;
        if (FrameInput.GetKeyDown(KeyCode.E)) Application.qualityLevel++;
    }
}

/// <summary>Moves in a circle around <see cref="centre"/>.</summary>
internal sealed class Orbit : Behaviour
{
    public Vector3 centre;
    public float radius = 6f;
    public float speed = 1.4f;

    protected override void OnFrame()
    {
        // The angle comes straight from the clock, so no error builds up between frames. At speed
        // 1.4 a lap takes about 4.5 seconds.
        float a = Time.time * speed;
        // The doubled angle makes the height rise and fall twice per lap, by 1.2 either way.
        Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 1.2f, MathF.Sin(a) * radius);
    }
}

/// <summary>Waves a flag by moving its mesh's vertices every frame.</summary>
internal sealed class WavingFlag : Behaviour
{
    private Mesh? mesh;
    /// <summary>
    /// The unwaved shape, read once. Each frame is worked out from it and not from the last frame,
    /// so the waves do not pile up.
    /// </summary>
    private Vector3[] rest = [];
    private Vector3[] moved = [];

    protected override void OnFirstFrame()
    {
        mesh = GetComponent<MeshFilter>()?.mesh;
        // Without a mesh the field stays null and OnFrame does nothing.
        if (mesh == null) return;
        rest = mesh.vertices;
        moved = new Vector3[rest.Length];
    }

    protected override void OnFrame()
    {
        if (mesh == null) return;
        float t = Time.time;
        for (int i = 0; i < rest.Length; i++)
        {
            var v = rest[i];
            // Close to 0 at the pole and 1 at the free edge. It scales both the droop and the
            // sway, so the flag stays nearly still at the pole and swings 0.25 either way at its
            // end.
            float along = v.X / 2.5f;
            moved[i] = v + new Vector3(0, -0.08f * along * along, MathF.Sin(v.X * 2.2f - t * 5f) * 0.25f * along);
        }
        mesh.SetVertices(moved);
        // The moved vertices tilt the cloth, so the lighting would stay flat with the old normals.
        mesh.RecalculateNormals();
    }
}
