using CityBus.Engine.Core;

namespace CityBus.Game.Platform;

/// <summary>
/// The game's own advertising: instead of a network it shows house adverts for the game itself (its buses,
/// its modes), always ready. It keeps the banner at each position, the open interstitial and a record of
/// every call; <see cref="HouseAdOverlay"/> draws that state in the window.
/// </summary>
public sealed class HouseAdService : IAdService
{
    /// <summary>Seconds of real time before the interstitial's close button appears.</summary>
    public const float CloseButtonDelay = 2f;

    // A long session makes a few calls per screen; the record is trimmed so it cannot grow without end.
    private const int MaxRecordedCalls = 4096;

    private readonly AdBanner?[] banners = new AdBanner?[5];
    private readonly List<AdCall> calls = new();
    private readonly Func<double> clock;
    private readonly HouseAdSprites sprites = new();
    private HouseAdOverlay? overlay;
    private int nextCreative;
    private double interstitialShownAt;

    /// <param name="clock">Real seconds; the engine's unscaled time by default, so a paused game still counts.</param>
    public HouseAdService(Func<double>? clock = null)
    {
        this.clock = clock ?? (static () => EngineContext.Current.Time.unscaledTime);
    }

    /// <summary>Registers a house service as the engine context's advertising service and paints its adverts ahead.</summary>
    public static HouseAdService Install(EngineContext context)
    {
        var service = new HouseAdService();
        AdService.Register(context, service);
        _ = service.sprites.MakeAhead();
        return service;
    }

    public IReadOnlyList<AdCall> Calls => calls;

    /// <summary>When true (the default), showing something puts the overlay that draws it into the active scene.</summary>
    public bool DrawsOverlay { get; set; } = true;

    /// <summary>The overlay drawing this service in the active scene, if one was made there.</summary>
    public HouseAdOverlay? Overlay =>
        overlay is { IsAlive: true } && overlay.SceneObject.Scene == EngineContext.Current.ActiveScene ? overlay : null;

    public bool InterstitialShowing { get; private set; }

    /// <summary>The creative the open interstitial shows.</summary>
    public int InterstitialCreative { get; private set; }

    /// <summary>Bumped on every change of what is on screen, so a display rebuilds only when needed.</summary>
    public int Version { get; private set; }

    /// <summary>True once the interstitial has been open for <see cref="CloseButtonDelay"/> seconds.</summary>
    public bool CloseButtonVisible => InterstitialShowing && clock() - interstitialShownAt >= CloseButtonDelay - 1e-6;

    /// <summary>Seconds left until the close button appears (0 once it is there, or with no interstitial).</summary>
    public float SecondsUntilClose => InterstitialShowing ? (float)Math.Max(0, CloseButtonDelay - (clock() - interstitialShownAt)) : 0f;

    public AdBanner? BannerAt(AdPosition position) => banners[(int)position];

    public void ShowBanner(AdPosition position)
    {
        Record(AdCall.Show(position));
        Place(position, BannerShape.Standard);
    }

    public void ShowRectangleBanner()
    {
        Record(AdCall.ShowRectangle);
        Place(AdPosition.BottomRight, BannerShape.Rectangle);
    }

    public void HideBanner(AdPosition position)
    {
        Record(AdCall.Hide(position));
        if (banners[(int)position] == null) return;
        banners[(int)position] = null;
        Changed();
    }

    public void ShowInterstitial()
    {
        Record(AdCall.Interstitial);
        // A second request while one is open keeps the open one (and its close timer), and makes sure a
        // scene loaded meanwhile draws it, so it can still be closed.
        if (InterstitialShowing)
        {
            EnsureOverlay();
            return;
        }
        InterstitialShowing = true;
        InterstitialCreative = TakeCreative();
        interstitialShownAt = clock();
        EnsureOverlay();
        Changed();
    }

    /// <summary>The player's close press: closes the interstitial once its close button is visible.</summary>
    public bool CloseInterstitial()
    {
        if (!CloseButtonVisible) return false;
        InterstitialShowing = false;
        Changed();
        return true;
    }

    public void ClearCalls() => calls.Clear();

    private void Place(AdPosition position, BannerShape shape)
    {
        banners[(int)position] = new AdBanner(shape, TakeCreative());
        EnsureOverlay();
        Changed();
    }

    // The window shows a change at once, so a press in the same frame meets what the player sees.
    private void Changed()
    {
        Version++;
        Overlay?.Refresh();
    }

    // Only shows make an overlay: hides also run while a scene is being torn down.
    private void EnsureOverlay()
    {
        if (!DrawsOverlay || EngineContext.Current.ActiveScene == null || Overlay != null) return;
        overlay = HouseAdOverlay.Create(this, sprites);
    }

    private int TakeCreative()
    {
        int creative = nextCreative;
        nextCreative = (nextCreative + 1) % HouseAdArt.CreativeCount;
        return creative;
    }

    private void Record(AdCall call)
    {
        if (calls.Count >= MaxRecordedCalls) calls.RemoveRange(0, MaxRecordedCalls / 2);
        calls.Add(call);
    }
}
