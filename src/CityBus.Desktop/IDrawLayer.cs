using CityBus.Engine.Core;

namespace CityBus.Desktop;

/// <summary>One thing the window draws each frame, in order: the 3D scene, the UI, overlays.</summary>
public interface IDrawLayer : IDisposable
{
    /// <summary>Draws into the current frame; the window is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Draw(EngineContext context, int width, int height);
}
