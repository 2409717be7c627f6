using CityBus.Engine;
using Raylib_cs;

namespace CityBus.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth image of the shadow casters around the main view, seen from the sun
/// with an orthographic projection; its size and reach come from the quality level (none at the lowest).
/// </summary>
public sealed partial class SceneRenderer
{
    private uint shadowFbo, shadowDepth;
    private int shadowSize;
    private bool shadowsThisFrame;
    private Matrix4x4 shadowViewProjection;
    private GlProgram depthProgram = null!;
    private int depthMvp = -1;

    private void PrepareShadows()
    {
        shadowsThisFrame = false;
        int size = quality.ShadowResolution;
        if (size <= 0 || sun == null || !sun.shadows || sunColor == Vector3.Zero) return;
        var camera = Camera.main ?? cameras[0];
        if (!EnsureShadowMap(size)) return;

        // Cover a box ahead of the main camera, snapped to whole texels so edges do not crawl as it moves.
        float reach = quality.ShadowDistance;
        var focus = camera.Transform.Position + camera.Transform.Forward * (reach * 0.4f);
        float half = reach * 0.65f;
        var rotation = Rotation.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vectors.Forward : Vectors.Up);
        var lightView = RenderMath.WorldToView(Vector3.Zero, rotation);
        var f = Vector3.Transform(focus, lightView);
        float texel = half * 2f / size;
        f.X = MathF.Floor(f.X / texel) * texel;
        f.Y = MathF.Floor(f.Y / texel) * texel;
        var centreInView = Matrix4x4.CreateTranslation(-f.X, -f.Y, -f.Z + 250f);
        var projection = RenderMath.Orthographic(half, 1f, 1f, 500f);
        shadowViewProjection = lightView * centreInView * projection;
        var frustumOfSun = Frustum.From(shadowViewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // Drawing the casters' back faces keeps lit surfaces from shadowing themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        depthProgram.Use();
        foreach (var r in world.Renderers)
        {
            if (r is not MeshRenderer renderer || !renderer.castShadows || !renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.Filter?.sharedMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var model = RenderMath.LocalToWorld(renderer.Transform);
            var bounds = mesh.bounds.Transformed(model);
            if (mesh.bounds.extents != Vector3.Zero && !frustumOfSun.Intersects(bounds)) continue;
            var gl = meshes.Get(mesh);
            if (gl == null || gl.IsEmpty) continue;
            bool any = false;
            for (int s = 0; s < mesh.subMeshCount && s < renderer.MaterialCount; s++)
            {
                var m = renderer.GetMaterial(s);
                if (m == null || m.IsTransparent || m.shader != MaterialShader.Lit) continue;
                if (!any)
                {
                    GlProgram.Matrix(depthMvp, model * shadowViewProjection);
                    Rlgl.SetCullFace(Determinant3(model) < 0f ? 0 : 1);
                    any = true;
                }
                var (start, count) = mesh.SubMeshRange(s);
                gl.Draw(start, count);
                DrawCalls++;
            }
        }
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableColorBlend();
        shadowsThisFrame = true;
    }

    private bool EnsureShadowMap(int size)
    {
        if (depthProgram == null)
        {
            depthProgram = new GlProgram(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
            depthMvp = depthProgram.Location("mvp");
        }
        if (shadowFbo != 0 && shadowSize == size) return true;
        ReleaseShadowMap();
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFbo))
        {
            ReleaseShadowMap();
            return false;
        }
        const int wrapS = 0x2802, wrapT = 0x2803, clamp = 0x812F, minFilter = 0x2801, magFilter = 0x2800, nearest = 0x2600;
        Rlgl.TextureParameters(shadowDepth, wrapS, clamp);
        Rlgl.TextureParameters(shadowDepth, wrapT, clamp);
        Rlgl.TextureParameters(shadowDepth, minFilter, nearest);
        Rlgl.TextureParameters(shadowDepth, magFilter, nearest);
        shadowSize = size;
        return true;
    }

    private void ReleaseShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        shadowFbo = shadowDepth = 0;
        shadowSize = 0;
    }

    private void SetShadowUniforms()
    {
        GlProgram.Int(lit.ShadowOn, shadowsThisFrame ? 1 : 0);
        lastShadowOn = shadowsThisFrame ? 1 : 0;
        if (!shadowsThisFrame) return;
        GlProgram.Matrix(lit.ShadowVP, shadowViewProjection);
        GlProgram.Float(lit.ShadowTexel, 1f / shadowSize);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowDepth);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DisposeShadows()
    {
        ReleaseShadowMap();
        depthProgram?.Dispose();
    }
}
