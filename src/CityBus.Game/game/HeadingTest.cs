namespace CityBus.Game.Game;

/// <summary>
/// How well the bus lines up with a trigger volume: the unsigned angle between the two forward directions.
/// A stop accepts the bus within 4 degrees, a prompt point within 30.
/// </summary>
public static class HeadingTest
{
    /// <summary>Degrees a stop accepts.</summary>
    public const float StopLimit = 4f;

    /// <summary>Degrees a prompt point accepts.</summary>
    public const float PromptLimit = 30f;

    // Rotations built from whole degrees come back a few millionths of a degree off; a bus set exactly
    // on the limit must not fail because of that.
    private const float RoundingAllowance = 1e-3f;

    /// <summary>Unsigned angle between two directions in degrees, 0..180 (0 when either is zero).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        // atan2 of |a×b| and a·b stays accurate near 0 and 180 degrees, where acos of the dot does not.
        double cross = Vector3.Cross(a, b).Length();
        double dot = Vector3.Dot(a, b);
        if (cross == 0 && dot == 0) return 0f;
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }

    public static bool Passes(Vector3 busForward, Vector3 zoneForward, float limitDegrees) =>
        Angle(busForward, zoneForward) <= limitDegrees + RoundingAllowance;
}
