/*
 * Covers the advert service at three levels: the house service alone, its registration with a
 * host, and its use by the running game. The first tests pass in a clock function, so time can be
 * set by hand, and check both what is showing and the log of calls. The two are kept apart: a call
 * is logged even if it changes nothing on screen.
 */
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Game;
using CityBus.Game.Platform;
using CityBus.Game.Settings;

namespace CityBus.Tests.Game;

public class AdServiceTests
{
    /// <summary>
    /// A show replaces whatever its position held: bottom right goes from rectangle to standard,
    /// back to rectangle, and then to nothing once hidden.
    /// </summary>
    [Fact]
    public void Each_position_holds_one_banner_and_the_rectangle_takes_bottom_right()
    {
        var ads = new HouseAdService(() => 0);
        ads.ShowBanner(AdPosition.Top);
        ads.ShowBanner(AdPosition.Top);
        Assert.Equal(BannerShape.Standard, ads.BannerAt(AdPosition.Top)!.Value.Shape);

        ads.ShowRectangleBanner();
        Assert.Equal(BannerShape.Rectangle, ads.BannerAt(AdPosition.BottomRight)!.Value.Shape);
        ads.ShowBanner(AdPosition.BottomRight);
        Assert.Equal(BannerShape.Standard, ads.BannerAt(AdPosition.BottomRight)!.Value.Shape);
        ads.ShowRectangleBanner();
        ads.HideBanner(AdPosition.BottomRight);
        Assert.Null(ads.BannerAt(AdPosition.BottomRight));

        // A hide at an empty position changes nothing but is still a call the game made.
        ads.HideBanner(AdPosition.TopLeft);
        ads.HideBanner(AdPosition.BottomRight);
        Assert.NotNull(ads.BannerAt(AdPosition.Top));
        Assert.Null(ads.BannerAt(AdPosition.TopLeft));
        Assert.Equal(
            new[]
            {
                "show top banner", "show top banner", "show bottom-right rectangle banner", "show bottom-right banner",
                "show bottom-right rectangle banner", "hide bottom-right banner", "hide top-left banner", "hide bottom-right banner",
            },
            ads.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void Interstitial_close_button_appears_after_two_seconds_of_real_time()
    {
        double now = 10;
        var ads = new HouseAdService(() => now);
        // Closing with nothing open reports false.
        Assert.False(ads.CloseInterstitial());

        ads.ShowInterstitial();
        // Opened at 10, so at 11.9 there is 0.1 s left of the two seconds; the range below absorbs
        // float rounding.
        now = 11.9;
        Assert.True(ads.InterstitialShowing);
        Assert.False(ads.CloseButtonVisible);
        Assert.False(ads.CloseInterstitial());
        Assert.InRange(ads.SecondsUntilClose, 0.09f, 0.11f);

        // A second request while it is open neither opens another nor restarts the timer.
        ads.ShowInterstitial();
        // Exactly two seconds after the first request is already enough. Had the second request
        // restarted the timer, closing would have to wait until 13.9.
        now = 12;
        Assert.True(ads.CloseButtonVisible);
        Assert.True(ads.CloseInterstitial());
        Assert.False(ads.InterstitialShowing);
        Assert.False(ads.CloseButtonVisible);
    }

    [Fact]
    public void The_house_service_is_the_engine_wide_default_and_can_be_replaced()
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        Assert.IsType<HouseAdService>(AdService.Current);
        Assert.Same(AdService.Current, AdService.Current);
        var other = new HouseAdService(() => 0);
        // Registration takes effect from the next read of Current.
        AdService.Register(host.Context, other);
        Assert.Same(other, AdService.Current);
    }

    /// <summary>
    /// With no choice made for the run the adverts stay hidden, yet the calls are still logged, so
    /// the game code makes them without asking which service is in use.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(AdChoice.House, true)]
    public void The_game_shows_no_advert_unless_house_adverts_are_asked_for_but_makes_the_same_calls(string? forThisRun, bool shows)
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        GameSetup.Register(host.Context);
        if (forThisRun != null) AdChoice.UseForThisRun(host.Context, forThisRun);
        // The saved setting does not overrule the run's choice.
        SettingRows.Adverts.Set(host.Context, AdChoice.None);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(3);
        Assert.True(UiEventSystem.current!.Press("Pause"));
        host.RunFrame();

        var ads = AdService.Current;
        Assert.Equal(shows, ads.InterstitialShowing);
        Assert.Equal(shows, ads.BannerAt(AdPosition.TopLeft) != null);
        Assert.Contains(AdCall.Interstitial, ads.Calls);
        // The bottom-right banner is the last show of an ad break, so finding it last means the
        // break ran to its end.
        Assert.Equal(AdCall.Show(AdPosition.BottomRight), ads.Calls[^1]);
    }
}
