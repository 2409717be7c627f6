using CityBus.Engine.Core;

namespace CityBus.Engine.Services;

/// <summary>Static access to the size of the window's drawing area, in pixels.</summary>
public static class Screen
{
    public static int width => EngineContext.Current.Application.ScreenWidth;
    public static int height => EngineContext.Current.Application.ScreenHeight;
}
