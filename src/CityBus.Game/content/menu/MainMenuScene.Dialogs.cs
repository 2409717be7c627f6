/*
 * Builds the two modal pages of the menu, settings and the quit question. Each builder makes its
 * page under the root, stores it in the menu component's fields and returns a keyboard screen
 * holding the page, its back button and its first button. Named buttons report to the menu through
 * the press callback, while the two control scheme buttons go to a component on the settings page.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Game;
using CityBus.Game.Settings;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

public static partial class MainMenuScene
{
    private static MenuKeyboard.Screen BuildSettings(Transform root, MainMenue menu, Action<string> press, MenuKeyboard keys)
    {
        var panel = MenuWidgets.ModalPage(root, "Setting Panel");
        menu.Setting_Panel = panel;
        // Short enough that its title stays under a banner along the top of a 16:9 window.
        var card = MenuWidgets.Card(panel.Transform, "SETTINGS", 1560f, 920f).Transform;
        // The captions and buttons of the top row share this height. Their x is a centre: KEYBOARD
        // (460, 220 wide) ends at 570 and TOUCH (670, 180 wide) begins at 580, so widening one
        // means moving its neighbour.
        const float top = 290f;

        SettingRow(card, "MUSIC", -640f, top, 180f);
        var (musicOn, musicOff) = OnOffFaces(card, "Music", -450f, top, press);
        menu.On_Music = musicOn.SceneObject;
        menu.Off_music = musicOff.SceneObject;

        SettingRow(card, "SOUND", -230f, top, 180f);
        var (soundOn, soundOff) = OnOffFaces(card, "Sound", -40f, top, press);
        menu.On_Sound = soundOn.SceneObject;
        menu.Off_Sound = soundOff.SceneObject;

        SettingRow(card, "CONTROLS", 220f, top, 240f);
        // These two get no press callback here; the ControlSchemeChoice below receives them
        // instead.
        var keyboard = UiFactory.Button(card, "Controls_Keyboard", "KEYBOARD", UiPlace.At(460f, top, 220f, 90f), ButtonStyle.Secondary, 30f);
        var touch = UiFactory.Button(card, "Controls_Touch", "TOUCH", UiPlace.At(670f, top, 180f, 90f), ButtonStyle.Secondary, 30f);
        var choice = panel.AddComponent<ControlSchemeChoice>();
        choice.keyboardButton = keyboard;
        choice.touchButton = touch;

        SettingsPanel.Build(card, UiPlace.At(0f, -40f, 1440f, SettingsPanel.RowHeight * 6f), keys);

        var done = MenuWidgets.Named(card, "Back_Setting", "DONE", UiPlace.Anchored(Anchors.Bottom, 0f, 36f, 420f, 96f), ButtonStyle.Primary, press, 44f);
        return new MenuKeyboard.Screen { panel = panel, back = done, first = musicOn };
    }

    private static void SettingRow(Transform card, string caption, float x, float y, float width) =>
        UiFactory.Label(card, caption, caption, UiPlace.At(x, y, width, 80f), 40f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);

    /// <summary>
    /// The two faces of a music or sound button at one place: the "on" face (named "X_On", pressed to
    /// switch off) and the "off" face (named "X_Off", pressed to switch back on).
    /// </summary>
    private static (Button On, Button Off) OnOffFaces(Transform card, string what, float x, float y, Action<string> press)
    {
        // The suffix completes the object name, "Music" giving "Music_On" and "Music_Off". The
        // menu is wired by these names, so a rename has to be made there too.
        var on = MenuWidgets.Named(card, what + "_On", "ON", UiPlace.At(x, y, 180f, 90f), ButtonStyle.Success, press, 40f);
        var off = MenuWidgets.Named(card, what + "_Off", "OFF", UiPlace.At(x, y, 180f, 90f), ButtonStyle.Secondary, press, 40f);
        // Both faces cover the same spot, so one must start hidden.
        off.SceneObject.SetActive(false);
        return (on, off);
    }

    private static MenuKeyboard.Screen BuildQuitDialog(Transform root, MainMenue menu, Action<string> press)
    {
        var panel = MenuWidgets.ModalPage(root, "Quite Game Panel");
        menu.Quite_Game_Panel = panel;
        var card = MenuWidgets.Card(panel.Transform, "LEAVE THE GAME?", 900f, 480f).Transform;
        UiFactory.Label(card, "Text", "Your coins, buses and unlocked levels are saved.", UiPlace.At(0f, 30f, 780f, 60f), 32f, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        // STAY is both the back and the first button, so backing out of the dialog keeps the game
        // running.
        var stay = MenuWidgets.Named(card, "QuiteNo", "STAY", UiPlace.Anchored(Anchors.Bottom, -200f, 50f, 340f, 110f), ButtonStyle.Secondary, press, 44f);
        MenuWidgets.Named(card, "QuiteYes", "QUIT", UiPlace.Anchored(Anchors.Bottom, 200f, 50f, 340f, 110f), ButtonStyle.Danger, press, 44f);
        return new MenuKeyboard.Screen { panel = panel, back = stay, first = stay };
    }
}
