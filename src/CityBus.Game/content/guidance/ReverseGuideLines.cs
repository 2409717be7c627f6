using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Meshes;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Guidance;

/// <summary>
/// Guide lines on the ground behind the bus while it is in reverse, as a reversing camera draws them: two
/// lines the width of the bus bending with the wheel the way the bus will go, and bars across them 1, 3 and
/// 6 m behind the rear bumper (red, yellow, green). They glow, so they read at night, and are seen from
/// every view (the chase view swung round, the parking view from above). The pieces are made once and only
/// moved each frame.
/// </summary>
public sealed class ReverseGuideLines : Behaviour
{
    /// <summary>The lines reach this far behind the rear bumper, metres, in dashes this long and this far apart.</summary>
    public const float Reach = 8f, DashLength = 0.55f, DashSpacing = 0.8f;

    /// <summary>The bars, metres behind the rear bumper.</summary>
    public static readonly float[] BarDistances = [1f, 3f, 6f];

    private const float Y = 0.06f, LineWidth = 0.2f, BarDepth = 0.25f;

    public VKD_CarControllerV3_1? car;

    private readonly List<Transform> dashes = new();
    private readonly List<Transform> bars = new();
    private SceneObject? holder;
    private Axles axles;
    private float halfWidth, overhang;

    /// <summary>The guide lines for <paramref name="car"/>, a bus of <paramref name="design"/>; hidden until it backs up.</summary>
    public static ReverseGuideLines Build(VKD_CarControllerV3_1 car, BusDesign design)
    {
        var holder = new SceneObject("Reverse Guide Lines", car.Transform);
        var guides = holder.AddComponent<ReverseGuideLines>();
        guides.car = car;
        guides.holder = holder;
        guides.axles = Axles.Of(car);
        guides.halfWidth = design.HalfWidth;
        guides.overhang = guides.axles.RearZ - design.RearZ;
        var dash = Piece("Guide Dash", new Color(1f, 0.85f, 0.1f), LineWidth, DashLength);
        int count = (int)(Reach / DashSpacing);
        for (int i = 0; i < count; i++)
            foreach (int side in new[] { -1, 1 })
                guides.dashes.Add(dash.Place($"Dash {i} {(side < 0 ? "L" : "R")}", holder.Transform).Transform);
        Color[] barColours = [new(1f, 0.15f, 0.1f), new(1f, 0.85f, 0.1f), new(0.2f, 0.95f, 0.3f)];
        for (int i = 0; i < BarDistances.Length; i++)
            guides.bars.Add(Piece("Guide Bar", barColours[i], design.Width, BarDepth).Place($"Bar {BarDistances[i]} m", holder.Transform).Transform);
        guides.Show(false);
        return guides;
    }

    /// <summary>The lines are up (the bus is in reverse).</summary>
    public bool Showing { get; private set; } = true;

    protected override void OnLateFrame()
    {
        if (car == null) return;
        bool reversing = car.direction == -1;
        if (reversing != Showing) Show(reversing);
        if (!reversing) return;
        float lockRadians = car.steerInput * car.steerAngle * MathF.PI / 180f;
        float curvature = MathF.Tan(lockRadians) / MathF.Max(axles.Wheelbase, 0.5f);
        for (int i = 0; i < dashes.Count; i++)
        {
            float behind = (i / 2) * DashSpacing + DashLength / 2;
            int side = i % 2 == 0 ? -1 : 1;
            Place(dashes[i], behind, curvature, side * halfWidth);
        }
        for (int i = 0; i < bars.Count; i++) Place(bars[i], BarDistances[i], curvature, 0f);
    }

    private void Place(Transform piece, float behindBumper, float k, float across)
    {
        var (position, yaw) = OnPath(behindBumper + overhang, k, across);
        piece.LocalPosition = position + new Vector3(0f, 0f, axles.RearZ);
        piece.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        // On the road itself, above its paint, however the bus sits on its springs.
        var p = piece.Position;
        piece.Position = new Vector3(p.X, CityLayout.RoadY + Y, p.Z);
    }

    /// <summary>
    /// Where the bus's rear axle is after backing <paramref name="s"/> metres with the wheel at curvature
    /// <paramref name="k"/> (1/m, positive turned right), offset <paramref name="across"/> metres to its right:
    /// a point in the bus's frame from the rear axle, and the heading there, degrees. The axle runs on an arc
    /// bending the way the wheel is turned, and the bus's heading turns the other way.
    /// </summary>
    public static (Vector3 Position, float Yaw) OnPath(float s, float k, float across)
    {
        float heading = -k * s;
        float x, z;
        if (MathF.Abs(k) < 1e-5f) (x, z) = (0f, -s);
        else (x, z) = ((1f - MathF.Cos(k * s)) / k, -MathF.Sin(k * s) / k);
        var right = new Vector3(MathF.Cos(heading), 0f, -MathF.Sin(heading));
        return (new Vector3(x, 0f, z) + right * across, heading * 180f / MathF.PI);
    }

    private void Show(bool on)
    {
        Showing = on;
        foreach (var d in dashes) d.SceneObject.SetActive(on);
        foreach (var b in bars) b.SceneObject.SetActive(on);
    }

    /// <summary>A flat glowing rectangle on the ground, <paramref name="width"/> across and <paramref name="length"/> along.</summary>
    private static Model Piece(string name, Color colour, float width, float length)
    {
        var material = new Material(MaterialShader.Lit, name) { color = colour, smoothness = 0.1f };
        material.EnableKeyword(Material.EmissionKeyword);
        material.emissionColor = new Color(colour.r * 0.9f, colour.g * 0.9f, colour.b * 0.9f);
        var model = new ModelBuilder();
        var b = model[material];
        b.Color = Color.White;
        float w = width / 2, l = length / 2;
        b.Quad(new Vector3(-w, 0, -l), new Vector3(-w, 0, l), new Vector3(w, 0, l), new Vector3(w, 0, -l));
        return Model.From(model, name);
    }
}
