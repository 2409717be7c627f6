namespace CityBus.Game;

/// <summary>The start-up scene (index 0). For now a title card; the loading screen comes with the menus.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Scene scene)
    {
        new SceneObject("Title");
    }
}
