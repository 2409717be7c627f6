using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Game;
using CityBus.Game.Settings;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// Scenes that open the menu on one of its panels ("--scene menu-garage" and so on), by pressing the
/// menu's own buttons on the first frame: for screenshots and the smoke runs.
/// </summary>
public static class MenuShowcase
{
    /// <summary>Scene name and the buttons pressed, in order, to reach the panel.</summary>
    public static readonly (string Scene, string[] Presses)[] Views =
    {
        ("menu-garage", new[] { "Garage" }),
        ("menu-garage-locked", new[] { "Garage", "Right" }),
        ("menu-mode", new[] { "Play", "BusSelected" }),
        ("menu-levels", new[] { "Play", "BusSelected", "PickDrop" }),
        ("menu-parking", new[] { "Play", "BusSelected", "Parking" }),
        ("menu-settings", new[] { "Setting" }),
        ("menu-quit", new[] { "Quite" }),
        ("menu-loading", new[] { "Play", "BusSelected", "PickDrop", "0" }),
        // A name after "@" gets the keyboard highlight instead of a press.
        ("menu-keys", new[] { "@Garage" }),
    };

    public static void Register(EngineContext context)
    {
        foreach (var (scene, presses) in Views)
            context.Scenes.Register(scene, s =>
            {
                MainMenuScene.Build(s);
                new SceneObject("Showcase").AddComponent<ButtonPresser>().presses = presses;
            });
    }

    /// <summary>Presses the named buttons one per frame, from the first frame on.</summary>
    public sealed class ButtonPresser : Behaviour
    {
        public string[] presses = Array.Empty<string>();
        private int next;

        protected override void OnFrame()
        {
            if (next >= presses.Length) return;
            string name = presses[next++];
            bool highlight = name.StartsWith('@');
            if (highlight) name = name[1..];
            var button = SceneObject.Scene?.Find(name)?.GetComponent<Button>();
            if (button == null) Log.Error("Showcase: no button named " + name);
            else if (highlight) SceneObject.Scene!.FindFirst<MenuKeyboard>()?.Highlight(button);
            else button.Press();
        }
    }
}
