using CityBus.Game.Content.Buses;

namespace CityBus.Game.Content.Parking;

/// <summary>A bus's plan on the ground for manoeuvring: its body's box, its rear axle and wheelbase, its front door.</summary>
public sealed class BusOutline(BusDesign design)
{
    public BusDesign Design => design;

    /// <summary>The rear axle along the body (local z); a coach's drive and tag axles count as one, between them.</summary>
    public float RearAxle => design.Axles.Length > 2 ? (design.Axles[1] + design.Axles[2]) / 2f : design.Axles[1];

    public float Wheelbase => design.Axles[0] - RearAxle;

    /// <summary>Curvature of the rear axle's circle at a steer angle of <paramref name="lockDegrees"/>, 1/m.</summary>
    public float Curvature(float lockDegrees) => MathF.Tan(lockDegrees * MathF.PI / 180f) / Wheelbase;

    public Vector2 Middle(AxlePose p) => p.Rear - GroundBox.Along(p.Yaw) * RearAxle;

    /// <summary>The pose of a bus whose middle stands at <paramref name="middle"/>.</summary>
    public AxlePose At(Vector2 middle, float yaw) => new(middle + GroundBox.Along(yaw) * RearAxle, yaw);

    /// <summary>The body's box, grown by <paramref name="margin"/> all round.</summary>
    public GroundBox Body(AxlePose p, float margin) =>
        new(Middle(p), p.Yaw, new Vector2(design.HalfWidth + margin, design.Length / 2f + margin));

    /// <summary>Where the bus's stop sensor sits: by the front door, inside the body's side.</summary>
    public Vector2 Door(AxlePose p) =>
        Middle(p) + GroundBox.Along(p.Yaw) * design.FrontDoor.Z + GroundBox.Across(p.Yaw) * (design.HalfWidth - 0.6f);
}
