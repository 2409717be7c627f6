namespace CityBus.Game.Platform;

/// <summary>
/// The advertising service the game calls. Each position holds at most one banner: showing a banner at a
/// position first removes the one there; the rectangle banner takes the bottom-right position, so hiding
/// the bottom-right banner removes it too; hiding a position without a banner does nothing.
/// </summary>
public interface IAdService
{
    void ShowBanner(AdPosition position);

    /// <summary>Shows the rectangle banner at the bottom-right position.</summary>
    void ShowRectangleBanner();

    void HideBanner(AdPosition position);

    /// <summary>Opens a full-screen advert; the player closes it (once its close button has appeared).</summary>
    void ShowInterstitial();

    /// <summary>Every call so far, in order (the oldest are dropped once the record grows long).</summary>
    IReadOnlyList<AdCall> Calls { get; }

    /// <summary>Forgets the recorded calls (not the banners on screen).</summary>
    void ClearCalls();

    /// <summary>The banner at <paramref name="position"/>, or null when the position is empty.</summary>
    AdBanner? BannerAt(AdPosition position);

    bool InterstitialShowing { get; }
}
