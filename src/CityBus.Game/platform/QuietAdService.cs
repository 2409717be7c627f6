namespace CityBus.Game.Platform;

/// <summary>
/// The desktop's default advertising service: it keeps the record of every call the game makes, and
/// shows nothing at all, so no banner covers the game and nothing ever waits on an advert.
/// </summary>
public sealed class QuietAdService : IAdService
{
    private const int MaxRecordedCalls = 4096;
    // Room for the whole record from the start: it would otherwise grow at the ad break that ends a level.
    private readonly List<AdCall> calls = new(MaxRecordedCalls);

    public IReadOnlyList<AdCall> Calls => calls;

    public bool InterstitialShowing => false;

    public AdBanner? BannerAt(AdPosition position) => null;

    public void ShowBanner(AdPosition position) => Record(AdCall.Show(position));

    public void ShowRectangleBanner() => Record(AdCall.ShowRectangle);

    public void HideBanner(AdPosition position) => Record(AdCall.Hide(position));

    public void ShowInterstitial() => Record(AdCall.Interstitial);

    public void ClearCalls() => calls.Clear();

    private void Record(AdCall call)
    {
        if (calls.Count >= MaxRecordedCalls) calls.RemoveRange(0, MaxRecordedCalls / 2);
        calls.Add(call);
    }
}
