using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Vehicle.Wheels;

// The frame step: the visible wheel follows the suspension, spins with the collider and steers with it;
// camber tilts the collider object, which the model picks up on the next frame.
public sealed partial class VKD_WheelCollider_1
{
    protected override void OnFrame()
    {
        if (carController == null || !carController.Enabled || carController.isSleeping) return;
        WheelAlign();
    }

    /// <summary>The error a wheel without a model logs before it disables itself.</summary>
    public string MissingWheelModelError =>
        Name + " wheel of the " + (carController?.Name ?? "") + " is missing wheel model. This wheel is disabled";

    /// <summary>Places the wheel model (world space) from the collider's compression, spin, steering and camber.</summary>
    public void WheelAlign()
    {
        if (wheelModel == null)
        {
            Log.Error(MissingWheelModelError);
            Enabled = false;
            return;
        }
        var collider = wheelCollider;
        if (collider == null) return;

        var t = collider.Transform;
        var top = t.TransformPoint(collider.center);
        float travel = collider.suspensionDistance;

        // In the air the target is the travel itself, a length rather than 0, so a lifted wheel hangs
        // (1 - travel) x travel below the top; that is how the wheels have always looked in the air.
        float target = collider.GetGroundHit(out var hit)
            ? 1f - (Vector3.Dot(top - hit.point, t.Up) - collider.radius * t.LossyScale.Y) / travel
            : travel;
        if (!float.IsFinite(target)) target = 1f;
        compression = Maths.Lerp(compression, target, Time.deltaTime * 50f);

        wheelModel.Position = new Vector3(top.X, top.Y + (compression - 1f) * travel, top.Z);

        // Kept within a turn: the same pose, without losing precision over a long drive.
        wheelRotation = (wheelRotation + collider.rpm * 6f * Time.deltaTime) % 360f;
        var rotation = t.Rotation;
        wheelModel.Rotation = rotation * Rotation.Euler(wheelRotation, collider.steerAngle, rotation.Z);

        // Written only when it changes: moving a wheel object every frame would make needless work for the body.
        var tilt = Rotation.Euler(0f, 0f, t.LocalPosition.X > 0f ? camber : -camber);
        if (Rotation.Angle(t.LocalRotation, tilt) > 1e-3f) t.LocalRotation = tilt;
    }
}
