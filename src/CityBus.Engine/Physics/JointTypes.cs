namespace CityBus.Engine.Physics;

/// <summary>How a joint treats one axis of motion.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}

/// <summary>An angular limit, degrees.</summary>
public struct SoftJointLimit
{
    public float limit;

    public SoftJointLimit(float limit) => this.limit = limit;
}

/// <summary>Makes a limit soft: N·m per radian beyond it, and N·m·s per radian of damping. Zero spring: a hard limit.</summary>
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}

/// <summary>A spring pulling the joint back to its starting orientation: N·m per radian, N·m·s per radian, and a torque cap (0: none).</summary>
public struct JointDrive
{
    public float positionSpring;
    public float positionDamper;
    public float maximumForce;
}
