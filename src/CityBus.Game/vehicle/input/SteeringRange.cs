using CityBus.Engine.Mathematics;

namespace CityBus.Game.Vehicle.Input;

/// <summary>
/// How far a player's full steering input turns the road wheels at a speed. A bus's own lock narrows only
/// gently with speed (it must still take a corner at walking pace), which leaves a held key at 60 km/h
/// turning the wheels far enough to throw the bus across two lanes. A player's full input is therefore
/// capped at a road-wheel angle that falls with speed, so a held key makes a firm but safe bend at any
/// speed. The autopilot and the tests write the raw inputs and are not capped.
/// </summary>
public static class SteeringRange
{
    // Road-wheel angle (degrees) a full player input may reach, by speed (km/h); linear between the points.
    private static readonly float[] Speeds = { 0f, 8f, 20f, 30f, 40f, 60f, 80f, 100f };
    private static readonly float[] Angles = { 90f, 90f, 24f, 14f, 9f, 5f, 3.5f, 3f };

    /// <summary>The capped road-wheel angle at <paramref name="speedKmh"/>, degrees, before the player's strength setting.</summary>
    public static float CapAt(float speedKmh)
    {
        float v = MathF.Abs(speedKmh);
        if (!(v > Speeds[0])) return Angles[0];
        for (int i = 1; i < Speeds.Length; i++)
        {
            if (v <= Speeds[i])
                return Maths.Lerp(Angles[i - 1], Angles[i], (v - Speeds[i - 1]) / (Speeds[i] - Speeds[i - 1]));
        }
        return Angles[^1];
    }

    /// <summary>
    /// The largest share (0..1] of the input the player may use at this speed, for a bus whose current lock
    /// is <paramref name="lockDegrees"/>. <paramref name="strength"/> 0 leaves the whole lock, 1 applies the
    /// cap, values above 1 narrow it further.
    /// </summary>
    public static float InputShare(float speedKmh, float lockDegrees, float strength)
    {
        if (!(lockDegrees > 0f)) return 1f;
        float share = MathF.Min(1f, CapAt(speedKmh) / lockDegrees);
        float s = MathF.Max(strength, 0f);
        // Strength blends from the full lock to the cap; beyond 1 it keeps shrinking the same way.
        float blended = 1f - s * (1f - share);
        return Maths.Clamp(blended, 0.05f, 1f);
    }
}
