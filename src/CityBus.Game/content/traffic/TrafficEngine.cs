using CityBus.Engine.Mathematics;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// What a traffic vehicle's engine is doing, as its voice needs it: the engine speed its road speed gives
/// through a plain five-speed gearbox (it climbs through each gear and drops at the change, and ticks over at
/// a standstill), how hard it pulls, and how each kind sounds (a car's small engine higher and quieter than
/// a truck's).
/// </summary>
public static class TrafficEngine
{
    /// <summary>Road speed at the top of each gear, m/s; the last gear runs on beyond it.</summary>
    private static readonly float[] GearTops = { 4.5f, 8.5f, 13f, 18f, 26f };

    /// <summary>Engine speed share at a change up: the top of every gear, and where the next gear takes over after it.</summary>
    public const float ShiftUp = 0.8f, AfterShift = 0.42f;

    /// <summary>Share of the first gear's start: a car pulling away is just above tick-over.</summary>
    private const float PullAway = 0.08f;

    /// <summary>Engine speed as a share from tick-over (0) to the rated speed (1) at <paramref name="speed"/> m/s.</summary>
    public static float Share(float speed)
    {
        if (speed <= 0.05f) return 0f;
        float from = 0f;
        for (int g = 0; g < GearTops.Length; g++)
        {
            float top = GearTops[g];
            if (speed <= top || g == GearTops.Length - 1)
            {
                float start = g == 0 ? PullAway : AfterShift;
                return Maths.Clamp01(start + (ShiftUp - start) * (speed - from) / (top - from));
            }
            from = top;
        }
        return 0f;
    }

    /// <summary>Throttle the ear hears: hard while speeding up, a little to hold a speed, none while braking or standing.</summary>
    public static float Load(float speed, float acceleration, bool braking)
    {
        if (braking || acceleration < -0.3f) return 0f;
        if (acceleration > 0.2f) return Maths.Clamp01(0.35f + acceleration / 2.5f);
        return speed > 0.5f ? 0.25f : 0f;
    }

    /// <summary>How a kind sounds: playback pitch at tick-over and at the rated speed, and loudness (the bus's own engine is 1).</summary>
    public static (float IdlePitch, float RatedPitch, float Volume) Voice(TrafficKind kind) => kind switch
    {
        TrafficKind.Car or TrafficKind.Taxi => (0.95f, 1.85f, 0.45f),
        TrafficKind.Van => (0.85f, 1.7f, 0.5f),
        TrafficKind.Truck => (0.65f, 1.4f, 0.7f),
        _ => (0.7f, 1.5f, 0.7f),
    };

    /// <summary>Playback pitch at engine speed share <paramref name="share"/>.</summary>
    public static float Pitch(TrafficKind kind, float share)
    {
        var v = Voice(kind);
        return v.IdlePitch + (v.RatedPitch - v.IdlePitch) * Maths.Clamp01(share);
    }
}
