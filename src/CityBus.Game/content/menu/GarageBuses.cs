using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// The three buses of the garage, by bus index, with what the garage says about them, and display copies
/// of their models (built in the buses' common frame: x right, y up from the floor, z forward, origin at
/// the middle of the body's length).
/// </summary>
public static class GarageBuses
{
    /// <summary>What the garage shows about one bus; the stats are 0..1 for the bars.</summary>
    public sealed record Info(string Name, string Tagline, int Price, Color Paint, Color Stripe, float Speed, float Acceleration, float Handling, float Capacity);

    public static readonly Info[] All =
    {
        new("City 12", "The reliable twelve-metre workhorse of every route.", 0,
            new Color(0.96f, 0.8f, 0.12f), new Color(0.1f, 0.3f, 0.65f), 0.55f, 0.55f, 0.8f, 0.55f),
        new("Low Floor 15", "Fifteen metres, three doors, and more pull between the stops.", ProgressKeys.Bus1Price,
            new Color(0.2f, 0.62f, 0.35f), new Color(0.95f, 0.95f, 0.93f), 0.65f, 0.7f, 0.6f, 0.8f),
        new("Coach 3-Axle", "The long-distance coach: the strongest engine, the longest to park.", ProgressKeys.Bus2Price,
            new Color(0.9f, 0.92f, 0.95f), new Color(0.72f, 0.12f, 0.16f), 0.85f, 0.85f, 0.5f, 1f),
    };

    /// <summary>
    /// A display copy of bus <paramref name="index"/> under <paramref name="parent"/>: the driving scene's
    /// body, cabin, wheels, doors and lit lamp lenses, without physics or controls.
    /// </summary>
    public static SceneObject Build(int index, Transform parent)
    {
        var models = BusModels.For(index);
        var s = models.Design;
        var root = new SceneObject("Bus " + index, parent);
        models.Body.Place("Body", root.Transform);
        models.Interior.Place("Interior", root.Transform);
        var (wheelPos, wheelRot) = BusPartsBuilder.SteeringWheelPose(s);
        models.SteeringWheel.Place("SteeringWheel", root.Transform, wheelPos, wheelRot);

        float track = s.HalfWidth - s.WheelWidth / 2 - 0.06f;
        foreach (float axle in s.Axles)
            foreach (int side in new[] { -1, 1 })
                models.Wheel.Place("Wheel", root.Transform, new Vector3(side * track, s.WheelRadius, axle), side < 0 ? Rotation.Euler(0, 180, 0) : Quaternion.Identity);

        var door = new SceneObject("Door", root.Transform);
        door.Transform.LocalPosition = new Vector3(s.HalfWidth - 0.02f, s.BodyBottom, 0f);
        for (int i = 0; i < s.Doors.Length; i++)
        {
            var d = s.Doors[i];
            models.DoorLeaves[i].Place("Leaf F", door.Transform, new Vector3(0, 0, d.Z + d.Width / 2f), Quaternion.Identity);
            models.DoorLeaves[i].Place("Leaf R", door.Transform, new Vector3(0, 0, d.Z - d.Width / 2f), Rotation.Euler(0, 180, 0));
        }

        // Head lamps and park lamps lit, tail lamps glowing: a bus on show, ready to go.
        float w = s.HalfWidth, y = s.BodyBottom + 0.55f;
        foreach (int side in new[] { -1, 1 })
        {
            Lens(root.Transform, models.HeadLens, new Vector3(side * (w - 0.35f), y, s.FrontZ + 0.005f), false, new Color(1f, 0.97f, 0.9f));
            Lens(root.Transform, models.SmallLens, new Vector3(side * (w - 0.35f), y + 0.16f, s.FrontZ + 0.005f), false, new Color(1f, 1f, 0.95f));
            Lens(root.Transform, models.TailLens, new Vector3(side * (w - 0.12f), y + 0.3f, s.RearZ - 0.005f), true, new Color(0.9f, 0.06f, 0.04f));
        }
        return root;
    }

    private static void Lens(Transform parent, Mesh mesh, Vector3 at, bool rear, Color glow)
    {
        var o = new SceneObject("Lamp", parent);
        o.Transform.SetLocalPositionAndRotation(at, rear ? Rotation.Euler(0, 180, 0) : Quaternion.Identity);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var material = BusMaterials.Lens(glow);
        material.emissionColor = glow;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
