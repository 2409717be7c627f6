namespace CityBus.Game.Content.Parking;

/// <summary>
/// Where a bus stands as a manoeuvre sees it: the middle of its rear axle, the point that runs on a circle of
/// curvature tan(lock) / wheelbase whichever way the bus goes, and its yaw (degrees, 0 = +z, 90 = +x).
/// </summary>
public readonly record struct AxlePose(Vector2 Rear, float Yaw)
{
    /// <summary>
    /// The pose after <paramref name="s"/> metres along an arc of signed curvature <paramref name="k"/> (positive
    /// with the wheel turned right, the yaw growing going forwards); a negative distance backs along it.
    /// </summary>
    public AxlePose Moved(float k, float s)
    {
        if (MathF.Abs(k) < 1e-6f) return new AxlePose(Rear + GroundBox.Along(Yaw) * s, Yaw);
        float turn = k * s * 180f / MathF.PI;
        float chord = 2f / k * MathF.Sin(k * s / 2f);
        return new AxlePose(Rear + GroundBox.Along(Yaw + turn / 2f) * chord, Yaw + turn);
    }

    /// <summary>Degrees to turn from this yaw to <paramref name="yaw"/>, -180..180.</summary>
    public float TurnTo(float yaw)
    {
        float d = (yaw - Yaw) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
