/*
 * Tests the main menu as a player meets it: moving between panels, buying and viewing buses,
 * starting levels, settings, web pages and the adverts each step asks for. Each test builds a
 * MenuRig, often with preferences seeded first because the menu acts on them as it starts. Presses
 * go through rig.Press, or straight to MAinMenu and levelSelect where the button itself isn't
 * under test. Ad calls are recorded in order, and TakeAdCalls hands them over and empties the
 * record, so a test calls it before a step to see that step's calls alone.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Game.Content;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Game.Settings;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Game;

public class MainMenueTests
{
    [Fact]
    public void A_fresh_menu_shows_only_the_main_panel_and_the_top_banner()
    {
        using var rig = new MenuRig();
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());
        Assert.Equal(new[] { "hide top banner", "show top banner" }, rig.TakeAdCalls());
        Assert.Equal("0", rig.Menu.winscore!.text);
    }

    /// <summary>
    /// Levels run in two modes, ending at 9 and at 29. Level 28 can therefore still go on to 29,
    /// and 12 to 13, without leaving its mode.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(0, 1)]
    [InlineData(28, 29)]
    [InlineData(12, 13)]
    public void Isnext_opens_the_following_level_of_the_same_mode_behind_the_loading_screen(int level, int next)
    {
        using var rig = new MenuRig(p =>
        {
            // Both values are seeded before the menu exists, because it looks at Isnext while
            // starting up.
            p.SetInt(ProgressKeys.Isnext, 1);
            p.SetInt(ProgressKeys.Level, level);
        });
        Assert.Equal(next, rig.Prefs.GetInt(ProgressKeys.Level));
        // The flag is cleared as it is used; left at 1, the next visit to the menu would skip
        // ahead another level.
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.Isnext));
        // The main panel is filtered out, so the test holds whether or not it is still up behind
        // the loading screen.
        Assert.Equal(new[] { "Loading Screen" }, rig.PanelsUp().Where(n => n != "Main Menu Panel").ToArray());
        // The loading screen is up, so the menu's own top banner is not shown.
        Assert.DoesNotContain("show top banner", rig.TakeAdCalls());
        // The two runs bracket the delay: the menu is still active 0.1 seconds before
        // LoadingSeconds, and the driving scene is active 0.1 seconds after it.
        rig.Host.RunSeconds(MainMenue.LoadingSeconds - 0.1f);
        Assert.Equal(MainMenuScene.Name, rig.SceneName);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(SceneNames.GamePlay, rig.SceneName);
        Assert.Equal(next, rig.Host.ActiveScene!.FindFirst<GameManagerScript>()!.levelno);
    }

    /// <summary>
    /// 9 and 29 are the last levels of their modes. 30 and -1 lie outside the range and take the
    /// same way out, with the stored level left as it was.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(-1)]
    public void Isnext_after_the_last_level_of_a_mode_opens_the_mode_selection(int level)
    {
        using var rig = new MenuRig(p =>
        {
            p.SetInt(ProgressKeys.Isnext, 1);
            p.SetInt(ProgressKeys.Level, level);
        });
        Assert.Equal(new[] { "Mode Selection Panel" }, rig.PanelsUp());
        Assert.Equal(level, rig.Prefs.GetInt(ProgressKeys.Level));
        Assert.Equal(0, rig.Prefs.GetInt(ProgressKeys.Isnext));
        // Longer than the loading delay, so a level load started by mistake would show up as a
        // scene change.
        rig.Host.RunSeconds(4f);
        Assert.Equal(MainMenuScene.Name, rig.SceneName);
    }

    /// <summary>
    /// An exact balance is enough: 800 coins buy bus 1 and leave 0, while 799 buy nothing. Bus 2
    /// costs 2000, so 2500 leaves 500, and its key is set to 2, not 1. Bus 0 has no price to pay,
    /// so its row changes nothing.
    /// </summary>
    [Theory]
    // bus in view, coins, coins after, BuyBus1 after, BuyBus2 after
    [InlineData(1, 799, 799, 0, 0)]
    [InlineData(1, 800, 0, 1, 0)]
    [InlineData(2, 1999, 1999, 0, 0)]
    [InlineData(2, 2500, 500, 0, 2)]
    [InlineData(0, 5000, 5000, 0, 0)]
    public void Buying_takes_the_price_only_when_the_balance_covers_it(int bus, int coins, int coinsAfter, int buyBus1, int buyBus2)
    {
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.Winscore, coins));
        // Set directly, so the result doesn't depend on the arrow buttons.
        rig.Menu.nextprevbtncounter = bus;
        rig.Menu.MAinMenu("BuyBuses");
        Assert.Equal((coinsAfter, buyBus1, buyBus2),
            (rig.Prefs.GetInt(ProgressKeys.Winscore), rig.Prefs.GetInt(ProgressKeys.BuyBus1), rig.Prefs.GetInt(ProgressKeys.BuyBus2)));
    }

    [Fact]
    public void The_garage_shows_buy_and_lock_for_an_unowned_bus_and_select_once_it_is_bought()
    {
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.Winscore, 900));
        rig.Press("Garage");
        var m = rig.Menu;
        (bool buy, bool locked, bool select) Shown(int bus) => (m.buyBus_1[bus].ActiveSelf, m.Lock_Imaes[bus].ActiveSelf, m.Buse_SelectionBtn[0].ActiveSelf);

        // The three flags are buy button, lock and select button. Buy and lock exist per bus,
        // while the select button is read at index 0 whichever bus is in view.
        Assert.Equal((false, false, true), Shown(0));
        Assert.True(m.Upgrade[0].ActiveSelf);
        rig.Press("Right");
        Assert.Equal((true, true, false), Shown(1));
        Assert.Equal(new[] { false, true, false }, m.Upgrade.Select(u => u.ActiveSelf).ToArray());
        // Moving on to bus 1 must not leave a buy button or lock of its neighbours showing.
        Assert.False(m.buyBus_1[0].ActiveSelf || m.Lock_Imaes[0].ActiveSelf || m.buyBus_1[2].ActiveSelf);

        rig.Press("BuyBuses");
        // 900 coins less the price of 800.
        Assert.Equal(100, rig.Prefs.GetInt(ProgressKeys.Winscore));
        Assert.Equal((false, false, true), Shown(1));
        Assert.Equal("100", m.winscore!.text);
        // Ownership affects only the buttons and locks; the buses themselves all stay active.
        Assert.True(m.buses.All(b => b.ActiveSelf));
    }

    [Fact]
    public void The_garage_says_why_a_bus_cannot_be_driven_and_how_many_coins_a_purchase_lacks()
    {
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.Winscore, 300));
        rig.Press("Garage");
        var m = rig.Menu;
        var message = m.garageMessage!;
        // Both parts are needed, since an active label with no text shows the player nothing.
        bool Up() => message.SceneObject.ActiveInHierarchy && message.text.Length > 0;
        Assert.False(Up());

        rig.Press("Right");
        Assert.True(Up());
        Assert.Equal("Locked: buy this bus for 800 coins to drive it", message.text);

        rig.Press("BuyBuses");
        // The shortfall is the price less the balance: 800 - 300 = 500 here, and 2000 - 300 = 1700
        // for bus 2 below.
        Assert.Equal("Not enough coins: 500 more needed", message.text);
        Assert.Equal(300, rig.Prefs.GetInt(ProgressKeys.Winscore));
        // Changing bus replaces the shortfall at once with the new bus's reason, without waiting
        // for ShortfallSeconds.
        rig.Press("Right");
        Assert.Equal("Locked: buy this bus for 2000 coins to drive it", message.text);
        rig.Press("BuyBuses");
        Assert.Equal("Not enough coins: 1700 more needed", message.text);
        // The shortfall gives way to the reason again after a while.
        rig.Host.RunSeconds(MainMenue.ShortfallSeconds + 0.2f);
        Assert.Equal("Locked: buy this bus for 2000 coins to drive it", message.text);

        // The balance is raised behind the menu's back, so the purchase must read the stored coins
        // when the button is pressed.
        rig.Prefs.SetInt(ProgressKeys.Winscore, 2000);
        rig.Press("BuyBuses");
        rig.Host.RunFrame();
        Assert.False(Up());
        Assert.True(m.Buse_SelectionBtn[0].ActiveSelf);
    }

    /// <summary>
    /// A purchase of bus 2 stores 2, so a stored 1 must leave it locked.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Bus_2_counts_as_owned_only_when_its_key_reads_2(int stored, bool owned)
    {
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.BuyBus2, stored));
        // One step left from bus 0 wraps round to bus 2.
        rig.Menu.MAinMenu("Left");
        // The direct call is followed by a frame, so the buttons and locks are checked after the
        // menu has been stepped.
        rig.Host.RunFrame();
        Assert.Equal(2, rig.Menu.nextprevbtncounter);
        Assert.Equal(owned, rig.Menu.Buse_SelectionBtn[0].ActiveSelf);
        Assert.Equal(!owned, rig.Menu.Lock_Imaes[2].ActiveSelf);
    }

    /// <summary>
    /// Four presses of Left go 0, 2, 1, 0, 2, so wrapping works more than once and never gives a
    /// negative index.
    /// </summary>
    [Theory]
    [InlineData("Right,Right,Right", 0)]
    [InlineData("Left", 2)]
    [InlineData("Right", 1)]
    [InlineData("Left,Left,Left,Left", 2)]
    public void The_arrows_wrap_around_the_three_buses(string presses, int inView)
    {
        using var rig = new MenuRig();
        foreach (var name in presses.Split(',')) rig.Menu.MAinMenu(name);
        Assert.Equal(inView, rig.Menu.nextprevbtncounter);
        // Set after an arrow press in either direction. The camera test below finds the faster
        // glide after such a press.
        Assert.True(rig.Menu.Camera_speed);
    }

    [Fact]
    public void The_garage_camera_closes_2_percent_a_frame_on_bus_0_then_6_percent_on_the_bus_in_view()
    {
        using var rig = new MenuRig();
        var camera = rig.Menu.Camer_Garage!.Transform;
        var points = rig.Menu.Garage_Points;
        // A slow frame and a fast frame move it the same fraction: the glide is per frame, not per second.
        foreach (float frameTime in new[] { 1f / 60f, 0.25f })
        {
            rig.Host.FrameTime = frameTime;
            var before = camera.Position;
            rig.Host.RunFrame();
            // The expected point is worked out from the position just before this one frame: 10
            // units away, the camera moves 0.2.
            AssertNear(Vector3.Lerp(before, points[0].Position, 0.02f), camera.Position);
            // A dot product near 1 means the two rotations agree. The camera must already face as
            // the point does while its position is still on the way.
            Assert.True(Quaternion.Dot(points[0].Rotation, camera.Rotation) > 0.99999f);
        }
        rig.Host.FrameTime = 1f / 60f;

        rig.Menu.MAinMenu("Right");
        var start = camera.Position;
        rig.Host.RunFrame();
        // After an arrow press the share rises to 6 percent and the target becomes the bus in
        // view, so 10 units away the camera moves 0.6.
        AssertNear(Vector3.Lerp(start, points[1].Position, 0.06f), camera.Position);
        Assert.True(Quaternion.Dot(points[1].Rotation, camera.Rotation) > 0.99999f);
        // Each frame leaves 94 percent of the distance, so after 200 frames about 0.0004 percent
        // remains, well inside the tolerance of 0.01 used here.
        rig.Host.RunFrames(200);
        AssertNear(points[1].Position, camera.Position, 0.01f);
    }

    [Fact]
    public void Choosing_a_level_shows_the_loading_banners_asks_for_the_interstitial_and_opens_the_level_3_seconds_later()
    {
        using var rig = new MenuRig();
        rig.Press("Play");
        rig.Press("BusSelected");
        rig.Press("PickDrop");
        // Throws away the calls made on the way to the level list, so the list below holds only
        // those from levelSelect.
        rig.TakeAdCalls();
        rig.Menu.levelSelect(3);
        Assert.Equal(3, rig.Prefs.GetInt(ProgressKeys.Level));
        // Order counts here: the old banners are hidden first, then the loading banners are shown,
        // and the interstitial is asked for last.
        Assert.Equal(new[]
        {
            "hide top banner", "hide top-left banner", "hide top-right banner", "hide bottom-left banner", "hide bottom-right banner",
            "show top-left banner", "show top-right banner", "show bottom-right rectangle banner", "show interstitial",
        }, rig.TakeAdCalls());
        Assert.Contains("Loading Screen", rig.PanelsUp());
        Assert.DoesNotContain("Level Selection Panel 1", rig.PanelsUp());

        // Just past CloseAdSeconds the only new call is one more hide of the top banner; the
        // loading banners stay up until the scene changes.
        rig.Host.RunSeconds(MainMenue.CloseAdSeconds + 0.05f);
        Assert.Equal(new[] { "hide top banner" }, rig.TakeAdCalls());
        // The two waits together come to LoadingSeconds plus 0.05, so the level has only just
        // opened when it is checked.
        rig.Host.RunSeconds(MainMenue.LoadingSeconds - MainMenue.CloseAdSeconds);
        Assert.Equal(SceneNames.GamePlay, rig.SceneName);
        // Unloading the menu took the loading banners down; the driving scene then put up its top banner.
        Assert.Equal(new[]
        {
            "hide top banner", "hide top-left banner", "hide top-right banner", "hide bottom-left banner", "hide bottom-right banner",
            "hide top banner", "show top banner",
        }, rig.TakeAdCalls());
        Assert.Null(rig.Ads.BannerAt(AdPosition.BottomRight));
        Assert.Null(rig.Ads.BannerAt(AdPosition.TopLeft));
    }

    [Fact]
    public void With_ads_removed_the_menu_and_the_loading_screen_only_hide_banners()
    {
        // The key holds 7 here, so ads must count as removed for a value other than 1 too.
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.RemoveAD, 7));
        rig.Press("Play");
        rig.Press("BackeBusSelection");
        rig.Press("Setting");
        rig.Press("Back_Setting");
        rig.Press("Quite");
        rig.Press("QuiteNo");
        rig.Menu.levelSelect(0);
        rig.Host.RunSeconds(3.1f);
        Assert.Equal(SceneNames.GamePlay, rig.SceneName);
        // Hiding is still allowed with ads removed; one show call of any kind fails the test.
        Assert.All(rig.TakeAdCalls(), call => Assert.StartsWith("hide", call));
        Assert.False(rig.Ads.InterstitialShowing);
    }

    [Fact]
    public void Hiding_the_loading_panel_clears_its_banners_including_the_rectangle()
    {
        using var rig = new MenuRig();
        var loading = rig.Menu.Loading_Screen!;
        // The panel is switched on directly, without levelSelect, so the banners must follow from
        // the panel's own activation and go again when it is switched off.
        loading.SetActive(true);
        Assert.Equal(BannerShape.Rectangle, rig.Ads.BannerAt(AdPosition.BottomRight)!.Value.Shape);
        Assert.NotNull(rig.Ads.BannerAt(AdPosition.TopLeft));
        rig.TakeAdCalls();
        loading.SetActive(false);
        Assert.Equal(new[] { "hide top banner", "hide top-left banner", "hide top-right banner", "hide bottom-left banner", "hide bottom-right banner" }, rig.TakeAdCalls());
        // Goes through every ad position instead of just the two checked above, so no banner can
        // be left over.
        foreach (var position in Enum.GetValues<AdPosition>()) Assert.Null(rig.Ads.BannerAt(position));
    }

    /// <summary>
    /// The third value lists the expected ad calls in order. Every corner shown is hidden first,
    /// and Garage opens the same panel as Play without a single ad call.
    /// </summary>
    [Theory]
    [InlineData("Play", "Bus Selection Panel", "hide bottom-left banner,show bottom-left banner")]
    [InlineData("Garage", "Bus Selection Panel", "")]
    [InlineData("Setting", "Setting Panel", "hide bottom-left banner,hide bottom-right banner,show bottom-right banner,show bottom-left banner")]
    [InlineData("Quite", "Quite Game Panel", "hide bottom-left banner,hide bottom-right banner,show bottom-right banner,show bottom-left banner")]
    public void Each_main_button_swaps_the_main_panel_for_its_own_with_its_banners(string button, string panel, string ads)
    {
        using var rig = new MenuRig();
        rig.TakeAdCalls();
        rig.Press(button);
        Assert.Equal(new[] { panel }, rig.PanelsUp());
        Assert.Equal(ads.Length == 0 ? Array.Empty<string>() : ads.Split(','), rig.TakeAdCalls());
    }

    [Fact]
    public void The_back_buttons_lead_back_to_the_main_panel_one_panel_at_a_time()
    {
        using var rig = new MenuRig();
        var path = new (string Press, string Up)[]
        {
            ("Play", "Bus Selection Panel"), ("BusSelected", "Mode Selection Panel"), ("Parking", "Level Selection Panel 2"),
            ("BackeParkingSelection", "Mode Selection Panel"), ("PickDrop", "Level Selection Panel 1"),
            ("BackePickDropSelection", "Mode Selection Panel"), ("BackeModeSelection", "Bus Selection Panel"),
            ("BackeBusSelection", "Main Menu Panel"), ("Setting", "Setting Panel"), ("Back_Setting", "Main Menu Panel"),
            ("Quite", "Quite Game Panel"), ("QuiteNo", "Main Menu Panel"),
        };
        // Each press needs a button on the panel opened by the step before, so the path works only
        // in this order. Exactly one panel may be up after each step.
        foreach (var (press, up) in path)
        {
            rig.Press(press);
            Assert.Equal(new[] { up }, rig.PanelsUp());
        }
        // QuiteNo has been pressed by now and must not have asked to quit; only QuiteYes does
        // that.
        Assert.False(rig.Host.Context.Application.QuitRequested);
        rig.Press("Quite");
        rig.Press("QuiteYes");
        Assert.True(rig.Host.Context.Application.QuitRequested);
    }

    [Fact]
    public void The_parking_page_arrows_flip_between_the_two_pages()
    {
        // The unlock key is seeded high because the test ends by choosing level 25 on the second
        // page.
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.ParkingLevelsUnlocked, 29));
        rig.Menu.MAinMenu("Parking");
        rig.Host.RunFrame();
        var m = rig.Menu;
        // The four flags are page 1, page 2, right arrow and left arrow. Only the arrow that leads
        // to the other page is up, so both pairs swap together.
        Assert.Equal((true, false, true, false), (m.Panel_1!.ActiveSelf, m.Panel_2!.ActiveSelf, m.Right_Btn!.ActiveSelf, m.Left_Btn!.ActiveSelf));
        rig.Press("Right_Panel_1");
        Assert.Equal((false, true, false, true), (m.Panel_1.ActiveSelf, m.Panel_2.ActiveSelf, m.Right_Btn.ActiveSelf, m.Left_Btn.ActiveSelf));
        // The level button's name is the level number that gets stored.
        rig.Press("25");
        Assert.Equal(25, rig.Prefs.GetInt(ProgressKeys.Level));
        Assert.Contains("Loading Screen", rig.PanelsUp());
    }

    [Fact]
    public void The_music_button_silences_the_music_only_and_the_sound_button_the_rest_and_both_are_kept()
    {
        using var rig = new MenuRig();
        rig.Press("Setting");
        var m = rig.Menu;
        var mixer = Mixer.For(rig.Host.Context);
        // The button's name tells the current state, not the outcome: pressing Music_On turns the
        // music off, and Off_music takes its place.
        rig.Press("Music_On");
        // Pausing the listener would silence everything, so it must stay unpaused while only the
        // music group's volume drops to 0.
        Assert.False(AudioListener.pause);
        Assert.Equal((false, true), (m.On_Music!.ActiveSelf, m.Off_music!.ActiveSelf));
        Assert.Equal(0f, mixer.GetGroupVolume(AudioGroup.Music));
        Assert.True(mixer.GetGroupVolume(AudioGroup.Effects) > 0f);
        rig.Press("Sound_On");
        // Sound covers two groups, effects and voice, and both must fall silent.
        Assert.Equal(0f, mixer.GetGroupVolume(AudioGroup.Effects));
        Assert.Equal(0f, mixer.GetGroupVolume(AudioGroup.Voice));
        rig.Press("Music_Off");
        Assert.True(mixer.GetGroupVolume(AudioGroup.Music) > 0f);
        // Music is back on while sound stays off, so the two switches don't affect each other.
        Assert.Equal((true, false, false, true), (m.On_Music.ActiveSelf, m.Off_music.ActiveSelf, m.On_Sound!.ActiveSelf, m.Off_Sound!.ActiveSelf));

        // Kept: a new menu shows the sound still off.
        using var again = new MenuRig(p => p.SetInt(SettingRows.SoundOn.Key, rig.Prefs.GetInt(SettingRows.SoundOn.Key, 1)));
        // Only the sound setting was carried over to the second rig, so the music shows as on by
        // default there.
        Assert.Equal((true, false), (again.Menu.On_Music!.ActiveSelf, again.Menu.On_Sound!.ActiveSelf));
    }

    [Fact]
    public void The_control_choice_is_saved_in_the_games_own_key()
    {
        using var rig = new MenuRig();
        rig.Press("Setting");
        rig.Press("Controls_Touch");
        Assert.Equal(ControlScheme.TouchName, rig.Prefs.GetString(ControlScheme.PreferenceKey));
        // The second choice must overwrite the first under the same key, so the key holds just the
        // latest one.
        rig.Press("Controls_Keyboard");
        Assert.Equal(ControlScheme.KeyboardName, rig.Prefs.GetString(ControlScheme.PreferenceKey));
    }

    [Fact]
    public void The_three_web_pages_open_as_web_addresses_and_unknown_names_do_nothing()
    {
        using var rig = new MenuRig();
        rig.Press("More_Games");
        rig.Press("Rate_Us");
        rig.Press("Privacy_Policy");
        var opened = rig.Host.Context.Application.OpenedUrls;
        // The expected links go through Uri as well, because AbsoluteUri normalises an address and
        // the raw text might differ from what was opened.
        Assert.Equal(new[] { StoreLinks.MoreGames, StoreLinks.RateUs, StoreLinks.PrivacyPolicy }.Select(u => new Uri(u).AbsoluteUri), opened);
        rig.TakeAdCalls();
        // Button names are case sensitive: "play" is not "Play". An unknown name must neither
        // change the panel nor make an ad call.
        rig.Menu.MAinMenu("play");
        rig.Menu.MAinMenu("");
        Assert.Equal(new[] { "Main Menu Panel" }, rig.PanelsUp());
        Assert.Empty(rig.TakeAdCalls());
    }

    [Fact]
    public void Menu_frames_allocate_nothing_once_running()
    {
        using var rig = new MenuRig(p => p.SetInt(ProgressKeys.Winscore, 1234));
        rig.Press("Garage");
        // Start-up work and most of the camera's glide are over after 90 frames, so the probe
        // measures the menu in its steady state.
        rig.Host.RunFrames(90);
        // The store's delayed write of the seeded balance is not the menu's own work.
        rig.Prefs.Save();
        // The callback runs one frame and hands back the bytes the host counted for it, so
        // allocations made by the test around the frame are kept out.
        AllocationProbe.AssertSteadyStateAllocatesNothing(20, _ =>
        {
            rig.Host.RunFrame();
            return rig.Host.LastFrameAllocatedBytes;
        });
    }

    /// <summary>
    /// Compares by distance instead of per axis. The small default suits a single computed step,
    /// and the settled camera passes a wider tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
