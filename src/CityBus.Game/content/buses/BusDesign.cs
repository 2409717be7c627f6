using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Gameplay;

namespace CityBus.Game.Content.Buses;

/// <summary>A door opening on the right (kerb) side: centre along the body and width, metres.</summary>
public readonly record struct DoorSpec(float Z, float Width);

/// <summary>
/// The measures and livery of one bus model. Local frame: x right, y up from the road, z forward, the
/// origin at the middle of the body's length. Lengths in metres.
/// </summary>
public sealed record BusDesign
{
    public required string Name { get; init; }
    public required float Length { get; init; }
    public float Width { get; init; } = 2.55f;
    public required float Height { get; init; }

    /// <summary>Lower edge of the body sides.</summary>
    public float BodyBottom { get; init; } = 0.34f;

    /// <summary>Top of the passenger floor.</summary>
    public required float FloorY { get; init; }

    public required float WindowBottom { get; init; }
    public required float WindowTop { get; init; }
    public float WheelRadius { get; init; } = 0.5f;
    public float WheelWidth { get; init; } = 0.32f;

    /// <summary>Axle positions along z, front axle first; a third entry is the coach's tag axle.</summary>
    public required float[] Axles { get; init; }

    /// <summary>Doors on the right side, front door first (the one the stops and the side camera use).</summary>
    public required DoorSpec[] Doors { get; init; }

    public required Color Paint { get; init; }
    public required Color Stripe { get; init; }
    public required Color Skirt { get; init; }
    public Color Roof { get; init; } = new(0.93f, 0.93f, 0.92f);
    public Color Seat { get; init; } = new(0.16f, 0.3f, 0.6f);

    /// <summary>Rows of seats behind the driver (two each side).</summary>
    public int SeatRows { get; init; } = 8;

    /// <summary>Where the centre of mass sits (the "COM" child), local.</summary>
    public required Vector3 CentreOfMass { get; init; }

    public required float Mass { get; init; }

    public float FrontZ => Length / 2f;
    public float RearZ => -Length / 2f;
    public float HalfWidth => Width / 2f;
    public DoorSpec FrontDoor => Doors[0];

    /// <summary>Where a standing passenger enters: on the floor just inside the front door.</summary>
    public Vector3 DoorInside => new(HalfWidth - 0.55f, FloorY, FrontDoor.Z);

    /// <summary>The kerb-side point level with the front door, just outside the body.</summary>
    public Vector3 DoorStep => new(HalfWidth + 0.45f, 0.15f, FrontDoor.Z);

    /// <summary>Driver's eye for the cabin view.</summary>
    public Vector3 DriverEye => new(-0.55f, FloorY + 1.55f, FrontZ - 1.35f);

    /// <summary>The three buses of the garage, by bus index.</summary>
    public static readonly BusDesign[] All =
    {
        new()
        {
            Name = "City 12", Length = 12f, Height = 3.1f, FloorY = 0.42f, WindowBottom = 1.25f, WindowTop = 2.62f,
            Axles = [3.3f, -2.65f], Doors = [new(4.75f, 1.25f), new(-0.3f, 1.3f)],
            Paint = new(0.96f, 0.8f, 0.12f), Stripe = new(0.1f, 0.3f, 0.65f), Skirt = new(0.2f, 0.22f, 0.25f),
            SeatRows = 8, CentreOfMass = new(0, 0.9f, -0.3f), Mass = 12000f,
        },
        new()
        {
            Name = "Low Floor 15", Length = 14.6f, Height = 3.05f, FloorY = 0.34f, WindowBottom = 1.05f, WindowTop = 2.6f,
            Axles = [4.3f, -3.4f], Doors = [new(6.05f, 1.25f), new(0.6f, 1.3f), new(-4.9f, 1.2f)],
            Paint = new(0.2f, 0.62f, 0.35f), Stripe = new(0.95f, 0.95f, 0.93f), Skirt = new(0.16f, 0.36f, 0.22f),
            Seat = new(0.55f, 0.18f, 0.2f), SeatRows = 10, CentreOfMass = new(0, 0.85f, -0.2f), Mass = 14500f,
        },
        new()
        {
            Name = "Coach 3-Axle", Length = 13.8f, Height = 3.7f, FloorY = 1.25f, WindowBottom = 1.95f, WindowTop = 3.3f,
            Axles = [4.55f, -2.55f, -3.95f], Doors = [new(5.6f, 1.0f)], BodyBottom = 0.4f,
            Paint = new(0.9f, 0.92f, 0.95f), Stripe = new(0.72f, 0.12f, 0.16f), Skirt = new(0.15f, 0.2f, 0.35f),
            Roof = new(0.85f, 0.87f, 0.9f), Seat = new(0.25f, 0.25f, 0.3f), SeatRows = 11, CentreOfMass = new(0, 1.1f, -0.6f), Mass = 16000f,
        },
    };
}
