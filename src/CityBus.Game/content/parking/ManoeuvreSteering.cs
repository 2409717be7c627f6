namespace CityBus.Game.Content.Parking;

/// <summary>
/// Holds the rear axle on a planned manoeuvre: the curvature of the move it is on, corrected for how far the
/// axle stands to the side of the way and how far the bus points off it. Seen along the way the bus travels
/// (backwards too) the rear axle turns as the wheel bids in either direction, so one law serves both: it
/// settles on the way within a few metres without swinging past it, where aiming at a point ahead would cut
/// the corners the plan went round.
/// </summary>
public static class ManoeuvreSteering
{
    /// <summary>How hard an offset (per metre) and a heading error (per radian) pull back, 1/m² and 1/m: critically damped, settling in 4-6 m.</summary>
    public const float OffsetGain = 0.3f, HeadingGain = 1.1f;

    /// <summary>
    /// The curvature to steer (the rear axle's, 1/m, positive with the wheel to the right) for a bus standing at
    /// <paramref name="bus"/> on the move from pose <paramref name="segment"/> of <paramref name="plan"/>.
    /// </summary>
    public static float Curvature(PlannedManoeuvre plan, int segment, AxlePose bus)
    {
        if (plan.Count < 2) return 0f;
        int i = Math.Clamp(segment, 0, plan.Count - 2);
        var a = plan.Pose(i);
        var b = plan.Pose(i + 1);
        float way = plan.Backwards(i) ? -1f : 1f;
        var chord = b.Rear - a.Rear;
        float length = chord.Length();
        if (length < 1e-4f) return 0f;
        float t = Vector2.Dot(bus.Rear - a.Rear, chord) / (length * length);
        float turn = a.TurnTo(b.Yaw);
        // The move's own curvature (the yaw's change a metre forwards); past the last pose the way runs straight on.
        float k = turn * MathF.PI / 180f / (way * length);
        bool past = t > 1f && i == plan.Count - 2;
        if (past) k = 0f;
        float yaw = past ? b.Yaw : a.Yaw + turn * Math.Clamp(t, 0f, 1f);
        var onWay = a.Rear + chord * t;
        float offset = Vector2.Dot(bus.Rear - onWay, GroundBox.Across(yaw)) * way;
        float headingOff = bus.TurnTo(yaw) * -MathF.PI / 180f;
        // In the travelling frame: right of the way and pointing right both call for less curvature.
        float travel = way * k - OffsetGain * offset - HeadingGain * MathF.Sin(headingOff);
        return way * travel;
    }
}
