/*
 * Compares the calls recorded by the current advert service with the exact order AdPolicy must
 * make them in: five hides, then, only while ads are on, the interstitial and four corner banners.
 * The host supplies both the preferences that decide this and the service that records the calls.
 */
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Game;
using CityBus.Game.Platform;

namespace CityBus.Tests.Game;

public class AdPolicyTests
{
    private static readonly string[] Sweep =
    {
        "hide top banner", "hide top-left banner", "hide top-right banner", "hide bottom-left banner", "hide bottom-right banner",
    };

    private static readonly string[] BreakShows =
    {
        "show interstitial", "show top-left banner", "show top-right banner", "show bottom-left banner", "show bottom-right banner",
    };

    /// <summary>
    /// Zero in the preference means ads are on; 1 and -7 both leave only the sweep.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-7, false)]
    public void Ad_break_is_a_sweep_then_the_shows_only_while_ads_are_on(int removeAd, bool shows)
    {
        using var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.RemoveAD, removeAd);
        AdPolicy.AdBreak();
        var expected = shows ? Sweep.Concat(BreakShows) : Sweep;
        Assert.Equal(expected, AdService.Current.Calls.Select(c => c.ToString()));
        Assert.Equal(shows, AdService.Current.InterstitialShowing);
    }

    [Fact]
    public void Sweep_clears_a_rectangle_banner_but_never_shows_anything()
    {
        using var host = new HeadlessHost();
        AdService.Current.ShowRectangleBanner();
        // Drops the recorded show, so the log holds only what the sweep does.
        AdService.Current.ClearCalls();
        AdPolicy.BannerSweep();
        Assert.Equal(Sweep, AdService.Current.Calls.Select(c => c.ToString()));
        foreach (var position in Enum.GetValues<AdPosition>()) Assert.Null(AdService.Current.BannerAt(position));
    }
}
