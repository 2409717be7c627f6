/*
 * Gathers the meshes and models that make up one bus, so that copies draw from the same geometry.
 * A caller passes a bus's index in BusDesign.All to For, which returns the stored set or has Make
 * build it from that design through BusBodyBuilder and BusPartsBuilder. Sets stay in a static
 * array, so changing a returned model changes it for all its users.
 */
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Buses;

/// <summary>The built models of one bus, made once per run and shared by every copy of that bus.</summary>
public sealed class BusModels
{
    private static readonly BusModels?[] cache = new BusModels?[BusDesign.All.Length];

    public required BusDesign Design { get; init; }
    public required Model Body { get; init; }
    public required Model Interior { get; init; }
    public required Model Wheel { get; init; }
    public required Model SteeringWheel { get; init; }
    public required Model Dials { get; init; }
    public required Model DialNeedle { get; init; }
    public required Model SuspensionArm { get; init; }
    public required Model[] DoorLeaves { get; init; }
    public required Mesh HeadLens { get; init; }
    public required Mesh TailLens { get; init; }
    public required Mesh SmallLens { get; init; }

    public static BusModels For(int busIndex)
    {
        // The lock spans the whole build, so two threads cannot build the same bus twice, though a
        // request for another bus waits too. If Make throws, the slot stays null and the next call
        // tries again.
        lock (cache) return cache[busIndex] ??= Make(busIndex);
    }

    private static BusModels Make(int busIndex)
    {
        var s = BusDesign.All[busIndex];
        var leaves = new Model[s.Doors.Length];
        // Leaf i belongs to door i and is half its width: a 1.2 m door gets a 0.6 m leaf.
        for (int i = 0; i < leaves.Length; i++) leaves[i] = BusPartsBuilder.DoorLeaf(s.Doors[i].Width / 2f, s.WindowTop - s.BodyBottom);
        var models = new BusModels
        {
            Design = s,
            Body = BusBodyBuilder.Build(s),
            Interior = BusPartsBuilder.Interior(s),
            Wheel = BusPartsBuilder.Wheel(s.WheelRadius, s.WheelWidth),
            SteeringWheel = BusPartsBuilder.SteeringWheel(),
            Dials = BusPartsBuilder.Dials(),
            DialNeedle = BusPartsBuilder.DialNeedle(),
            SuspensionArm = BusPartsBuilder.SuspensionArm(BusPartsBuilder.SuspensionArmLength),
            DoorLeaves = leaves,
            HeadLens = BusPartsBuilder.Lens(0.34f, 0.18f),
            TailLens = BusPartsBuilder.Lens(0.16f, 0.34f),
            SmallLens = BusPartsBuilder.Lens(0.14f, 0.1f),
        };
        return models;
    }
}
