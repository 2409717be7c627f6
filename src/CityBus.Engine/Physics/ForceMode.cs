namespace CityBus.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next physics step (mass matters).</summary>
    Force = 0,
    /// <summary>Newton-seconds, applied at once at the next physics step (mass matters).</summary>
    Impulse = 1,
    /// <summary>m/s, applied at once at the next physics step (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>m/s², acting over the next physics step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>Whether a body's transform shows its pose of the last physics step or a blend towards it.</summary>
public enum RigidBodyInterpolation
{
    None = 0,
    /// <summary>The transform moves smoothly between the last two physics poses, one step behind.</summary>
    Interpolate = 1,
}
