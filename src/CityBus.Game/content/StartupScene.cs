using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;

namespace CityBus.Game.Content;

/// <summary>The start-up scene (index 0): the title art with a progress bar for a few seconds, then the menu.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Scene scene)
    {
        var screen = LoadingScreen.Build("Startup Screen", LoadingScene.StartupSeconds, LoadingScreen.Tips[1], sortingOrder: 0);
        screen.AddComponent<LoadingScene>();
    }
}
