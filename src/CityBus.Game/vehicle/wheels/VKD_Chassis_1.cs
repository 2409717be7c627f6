using System.Collections;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Wheels;

/// <summary>
/// The swaying body of a vehicle; the controller adds it to its chassis object at set-up. With the
/// settings' joint template (the default) the body is hung on a sprung joint on the vehicle and its
/// collision shapes are moved to a rigid "Colliders" object, so it pitches and rolls from the real
/// accelerations. With <see cref="VKD_Settings_1.dontUseChassisJoint"/> it is only tilted from the
/// vehicle's turning rates each physics step.
/// </summary>
public sealed class VKD_Chassis_1 : Behaviour
{
    /// <summary>Name of the object under the vehicle that keeps the body's collision shapes in joint mode.</summary>
    public const string CollidersName = "Colliders";

    /// <summary>Largest legacy tilt either way, degrees.</summary>
    private const float MaxLean = 5f;

    /// <summary>How fast the legacy tilt follows its target, per second.</summary>
    private const float LeanRate = 5f;

    [NotCopied] public VKD_Settings_1? VKDSettingsInstance;
    public VKD_CarControllerV3_1? carController;

    /// <summary>The vehicle's rigid body.</summary>
    public RigidBody? rigid;

    /// <summary>Degrees of tilt per radian per second of pitch (vertical) and yaw (horizontal) rate.</summary>
    public float chassisVerticalLean = 4f;
    public float chassisHorizontalLean = 4f;

    /// <summary>The current legacy tilts, degrees: roll (horizontal) and pitch (vertical).</summary>
    public float horizontalLean = 0f;
    public float verticalLean = 0f;

    // The body's own heading under its parent, kept so the tilt never turns it.
    [NotCopied] private float restYaw;
    [NotCopied] private bool jointBuilt;

    public VKD_Settings_1 VKDSettings => VKD_Settings_1.Cached(ref VKDSettingsInstance);

    /// <summary>True once the body hangs on its joint.</summary>
    public bool HangsOnJoint => jointBuilt;

    protected override void OnFirstFrame()
    {
        carController = GetComponentInParent<VKD_CarControllerV3_1>();
        rigid = carController?.GetComponent<RigidBody>();
        restYaw = Transform.LocalEulerAngles.Y;
        if (carController == null || rigid == null)
        {
            Log.Error("Chassis \"" + Name + "\" does not sit under a vehicle controller with a rigid body.");
            Enabled = false;
            return;
        }
        if (!VKDSettings.dontUseChassisJoint) jointBuilt = ChassisJoint.Build(this, VKDSettings.chassisJoint, carController, rigid);
    }

    protected override void OnEnabled()
    {
        if (!VKDSettings.dontUseChassisJoint) StartSequence(ReInterpolate());
    }

    // A body switched back on would glide from where it was switched off; one step without interpolation snaps it.
    private IEnumerator ReInterpolate()
    {
        var parent = Transform.Parent;
        if (parent == null || parent.SceneObject.GetComponent<ConfigurableJoint>() == null) yield break;
        var body = parent.SceneObject.GetComponent<RigidBody>();
        if (body == null) yield break;
        body.interpolation = RigidBodyInterpolation.None;
        yield return Wait.PhysicsStep;
        body.interpolation = rigid?.interpolation ?? RigidBodyInterpolation.Interpolate;
    }

    protected override void OnFrame()
    {
        if (carController == null) return;
        chassisVerticalLean = carController.chassisVerticalLean;
        chassisHorizontalLean = carController.chassisHorizontalLean;
    }

    protected override void OnPhysicsStep()
    {
        if (!VKDSettings.dontUseChassisJoint || rigid == null) return;
        LegacyLean(rigid.angularVelocity, Time.physicsStep);
    }

    /// <summary>One legacy step: the tilts follow the turning rates (radians per second, world space) and the body takes them.</summary>
    internal void LegacyLean(Vector3 worldAngularVelocity, float step)
    {
        // Both rates in the vehicle's own frame, so the body dips forward under braking whatever the heading.
        var local = rigid != null ? rigid.Transform.InverseTransformDirection(worldAngularVelocity) : worldAngularVelocity;
        float t = step * LeanRate;
        verticalLean = Maths.Clamp(Maths.Lerp(verticalLean, local.X * chassisVerticalLean, t), -MaxLean, MaxLean);
        horizontalLean = Maths.Clamp(Maths.Lerp(horizontalLean, local.Y * chassisHorizontalLean, t), -MaxLean, MaxLean);

        if (!float.IsFinite(verticalLean) || !float.IsFinite(horizontalLean))
        {
            // A bad rate must not stick: start from level again next step.
            verticalLean = 0f;
            horizontalLean = 0f;
            return;
        }
        // At rest nothing is written, so a body placed by hand keeps its pose.
        if (Maths.Approximately(verticalLean, 0f) && Maths.Approximately(horizontalLean, 0f)) return;
        Transform.LocalRotation = Rotation.Euler(verticalLean, restYaw, horizontalLean);
    }
}
