using CityBus.Engine.Core;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;
using CityBus.Game.Settings;

namespace CityBus.Game.Content;

/// <summary>Registers the game's scenes and assets with an engine context.</summary>
public static class GameSetup
{
    /// <summary>The scene every run starts at unless told otherwise.</summary>
    public const int StartupSceneIndex = 0;

    /// <summary>Registers the game's scenes and assets and puts the player's saved settings into effect (choose the preference store first).</summary>
    public static void Register(EngineContext context)
    {
        context.Scenes.Register(StartupScene.Name, StartupScene.Build, StartupSceneIndex);
        MainMenuScene.Register(context);
        MenuShowcase.Register(context);
        VehicleAssets.Register(context);
        context.Scenes.Register(SceneNames.GamePlay, GamePlayScene.Build);
        WorkshopPanel.RegisterViews(context);
        DashboardViews.Register(context);
        GameSettings.ApplyAll(context);
    }
}
