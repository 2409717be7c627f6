using CityBus.Engine.Core;
using CityBus.Game.Platform;

namespace CityBus.Game.Game;

/// <summary>
/// On a loading panel: while the panel is up, its own banners replace whatever banners were showing, and
/// they are cleared again when the panel goes (hidden, or its scene unloaded).
/// </summary>
public sealed class LoadingAds : Behaviour
{
    protected override void OnEnabled()
    {
        AdPolicy.BannerSweep();
        AdPolicy.ShowBanner(AdPosition.TopLeft);
        AdPolicy.ShowBanner(AdPosition.TopRight);
        AdPolicy.ShowRectangleBanner();
    }

    // The rectangle banner takes the bottom-right position, so the sweep clears it too.
    protected override void OnDisabled() => AdPolicy.BannerSweep();
}
