/*
 * Builds the lit shader and looks up its uniform locations once, so that drawing code can set
 * uniforms without searching by name. The constructor also ties the samplers to fixed texture
 * units. Values are then written through GlProgram's static setters, which act on the bound
 * program, so Program.Use() has to come first.
 */
namespace CityBus.Desktop.Rendering;

/// <summary>The lit program and its uniform locations.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly GlProgram Program;
    /// <summary>
    /// A name the linked program lacks gives -1, which GlProgram's setters skip.
    /// </summary>
    public readonly int Mvp, Model, Normal, ShadowVP, UvTransform, Texture, ShadowMap, Diffuse, Emission, Unlit, Facing, TwoSided,
        Smoothness, ViewPos, SunDir, SunColor, AmbientSky, AmbientGround, LightCount, LightPosRange, LightDirOuter,
        LightColorInner, ProjCount, ProjVP, ProjColor, ProjPosMode, FogParams, FogColor, Fade, FadeColor, ShadowOn, ShadowTexel,
        PoolMap, PoolRect, PoolStrength, NightGlow, ShadowNearVP, Backdrop;

    /// <summary>
    /// Needs a live OpenGL context, and throws through GlProgram when the shader is not valid.
    /// </summary>
    public LitProgram()
    {
        Program = new GlProgram(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var p = Program;
        Mvp = p.Location("mvp"); Model = p.Location("matModel"); Normal = p.Location("matNormal"); ShadowVP = p.Location("shadowVP");
        UvTransform = p.Location("uvTransform"); Texture = p.Location("texture0"); ShadowMap = p.Location("shadowMap");
        Diffuse = p.Location("colDiffuse"); Emission = p.Location("emission"); Unlit = p.Location("unlit"); Facing = p.Location("facing");
        TwoSided = p.Location("twoSided"); Smoothness = p.Location("smoothness"); ViewPos = p.Location("viewPos");
        SunDir = p.Location("sunDir"); SunColor = p.Location("sunColor"); AmbientSky = p.Location("ambientSky");
        AmbientGround = p.Location("ambientGround"); LightCount = p.Location("lightCount"); LightPosRange = p.Location("lightPosRange");
        LightDirOuter = p.Location("lightDirOuter"); LightColorInner = p.Location("lightColorInner"); ProjCount = p.Location("projCount");
        ProjVP = p.Location("projVP"); ProjColor = p.Location("projColor"); ProjPosMode = p.Location("projPosMode");
        FogParams = p.Location("fogParams"); FogColor = p.Location("fogColor"); Fade = p.Location("fade"); FadeColor = p.Location("fadeColor");
        ShadowOn = p.Location("shadowOn"); ShadowTexel = p.Location("shadowTexel");
        PoolMap = p.Location("poolMap"); PoolRect = p.Location("poolRect"); PoolStrength = p.Location("poolStrength");
        NightGlow = p.Location("nightGlow"); ShadowNearVP = p.Location("shadowNearVP");
        Backdrop = p.Location("backdrop");
        // Uniform writes go to the bound program. The program keeps its sampler units, so setting
        // them once is enough.
        p.Use();
        // Drawing code must bind to matching slots: base texture on 0, shadow map on 1, pool map
        // on 2.
        GlProgram.Int(Texture, 0);
        GlProgram.Int(ShadowMap, 1);
        GlProgram.Int(PoolMap, 2);
        Raylib_cs.Rlgl.DisableShader();
    }

    public void Dispose() => Program.Dispose();
}
