namespace CityBus.Game.Platform;

/// <summary>The screen positions a banner can take; each holds at most one banner.</summary>
public enum AdPosition
{
    Top,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

/// <summary>A standard strip banner, or the larger rectangle banner that only the bottom-right position takes.</summary>
public enum BannerShape
{
    Standard,
    Rectangle,
}

/// <summary>A banner on screen: its shape and which of the house creatives it shows.</summary>
public readonly record struct AdBanner(BannerShape Shape, int Creative);
