using CityBus.Engine.Core;

namespace CityBus.Game.Platform;

/// <summary>The highway template's round state: whether a round runs, and its mode.</summary>
public sealed class TZ_GamePlayHandler : Behaviour
{
    private static readonly ContextSlot<TZ_GamePlayHandler?> instance = new();

    /// <summary>True while a round is being played.</summary>
    public bool gameStarted;

    public Mode mode = Mode.OneWay;

    public enum Mode { OneWay = 0, TwoWay = 1, TimeAttack = 2, Bomb = 3 }

    /// <summary>The scene's handler, or null when the scene has none.</summary>
    public static TZ_GamePlayHandler? Instance
    {
        get
        {
            // A stored handler of an unloaded scene must not answer for the next one.
            if (instance.Value == null || !instance.Value.IsAlive) instance.Value = FindFirst<TZ_GamePlayHandler>();
            return instance.Value;
        }
    }

    protected override void OnCreated()
    {
        if (instance.Value == null || !instance.Value.IsAlive) instance.Value = this;
    }
}
