using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

/// <summary>The word on a level tile whose file cannot be played, so it is not mistaken for a level still to be unlocked.</summary>
public static class UnavailableMark
{
    public const string Name = "Unavailable";

    public static void On(SceneObject tile)
    {
        if (tile.Transform.Find(Name) != null) return;
        UiFactory.Label(tile.Transform, Name, "UNAVAILABLE", UiPlace.Anchored(Anchors.Bottom, 0f, 26f, 220f, 34f), 24f, UiTheme.Danger,
            TextAnchor.MiddleCenter, bold: true);
    }
}
