/*
 * Drives the start-up scene, the menu and the driving scene frame by frame in a headless host, and
 * checks which scene, panels, tiles and saved values result. Tests that use MenuRig get a seeded
 * store, the registered scenes and one frame already run; two tests build a HeadlessHost
 * themselves, one with the whole game registered and one with the menu alone. Input and menu calls
 * are followed by at least one frame before their effect is read. Tile and OpenTiles look up level
 * buttons by number, so the menu must be the active scene when they run.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;
using CityBus.Game.Settings;

namespace CityBus.Tests.Game;

/// <summary>The start-up scene, the level buttons, the keyboard, and the whole way from start-up to a level and back.</summary>
public class MenuFlowTests
{
    [Fact]
    public void The_startup_scene_stays_5_seconds_then_opens_the_menu_once()
    {
        using var rig = new MenuRig(startAt: StartupScene.Name);
        // Stops 0.1 s short of the wait, then goes 0.1 s past it, so the switch has to fall inside
        // that 0.2 s window.
        rig.Host.RunSeconds(LoadingScene.StartupSeconds - 0.1f);
        Assert.Equal(StartupScene.Name, rig.SceneName);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(MainMenuScene.Name, rig.SceneName);
        // Longer than a whole further start-up wait, so a return to the start-up scene or a move
        // onwards would show.
        rig.Host.RunSeconds(6f);
        Assert.Equal(MainMenuScene.Name, rig.SceneName);
    }

    [Fact]
    public void On_a_fresh_store_only_the_first_level_of_each_mode_opens_and_the_parking_key_is_seeded_once()
    {
        using var rig = new MenuRig();
        // Capture starts after the rig has built the menu and run its first frame, so only lines
        // logged by opening the modes are compared below.
        using var log = rig.Host.Context.Log.Capture();
        // Building the menu alone must not write the key; opening the parking mode does.
        Assert.False(rig.Prefs.HasKey(ProgressKeys.ParkingLevelsUnlocked));
        rig.Menu.MAinMenu("PickDrop");
        rig.Menu.MAinMenu("Parking");
        rig.Host.RunFrame();

        // Tiles 0 to 9 belong to the pick-and-drop mode and parking starts at 10, so the lowest
        // parking unlock value is 10, not 0.
        Assert.Equal(new[] { "0" }, OpenTiles(rig, 0, 10));
        Assert.Equal(new[] { "10" }, OpenTiles(rig, 10, 10));
        Assert.Equal(10, rig.Prefs.GetInt(ProgressKeys.ParkingLevelsUnlocked));
        // Every parking button of the open page reports the key; none found it missing after the first.
        Assert.Equal(Enumerable.Repeat("10", 10), log.Lines);
        Assert.Equal(Color.White, Tile(rig, "10").GetComponent<Image>()!.color);
        Assert.NotEqual(Color.White, Tile(rig, "11").GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The unlock value is the highest open tile, inclusive: 4 opens 0 to 4, and 17 opens 10 to 17.
    /// The second row uses 10 and 30, one past the last tile of each mode, and must simply open
    /// them all.
    /// </summary>
    [Theory]
    [InlineData(4, 17, "0,1,2,3,4", "10,11,12,13,14,15,16,17")]
    [InlineData(10, 30, "0,1,2,3,4,5,6,7,8,9", "10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29")]
    public void Level_buttons_open_up_to_their_modes_unlock_key(int pickDrop, int parking, string open, string openParking)
    {
        // The seed runs before the menu scene is loaded, so the tiles see these values from their
        // first frame.
        using var rig = new MenuRig(p =>
        {
            p.SetInt(ProgressKeys.LevelsUnlocked, pickDrop);
            p.SetInt(ProgressKeys.ParkingLevelsUnlocked, parking);
        });
        rig.Menu.MAinMenu("PickDrop");
        rig.Menu.MAinMenu("Parking");
        // Turns to the other parking page and back with a frame on each, so both pages have been
        // shown before tiles 10 to 29 are read.
        rig.Menu.MAinMenu("Right_Panel_1");
        rig.Host.RunFrame();
        rig.Menu.MAinMenu("Left_Panel_2");
        rig.Host.RunFrame();
        Assert.Equal(open.Split(','), OpenTiles(rig, 0, 10));
        Assert.Equal(openParking.Split(','), OpenTiles(rig, 10, 20));
        // A key that already exists keeps its value; seeding must not reset a player's progress to
        // 10.
        Assert.Equal(parking, rig.Prefs.GetInt(ProgressKeys.ParkingLevelsUnlocked));
    }

    [Fact]
    public void A_locked_tile_ignores_clicks_and_shows_its_padlock()
    {
        using var rig = new MenuRig();
        rig.Press("Play");
        rig.Press("BusSelected");
        rig.Press("PickDrop");
        // Press fails the test when it finds no active widget of that name, so the tile is found
        // and only its click has no effect. An accepted click would add the loading screen to the
        // panels below.
        rig.Press("3");
        Assert.Equal(new[] { "Level Selection Panel 1" }, rig.PanelsUp());
        Assert.True(Tile(rig, "3").Transform.Find("Padlock")!.SceneObject.ActiveSelf);
        Assert.False(Tile(rig, "0").Transform.Find("Padlock")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Walks_from_start_up_through_the_menu_into_level_0_and_back_home()
    {
        using var rig = new MenuRig(startAt: StartupScene.Name);
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == MainMenuScene.Name, 6f));
        rig.Host.RunFrames(2);

        rig.Press("Play");
        // Right then Left steps to the next bus and back, so bus 0 is the one saved.
        rig.Press("Right");
        rig.Press("Left");
        rig.Press("BusSelected");
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.SelectedBus));
        rig.Press("PickDrop");
        rig.Press("0");
        Assert.Contains("Loading Screen", rig.PanelsUp());
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == SceneNames.GamePlay, 3.5f));

        var manager = rig.Host.ActiveScene!.FindFirst<GameManagerScript>()!;
        rig.Host.RunFrame();
        // The tile and bus picked in the menu must reach the driving scene's manager, here as
        // level 0 and bus 0.
        Assert.Equal((0, 0), (manager.levelno, manager.Busno));
        Assert.True(manager.levels[0].ActiveSelf);

        // Home leads to the start-up scene first, so its wait has to run again before the menu
        // appears.
        manager.GamePlay_Fun("Home");
        rig.Host.RunFrame();
        Assert.Equal(StartupScene.Name, rig.SceneName);
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == MainMenuScene.Name, 6f));
        rig.Host.RunFrame();
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());
        Assert.Equal(0, rig.Menu.nextprevbtncounter);
    }

    [Fact]
    public void The_real_game_goes_from_start_up_to_level_0_and_back_home_without_an_error()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        GameSetup.Register(host.Context);
        // Captured before the first scene loads and read at the very end, so an error at any step
        // of the trip fails the test.
        using var log = host.Context.Log.Capture();
        host.LoadScene(GameSetup.StartupSceneIndex);
        Assert.True(host.RunUntil(() => host.ActiveScene!.Name == MainMenuScene.Name, 5.5f));
        host.RunFrame();
        foreach (var name in new[] { "Play", "BusSelected", "PickDrop", "0" })
        {
            Assert.True(host.ActiveScene!.GetSystem<UiEventSystem>().Press(name), name);
            host.RunFrame();
        }
        Assert.True(host.RunUntil(() => host.ActiveScene!.Name == SceneNames.GamePlay, 3.5f));
        // Lets the level run for a while, so errors from its first frames are logged too.
        host.RunSeconds(0.5f);
        var manager = host.ActiveScene!.FindFirst<GameManagerScript>()!;
        Assert.Equal(0, manager.levelno);
        Assert.True(manager.levels[0].ActiveSelf);

        // What the driving scene's Home button calls.
        manager.GamePlay_Fun("Home");
        Assert.True(host.RunUntil(() => host.ActiveScene!.Name == MainMenuScene.Name, 6f));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_a_driving_scene_the_loading_screen_logs_one_error_and_stays()
    {
        // Only the menu is registered, so the loading screen has no driving scene to open.
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        MainMenuScene.Register(host.Context);
        host.LoadScene(MainMenuScene.Name);
        host.RunFrame();
        using var log = host.Context.Log.Capture();
        host.ActiveScene!.FindFirst<MainMenue>()!.levelSelect(0);
        // Outlasts the 3.5 s in which other tests see the level open. A load retried every frame
        // would log more than one error.
        host.RunSeconds(4f);
        Assert.Equal(MainMenuScene.Name, host.ActiveScene!.Name);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_keyboard_walks_the_menu_and_Escape_goes_back()
    {
        using var rig = new MenuRig();
        Assert.False(rig.Host.Context.Application.QuitOnEscape);
        var keys = rig.Keys;

        // The first key only shows the highlight, on Play.
        rig.Tap(KeyCode.DownArrow);
        Assert.Equal("Play", keys.Focused!.SceneObject.Name);
        rig.Tap(KeyCode.DownArrow);
        Assert.Equal("Garage", keys.Focused!.SceneObject.Name);
        rig.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Bus Selection Panel" }, rig.PanelsUp());

        // In the garage the side arrows turn the buses.
        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.RightArrow);
        // Two right arrows count up from 0 to 2.
        Assert.Equal(2, rig.Menu.nextprevbtncounter);
        rig.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());

        rig.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Quite Game Panel" }, rig.PanelsUp());
        // Escape on the quit question takes it back; it does not confirm it.
        rig.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());
        Assert.False(rig.Host.Context.Application.QuitRequested);

        // Settings: the highlight starts on the music button; Enter switches it.
        keys.Focus(null);
        rig.Press("Setting");
        Assert.Equal("Music_On", keys.Focused?.SceneObject.Name);
        rig.Tap(KeyCode.Return);
        Assert.False(SettingRows.MusicOn.Get(rig.Host.Context));
        rig.Tap(KeyCode.Escape);
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());
    }

    [Fact]
    public void The_keyboard_reaches_a_level_and_the_loading_screen_takes_no_keys()
    {
        using var rig = new MenuRig();
        // The first Return only shows the highlight on Play and the second presses it. Later
        // panels need one Return each, as the highlight is already showing.
        rig.Tap(KeyCode.Return);
        rig.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Bus Selection Panel" }, rig.PanelsUp());
        rig.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Mode Selection Panel" }, rig.PanelsUp());
        rig.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Level Selection Panel 1" }, rig.PanelsUp());
        rig.Tap(KeyCode.Return);
        Assert.Contains("Loading Screen", rig.PanelsUp());
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.Level));
        rig.Tap(KeyCode.Escape);
        Assert.Contains("Loading Screen", rig.PanelsUp());
    }

    [Fact]
    public void Leaving_the_menu_gives_Escape_back_to_quitting()
    {
        using var rig = new MenuRig();
        Assert.False(rig.Host.Context.Application.QuitOnEscape);
        rig.Menu.levelSelect(0);
        rig.Host.RunSeconds(3.2f);
        Assert.Equal(SceneNames.GamePlay, rig.SceneName);
        // The menu turns this flag off while it is up, so leaving it must turn the flag on again.
        Assert.True(rig.Host.Context.Application.QuitOnEscape);
    }

    /// <summary>
    /// Searches both level panels, hidden buttons included, so a tile can be read while its page is
    /// closed. An unknown name throws instead of returning null.
    /// </summary>
    private static SceneObject Tile(MenuRig rig, string name)
    {
        var m = rig.Menu;
        foreach (var panel in new[] { m.Level_Selection_Panel1!, m.Level_Selection_Panel2! })
            foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
                if (button.SceneObject.Name == name) return button.SceneObject;
        throw new InvalidOperationException("no tile " + name);
    }

    /// <summary>
    /// Returns the names of the interactable tiles in ascending order, so results compare directly
    /// with a list; first 10 and count 20 check "10" to "29".
    /// </summary>
    private static string[] OpenTiles(MenuRig rig, int first, int count) =>
        Enumerable.Range(first, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Where(n => Tile(rig, n).GetComponent<Button>()!.interactable).ToArray();
}
