using CityBus.Engine.Core;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Platform;

/// <summary>
/// The highway template's player: the score values its score panel shows. It announces itself on its first
/// frame, after every component of the scene has had the chance to subscribe.
/// </summary>
public sealed class TZ_PlayerHandler : Behaviour
{
    public delegate void onPlayerSpawned(TZ_PlayerHandler player);

    private static onPlayerSpawned? playerSpawned;

    /// <summary>Raised when a player handler starts in a scene.</summary>
    public static event onPlayerSpawned? OnPlayerSpawned
    {
        add => Listeners.Add(ref playerSpawned, value);
        remove => Listeners.Remove(ref playerSpawned, value);
    }

    public float score;

    /// <summary>km/h.</summary>
    public float speed;

    /// <summary>Kilometres driven this round.</summary>
    public float distance;

    /// <summary>Bonus running up while driving fast; above 0.1 the panel shows its badge.</summary>
    public float highSpeedCurrent;

    /// <summary>Bonus running up while driving against the traffic.</summary>
    public float oppositeDirectionCurrent;

    /// <summary>Seconds left in a timed round.</summary>
    public float timeLeft;

    public int combo;

    /// <summary>0..100.</summary>
    public float bombHealth = 100f;

    public bool bombTriggered;

    protected override void OnFirstFrame()
    {
        var listeners = playerSpawned;
        listeners?.Invoke(this);
    }
}
