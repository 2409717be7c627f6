using CityBus.Engine.Mathematics;

namespace CityBus.Game.Vehicle.Input;

/// <summary>
/// Turns the digital driving keys into the smooth pedal and steering values a bus wants. A key is all or
/// nothing; written straight into the controller it slams the wheels to full lock in a third of a second
/// and the brakes on in a frame. Here a held steering key turns the wheel at a rate that falls with speed
/// (half a second to full lock at a standstill, over a second and a half at 60 km/h) and lets it return a
/// little faster; the throttle and the brake build while their key is held and ease off when it is let go,
/// so a tap is a light touch and only a held key brakes in full.
/// </summary>
public sealed class KeyboardDriveShaping
{
    /// <summary>Centre to full lock with a held key at a standstill, seconds.</summary>
    public const float TurnTimeAtRest = 0.5f;

    /// <summary>How much longer the turn takes per km/h, seconds; 60 km/h makes it 1.6 s.</summary>
    public const float TurnTimePerKmh = 1.1f / 60f;

    /// <summary>The wheel comes back to centre this much faster than it turns.</summary>
    public const float ReturnFactor = 1.3f;

    /// <summary>A fresh brake press starts at this pedal and builds to full in about 0.8 s; let go, it eases off over a second.</summary>
    public const float BrakeStart = 0.25f;
    public const float BrakeRise = 0.95f;
    public const float BrakeRelease = 1f;

    /// <summary>At rest there is no jerk to soften: the pedal goes down at once (it also engages reverse).</summary>
    public const float BrakeRiseAtRest = 8f;

    public const float ThrottleStart = 0.1f;
    public const float ThrottleRise = 1.8f;
    public const float ThrottleRelease = 4f;

    /// <summary>Below this speed (km/h) the bus counts as standing.</summary>
    public const float RestSpeed = 1f;

    private float steerShare;

    /// <summary>How far the held key has turned the wheel towards its full range at this speed, −1..1.</summary>
    public float SteerTravel => steerShare;

    /// <summary>Raw steering for the controller, −1..1 (negative is left).</summary>
    public float Steer { get; private set; }

    /// <summary>Raw throttle, 0..1.</summary>
    public float Throttle { get; private set; }

    /// <summary>Raw brake pedal, 0..1.</summary>
    public float Brake { get; private set; }

    /// <param name="steerKeys">−1 left, 0 none (or both), 1 right.</param>
    /// <param name="lockDegrees">The bus's steering lock at this speed, degrees.</param>
    /// <param name="reversing">In reverse the brake key drives, so it answers like the throttle key (and letting go stops the bus at once).</param>
    public void Step(int steerKeys, bool gasKey, bool brakeKey, float speedKmh, float lockDegrees, DriveFeel feel, float dt, bool reversing = false)
    {
        if (!(dt > 0f)) return;
        float v = MathF.Abs(speedKmh);

        float turnRate = feel.SteeringSensitivity / (TurnTimeAtRest + TurnTimePerKmh * MathF.Min(v, 100f));
        int key = Math.Sign(steerKeys);
        // Against the wheel's current side the key first brings it back through centre at the return rate.
        if (key == 0 || (steerShare != 0f && MathF.Sign(steerShare) != key))
            steerShare = Maths.MoveTowards(steerShare, 0f, turnRate * ReturnFactor * dt);
        else steerShare = Maths.MoveTowards(steerShare, key, turnRate * dt);
        Steer = steerShare * SteeringRange.InputShare(v, lockDegrees, feel.SpeedSensitiveSteering);

        // The other pedal's key lifts the foot off this one at once.
        Throttle = Press(Throttle, gasKey && !brakeKey, ThrottleStart, ThrottleRise, ThrottleRelease, dt);
        if (reversing) Brake = Press(Brake, brakeKey && !gasKey, ThrottleStart, ThrottleRise, ThrottleRelease, dt);
        else Brake = Press(Brake, brakeKey && !gasKey, BrakeStart, v < RestSpeed ? BrakeRiseAtRest : BrakeRise,
            gasKey ? ThrottleRelease : BrakeRelease, dt);
    }

    private static float Press(float value, bool held, float start, float rise, float release, float dt)
    {
        if (!held) return Maths.MoveTowards(value, 0f, release * dt);
        return Maths.MoveTowards(MathF.Max(value, start), 1f, rise * dt);
    }

    /// <summary>Everything back to rest (a new bus, a scene change).</summary>
    public void Reset()
    {
        steerShare = 0f;
        Steer = Throttle = Brake = 0f;
    }
}
