using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Gameplay;

/// <summary>Road paint of the level objects: stop zones with their heading arrow and stop bar, the parking bay.</summary>
public static class ZonePaint
{
    private static readonly Color StopYellow = new(1f, 0.82f, 0.1f);
    private static readonly Color BayWhite = new(0.96f, 0.96f, 0.95f);
    private static Model? stopZone, arrow;
    // Also the lock of all three: scenes may be built on several threads at once (tests).
    private static readonly Dictionary<(float, float), Model> bays = new();

    /// <summary>From the door mark back this far the bus stands in the zone (the longest bus with its door at the mark fits).</summary>
    public const float ZoneBack = 14f;
    public const float ZoneAhead = 1.6f;
    public const float ZoneWidth = 3.4f;
    private const float Y = 0.022f;

    /// <summary>The painted stop zone in the frame of its stop (z forward = the heading to stop in).</summary>
    public static Model StopZone()
    {
        lock (bays) return stopZone ??= MakeStopZone();
    }

    private static Model MakeStopZone()
    {
        var m = WorldMaterials.Shared;
        var model = new ModelBuilder();
        var b = model[m.Paint];
        b.Color = StopYellow;
        float h = ZoneWidth / 2;
        Outline(b, -h, h, -ZoneBack, ZoneAhead, 0.2f);
        Beacon(model[ZoneGlow], h);
        // Zig-zag along the kerb side, as bus stops are marked.
        Span<Vector3> pts = stackalloc Vector3[2];
        for (float z = -ZoneBack + 1f; z < ZoneAhead - 1f; z += 2f)
        {
            pts[0] = new Vector3(h - 0.2f, Y, z); pts[1] = new Vector3(h - 0.9f, Y, z + 1f); b.Strip(pts, 0.15f);
            pts[0] = new Vector3(h - 0.9f, Y, z + 1f); pts[1] = new Vector3(h - 0.2f, Y, z + 2f); b.Strip(pts, 0.15f);
        }
        b.Color = BayWhite;
        pts[0] = new Vector3(-h, Y + 0.002f, ZoneAhead - 0.25f); pts[1] = new Vector3(h, Y + 0.002f, ZoneAhead - 0.25f);
        b.Strip(pts, 0.5f);
        Arrow(b, new Vector3(-0.3f, Y + 0.002f, -ZoneBack * 0.5f), 5f, 1.6f);
        return Model.From(model, "Stop Zone Paint");
    }

    /// <summary>Lit from within, so the stop being driven to reads from the chase and cabin views at night too.</summary>
    private static Material ZoneGlow
    {
        get
        {
            if (zoneGlow != null) return zoneGlow;
            zoneGlow = new Material(MaterialShader.Lit, "Stop Zone Glow") { color = StopYellow, smoothness = 0.2f };
            zoneGlow.EnableKeyword(Material.EmissionKeyword);
            zoneGlow.emissionColor = new Color(0.75f, 0.55f, 0.05f);
            return zoneGlow;
        }
    }

    private static Material? zoneGlow;

    /// <summary>
    /// The active stop's outline, a hand's width above the paint and glowing, and a flag on a pole at the kerb
    /// beside the mark, where the door is to stop.
    /// </summary>
    private static void Beacon(MeshBuilder b, float h)
    {
        b.Color = Color.White;
        const float lift = 0.012f;
        Span<Vector3> pts = stackalloc Vector3[5]
        {
            new(-h - 0.1f, Y + lift, -ZoneBack - 0.1f), new(-h - 0.1f, Y + lift, ZoneAhead + 0.1f), new(h + 0.1f, Y + lift, ZoneAhead + 0.1f),
            new(h + 0.1f, Y + lift, -ZoneBack - 0.1f), new(-h - 0.1f, Y + lift, -ZoneBack - 0.1f),
        };
        for (int i = 0; i < 4; i++) b.Strip(pts.Slice(i, 2), 0.12f);
        var foot = new Vector3(h + 0.9f, 0f, 0f);
        b.Cylinder(foot, foot + new Vector3(0, 3.2f, 0), 0.05f, 0.05f, 8);
        b.Box(foot + new Vector3(-0.45f, 2.85f, 0f), new Vector3(0.9f, 0.55f, 0.04f));
    }

    /// <summary>A painted bay: outline, "stop" bar at its head and an arrow the way to park.</summary>
    public static Model Bay(float width, float length)
    {
        lock (bays)
        {
            if (bays.TryGetValue((width, length), out var made)) return made;
            return bays[(width, length)] = MakeBay(width, length);
        }
    }

    private static Model MakeBay(float width, float length)
    {
        var m = WorldMaterials.Shared;
        var model = new ModelBuilder();
        var b = model[m.Paint];
        b.Color = BayWhite;
        Outline(b, -width / 2, width / 2, -length / 2, length / 2, 0.2f);
        Span<Vector3> pts = stackalloc Vector3[2];
        b.Color = StopYellow;
        pts[0] = new Vector3(-width / 2, Y + 0.002f, length / 2 - 0.4f); pts[1] = new Vector3(width / 2, Y + 0.002f, length / 2 - 0.4f);
        b.Strip(pts, 0.6f);
        b.Color = BayWhite;
        Arrow(b, new Vector3(0, Y + 0.002f, -length * 0.2f), 4f, 1.4f);
        var model2 = Model.From(model, "Parking Bay Paint");
        return model2;
    }

    private static void Outline(MeshBuilder b, float x0, float x1, float z0, float z1, float w)
    {
        Span<Vector3> pts = stackalloc Vector3[5]
        {
            new(x0, Y, z0), new(x0, Y, z1), new(x1, Y, z1), new(x1, Y, z0), new(x0, Y, z0),
        };
        for (int i = 0; i < 4; i++) b.Strip(pts.Slice(i, 2), w);
    }

    /// <summary>A flat arrow pointing along +z: a shaft and a triangular head.</summary>
    private static void Arrow(MeshBuilder b, Vector3 tail, float length, float headWidth)
    {
        Span<Vector3> pts = stackalloc Vector3[] { tail, tail + new Vector3(0, 0, length * 0.62f) };
        b.Strip(pts, headWidth * 0.32f);
        var baseL = tail + new Vector3(-headWidth / 2, 0, length * 0.6f);
        var baseR = tail + new Vector3(headWidth / 2, 0, length * 0.6f);
        var tip = tail + new Vector3(0, 0, length);
        b.Triangle(baseL, tip, baseR);
    }

    /// <summary>A solid arrow pointing down, to hover over the next target.</summary>
    public static Model HoverArrow()
    {
        lock (bays) return arrow ??= MakeHoverArrow();
    }

    private static Model MakeHoverArrow()
    {
        var model = new ModelBuilder();
        var glow = new Material(MaterialShader.Lit, "Guide") { color = new Color(0.15f, 0.8f, 0.3f), smoothness = 0.6f };
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.emissionColor = new Color(0.05f, 0.45f, 0.12f);
        var b = model[glow];
        b.Color = Color.White;
        b.Cylinder(new Vector3(0, 1.3f, 0), new Vector3(0, 3.2f, 0), 0.35f, 0.35f, 10);
        b.Cylinder(new Vector3(0, 1.4f, 0), new Vector3(0, 0f, 0), 0.9f, 0.02f, 12);
        return Model.From(model, "Target Arrow");
    }
}
