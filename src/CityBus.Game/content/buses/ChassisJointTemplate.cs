namespace CityBus.Game.Content;

/// <summary>
/// The joint a bus body hangs on: a ball joint at the vehicle's origin (the road under the middle of the
/// bus) with the body's mass a metre above the bus's centre of mass, held upright by a stiff, well-damped
/// spring, yaw locked and a hard cone of a few degrees. Under a hard stop the body dips about two
/// degrees and comes back without rocking; in a town corner it rolls about one: a heavy vehicle, not a car.
/// </summary>
public static class ChassisJointTemplate
{
    /// <summary>Mass of the swaying body, kilograms: light beside the bus, so its sway hardly moves the bus.</summary>
    public const float BodyMass = 500f;

    /// <summary>Largest tilt the cone allows, degrees.</summary>
    public const float MaxTilt = 4f;

    // Tilt θ under an acceleration a: m·a·h = (k − m·g·h)·θ, with the body's mass h ≈ 1.9 m above the joint.
    // For 2° at a hard stop's 6.5 m/s², k − m·g·h ≈ 177 000 N·m/rad; the swing (I ≈ m·h²) then runs at about
    // 1.5 Hz, damped at 0.6 of critical.
    private const float Spring = 280000f;
    private const float Damper = 26500f;

    public static SceneObject Create()
    {
        var template = SceneObject.CreateTemplate("Chassis Joint");
        var body = template.AddComponent<RigidBody>();
        body.mass = BodyMass;
        body.angularDrag = 0f;
        var joint = template.AddComponent<ConfigurableJoint>();
        joint.axis = Vectors.Up;
        joint.anchor = Vector3.Zero;
        joint.connectedAnchor = Vector3.Zero;
        joint.autoConfigureConnectedAnchor = false;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        // Twist about the up axis is the body's yaw: none. Swing of the up axis is pitch and roll.
        joint.angularXMotion = ConfigurableJointMotion.Locked;
        joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.angularYLimit = joint.angularZLimit = new SoftJointLimit(MaxTilt);
        joint.angularYZDrive = new JointDrive { positionSpring = Spring, positionDamper = Damper };
        return template;
    }
}
