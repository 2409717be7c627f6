using CityBus.Engine.Mathematics;

namespace CityBus.Game.Platform;

/// <summary>What a house advert is about: one of the game's buses or one of its modes.</summary>
public enum HouseAdSubject
{
    CityBus,
    ExpressBus,
    DoubleDecker,
    PickAndDrop,
    Parking,
}

/// <summary>One house advert: its words and the colours its artwork is painted in.</summary>
public sealed record HouseCreative(string Title, string Tagline, HouseAdSubject Subject, Color Background, Color Accent, Color Body);

/// <summary>The house adverts the banners and interstitials rotate through.</summary>
public static class HouseAdArt
{
    public static readonly IReadOnlyList<HouseCreative> Creatives = new HouseCreative[]
    {
        new("CityBus", "Ten routes. Every stop counts.", HouseAdSubject.PickAndDrop,
            new Color(0.10f, 0.33f, 0.62f), new Color(1.00f, 0.80f, 0.16f), new Color(0.95f, 0.77f, 0.10f)),
        new("Park it!", "Twenty bays. Mind the mirrors.", HouseAdSubject.Parking,
            new Color(0.16f, 0.18f, 0.22f), new Color(0.30f, 0.86f, 0.45f), new Color(0.92f, 0.92f, 0.90f)),
        new("Express line", "A faster bus waits in the garage.", HouseAdSubject.ExpressBus,
            new Color(0.56f, 0.10f, 0.14f), new Color(1.00f, 1.00f, 1.00f), new Color(0.85f, 0.16f, 0.18f)),
        new("Double decker", "Twice the passengers.", HouseAdSubject.DoubleDecker,
            new Color(0.12f, 0.45f, 0.35f), new Color(1.00f, 0.93f, 0.60f), new Color(0.20f, 0.60f, 0.95f)),
        new("Morning shift", "300 coins for every finished route.", HouseAdSubject.CityBus,
            new Color(0.93f, 0.55f, 0.22f), new Color(0.10f, 0.12f, 0.20f), new Color(0.98f, 0.98f, 0.96f)),
    };

    public static int CreativeCount => Creatives.Count;
}
