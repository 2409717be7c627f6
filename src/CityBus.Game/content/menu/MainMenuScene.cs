/*
 * Assembles the menu scene and holds the main panel, the mode choice and the shaded page helper.
 * Register ties Build to the scene name; Build then makes the garage and the menu component, lets
 * one builder per page fill the menu's fields, and gathers the keyboard screens they return.
 * Button names are the link between the widgets and the menu, since nearly all buttons share one
 * callback that is told which was pressed. Build must create the menu and the keyboard component
 * before the pages that take them.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Audio;
using CityBus.Game.Game;
using CityBus.Game.Settings;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// The menu scene: the 3D garage behind everything, and over it the main panel, the garage panel, the
/// mode choice, the two level panels, settings, the quit dialog and the loading screen. Every button is
/// wired by its name to <see cref="MainMenue.MAinMenu"/>, the level buttons to <see cref="MainMenue.levelSelect"/>.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = SceneNames.MainMenue;

    /// <summary>Drawing order of the loading screen's canvas: above the menu's.</summary>
    public const int LoadingCanvasOrder = 10;

    /// <summary>
    /// Stores the builder under the scene's name without running it.
    /// </summary>
    public static void Register(EngineContext context) => context.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Built first because the menu component takes its camera, buses and points just below.
        var garage = GarageShowroom.Build();
        GameMusic.Play("Menu Music", GameMusic.For(EngineContext.Current).Menu);
        var menuObject = new SceneObject("Menu");
        var menu = menuObject.AddComponent<MainMenue>();
        menu.Camer_Garage = garage.Camera;
        menu.buses = garage.Buses;
        menu.Garage_Points = garage.Points;
        // One delegate serves the builders, which attach it to their named buttons.
        Action<string> press = menu.MAinMenu;

        var canvas = UiFactory.Canvas("Menu Canvas");
        var root = canvas.Transform;
        // Created early because the settings page needs it; its screens are added at the end, once
        // they exist.
        var keys = menuObject.AddComponent<MenuKeyboard>();

        var main = BuildMainPanel(root, menu, press);
        var bus = BuildGarage(root, menu, press);
        var mode = BuildModeSelection(root, menu, press);
        var pickDrop = BuildPickDropLevels(root, menu, press);
        var parking = BuildParkingLevels(root, menu, press);
        menu.winscore = MenuWidgets.CoinPill(root);
        var clearance = canvas.SceneObject.AddComponent<BannerClearance>();
        // The five full pages make room for a banner; the settings and quit dialogs are left out.
        // A screen's panel may be null, so the pattern skips one without a panel or a rect.
        foreach (var page in new[] { main.panel, bus.panel, mode.panel, pickDrop.panel, parking.panel })
            if (page?.GetComponent<RectTransform>() is { } rect) clearance.pages.Add(rect);
        // The coin text is a child of its pill, so the parent is what has to be registered.
        if (menu.winscore.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } pill) clearance.topItems.Add(pill);
        var settings = BuildSettings(root, menu, press, keys);
        var quit = BuildQuitDialog(root, menu, press);
        // Needs the finished main panel, so it comes after it.
        var replays = ReplayMenu.Build(root, main.panel!, menuObject);

        // Next returns 0 up to the length minus one, so the tip index stays in range while there
        // is at least one tip.
        var loading = LoadingScreen.Build("Loading Screen", MainMenue.LoadingSeconds, LoadingScreen.Tips[new Random().Next(LoadingScreen.Tips.Length)], LoadingCanvasOrder);
        loading.AddComponent<LoadingAds>();
        // The screen is complete but stays hidden until something activates it through the menu's
        // field.
        loading.SetActive(false);
        menu.Loading_Screen = loading;

        keys.focusFrame = MenuKeyboard.FocusFrame(root);
        keys.screens.Add(main);
        keys.screens.Add(bus);
        keys.screens.Add(mode);
        keys.screens.Add(pickDrop);
        keys.screens.Add(parking);
        keys.screens.Add(settings);
        keys.screens.Add(quit);
        keys.screens.Add(replays);
        // The loading screen has no buttons to offer, so it is entered with blocksKeys alone.
        keys.screens.Add(new MenuKeyboard.Screen { panel = loading, blocksKeys = true });
    }

    /// <summary>
    /// Builds the one page that is visible at the start; the back button it reports is QUIT.
    /// </summary>
    private static MenuKeyboard.Screen BuildMainPanel(Transform root, MainMenue menu, Action<string> press)
    {
        var panel = MenuWidgets.Page(root, "Main Menu Panel", active: true);
        menu.Main_Menu_Panel = panel;
        var t = panel.Transform;
        // Anchored along the whole left edge with no extra height, so it is 1250 wide and follows
        // the window's height.
        var shade = UiFactory.Image(t, "Side Shade", new UiPlace(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1250f, 0f)), MenuWidgets.Shade.WithAlpha(0.94f), MenuArt.FadeRight);
        shade.raycastTarget = false;
        // Small enough to end before a banner centred at the top of a 16:9 window begins.
        LoadingScreen.Logo(t, UiPlace.Anchored(Anchors.TopLeft, 50f, -64f, 600f, 160f), 0.58f);

        // Shared by the whole column. Offsets give the top edge, so PLAY ends at -488, GARAGE
        // begins 20 lower at -508, and the later buttons follow with gaps of 12.
        const float x = 140f, width = 560f;
        var play = MenuWidgets.Named(t, "Play", "PLAY", UiPlace.Anchored(Anchors.TopLeft, x, -360f, width, 128f), ButtonStyle.Accent, press, 60f);
        MenuWidgets.Named(t, "Garage", "GARAGE", UiPlace.Anchored(Anchors.TopLeft, x, -508f, width, 96f), ButtonStyle.Primary, press);
        MenuWidgets.Named(t, "Setting", "SETTINGS", UiPlace.Anchored(Anchors.TopLeft, x, -616f, width, 96f), ButtonStyle.Secondary, press);
        // Does not use the press callback. The replay menu is built after this panel, so it is
        // looked up on the click rather than now.
        MenuWidgets.Named(t, ReplayMenu.OpenButtonName, "REPLAYS", UiPlace.Anchored(Anchors.TopLeft, x, -724f, width, 96f), ButtonStyle.Secondary,
            _ => FindReplayMenu(panel)?.Open());
        var quit = MenuWidgets.Named(t, "Quite", "QUIT", UiPlace.Anchored(Anchors.TopLeft, x, -832f, width, 96f), ButtonStyle.Secondary, press);

        MenuWidgets.Named(t, "More_Games", "MORE GAMES", UiPlace.Anchored(Anchors.BottomLeft, x, 70f, 270f, 72f), ButtonStyle.Ghost, press, 28f);
        // Each offset is the previous one plus that button's width and a gap of 20: 270 + 20 =
        // 290, then 290 + 200 + 20 = 510.
        MenuWidgets.Named(t, "Rate_Us", "RATE US", UiPlace.Anchored(Anchors.BottomLeft, x + 290f, 70f, 200f, 72f), ButtonStyle.Ghost, press, 28f);
        MenuWidgets.Named(t, "Privacy_Policy", "PRIVACY POLICY", UiPlace.Anchored(Anchors.BottomLeft, x + 510f, 70f, 300f, 72f), ButtonStyle.Ghost, press, 28f);
        UiFactory.Label(t, "Version", "v1.0", UiPlace.Anchored(Anchors.BottomRight, -50f, 40f, 200f, 40f), 26f, UiTheme.TextMuted, TextAnchor.MiddleRight);
        return new MenuKeyboard.Screen { panel = panel, back = quit, first = play };
    }

    /// <summary>
    /// Gives null when the panel is in no scene or the scene has no replay menu; the caller's null
    /// check then makes the click do nothing.
    /// </summary>
    private static ReplayMenu? FindReplayMenu(SceneObject panel) => panel.Scene?.FindFirst<ReplayMenu>();

    private static MenuKeyboard.Screen BuildModeSelection(Transform root, MainMenue menu, Action<string> press)
    {
        var (panel, t, back) = ShadedPage(root, "Mode Selection Panel", 0.78f, "BackeModeSelection", "SELECT MODE",
            "How do you want to drive today?", press);
        menu.Mode_Selection_Panel = panel;
        // The cards are 760 wide and centred at -410 and 410, which leaves 60 between them. The
        // left one is kept as the screen's first button.
        var pickDrop = ModeCard(t, "PickDrop", -410f, MenuArt.PickDropCard, "PICK & DROP", "Carry passengers from stop to stop along the route.", "10 LEVELS", press);
        ModeCard(t, "Parking", 410f, MenuArt.ParkingCard, "PARKING", "Steer the bus into the marked bay, clear of the cones.", "20 LEVELS", press);
        return new MenuKeyboard.Screen { panel = panel, back = back, first = pickDrop };
    }

    /// <summary>
    /// Makes the whole card one button: the art, title, text and count are children laid over a
    /// button with an empty caption.
    /// </summary>
    private static Button ModeCard(Transform parent, string name, float x, Sprite art, string title, string text, string count, Action<string> press)
    {
        var button = MenuWidgets.Named(parent, name, "", UiPlace.At(x, -70f, 760f, 680f), ButtonStyle.Secondary, press);
        // Relies on the named button carrying its Image on the same object; the colour and corners
        // of that image are replaced to look like a panel.
        var card = button.GetComponent<Image>()!;
        card.color = UiTheme.PanelRaised;
        card.cornerRadius = UiTheme.PanelRadius;
        // The width of 724 leaves 18 on either side, matching the top margin, and the 2:1 shape
        // fits the 640 by 320 card art without stretching.
        var picture = UiFactory.Image(button.Transform, "Art", UiPlace.Anchored(Anchors.Top, 0f, -18f, 724f, 362f), Color.White, art);
        // Without this the picture could take the pointer from the button under it.
        picture.raycastTarget = false;
        UiFactory.Label(button.Transform, "Title", title, UiPlace.Anchored(Anchors.Top, 0f, -400f, 700f, 70f), 58f, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        var body = UiFactory.Label(button.Transform, "Text", text, UiPlace.Anchored(Anchors.Top, 0f, -476f, 640f, 80f), 30f, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        body.wrap = true;
        // A radius of 26 is half the height of 52, which makes the ends fully round.
        var pill = UiFactory.Image(button.Transform, "Count", UiPlace.Anchored(Anchors.Bottom, 0f, 30f, 230f, 52f), UiTheme.Accent, null, 26f);
        pill.raycastTarget = false;
        UiFactory.Label(pill.Transform, "Text", count, UiPlace.Fill(4f), 28f, UiTheme.TextDark, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>An even dark veil over the garage view, so a page's own widgets stand out.</summary>
    private static void FullShade(Transform page, float alpha)
    {
        var veil = UiFactory.Image(page, "Veil", UiPlace.Fill(), MenuWidgets.Shade.WithAlpha(alpha));
        // The veil covers the whole page, so it must not catch clicks.
        veil.raycastTarget = false;
    }

    /// <summary>
    /// A hidden page over the garage view, shaded so its text reads, with its back button and heading; the
    /// page's content goes under the returned transform.
    /// </summary>
    private static (SceneObject panel, Transform content, Button back) ShadedPage(Transform root, string name, float shade,
        string backName, string title, string subtitle, Action<string> press)
    {
        var panel = MenuWidgets.Page(root, name, active: false);
        var t = panel.Transform;
        // The veil goes in before the back button and heading, so that it lies behind them.
        FullShade(t, shade);
        MenuWidgets.TopShade(t);
        var back = MenuWidgets.Back(t, backName, press);
        MenuWidgets.Heading(t, title, subtitle);
        return (panel, t, back);
    }
}
