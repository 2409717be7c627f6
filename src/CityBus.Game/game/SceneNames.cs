namespace CityBus.Game.Game;

/// <summary>The names and indexes scenes are loaded by.</summary>
public static class SceneNames
{
    public const string MainMenue = "MainMenue";
    public const string GamePlay = "GamePlay";

    /// <summary>Home and Next go here; it leads to the menu.</summary>
    public const int HomeIndex = 0;
}
