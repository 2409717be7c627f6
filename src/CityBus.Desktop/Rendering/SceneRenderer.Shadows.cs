using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Desktop.Rendering;

/// <summary>
/// The sun's shadows: two depth images side by side in one texture, seen from the sun with orthographic
/// projections, each fitted to a slice of what the main camera sees (the near one sharp round the bus,
/// the far one out to the quality level's shadow distance). Their size comes from the quality level (none
/// at the lowest).
/// </summary>
public sealed partial class SceneRenderer
{
    private uint shadowFbo, shadowDepth;
    private int shadowSize;
    private bool shadowsThisFrame;
    private Matrix4x4 shadowViewProjection, shadowNearViewProjection;
    private GlProgram depthProgram = null!;
    private int depthMvp = -1;
    private readonly Vector3[] sliceCorners = new Vector3[8];

    /// <summary>Where the near slice ends: metres from the camera, at least, and as a share of the shadow distance.</summary>
    private const float NearSliceMetres = 22f, NearSliceShare = 0.35f;

    /// <summary>The brightest channel of the sun's light below which it casts no shadow.</summary>
    private const float DimmestShadowSun = 0.2f;

    private void PrepareShadows()
    {
        shadowsThisFrame = false;
        int size = quality.ShadowResolution;
        // Moonlight (a sun this dim) would cast shadows too faint to see: the two passes are saved.
        if (size <= 0 || sun == null || !sun.shadows || MathF.Max(sunColor.X, MathF.Max(sunColor.Y, sunColor.Z)) < DimmestShadowSun) return;
        var camera = Camera.main ?? cameras[0];
        if (!EnsureShadowMap(size)) return;

        float reach = quality.ShadowDistance;
        float split = MathF.Min(MathF.Max(NearSliceMetres, reach * NearSliceShare), reach * 0.8f);
        var rotation = Rotation.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vectors.Forward : Vectors.Up);
        var lightView = RenderMath.WorldToView(Vector3.Zero, rotation);
        shadowNearViewProjection = FitSlice(camera, lightView, camera.nearClipPlane, split, size);
        shadowViewProjection = FitSlice(camera, lightView, split * 0.8f, reach, size);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, size * 2, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // Drawing the casters' back faces keeps lit surfaces from shadowing themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        depthProgram.Use();
        Rlgl.Viewport(0, 0, size, size);
        DrawCasters(shadowNearViewProjection);
        Rlgl.Viewport(size, 0, size, size);
        DrawCasters(shadowViewProjection);
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableColorBlend();
        shadowsThisFrame = true;
    }

    /// <summary>
    /// The sun's view and projection round the slice <paramref name="near"/>..<paramref name="far"/> metres
    /// of the camera's view: the slice's corners boxed in the sun's frame, the box grown to whole steps and
    /// its centre snapped to whole texels, so shadow edges neither crawl nor swim as the camera moves and turns.
    /// </summary>
    private Matrix4x4 FitSlice(Camera camera, in Matrix4x4 lightView, float near, float far, int size)
    {
        var t = camera.Transform;
        var (position, forward, right, up) = (t.Position, t.Forward, t.Right, t.Up);
        float tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f), tanX = tanY * MathF.Max(camera.aspect, 0.1f);
        int k = 0;
        foreach (float d in stackalloc float[] { near, far })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    sliceCorners[k++] = position + forward * d + right * (sx * tanX * d) + up * (sy * tanY * d);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in sliceCorners)
        {
            var v = Vector3.Transform(c, lightView);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        const float step = 2f;
        float halfX = MathF.Ceiling((max.X - min.X) * 0.5f / step) * step + step;
        float halfY = MathF.Ceiling((max.Y - min.Y) * 0.5f / step) * step + step;
        float texelX = halfX * 2f / size, texelY = halfY * 2f / size;
        float cx = MathF.Floor((min.X + max.X) * 0.5f / texelX) * texelX;
        float cy = MathF.Floor((min.Y + max.Y) * 0.5f / texelY) * texelY;
        float cz = (min.Z + max.Z) * 0.5f;
        var centreInView = Matrix4x4.CreateTranslation(-cx, -cy, -cz + 250f);
        return lightView * centreInView * RenderMath.Orthographic(halfY, halfX / halfY, 1f, 500f);
    }

    private void DrawCasters(in Matrix4x4 viewProjection)
    {
        var frustumOfSun = Frustum.From(viewProjection);
        foreach (var r in world.Renderers)
        {
            if (r is not MeshRenderer renderer || !renderer.castShadows || !renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.Filter?.sharedMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var model = RenderMath.LocalToWorld(renderer.Transform);
            var bounds = mesh.bounds.Transformed(model);
            if (ShrunkAway(mesh, bounds)) continue;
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
                    GlProgram.Matrix(depthMvp, model * viewProjection);
                    Rlgl.SetCullFace(Determinant3(model) < 0f ? 0 : 1);
                    any = true;
                }
                var (start, count) = mesh.SubMeshRange(s);
                gl.Draw(start, count);
                DrawCalls++;
            }
        }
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
        shadowDepth = Rlgl.LoadTextureDepth(size * 2, size, false);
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
        GlProgram.Matrix(lit.ShadowNearVP, shadowNearViewProjection);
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
