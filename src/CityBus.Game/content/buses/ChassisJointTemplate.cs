using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The joint a bus body hangs on: a ball joint at the vehicle's origin (the road under the middle of the
/// bus) with the body's mass a metre above the bus's centre of mass, held upright by a stiff, well-damped
/// spring, yaw locked and a hard cone of a few degrees. Under a hard stop the body dips one and a half to
/// two degrees and comes back without rocking; in a town corner it rolls under one: a heavy vehicle, not a car.
/// </summary>
public static class ChassisJointTemplate
{
    /// <summary>Mass of the swaying body, kilograms: light beside the bus, so its sway hardly moves the bus.</summary>
    public const float BodyMass = 500f;

    /// <summary>Largest tilt the cone allows, degrees.</summary>
    public const float MaxTilt = 4f;

    // Tilt θ under an acceleration a: m·a·h = (k − m·g·h)·θ, with the body's mass h ≈ 1.9 m above the joint.
    // The joint's sprung drive comes out about half as stiff as that asks, so these were set by measurement: a
    // full stop from 50 km/h (4.5 to 5.5 m/s²) dips the nose 1.5 to 2 degrees, a 20 km/h corner rolls the
    // body under a degree, and the swing settles without rocking.
    private const float Spring = 340000f;
    private const float Damper = 29000f;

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
