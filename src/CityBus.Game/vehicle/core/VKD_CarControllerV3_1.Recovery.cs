using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Vehicle.Core;

// Flip recovery and the cabin steering-wheel model, both run once a frame.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>Seconds on its side or roof before a slow vehicle is put back on its wheels.</summary>
    private const float FlipRecoveryDelay = 3f;

    private bool steeringWheelRestCaptured;

    /// <summary>
    /// A slow vehicle lying on its side or roof is stood upright, facing the way it was heading, 3 m higher.
    /// The time on its side adds up across separate spells until a recovery clears it.
    /// </summary>
    private void ResetCar()
    {
        if (speed >= 5f || rigid == null || rigid.isKinematic || !VKDSettings.autoReset) return;
        var euler = Transform.EulerAngles;
        if (!(euler.Z > 60f && euler.Z < 300f)) return;
        resetTime += Time.deltaTime;
        if (resetTime <= FlipRecoveryDelay) return;
        Transform.SetPositionAndRotation(Transform.Position + new Vector3(0f, 3f, 0f), Rotation.Euler(0f, euler.Y, 0f));
        resetTime = 0f;
    }

    /// <summary>Turns the cabin steering wheel with the front-left wheel's steer angle.</summary>
    private void OtherVisuals()
    {
        if (SteeringWheel == null) return;

        // Capture the rest pose once. A rest pose that happens to be the identity must not be captured again
        // every frame, or the model's own turn would pile up.
        if (!steeringWheelRestCaptured)
        {
            if (Rotation.ToEuler(orgSteeringWheelRot) == Vector3.Zero) orgSteeringWheelRot = SteeringWheel.LocalRotation;
            steeringWheelRestCaptured = true;
        }

        Vector3 axis = steeringWheelRotateAround switch
        {
            SteeringWheelRotateAround.YAxis => Vectors.Up,
            SteeringWheelRotateAround.ZAxis => Vectors.Forward,
            _ => Vectors.Right,
        };
        float steer = FrontLeftWheelCollider?.wheelCollider?.steerAngle ?? 0f;
        SteeringWheel.LocalRotation = orgSteeringWheelRot * Rotation.AngleAxis(steer * steeringWheelAngleMultiplier, axis);
    }
}
