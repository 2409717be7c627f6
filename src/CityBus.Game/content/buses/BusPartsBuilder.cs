using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Buses;

/// <summary>The smaller models of a bus: interior, wheel, door leaf, steering wheel, dial faces and lamp lenses.</summary>
public static class BusPartsBuilder
{
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.1f);
    private static readonly Color Floor = new(0.28f, 0.3f, 0.32f);
    private static readonly Color Panel = new(0.82f, 0.83f, 0.85f);
    private static readonly Color Dash = new(0.16f, 0.17f, 0.19f);

    /// <summary>Floor, seats in rows, grab poles, the driver's seat and dashboard (dials are a separate model).</summary>
    public static Model Interior(BusDesign s)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var b = model[mats.Interior];
        float w = s.HalfWidth - 0.06f;
        b.Color = Floor;
        b.Box(new Vector3(0, s.FloorY - 0.03f, 0), new Vector3(s.Width - 0.12f, 0.06f, s.Length - 0.2f));
        // Inner walls and ceiling, light grey.
        b.Color = Panel;
        b.Box(new Vector3(0, s.Height - 0.2f, 0), new Vector3(s.Width - 0.14f, 0.04f, s.Length - 0.2f));
        var lamps = model[mats.CabinLamp];
        lamps.Color = Color.White;
        float lampsFrom = s.FrontZ - 1.8f, lampsTo = s.RearZ + 0.8f;
        foreach (float x in new[] { -w + 0.55f, w - 0.55f })
            lamps.Face(new Vector3(x, s.Height - 0.225f, (lampsFrom + lampsTo) / 2), Vectors.Down, Vectors.Forward, 0.07f, (lampsFrom - lampsTo) / 2, Vector2.One);
        float seatsFrom = s.FrontZ - 3.0f, pitch = 0.82f;
        for (int row = 0; row < s.SeatRows; row++)
        {
            float z = seatsFrom - row * pitch;
            if (z < s.RearZ + 0.8f) break;
            foreach (float x in new[] { -w + 0.3f, -w + 0.78f, w - 0.78f, w - 0.3f })
            {
                // Leave the door areas on the right clear for standing passengers.
                bool atDoor = false;
                foreach (var d in s.Doors) if (x > 0 && MathF.Abs(z - d.Z) < d.Width / 2 + 0.5f) atDoor = true;
                if (atDoor) continue;
                b.Color = s.Seat;
                b.Box(new Vector3(x, s.FloorY + 0.45f, z), new Vector3(0.44f, 0.1f, 0.44f));
                b.Box(new Vector3(x, s.FloorY + 0.75f, z - 0.2f), new Vector3(0.44f, 0.55f, 0.08f));
                b.Color = Dash;
                b.Box(new Vector3(x, s.FloorY + 0.2f, z), new Vector3(0.08f, 0.4f, 0.3f));
            }
            if (row % 3 == 1)
            {
                b.Color = Yellow;
                b.Cylinder(new Vector3(-w + 1.08f, s.FloorY, z), new Vector3(-w + 1.08f, s.Height - 0.2f, z), 0.025f, 0.025f, 6, caps: false);
                b.Cylinder(new Vector3(w - 1.08f, s.FloorY, z), new Vector3(w - 1.08f, s.Height - 0.2f, z), 0.025f, 0.025f, 6, caps: false);
            }
        }
        // The driver's place, on the left behind the windscreen.
        float dz = s.FrontZ - 1.35f, dx = -0.55f;
        b.Color = new Color(0.12f, 0.12f, 0.14f);
        b.Box(new Vector3(dx, s.FloorY + 0.5f, dz), new Vector3(0.55f, 0.12f, 0.55f));
        b.Box(new Vector3(dx, s.FloorY + 0.95f, dz - 0.26f), new Vector3(0.55f, 0.8f, 0.1f));
        b.Color = Dash;
        b.Box(new Vector3(0, s.FloorY + 0.55f, s.FrontZ - 0.35f), new Vector3(s.Width - 0.2f, 0.5f, 0.55f));
        b.Color = new Color(0.22f, 0.23f, 0.25f);
        b.Box(new Vector3(dx, s.FloorY + 0.95f, s.FrontZ - 0.55f), new Vector3(0.9f, 0.35f, 0.25f));
        // The screen between driver and passengers.
        b.Color = Yellow;
        b.Cylinder(new Vector3(dx + 0.5f, s.FloorY, dz - 0.55f), new Vector3(dx + 0.5f, s.Height - 0.2f, dz - 0.55f), 0.03f, 0.03f, 6, caps: false);
        return Model.From(model, s.Name + " Interior");
    }

    /// <summary>Where the steering wheel's hub sits and how it tilts towards the driver.</summary>
    public static (Vector3 Position, Quaternion Rotation) SteeringWheelPose(BusDesign s) =>
        (new Vector3(-0.55f, s.FloorY + 1.18f, s.FrontZ - 0.85f), Rotation.Euler(55f, 0, 0));

    /// <summary>A steering wheel in its own frame: the column along local z (towards the dashboard), rim in x-y.</summary>
    public static Model SteeringWheel()
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var b = model[mats.Interior];
        b.Color = new Color(0.1f, 0.1f, 0.11f);
        const int n = 16;
        const float r = 0.24f;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var p0 = new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0);
            var p1 = new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0);
            b.Cylinder(p0, p1, 0.022f, 0.022f, 5, caps: false);
        }
        foreach (float a in new[] { 0f, 180f, 270f })
        {
            float rad = a * MathF.PI / 180f;
            b.Cylinder(Vector3.Zero, new Vector3(MathF.Cos(rad) * r, MathF.Sin(rad) * r, 0), 0.016f, 0.016f, 4, caps: false);
        }
        b.Cylinder(new Vector3(0, 0, -0.02f), new Vector3(0, 0, 0.03f), 0.06f, 0.06f, 10);
        b.Cylinder(new Vector3(0, 0, 0.03f), new Vector3(0, 0, 0.35f), 0.035f, 0.035f, 6);
        return Model.From(model, "SteeringWheel");
    }

    /// <summary>
    /// Where the dials sit on the dial panel (local x): engine speed left of centre and road speed right of it,
    /// the smaller engine-heat and fuel dials outside them.
    /// </summary>
    public const float RevDialX = -0.13f, SpeedDialX = 0.13f, HeatDialX = -0.3f, FuelDialX = 0.3f;

    /// <summary>Radii of the large and the small dial faces, metres.</summary>
    public const float DialRadius = 0.1f, SmallDialRadius = 0.065f;

    /// <summary>
    /// Four round dial faces with their bezels, for the dashboard in front of the driver: engine speed and
    /// speed, and beside them engine heat and fuel, whose upper end (hot, full) is marked red and green.
    /// The needles turn on their own.
    /// </summary>
    public static Model Dials()
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var face = model[mats.Dials];
        var bezel = model[mats.Interior];
        // A dark plate behind the faces.
        bezel.Color = new Color(0.13f, 0.14f, 0.16f);
        bezel.Box(new Vector3(0f, 0f, 0.03f), new Vector3(0.78f, 0.26f, 0.03f));
        foreach (var (x, r) in new[] { (RevDialX, DialRadius), (SpeedDialX, DialRadius), (HeatDialX, SmallDialRadius), (FuelDialX, SmallDialRadius) })
        {
            face.Color = Color.White;
            face.Disc(new Vector3(x, 0, 0), Vectors.Back, r, 18);
            bezel.Color = new Color(0.1f, 0.1f, 0.1f);
            bezel.Cylinder(new Vector3(x, 0, 0.01f), new Vector3(x, 0, -0.002f), r + 0.015f, r + 0.015f, 18, caps: false);
        }
        // The needles start at 9 o'clock and sweep over the top: the far end is at 3 o'clock.
        face.Color = new Color(0.85f, 0.15f, 0.1f);
        face.Box(new Vector3(HeatDialX + SmallDialRadius * 0.75f, 0f, -0.001f), new Vector3(SmallDialRadius * 0.4f, 0.012f, 0.002f));
        face.Color = new Color(0.15f, 0.65f, 0.2f);
        face.Box(new Vector3(FuelDialX + SmallDialRadius * 0.75f, 0f, -0.001f), new Vector3(SmallDialRadius * 0.4f, 0.012f, 0.002f));
        return Model.From(model, "Dials");
    }

    /// <summary>A dial needle turning about its local z axis at the origin; at rest it points left (9 o'clock, the dial's zero).</summary>
    public static Model DialNeedle()
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var needle = model[mats.Interior];
        needle.Color = new Color(0.9f, 0.15f, 0.1f);
        needle.Box(new Vector3(-0.04f, 0f, -0.004f), new Vector3(0.085f, 0.008f, 0.004f));
        needle.Color = new Color(0.1f, 0.1f, 0.1f);
        needle.Box(new Vector3(0f, 0f, -0.006f), new Vector3(0.02f, 0.02f, 0.006f));
        return Model.From(model, "DialNeedle");
    }

    /// <summary>Length of a suspension arm from its pivot on the frame to the wheel hub, metres.</summary>
    public const float SuspensionArmLength = 0.62f;

    /// <summary>
    /// A lower suspension arm in its own frame: it reaches from the pivot bush at the origin along +x to the
    /// hub at <paramref name="length"/>, with a spring and damper standing on it near the hub.
    /// </summary>
    public static Model SuspensionArm(float length)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var steel = model[mats.Interior];
        steel.Color = new Color(0.16f, 0.17f, 0.19f);
        steel.Box(new Vector3(length / 2f, 0f, 0f), new Vector3(length, 0.07f, 0.12f));
        steel.Cylinder(new Vector3(0f, 0f, -0.09f), new Vector3(0f, 0f, 0.09f), 0.06f, 0.06f, 10);
        var spring = model[mats.Chrome];
        spring.Color = new Color(0.75f, 0.18f, 0.12f);
        spring.Cylinder(new Vector3(length * 0.7f, 0.03f, 0f), new Vector3(length * 0.7f, 0.42f, 0f), 0.075f, 0.075f, 10);
        return Model.From(model, $"Suspension Arm {length:0.00}");
    }

    /// <summary>A wheel in its own frame: axle along x, the hub face on +x; a tyre with tread, rim and bolts.</summary>
    public static Model Wheel(float radius, float width)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var tyre = model[mats.Rubber];
        tyre.Color = new Color(0.1f, 0.1f, 0.1f);
        float h = width / 2;
        tyre.Cylinder(new Vector3(-h, 0, 0), new Vector3(h, 0, 0), radius, radius, 20, caps: false);
        tyre.Ring(new Vector3(h, 0, 0), Vectors.Right, radius * 0.68f, radius, 20);
        tyre.Ring(new Vector3(-h, 0, 0), Vectors.Left, radius * 0.68f, radius, 20);
        var hub = model[mats.Chrome];
        hub.Color = new Color(0.78f, 0.8f, 0.83f);
        hub.Cylinder(new Vector3(h - 0.03f, 0, 0), new Vector3(h + 0.005f, 0, 0), radius * 0.68f, radius * 0.6f, 20);
        hub.Color = new Color(0.55f, 0.57f, 0.6f);
        hub.Cylinder(new Vector3(h, 0, 0), new Vector3(h + 0.06f, 0, 0), radius * 0.22f, radius * 0.18f, 12);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var p = new Vector3(h + 0.006f, MathF.Cos(a) * radius * 0.36f, MathF.Sin(a) * radius * 0.36f);
            hub.Cylinder(p, p + new Vector3(0.03f, 0, 0), 0.022f, 0.018f, 6);
        }
        // A mark on the tyre wall shows the wheel turning.
        tyre.Color = new Color(0.75f, 0.75f, 0.72f);
        tyre.Box(new Vector3(h + 0.002f, radius * 0.84f, 0), new Vector3(0.004f, 0.05f, 0.16f));
        return Model.From(model, $"Wheel {radius:0.00}");
    }

    /// <summary>One door leaf: a glazed panel with a frame, its hinge edge at local z = 0, running towards −z.</summary>
    public static Model DoorLeaf(float width, float height)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var frame = model[mats.Trim];
        frame.Color = new Color(0.15f, 0.15f, 0.16f);
        frame.Box(new Vector3(0, height / 2, -0.03f), new Vector3(0.05f, height, 0.06f));
        frame.Box(new Vector3(0, height / 2, -width + 0.03f), new Vector3(0.05f, height, 0.06f));
        frame.Box(new Vector3(0, height - 0.03f, -width / 2), new Vector3(0.05f, 0.06f, width));
        frame.Box(new Vector3(0, 0.03f, -width / 2), new Vector3(0.05f, 0.06f, width));
        frame.Box(new Vector3(0, height * 0.42f, -width / 2), new Vector3(0.04f, 0.05f, width));
        var glass = model[mats.Glass];
        glass.Color = Color.White;
        glass.Box(new Vector3(0, height / 2, -width / 2), new Vector3(0.015f, height - 0.1f, width - 0.1f));
        return Model.From(model, $"DoorLeaf {width:0.00}x{height:0.00}");
    }

    /// <summary>A lamp lens: a thin box facing +z in the lamp's frame.</summary>
    public static Mesh Lens(float width, float height)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0.015f), new Vector3(width, height, 0.03f));
        return b.ToMesh($"Lens {width:0.00}x{height:0.00}");
    }
}
