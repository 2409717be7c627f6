namespace CityBus.Engine;

/// <summary>What a behaviour learns when its body starts touching another collider.</summary>
public sealed class Collision
{
    /// <summary>The other object.</summary>
    public SceneObject? sceneObject { get; init; }

    /// <summary>Relative velocity of the two bodies at the first contact, m/s, world space.</summary>
    public Vector3 relativeVelocity { get; init; }
}
