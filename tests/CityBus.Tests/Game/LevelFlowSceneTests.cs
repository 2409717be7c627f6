/*
 * Runs the driving test scene from start to a completed, failed or paused level and checks panels,
 * adverts, the bus and the scene that follows. Start loads the scene with a chosen outcome, the
 * host is stepped until the manager reports it, and widgets are then pressed by name through the
 * UI event system. Adverts stay up until a test closes them, and while one covers a panel the
 * buttons beneath can't be reached, so the order of waiting, closing and pressing matters.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Engine.UI;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Scenes.TestScenes;

namespace CityBus.Tests.Game;

/// <summary>The stand-in driving scene end to end: its own bus drives into the bay or the barrier, the player presses widgets by name.</summary>
public class LevelFlowSceneTests
{
    /// <summary>
    /// Preferences and scenes are set before loading, since the scene reads the level as it starts.
    /// With closesAds false the test has to dismiss adverts itself. The caller owns the returned
    /// host and disposes it.
    /// </summary>
    private static HeadlessHost Start(bool failing, int level = 0)
    {
        var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        host.Context.Scenes.Register("Home", _ => new SceneObject("Menu"), 0);
        host.Context.Scenes.Register(SceneNames.GamePlay, s => LevelFlowTestScene.Build(s, failing, closesAds: false));
        host.LoadScene(SceneNames.GamePlay);
        return host;
    }

    private static GameManagerScript Manager(HeadlessHost host) => host.ActiveScene!.FindFirst<GameManagerScript>()!;

    private static UiEventSystem Ui(HeadlessHost host) => host.ActiveScene!.GetSystem<UiEventSystem>();

    /// <summary>
    /// A null from Find counts as not shown, which lets a test wait for the advert's close button
    /// to turn up.
    /// </summary>
    private static bool Shown(HeadlessHost host, string name) => host.ActiveScene!.Find(name) != null;

    [Fact]
    public void Completing_shows_the_panel_under_an_interstitial_then_next_goes_home_for_the_following_level()
    {
        using var host = Start(failing: false, level: 3);
        var m = Manager(host);
        // RunUntil reports whether the condition came true in time; the 10 second limit turns a
        // bus that never arrives into a failure instead of an endless run.
        Assert.True(host.RunUntil(() => m.iscomplete, 10f));
        Assert.True(m.complete_Panel!.ActiveInHierarchy);
        Assert.Equal(300, Preferences.GetInt(ProgressKeys.Winscore));

        var overlay = ((HouseAdService)AdService.Current).Overlay!;
        Assert.True(overlay.InterstitialObject.ActiveInHierarchy);
        Assert.False(Shown(host, HouseAdOverlay.CloseButtonName));
        // The advert covers the panel: a press on Next lands on the advert.
        Assert.True(Ui(host).Press(GamePlayPanels.NextButtonName));
        // This is the proof that Next did not run. The true result above only says that the press
        // landed on something.
        Assert.Equal(0, Preferences.GetInt(ProgressKeys.Isnext));

        // The close button is held back at first, so the test waits for it, for 2.1 seconds at
        // most.
        Assert.True(host.RunUntil(() => Shown(host, HouseAdOverlay.CloseButtonName), 2.1f));
        Assert.True(Ui(host).Press(HouseAdOverlay.CloseButtonName));
        host.RunFrame();
        Assert.False(overlay.InterstitialObject.ActiveInHierarchy);
        foreach (var corner in new[] { AdPosition.TopLeft, AdPosition.TopRight, AdPosition.BottomLeft, AdPosition.BottomRight })
            Assert.True(overlay.BannerObject(corner).ActiveInHierarchy);
        Assert.False(overlay.BannerObject(AdPosition.Top).ActiveInHierarchy);

        Assert.True(Ui(host).Press(GamePlayPanels.NextButtonName));
        Assert.Equal(1, Preferences.GetInt(ProgressKeys.Isnext));
        // Next stores the flag at once, but the scene change shows only after a frame. Index 0 is
        // the menu that Start registered, a bare object, so nothing there uses up the flag.
        host.RunFrame();
        Assert.Equal(0, host.ActiveScene!.BuildIndex);
    }

    [Theory]
    [InlineData("Restart", SceneNames.GamePlay)]
    [InlineData("Home", "Home")]
    public void Failing_freezes_the_bus_and_the_panel_buttons_leave_the_level(string button, string scene)
    {
        using var host = Start(failing: true);
        var m = Manager(host);
        Assert.True(host.RunUntil(() => m.isfail, 10f));
        // A kinematic body is not moved by forces, which is what holds the bus still.
        Assert.True(m.rb[0].isKinematic);
        Assert.True(m.faild_Panel!.ActiveInHierarchy);
        ((HouseAdService)AdService.Current).CloseInterstitial();
        // The advert is closed before and after this wait, so one that comes up in the meantime
        // can't cover the button pressed below.
        host.RunSeconds(2.1f);
        ((HouseAdService)AdService.Current).CloseInterstitial();
        host.RunFrame();

        // Kept for comparison because Restart loads a scene of the same name; only a different
        // object proves that it was reloaded.
        var old = host.ActiveScene;
        Assert.True(Ui(host).Press(button));
        host.RunFrame();
        Assert.NotSame(old, host.ActiveScene);
        Assert.Equal(scene, host.ActiveScene!.Name);
        // Covers every ad position, so neither way out of the level may leave a banner behind.
        foreach (var position in Enum.GetValues<AdPosition>()) Assert.Null(AdService.Current.BannerAt(position));
    }

    [Fact]
    public void The_in_level_buttons_pause_resume_and_honk()
    {
        using var host = Start(failing: false);
        host.RunFrames(5);
        var m = Manager(host);
        var ads = (HouseAdService)AdService.Current;
        Assert.True(ads.Overlay!.BannerObject(AdPosition.Top).ActiveInHierarchy);

        Assert.True(Ui(host).Press("Pause"));
        Assert.True(m.pause_Panel!.ActiveInHierarchy);
        Assert.True(m.rb[0].isKinematic);
        var held = m.Bus!.Transform.Position;
        // Long enough for a bus still rolling to show a change of position, and for the advert's
        // close button to appear.
        host.RunSeconds(2.1f);
        Assert.Equal(held, m.Bus.Transform.Position);
        // The pause also brought up an advert, which has to go before Resume can be pressed.
        Assert.True(Ui(host).Press(HouseAdOverlay.CloseButtonName));
        Assert.True(Ui(host).Press("Resume"));
        Assert.False(m.pause_Panel.ActiveInHierarchy);
        Assert.False(m.rb[0].isKinematic);
        host.RunSeconds(0.5f);
        // More than 2 units in half a second means an average above 4 units a second, so the bus
        // is really driving again, not just released.
        Assert.True(m.Bus.Transform.Position.Z > held.Z + 2);
        Assert.True(ads.Overlay!.BannerObject(AdPosition.Top).ActiveInHierarchy);

        Assert.True(Ui(host).Press("Horn"));
        Assert.True(Mixer.Current.ActiveVoiceCount > 0);

        // The control change switches touch layouts: with the keyboard it is not on screen.
        Assert.False(Ui(host).Press(GamePlayPanels.ControlChangeButtonName));
    }

    [Fact]
    public void Banners_sit_at_their_corners_and_the_rectangle_takes_the_bottom_right()
    {
        using var host = Start(failing: false);
        host.RunFrame();
        var ads = (HouseAdService)AdService.Current;
        AdPolicy.AdBreak();
        host.RunFrame();
        var overlay = ads.Overlay!;
        var size = overlay.SceneObject.GetComponent<Canvas>()!.canvasSize;
        // A banner flush with its corner has its centre half its size in from both edges. Canvas Y
        // grows upwards, so the top corners subtract from size.Y and the bottom ones use half.Y
        // alone.
        var half = HouseAdOverlay.BannerSize / 2;
        var expected = new Dictionary<AdPosition, Vector2>
        {
            [AdPosition.TopLeft] = new(half.X, size.Y - half.Y),
            [AdPosition.TopRight] = new(size.X - half.X, size.Y - half.Y),
            [AdPosition.BottomLeft] = new(half.X, half.Y),
            [AdPosition.BottomRight] = new(size.X - half.X, half.Y),
        };
        foreach (var (position, centre) in expected)
        {
            // ScreenCenter is in screen coordinates and the expected centres are in canvas units,
            // so it is converted before measuring.
            var at = Canvas.ScreenToCanvas(overlay.BannerObject(position).GetComponent<RectTransform>()!.ScreenCenter());
            Assert.True(Vector2.Distance(centre, at) < 1f, $"{position} at {at}, expected {centre}");
        }

        // The rectangle takes over the bottom right position: the plain banner there gives way,
        // and hiding that position below takes the rectangle down.
        ads.ShowRectangleBanner();
        host.RunFrame();
        Assert.False(overlay.BannerObject(AdPosition.BottomRight).ActiveInHierarchy);
        Assert.True(overlay.RectangleObject.ActiveInHierarchy);
        ads.HideBanner(AdPosition.BottomRight);
        host.RunFrame();
        Assert.False(overlay.RectangleObject.ActiveInHierarchy);
    }
}
