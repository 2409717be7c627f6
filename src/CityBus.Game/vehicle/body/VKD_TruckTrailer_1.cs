using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Body;

/// <summary>
/// A trailer towed under a vehicle's hierarchy, with a rigid body of its own: its centre of mass is held
/// on the <see cref="COM"/> marker, anti-roll bars pair its left and right wheels, and each wheel gets a
/// tenth of the tractor's engine torque under gas, so a heavy trailer does not just drag.
/// </summary>
public sealed class VKD_TruckTrailer_1 : Behaviour
{
    /// <summary>Share of the tractor's engine torque each trailer wheel gets under full gas.</summary>
    private const float DriveShare = 0.1f;

    /// <summary>The towing vehicle: the nearest controller on this object or above it.</summary>
    public VKD_CarControllerV3_1? carController;

    /// <summary>The trailer's rigid body.</summary>
    public RigidBody? rigid;

    /// <summary>Marks the trailer's centre of mass.</summary>
    public Transform? COM;

    /// <summary>The trailer's wheels, set in the scene.</summary>
    public WheelCollider[] wheelColliders = Array.Empty<WheelCollider>();

    /// <summary>The wheels split by side at the first frame (local x below 0 is left); paired by index.</summary>
    public List<WheelCollider> leftWheelColliders = new();
    public List<WheelCollider> rightWheelColliders = new();

    /// <summary>Anti-roll stiffness, N per unit of travel difference; taken from the tractor's front bar at the first frame.</summary>
    public float antiRoll = 50000f;

    protected override void OnFirstFrame()
    {
        rigid = GetComponent<RigidBody>();
        carController = GetComponentInParent<VKD_CarControllerV3_1>();
        if (rigid != null)
        {
            // Starts the smoothing from the trailer's pose now, not from where it was built. It is smoothed
            // like its tractor: a smoothed trailer behind an unsmoothed tractor would trail it by a step.
            rigid.interpolation = RigidBodyInterpolation.None;
            rigid.interpolation = carController?.GetComponent<RigidBody>()?.interpolation ?? RigidBodyInterpolation.Interpolate;
        }
        if (carController != null) antiRoll = carController.antiRollFrontHorizontal;
        leftWheelColliders.Clear();
        rightWheelColliders.Clear();
        foreach (var wheel in wheelColliders)
        {
            if (wheel == null) continue;
            (wheel.Transform.LocalPosition.X < 0f ? leftWheelColliders : rightWheelColliders).Add(wheel);
        }
        // Brings the wheels and body into the world again with the new split and smoothing in place.
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    protected override void OnPhysicsStep()
    {
        if (rigid != null && COM != null) rigid.centerOfMass = Transform.InverseTransformPoint(COM.Position);
        AntiRollBars();
        float torque = carController != null ? carController._gasInput * carController.engineTorque * DriveShare : 0f;
        foreach (var wheel in wheelColliders)
            if (wheel != null) wheel.motorTorque = torque;
    }

    /// <summary>One anti-roll pass: each left wheel and the right wheel of the same index push the body apart by their travel difference.</summary>
    public void AntiRollBars()
    {
        if (rigid == null) return;
        // A left wheel without a partner has no bar.
        int pairs = Math.Min(leftWheelColliders.Count, rightWheelColliders.Count);
        for (int k = 0; k < pairs; k++)
        {
            var left = leftWheelColliders[k];
            var right = rightWheelColliders[k];
            float l = VKD_CarControllerV3_1.WheelTravel(left, out bool leftDown);
            float r = VKD_CarControllerV3_1.WheelTravel(right, out bool rightDown);
            float f = (l - r) * antiRoll;
            if (leftDown) rigid.AddForceAtPosition(left.Transform.Up * -f, left.Transform.Position);
            if (rightDown) rigid.AddForceAtPosition(right.Transform.Up * f, right.Transform.Position);
        }
    }
}
