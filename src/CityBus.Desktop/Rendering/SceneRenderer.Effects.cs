using CityBus.Engine;

namespace CityBus.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private Camera? flareCamera;

    private void LoadEffects() { }

    private void DisposeEffects() { }

    private void DrawParticles(Camera camera, in Matrix4x4 view) { }

    private void DrawTrails(Camera camera) { }

    private void DrawFlares(EngineContext context, int width, int height) { flareCamera = null; }
}
