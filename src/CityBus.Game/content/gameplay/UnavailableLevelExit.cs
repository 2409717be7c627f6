using CityBus.Engine.Core;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The whole driving scene when the chosen level cannot be played: back to scene index 0 (as Home goes) on
/// the first frame. The level's file was named on the error log when it was read.
/// </summary>
public sealed class UnavailableLevelExit : Behaviour
{
    protected override void OnFirstFrame() => SceneLoader.Load(0);
}
