namespace CityBus.Game.Game;

/// <summary>
/// The web pages the menu opens. They are settings of the build: a release build points them at the
/// store listing and the published policy; only http and https addresses are ever opened.
/// </summary>
public static class StoreLinks
{
    /// <summary>The store page that lists the maker's other games.</summary>
    public const string MoreGames = "https://citybus.example.org/games";

    /// <summary>The game's own store page, where players rate it.</summary>
    public const string RateUs = "https://citybus.example.org/citybus/rate";

    /// <summary>The privacy policy.</summary>
    public const string PrivacyPolicy = "https://citybus.example.org/citybus/privacy";
}
