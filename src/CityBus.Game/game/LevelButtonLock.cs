using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Menu;

namespace CityBus.Game.Game;

/// <summary>
/// What the two kinds of level button share: the level is the button object's name (decimal digits),
/// and the button can be pressed only while that level is unlocked in its mode.
/// </summary>
internal static class LevelButtonLock
{
    /// <summary>The level a button's object name stands for; the scenes name every level button with its number.</summary>
    public static int ParseLevel(SceneObject button) => int.Parse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture);

    /// <summary>
    /// Locks the button above <paramref name="unlocked"/>, and the button of a level whose file cannot be
    /// played (marked unavailable on the tile); an open one also gets its full (white) colour.
    /// </summary>
    public static void Apply(SceneObject buttonObject, int levelnum, int unlocked)
    {
        var button = buttonObject.GetComponent<Button>();
        bool available = LevelCatalog.IsAvailable(levelnum);
        if (!available) UnavailableMark.On(buttonObject);
        if (unlocked < levelnum || !available)
        {
            if (button != null) button.interactable = false;
            return;
        }
        if (button != null) button.interactable = true;
        var image = buttonObject.GetComponent<Image>();
        if (image != null) image.color = Color.White;
    }
}
