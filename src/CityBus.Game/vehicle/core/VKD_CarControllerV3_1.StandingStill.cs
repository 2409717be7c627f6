using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Vehicle.Core;

// Standing still, starting on a hill and backing up. The effective brake and hand brake do nothing below
// minimumSpeed while the low-speed throttle pushes, so on their own they could never hold a bus still: it
// crept on the flat and rolled back on any slope. This step adds a hold brake the wheels apply on top of
// the pedal: the pedal and the hand brake below minimumSpeed, a hill hold while the bus stands with the
// pedals released (it lets go once the engine pulls harder than the slope), and a stop whenever the pedals
// are released while reversing or rolling backwards. Reverse is engaged only by a deliberate hold at rest
// and is limited to walking pace.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>Below this speed, km/h, the bus counts as standing.</summary>
    public const float RestSpeed = 1f;

    /// <summary>Brake share (0..1) the wheels apply on top of the effective brake; written each physics step.</summary>
    public float holdBrakeInput = 0f;

    /// <summary>Hold the vehicle while it stands with the pedals released, and stop it when they are released while reversing.</summary>
    public bool useHillHold = false;

    /// <summary>The hill hold is holding the vehicle.</summary>
    public bool hillHolding = false;

    /// <summary>Top speed in reverse, km/h; the drive fades out over the last km/h before it. Unlimited unless set.</summary>
    public float reverseSpeedLimit = float.PositiveInfinity;

    /// <summary>Seconds the brake must be held down at rest before the gearbox engages reverse.</summary>
    public float reverseEngageHold = 0.1f;

    /// <summary>Seconds the brake has been held down at rest so far.</summary>
    public float reverseHeld = 0f;

    /// <summary>
    /// An outside driver (the autopilot) that works the pedals as a player does: with it the brake engages
    /// reverse at rest and letting go returns to first gear, as for the keyboard, though the vehicle is
    /// <see cref="externalController"/> driven.
    /// </summary>
    public bool pedalReverse = false;

    /// <summary>The brake went down afresh while the bus stood (not held on from braking to a stop), so holding it may engage reverse.</summary>
    public bool reverseArmed = false;

    private float lastBrakeInput;
    private bool brakeLiftedAtRest;

    /// <summary>The pedal share a released-pedal stop brakes with (it stops a reversing bus within a metre).</summary>
    private const float ReleasedStopBrake = 1f;

    private const float PedalOff = 0.05f;

    private bool PedalsReleased => MathF.Max(gasInput, 0f) < PedalOff && brakeInput < PedalOff;

    internal void StandingStill()
    {
        float dt = Time.physicsStep;
        bool atRest = speed < RestSpeed;
        // Braking to a stop and keeping the brake down keeps the bus standing; only a brake let up and
        // pressed again at rest (or pressed from released) asks for reverse.
        bool falling = brakeInput < lastBrakeInput - 0.02f;
        if (!atRest) brakeLiftedAtRest = reverseArmed = false;
        else if (brakeInput < PedalOff || falling)
        {
            brakeLiftedAtRest = true;
            reverseArmed = false;
        }
        else if (brakeLiftedAtRest && brakeInput > lastBrakeInput + 1e-4f) reverseArmed = true;
        lastBrakeInput = brakeInput;
        reverseHeld = reverseArmed && brakeInput > 0.9f ? reverseHeld + dt : 0f;

        float hold = 0f;
        if (speed <= minimumSpeed)
        {
            // What the pedal and the hand brake would do above minimumSpeed, they do here too.
            float pedal = FullyAutomatic && direction != 1 ? Maths.Clamp01(gasInput) : Maths.Clamp01(brakeInput);
            hold = MathF.Max(pedal, Maths.Clamp01(handbrakeInput));
        }

        if (!useHillHold) hillHolding = false;
        else if (PedalsReleased)
        {
            if (atRest) hillHolding = true;
            // Let go of the keys while backing up (or rolling back) and the bus stops, as a bus driver's foot would.
            if (direction == -1 || ForwardVelocity() < -0.1f) hold = MathF.Max(hold, ReleasedStopBrake);
        }
        else if (hillHolding && EnginePullsAwayFromHold()) hillHolding = false;

        // Downhill in reverse the drive's fade is not enough: past the limit the brakes hold the speed.
        if (direction == -1 && speed > reverseSpeedLimit + 0.5f) hold = MathF.Max(hold, Maths.Clamp01((speed - reverseSpeedLimit - 0.5f) * 0.3f));
        if (hillHolding) hold = 1f;
        holdBrakeInput = hold;
    }

    // The hold lets go when the drive the wheels were given last step outpulls the slope in the direction of
    // travel (at once on the flat or downhill), so a hill start does not roll back. Pressing the brake
    // hands the holding to the pedal.
    private bool EnginePullsAwayFromHold()
    {
        var body = rigid;
        if (body == null) return true;
        if (brakeInput >= PedalOff && !(FullyAutomatic && direction == -1)) return true;
        int travel = direction == -1 ? -1 : 1;
        float slopePull = body.mass * 9.81f * Transform.Forward.Y * travel;
        if (slopePull <= 0f) return true;
        float drive = 0f;
        foreach (var wheel in allWheelColliders)
        {
            var collider = wheel.wheelCollider;
            if (collider != null && collider.isGrounded) drive += collider.motorTorque / MathF.Max(collider.radius, 0.01f);
        }
        return drive * travel >= slopePull;
    }

    /// <summary>Share (0..1) of the drive torque allowed at this speed: all forward, fading to none at the reverse limit.</summary>
    internal float ReverseDriveShare() =>
        direction == -1 ? Maths.Clamp01(reverseSpeedLimit - speed) : 1f;
}
