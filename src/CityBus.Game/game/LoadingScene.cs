using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>In the start-up scene: keeps that scene up for a few seconds, then opens the menu, once.</summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>Seconds the start-up scene stays on screen.</summary>
    public const float StartupSeconds = 5f;

    protected override void OnFirstFrame() => Schedule(nameof(OpenMenu), StartupSeconds);

    public void OpenMenu() => SceneLoader.Load(SceneNames.MainMenue);
}
