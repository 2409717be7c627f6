using CityBus.Engine.Core;

namespace CityBus.Engine.Physics;

/// <summary>
/// Surface properties of colliders. Shared by reference: the game tells grounds apart by comparing
/// a collider's <see cref="Collider.sharedMaterial"/> with a material it holds (identity, not value).
/// </summary>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>Coulomb friction coefficient, 0 = ice. Two touching surfaces use the larger value.</summary>
    public float friction = 0.6f;

    /// <summary>Restitution 0..1 (0 = no bounce). Two touching surfaces use the larger value.</summary>
    public float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        this.name = name;
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public override string ToString() => $"PhysicsMaterial \"{name}\"";
}
