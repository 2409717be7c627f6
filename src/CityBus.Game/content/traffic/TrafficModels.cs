using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Traffic;

/// <summary>The lamps of one traffic vehicle model, each a separate small model so it can be lit by showing it.</summary>
public sealed record VehicleLamps(Model Head, Model Tail, Model Brake, Model Left, Model Right);

/// <summary>
/// Low-poly traffic: cars, taxis, vans, delivery trucks and buses in the palette's paints, and the glowing
/// lamps they show (head, tail, brake, the indicators). Built once per run and shared by every scene.
/// </summary>
public static class TrafficModels
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<(TrafficKind, int), Model> bodies = new();
    private static readonly Dictionary<TrafficKind, VehicleLamps> lamps = new();
    private static Material? white, red, brake, amber, tyre, glow;

    /// <summary>Largest cell of the painted panels and the glass, metres: fine enough for a dent to push in a patch where the bus struck.</summary>
    public const float DentCell = 0.45f;

    /// <summary>The tyres' material: the last part of every body model, and the one part a dent leaves alone.</summary>
    public const string TyreMaterialName = "TrafficTyre";

    /// <summary>Half the width of the glow round a lit lamp, metres.</summary>
    public const float LampHalo = 0.45f;

    /// <summary>How far ahead of the bumper a head lamp's pool on the road reaches, metres.</summary>
    public const float HeadPoolReach = 11f;

    // Over the road and under the kerb's top, so the pavement hides what of the pool would spill onto it.
    private const float PoolHeight = 0.04f;

    private static readonly Color HeadHalo = new(1f, 0.95f, 0.8f, 0.9f);
    private static readonly Color HeadPool = new(0.7f, 0.66f, 0.52f, 1f);
    private static readonly Color TailHalo = new(1f, 0.1f, 0.06f, 0.85f);
    private static readonly Color BrakeHalo = new(1f, 0.1f, 0.06f, 0.9f);

    /// <summary>Length, width and height of a kind, metres.</summary>
    public static Vector3 Size(TrafficKind kind) => kind switch
    {
        TrafficKind.Car => new Vector3(1.8f, 1.45f, 4.3f),
        TrafficKind.Taxi => new Vector3(1.8f, 1.5f, 4.5f),
        TrafficKind.Van => new Vector3(2f, 2.2f, 5.2f),
        TrafficKind.Truck => new Vector3(2.4f, 3.1f, 7.4f),
        _ => new Vector3(2.5f, 3f, 11f),
    };

    private static Material Glow(string name, Color colour, Color glow)
    {
        var m = new Material(MaterialShader.Lit, name) { color = colour };
        m.EnableKeyword(Material.EmissionKeyword);
        m.emissionColor = glow;
        return m;
    }

    private static void MakeMaterials()
    {
        white ??= Glow("TrafficHeadLamp", new Color(1f, 0.98f, 0.9f), new Color(1f, 0.95f, 0.8f));
        red ??= Glow("TrafficTailLamp", new Color(0.6f, 0.05f, 0.05f), new Color(0.55f, 0.04f, 0.03f));
        brake ??= Glow("TrafficBrakeLamp", new Color(1f, 0.1f, 0.08f), new Color(1f, 0.08f, 0.05f));
        amber ??= Glow("TrafficIndicator", new Color(1f, 0.6f, 0.05f), new Color(1f, 0.55f, 0.05f));
        // One soft additive sprite for every lamp's halo and the pool a head lamp throws on the road: at night the
        // small lenses alone read as flat white and red patches, and a car seen from the side showed no light at all.
        glow ??= new Material(MaterialShader.Unlit, "TrafficLampGlow")
        {
            color = Color.White,
            blendMode = BlendMode.Additive,
            mainTexture = ProceduralTextures.SoftDisc(32),
            doubleSided = true,
        };
        tyre ??= new Material(MaterialShader.Lit, TyreMaterialName) { color = new Color(0.08f, 0.08f, 0.09f), smoothness = 0.1f };
    }

    public static Model Body(TrafficKind kind, int colour)
    {
        lock (gate)
        {
            if (bodies.TryGetValue((kind, colour), out var model)) return model;
            MakeMaterials();
            var b = new ModelBuilder();
            BuildBody(b, kind, Paint(kind, colour));
            model = Model.From(b, $"Traffic {kind} {colour}");
            bodies[(kind, colour)] = model;
            return model;
        }
    }

    public static VehicleLamps Lamps(TrafficKind kind)
    {
        lock (gate)
        {
            if (lamps.TryGetValue(kind, out var set)) return set;
            MakeMaterials();
            var size = Size(kind);
            float hw = size.X / 2f - 0.25f, front = size.Z / 2f + 0.01f, back = -size.Z / 2f - 0.01f;
            float y = kind is TrafficKind.Truck or TrafficKind.Bus ? 0.85f : 0.75f;
            Model Pair(Material m, float z, float yy, float across, Vector3 lamp, Color halo, bool pool = false)
            {
                var builder = new ModelBuilder();
                var mb = builder[m];
                mb.Box(new Vector3(-across, yy, z), lamp);
                mb.Box(new Vector3(across, yy, z), lamp);
                var g = builder[glow!];
                g.Color = halo;
                var outward = new Vector3(0f, 0f, MathF.Sign(z));
                foreach (float x in new[] { -across, across })
                    g.Face(new Vector3(x, yy, z + outward.Z * 0.03f), outward, Vector3.UnitY, LampHalo, LampHalo * 0.7f, Vector2.One);
                if (pool)
                {
                    // Twice as wide as the car, lying just over the road, from under the bumper to well ahead.
                    g.Color = HeadPool;
                    g.Face(new Vector3(0f, PoolHeight, z + HeadPoolReach * 0.4f), Vector3.UnitY, Vector3.UnitZ, size.X, HeadPoolReach * 0.6f, Vector2.One);
                }
                return Model.From(builder, m.name);
            }
            Model Side(float x)
            {
                var builder = new ModelBuilder();
                var mb = builder[amber!];
                mb.Box(new Vector3(x, y, front), new Vector3(0.22f, 0.12f, 0.04f));
                mb.Box(new Vector3(x, y, back), new Vector3(0.22f, 0.12f, 0.04f));
                return Model.From(builder, "Indicator");
            }
            var lens = new Vector3(0.32f, 0.14f, 0.04f);
            set = new VehicleLamps(
                Pair(white!, front, y, hw - 0.1f, lens, HeadHalo, pool: true),
                Pair(red!, back, y, hw - 0.1f, lens, TailHalo),
                Pair(brake!, back - 0.005f, y + 0.001f, hw - 0.1f, lens + new Vector3(0.02f, 0.02f, 0.02f), BrakeHalo),
                Side(-hw - 0.08f),
                Side(hw + 0.08f));
            lamps[kind] = set;
            return set;
        }
    }

    private static Color Paint(TrafficKind kind, int colour) => kind switch
    {
        TrafficKind.Taxi => new Color(0.98f, 0.8f, 0.12f),
        TrafficKind.Bus => colour % 2 == 0 ? new Color(0.2f, 0.5f, 0.75f) : new Color(0.8f, 0.25f, 0.2f),
        _ => TrafficPalette.Colours[colour % TrafficPalette.Count],
    };

    private static void BuildBody(ModelBuilder model, TrafficKind kind, Color paint)
    {
        var m = WorldMaterials.Shared;
        var size = Size(kind);
        float w = size.X, h = size.Y, l = size.Z;
        var body = model[m.Shiny];
        var glass = model[m.Glass];
        var trim = model[m.Plain];
        trim.Color = new Color(0.12f, 0.12f, 0.13f);
        const float clearance = 0.3f;
        switch (kind)
        {
            case TrafficKind.Car:
            case TrafficKind.Taxi:
                body.Color = paint;
                body.PanelBox(new Vector3(0, clearance + 0.35f, 0), new Vector3(w, 0.7f, l), DentCell);
                body.Box(new Vector3(0, clearance + 0.72f + 0.02f, -0.2f), new Vector3(w - 0.1f, 0.06f, l * 0.5f));
                glass.Color = Color.White;
                glass.PanelBox(new Vector3(0, clearance + 1.0f, -0.2f), new Vector3(w - 0.16f, 0.5f, l * 0.48f), DentCell);
                body.Box(new Vector3(0, h - 0.04f, -0.2f), new Vector3(w - 0.2f, 0.08f, l * 0.44f));
                if (kind == TrafficKind.Taxi)
                {
                    var sign = model[white!];
                    sign.Color = Color.White;
                    sign.Box(new Vector3(0, h + 0.1f, -0.2f), new Vector3(0.7f, 0.16f, 0.25f));
                }
                break;
            case TrafficKind.Van:
                body.Color = paint;
                body.PanelBox(new Vector3(0, clearance + 0.45f, 0.1f), new Vector3(w, 0.9f, l - 0.2f), DentCell);
                body.PanelBox(new Vector3(0, clearance + 1.3f, -0.4f), new Vector3(w, 0.8f, l - 1.2f), DentCell);
                glass.Color = Color.White;
                glass.Box(new Vector3(0, clearance + 1.25f, l / 2f - 1.05f), new Vector3(w - 0.1f, 0.65f, 0.6f));
                break;
            case TrafficKind.Truck:
                body.Color = paint;
                body.PanelBox(new Vector3(0, clearance + 0.9f, l / 2f - 0.9f), new Vector3(w, 1.8f, 1.8f), DentCell);
                glass.Color = Color.White;
                glass.Box(new Vector3(0, clearance + 1.45f, l / 2f - 0.1f), new Vector3(w - 0.2f, 0.6f, 0.25f));
                var box = model[m.Plain];
                box.Color = new Color(0.9f, 0.9f, 0.88f);
                box.PanelBox(new Vector3(0, clearance + 0.2f + (h - clearance) / 2f, -0.95f), new Vector3(w, h - clearance - 0.2f, l - 1.9f), DentCell);
                break;
            default:
                body.Color = paint;
                body.PanelBox(new Vector3(0, clearance + 0.6f, 0), new Vector3(w, 1.2f, l), DentCell);
                body.Color = new Color(0.92f, 0.92f, 0.9f);
                body.Box(new Vector3(0, h - 0.25f, 0), new Vector3(w, 0.5f, l));
                glass.Color = Color.White;
                glass.Box(new Vector3(0, clearance + 1.6f, 0), new Vector3(w + 0.02f, 0.9f, l - 0.6f));
                break;
        }
        // Bumpers and four wheels.
        trim.Box(new Vector3(0, clearance + 0.12f, l / 2f), new Vector3(w + 0.04f, 0.2f, 0.12f));
        trim.Box(new Vector3(0, clearance + 0.12f, -l / 2f), new Vector3(w + 0.04f, 0.2f, 0.12f));
        var wheels = model[tyre!];
        wheels.Color = Color.White;
        float r = kind is TrafficKind.Truck or TrafficKind.Bus ? 0.5f : 0.34f;
        float axle = l / 2f - MathF.Max(0.8f, l * 0.17f);
        foreach (float z in new[] { axle, -axle })
            // Each tyre stands 2 cm proud of the body side: flush, the two faces fought for the same pixels.
            foreach (float x in new[] { -w / 2f + 0.1f, w / 2f - 0.1f })
                wheels.Cylinder(new Vector3(x - 0.12f, r, z), new Vector3(x + 0.12f, r, z), r, r, 10);
    }

}
