namespace CityBus.Desktop;

/// <summary>The layers a window draws, bottom to top.</summary>
public static class DesktopLayers
{
    public static IEnumerable<IDrawLayer> CreateDefault()
    {
        yield return new PlaceholderLayer();
        yield return new UiLayer();
    }
}
