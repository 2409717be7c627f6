using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Body;

/// <summary>
/// A suspension part (an arm, a strut, a spring) that moves with a wheel's travel: it slides along one of
/// its own axes by the wheel's rise, or turns about one by the rise times <see cref="angleFactor"/>.
/// </summary>
public sealed class VKD_SuspensionArm_1 : Behaviour
{
    public enum SuspensionType { Position = 0, Rotation = 1 }

    public enum Axis { X = 0, Y = 1, Z = 2 }

    /// <summary>The wheel this part follows.</summary>
    public VKD_WheelCollider_1? wheelcollider;

    public SuspensionType suspensionType = SuspensionType.Position;
    public Axis axis = Axis.X;

    /// <summary>The rest pose (local position and Euler angles) and the wheel's rest height, taken at the first frame.</summary>
    public Vector3 orgPos;
    public Vector3 orgRot;
    public float totalSuspensionDistance;

    /// <summary>Turn at rest, degrees, taken off the travel's turn.</summary>
    public float offsetAngle = 30f;

    /// <summary>Degrees of turn per metre of wheel rise.</summary>
    public float angleFactor = 150f;

    protected override void OnFirstFrame()
    {
        orgPos = Transform.LocalPosition;
        orgRot = Transform.LocalEulerAngles;
        totalSuspensionDistance = SuspensionDistance();
    }

    /// <summary>The wheel centre's height in the frame of the wheel component's object, metres.</summary>
    private float SuspensionDistance()
    {
        var collider = wheelcollider?.wheelCollider;
        if (collider == null) return 0f;
        collider.GetWorldPose(out var centre, out _);
        return wheelcollider!.Transform.InverseTransformPoint(centre).Y;
    }

    protected override void OnFrame()
    {
        // Without its wheel the part stays where it was built.
        if (wheelcollider?.wheelCollider == null) return;
        float rise = SuspensionDistance() - totalSuspensionDistance;
        Transform.LocalPosition = orgPos;
        Transform.LocalEulerAngles = orgRot;
        var local = axis switch { Axis.X => Vectors.Right, Axis.Y => Vectors.Up, _ => Vectors.Forward };
        if (suspensionType == SuspensionType.Rotation)
            Transform.Rotate(local * (rise * angleFactor - offsetAngle));
        else
            Transform.Translate(Transform.TransformDirection(local) * rise, worldSpace: true);
    }
}
