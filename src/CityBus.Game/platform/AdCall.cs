/*
 * Describes one request to the advertising service as a small value, so recorded calls can be
 * compared and printed. The factories and the ready-made values pair an operation with its
 * position, and ToString turns that pair into words with the help of PositionName.
 */
namespace CityBus.Game.Platform;

public enum AdOperation
{
    ShowBanner,
    ShowRectangleBanner,
    HideBanner,
    ShowInterstitial,
}

/// <summary>One call the game made on the advertising service, as recorded in order.</summary>
public readonly record struct AdCall(AdOperation Operation, AdPosition Position = AdPosition.Top)
{
    public static AdCall Show(AdPosition position) => new(AdOperation.ShowBanner, position);

    public static AdCall Hide(AdPosition position) => new(AdOperation.HideBanner, position);

    public static readonly AdCall ShowRectangle = new(AdOperation.ShowRectangleBanner, AdPosition.BottomRight);

    /// <summary>
    /// Takes the default position, Top, which means nothing here and which ToString leaves out.
    /// </summary>
    public static readonly AdCall Interstitial = new(AdOperation.ShowInterstitial);

    /// <summary>Reads like the operation's name: "show top-left banner", "hide bottom-right banner", "show interstitial".</summary>
    public override string ToString() => Operation switch
    {
        AdOperation.ShowBanner => $"show {PositionName(Position)} banner",
        AdOperation.HideBanner => $"hide {PositionName(Position)} banner",
        AdOperation.ShowRectangleBanner => "show bottom-right rectangle banner",
        _ => "show interstitial",
    };

    /// <summary>
    /// The last arm serves BottomRight and also any value outside the enum. HouseAdOverlay names
    /// its banner widgets with these words too.
    /// </summary>
    public static string PositionName(AdPosition position) => position switch
    {
        AdPosition.Top => "top",
        AdPosition.TopLeft => "top-left",
        AdPosition.TopRight => "top-right",
        AdPosition.BottomLeft => "bottom-left",
        _ => "bottom-right",
    };
}
