namespace CityBus.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private void PrepareShadows() { }

    private void SetShadowUniforms()
    {
        GlProgram.Int(lit.ShadowOn, 0);
    }
}
