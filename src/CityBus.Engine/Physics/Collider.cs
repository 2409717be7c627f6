namespace CityBus.Engine;

/// <summary>Base of every collider shape. (Shapes, triggers and materials arrive with the physics world.)</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger records overlaps and gives no contact response.</summary>
    public bool isTrigger;
}
