namespace CityBus.Game;

// Collision damage: rest vertices, dents, sparks and the repair step. They do nothing yet.
public sealed partial class VKD_CarControllerV3_1
{
    private void DamageInit() { }

    /// <summary>One repair step while <see cref="repairNow"/> is set (frame step).</summary>
    private void Damage() { }

    /// <summary>True when someone listens for the active player vehicle's collisions.</summary>
    internal static bool HasCollisionListeners => playerCollisionListeners != null;

    /// <summary>Tells the listeners that this vehicle hit something.</summary>
    internal void RaisePlayerCollision(Collision collision)
    {
        var listeners = playerCollisionListeners;
        listeners?.Invoke(this, collision);
    }
}
