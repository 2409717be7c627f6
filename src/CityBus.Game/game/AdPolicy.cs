using CityBus.Game.Platform;

namespace CityBus.Game.Game;

/// <summary>
/// The game's advertising policy, shared by the driving scene, the menu and the loading panels: every show
/// call is made only while "RemoveAD" reads 0; hides always run.
/// </summary>
public static class AdPolicy
{
    // Constant data rather than arrays made on first use: the first use is the frame that ends a level.
    private static ReadOnlySpan<AdPosition> SweepOrder =>
        [AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.BottomLeft, AdPosition.BottomRight];

    private static ReadOnlySpan<AdPosition> BreakBanners =>
        [AdPosition.TopLeft, AdPosition.TopRight, AdPosition.BottomLeft, AdPosition.BottomRight];

    /// <summary>Hides the top, top-left, top-right, bottom-left and bottom-right banners, in that order.</summary>
    public static void BannerSweep()
    {
        var ads = AdService.Current;
        foreach (var position in SweepOrder) ads.HideBanner(position);
    }

    /// <summary>A banner sweep, then (ads allowed) the interstitial and the four corner banners.</summary>
    public static void AdBreak()
    {
        BannerSweep();
        if (!ProgressKeys.AdsAllowed) return;
        var ads = AdService.Current;
        ads.ShowInterstitial();
        foreach (var position in BreakBanners) ads.ShowBanner(position);
    }

    public static void ShowBanner(AdPosition position)
    {
        if (ProgressKeys.AdsAllowed) AdService.Current.ShowBanner(position);
    }

    public static void ShowRectangleBanner()
    {
        if (ProgressKeys.AdsAllowed) AdService.Current.ShowRectangleBanner();
    }

    public static void ShowInterstitial()
    {
        if (ProgressKeys.AdsAllowed) AdService.Current.ShowInterstitial();
    }

    public static void HideBanner(AdPosition position) => AdService.Current.HideBanner(position);
}
