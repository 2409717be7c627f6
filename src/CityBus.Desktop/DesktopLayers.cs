using CityBus.Desktop.UI;

namespace CityBus.Desktop;

/// <summary>The layers a window draws, bottom to top.</summary>
public static class DesktopLayers
{
    public static IEnumerable<IDrawLayer> CreateDefault()
    {
        // The scene renderer draws the plain backdrop itself while a scene has no camera.
        yield return new Rendering.SceneRenderer();
        yield return new UiLayer();
        yield return new PhysicsDebugLayer();
        yield return new SoundOutputLayer();
    }
}
