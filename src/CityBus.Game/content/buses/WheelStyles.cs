using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The wheel models the workshop offers: the stock wheel every bus is built with, a white steel wheel with a
/// ring of hand holes, and a dark five-spoke alloy. All are sized for the buses' wheels (they share one size)
/// and are templates in the wheel change's frame: a left-hand wheel, hub face towards −x.
/// </summary>
public static class WheelStyles
{
    public const string Stock = "Stock";
    public const string WhiteSteel = "White Steel";
    public const string DarkAlloy = "Dark Alloy";

    private static readonly Color TyreBlack = new(0.1f, 0.1f, 0.1f);

    /// <summary>The shipped wheel list, stock first.</summary>
    public static VKD_ChangableWheels_1 CreateList()
    {
        var design = BusDesign.All[0];
        float r = design.WheelRadius, w = design.WheelWidth;
        return new VKD_ChangableWheels_1
        {
            name = "VKD_ChangableWheels",
            wheels = new[]
            {
                Entry(Stock, BusPartsBuilder.Wheel(r, w)),
                Entry(WhiteSteel, SteelWheel(r, w)),
                Entry(DarkAlloy, AlloyWheel(r, w)),
            },
        };
    }

    // The models are drawn hub face +x like the stock wheel; turning them round makes the left-hand template.
    private static VKD_ChangableWheels_1.ChangableWheels Entry(string style, Model model)
    {
        var template = SceneObject.CreateTemplate("Wheel " + style);
        model.Place("Tyre", template.Transform, Vector3.Zero, Rotation.Euler(0, 180, 0));
        return new VKD_ChangableWheels_1.ChangableWheels { wheel = template };
    }

    /// <summary>A white painted steel disc with ten hand holes, a red hub cap and chrome nuts.</summary>
    public static Model SteelWheel(float radius, float width)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        float h = width / 2;
        Tyre(model[mats.Rubber], radius, h, 0.7f);
        var paint = model[mats.Paint];
        paint.Color = new Color(0.93f, 0.93f, 0.9f);
        paint.Cylinder(new Vector3(h - 0.04f, 0, 0), new Vector3(h - 0.005f, 0, 0), radius * 0.7f, radius * 0.66f, 24);
        var holes = model[mats.Trim];
        holes.Color = new Color(0.05f, 0.05f, 0.06f);
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10;
            var p = new Vector3(h - 0.004f, MathF.Cos(a) * radius * 0.5f, MathF.Sin(a) * radius * 0.5f);
            holes.Disc(p, Vectors.Right, radius * 0.07f, 10);
        }
        paint.Color = new Color(0.75f, 0.12f, 0.1f);
        paint.Cylinder(new Vector3(h - 0.005f, 0, 0), new Vector3(h + 0.07f, 0, 0), radius * 0.26f, radius * 0.2f, 16);
        Nuts(model[mats.Chrome], radius, h, 0.32f);
        return Model.From(model, $"Steel Wheel {radius:0.00}");
    }

    /// <summary>A dark grey dished alloy with five wide spokes, a polished lip and a chrome centre.</summary>
    public static Model AlloyWheel(float radius, float width)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        float h = width / 2;
        Tyre(model[mats.Rubber], radius, h, 0.74f);
        var metal = model[mats.Chrome];
        metal.Color = new Color(0.85f, 0.86f, 0.88f);
        metal.Ring(new Vector3(h + 0.002f, 0, 0), Vectors.Right, radius * 0.67f, radius * 0.74f, 28);
        metal.Color = new Color(0.12f, 0.13f, 0.15f);
        metal.Cylinder(new Vector3(h - 0.08f, 0, 0), new Vector3(h - 0.05f, 0, 0), radius * 0.67f, radius * 0.67f, 28);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5;
            var along = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            metal.Push(new Vector3(h - 0.03f, 0, 0) + along * radius * 0.42f, Quaternion.CreateFromAxisAngle(Vectors.Right, a));
            metal.Box(Vector3.Zero, new Vector3(0.05f, radius * 0.52f, radius * 0.2f));
            metal.Pop();
        }
        metal.Color = new Color(0.2f, 0.21f, 0.24f);
        metal.Cylinder(new Vector3(h - 0.05f, 0, 0), new Vector3(h + 0.01f, 0, 0), radius * 0.3f, radius * 0.26f, 20);
        metal.Color = new Color(0.8f, 0.82f, 0.85f);
        metal.Cylinder(new Vector3(h, 0, 0), new Vector3(h + 0.045f, 0, 0), radius * 0.13f, radius * 0.1f, 16);
        Nuts(metal, radius, h + 0.01f, 0.2f);
        return Model.From(model, $"Alloy Wheel {radius:0.00}");
    }

    /// <summary>Tread and both side walls, down to the rim at <paramref name="rim"/> of the radius, with the turning mark.</summary>
    private static void Tyre(MeshBuilder tyre, float radius, float h, float rim)
    {
        tyre.Color = TyreBlack;
        tyre.Cylinder(new Vector3(-h, 0, 0), new Vector3(h, 0, 0), radius, radius, 24, caps: false);
        tyre.Ring(new Vector3(h, 0, 0), Vectors.Right, radius * rim, radius, 24);
        tyre.Ring(new Vector3(-h, 0, 0), Vectors.Left, radius * rim, radius, 24);
        tyre.Color = new Color(0.75f, 0.75f, 0.72f);
        tyre.Box(new Vector3(h + 0.002f, radius * (rim + 1f) / 2f, 0), new Vector3(0.004f, 0.05f, 0.16f));
    }

    private static void Nuts(MeshBuilder metal, float radius, float x, float ring)
    {
        metal.Color = new Color(0.78f, 0.8f, 0.83f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 8;
            var p = new Vector3(x, MathF.Cos(a) * radius * ring, MathF.Sin(a) * radius * ring);
            metal.Cylinder(p, p + new Vector3(0.025f, 0, 0), 0.018f, 0.015f, 6);
        }
    }
}
