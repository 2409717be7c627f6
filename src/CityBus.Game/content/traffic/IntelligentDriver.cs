namespace CityBus.Game.Content.Traffic;

/// <summary>
/// Car following by the intelligent driver model: the acceleration a driver picks from its speed, the speed it
/// wants, and the gap to what is ahead and how fast that goes. It brakes more than gently only when a gap
/// closes faster than planned, and never drives into a stopped leader.
/// </summary>
public static class IntelligentDriver
{
    /// <summary>Acceleration drivers pull away with, and the deceleration they plan with, m/s².</summary>
    public const float MaxAcceleration = 1.4f, ComfortableBraking = 2f;

    /// <summary>The hardest a driver brakes, m/s²; a real emergency stop.</summary>
    public const float HardestBraking = 8f;

    /// <summary>Gap kept to a stopped leader, metres, and the time gap kept when moving, seconds.</summary>
    public const float StandstillGap = 2.5f, TimeGap = 1.2f;

    /// <summary>The gap that is never closed, metres: movement stops short of it whatever the model says.</summary>
    public const float SafeGap = 1.5f;

    /// <summary>Acceleration on a free road at <paramref name="speed"/> towards <paramref name="desired"/>, m/s².</summary>
    public static float Free(float speed, float desired)
    {
        if (desired <= 0.01f) return -ComfortableBraking;
        float r = speed / desired;
        return MaxAcceleration * (1f - r * r * r * r);
    }

    /// <summary>Acceleration behind a leader <paramref name="gap"/> metres ahead (bumper to bumper) moving at <paramref name="leaderSpeed"/>.</summary>
    public static float Follow(float speed, float desired, float gap, float leaderSpeed)
    {
        float closing = speed - leaderSpeed;
        float wanted = StandstillGap + MathF.Max(0f, speed * TimeGap + speed * closing / (2f * MathF.Sqrt(MaxAcceleration * ComfortableBraking)));
        float g = MathF.Max(gap, 0.05f);
        float a = Free(speed, desired) - MaxAcceleration * (wanted / g) * (wanted / g);
        return MathF.Max(a, -HardestBraking);
    }
}
