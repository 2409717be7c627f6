/*
 * Runs the frame and owns the state that its passes share. Draw picks the sun, prepares shadows
 * and light pools once, calls RenderCamera for the usable cameras, then restores plain 2D state
 * for the flares and ends the frame in the mesh and texture caches. RenderCamera sets
 * cameraPosition, viewProjection, frustum and drawDistance before the passes that read them, so
 * its order matters. DrawOpaque also fills the list that DrawTransparent draws later. GPU
 * resources are made on the first frame that has a camera and are released in Dispose.
 */
using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using static Raylib_cs.Raylib;
using EngineColor = CityBus.Engine.Mathematics.Color;
using Mesh = CityBus.Engine.Rendering.Mesh;
using Material = CityBus.Engine.Rendering.Material;

namespace CityBus.Desktop.Rendering;

/// <summary>
/// Draws the active scene: every enabled camera in depth order into the window or its render texture,
/// each with the sky, opaque geometry, then transparent geometry far to near, particles and trails,
/// and lens flares over the main camera's image. A scene without a camera gets the plain backdrop.
/// Our triangles are clockwise from the front, which GL calls back faces, so the normal view culls
/// GL's front faces and a mirrored view (inverted culling) culls its back faces.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDrawLayer
{
    private readonly PlaceholderLayer backdrop = new();
    private readonly List<Camera> cameras = new();
    /// <summary>
    /// Refilled by DrawOpaque for each camera; DrawTransparent relies on that having run first.
    /// </summary>
    private readonly List<TransparentDraw> transparent = new();
    private readonly List<TransparentDraw> opaque = new();
    /// <summary>
    /// While this is false, the null! fields below are still null, so MeshUploads and Dispose check
    /// it before touching them.
    /// </summary>
    private bool loaded;
    private LitProgram lit = null!;
    private GlProgram skyProgram = null!;
    private MeshUploader meshes = null!;
    private TextureCache textures = null!;
    private GlMesh skyCube = null!;
    private int skyMvp, skyZenith, skyHorizon, skyGround, skySun, skyCloud, skyToSun, skyParams, skyTime;

    // Per-frame state shared by the passes.
    private RenderWorld world = null!;
    private RenderSettingsData settings = null!;
    private QualityLevel quality = QualityLevels.Get(3);
    private Light? sun;
    private Vector3 sunDir = new(0, -1, 0);
    private Vector3 sunColor;
    private Vector3 cameraPosition;
    private Matrix4x4 viewProjection;
    private Frustum frustum;
    private float drawDistance;
    /// <summary>
    /// Read from GraphicsState after the camera's before-render callback; it swaps the culled face
    /// and the Facing uniform.
    /// </summary>
    private bool invertedCulling;
    private float time;
    /// <summary>
    /// The ShadowOn value the lit program now holds, so DrawSubMesh uploads it on a change only.
    /// SetShadowUniforms writes both, and they must stay in step.
    /// </summary>
    private int lastShadowOn = -1;

    /// <summary>Draw calls of the last frame (all cameras).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh uploads so far (a mesh changed from code counts once per frame it changed).</summary>
    public int MeshUploads => loaded ? meshes.Uploads : 0;

    public void Draw(EngineContext context, int width, int height)
    {
        var scene = context.ActiveScene;
        var found = scene?.FindSystem<RenderWorld>();
        found?.SortedCameras(cameras);
        // Returning before EnsureLoaded means a scene without a camera creates no shaders or
        // caches.
        if (found == null || cameras.Count == 0)
        {
            backdrop.Draw(context, width, height);
            return;
        }
        EnsureLoaded();
        world = found;
        settings = world.Settings;
        quality = QualityLevels.Get(context.Application.QualityLevel);
        time = context.Time.time;
        DrawCalls = 0;
        var state = context.GetOrAddService(static () => new GraphicsState());
        PickSun();
        // Raylib queues its own drawing; flushing it here keeps queued shapes from being drawn
        // later under the GL state set below.
        Rlgl.DrawRenderBatchActive();

        // Reads sun, sunColor and quality, so it must follow PickSun. It also leaves its own
        // viewport and cull face behind, which RenderCamera sets anew.
        PrepareShadows();
        PreparePools();
        foreach (var camera in cameras)
        {
            // Camera callbacks run inside this loop and may destroy or disable a camera that is
            // still waiting in the list.
            if (!camera.IsAlive || !camera.IsActiveAndEnabled) continue;
            RenderCamera(camera, state, context);
        }

        // The last camera may have left a partial viewport. From here on the state is what flat
        // drawing needs: whole window, no depth test, alpha blending.
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        DrawFlares(context, width, height);
        meshes.EndFrame();
        textures.EndFrame();
        state.FramesDrawn++;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        lit = new LitProgram();
        skyProgram = new GlProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyMvp = skyProgram.Location("mvp"); skyZenith = skyProgram.Location("zenith"); skyHorizon = skyProgram.Location("horizon");
        skyGround = skyProgram.Location("ground"); skySun = skyProgram.Location("sunColor"); skyCloud = skyProgram.Location("cloudColor");
        skyToSun = skyProgram.Location("toSun"); skyParams = skyProgram.Location("params"); skyTime = skyProgram.Location("time");
        meshes = new MeshUploader();
        textures = new TextureCache();
        skyCube = BuildSkyCube();
        LoadEffects();
        // Set last, because it vouches that the fields above are filled.
        loaded = true;
    }

    private void PickSun()
    {
        // The sun named in the settings wins while it is alive and enabled; otherwise the
        // strongest directional light is taken.
        sun = settings.sun is { IsAlive: true } s && s.IsActiveAndEnabled ? s : null;
        if (sun == null)
        {
            // Starting below zero lets a directional light of intensity 0 still be chosen, which
            // keeps its direction for the sky. On a tie the first one found stays.
            float best = -1;
            foreach (var l in world.Lights)
            {
                if (l.type != LightKind.Directional || !l.IsActiveAndEnabled || l.intensity <= best) continue;
                best = l.intensity;
                sun = l;
            }
        }
        if (sun != null)
        {
            sunDir = Vector3.Normalize(sun.Direction);
            sunColor = ToVec3(sun.color) * sun.intensity;
        }
        else
        {
            // With no sun the direction stays a valid unit vector while the black colour removes
            // its light. PrepareShadows tests sun itself and draws nothing.
            sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            sunColor = Vector3.Zero;
        }
    }

    private void RenderCamera(Camera camera, GraphicsState state, EngineContext context)
    {
        int targetW, targetH;
        RenderTexture2D rt = default;
        bool toTexture = camera.targetTexture != null;
        if (toTexture)
        {
            rt = textures.Target(camera.targetTexture!);
            targetW = rt.Texture.Width;
            targetH = rt.Texture.Height;
            // What is queued so far belongs to the previous target and must be flushed before the
            // framebuffer changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(rt.Id);
        }
        else
        {
            targetW = GetRenderWidth();
            targetH = GetRenderHeight();
        }
        var r = camera.rect;
        int vx = (int)(Maths.Clamp01(r.x) * targetW), vy = (int)(Maths.Clamp01(r.y) * targetH);
        int vw = Math.Max(1, (int)(Maths.Clamp01(r.width) * targetW)), vh = Math.Max(1, (int)(Maths.Clamp01(r.height) * targetH));
        // Trims a rectangle that runs over the edge: on a target 1000 wide, x 0.75 and width 0.5
        // give 750 and 500, cut to 250.
        vw = Math.Min(vw, targetW - vx);
        vh = Math.Min(vh, targetH - vy);
        if (vw <= 0 || vh <= 0) return;
        // Must be set before projectionMatrix is read below, or the image would be stretched by
        // the previous target's shape.
        camera.aspect = vw / (float)vh;

        state.CurrentCamera = camera;
        // Called before the culling flag and the camera's matrices are read, so changes a handler
        // makes to them count for this image.
        camera.NotifyBeforeRender();
        invertedCulling = state.InvertCulling;

        Rlgl.Viewport(vx, vy, vw, vh);
        Clear(camera, vx, vy, vw, vh);

        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        // The quality level can shorten the view but not lengthen it. With a far plane of 1000 and
        // a limit of 600 the projection is rebuilt to end at 600; a camera with its own projection
        // keeps it, and DrawOpaque still culls by distance.
        drawDistance = MathF.Min(camera.farClipPlane, quality.DrawDistance);
        if (!camera.HasProjectionOverride && drawDistance < camera.farClipPlane)
            projection = RenderMath.Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, drawDistance);
        // The position comes from the view matrix, not the transform, so it matches the matrix
        // that is drawn with.
        Matrix4x4.Invert(view, out var pose);
        cameraPosition = pose.Translation;
        // Row-vector order: a point passes through the view first, then the projection.
        // DrawSubMesh puts the model in front in the same way.
        viewProjection = view * projection;
        frustum = Frustum.From(viewProjection);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(invertedCulling ? 1 : 0);

        // Needs the frustum and camera position set above, and must come before DrawOpaque asks
        // for lights per object.
        GatherLights(camera);
        DrawOpaque(camera);
        // Drawn after the opaque pass and before the transparent one, so that glass and particles
        // blend over the sky.
        if (camera.clearFlags == CameraClearFlags.Skybox && settings.skybox != null) DrawSky(view, projection);
        DrawTransparent();
        DrawParticles(camera, view);
        DrawTrails(camera);

        Rlgl.DisableShader();
        // The next camera clears before it enables depth writes itself, and a GL clear obeys the
        // depth mask; left off, old depth would survive.
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        camera.NotifyAfterRender();
        state.CurrentCamera = null;
        if (camera.IsAlive && camera.targetTexture == null && IsMainScreenCamera(camera)) flareCamera = camera;
        if (toTexture)
        {
            // Flushes anything still queued while the texture is the target; after the switch it
            // would land in the window.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
        }
    }

    private void Clear(Camera camera, int vx, int vy, int vw, int vh)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing) return;
        var c = camera.clearFlags == CameraClearFlags.Skybox && settings.skybox != null
            ? settings.skybox.GetColor(SkyMaterial.HorizonColor)
            : camera.backgroundColor;
        // A GL clear ignores the viewport, so without the scissor a camera with a small rectangle
        // would wipe the whole target.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        // The call below clears colour and depth together; masking the colour channels leaves the
        // earlier image in place under a depth-only camera.
        if (camera.clearFlags == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
        Rlgl.ClearScreenBuffers();
        // Restored at once, since a mask left off would keep all later drawing out of the image.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Camera.main takes the flares whenever it renders; another screen camera gets them only while
    /// none has been noted.
    /// </summary>
    private bool IsMainScreenCamera(Camera camera) => ReferenceEquals(camera, Camera.main) || flareCamera == null;

    // ----- opaque and transparent geometry -----

    private void DrawOpaque(Camera camera)
    {
        // Gathers both lists in one walk over the renderers, so culling and matrices are worked
        // out once per camera, then draws the opaque one.
        transparent.Clear();
        opaque.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer renderer || !renderer.IsActiveAndEnabled) continue;
            if (!Layers.Contains(camera.cullingMask, renderer.SceneObject.Layer)) continue;
            var mesh = renderer.Filter?.sharedMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var model = RenderMath.LocalToWorld(renderer.Transform);
            var bounds = mesh.bounds.Transformed(model);
            if (ShrunkAway(mesh, bounds)) continue;
            // A backdrop stands past the draw distance on purpose; the far plane does not cut it either (see the lit program).
            bool unbounded = mesh.bounds.extents == Vector3.Zero || IsBackdrop(renderer);
            if (!unbounded && (!frustum.Intersects(bounds) || DistanceTo(bounds) > drawDistance)) continue;
            // Asked for after culling, so a mesh out of view is not fetched or uploaded for this
            // camera.
            var gl = meshes.Get(mesh);
            if (gl == null || gl.IsEmpty) continue;
            int subMeshes = mesh.subMeshCount;
            // Sorted by the farthest point of the box, so the ground and other huge pieces are drawn after
            // the buildings that hide most of them (opaque) and huge transparent pieces go first.
            float reach = Vector3.Distance(bounds.center, cameraPosition) + bounds.extents.Length();
            // Ground centred 50 away with a half diagonal of 400 sorts at 450, behind a building
            // at 60 + 10 = 70. Squaring keeps that order, since the reach is not negative.
            float distance = reach * reach;
            // A submesh without a material slot of its own is not drawn.
            for (int s = 0; s < subMeshes && s < renderer.MaterialCount; s++)
            {
                var material = renderer.GetMaterial(s);
                if (material == null || material.shader is MaterialShader.Skybox) continue;
                var draw = new TransparentDraw(renderer, gl, model, s, material, distance);
                if (material.IsTransparent) transparent.Add(draw);
                else opaque.Add(draw);
            }
        }
        // Near first: hidden fragments are rejected by the depth test before they are shaded.
        opaque.Sort(NearFirst);
        Rlgl.DisableColorBlend();
        // Uniforms go to the program in use, so this must come before SetFrameUniforms.
        lit.Program.Use();
        SetFrameUniforms();
        MeshRenderer? lastRenderer = null;
        foreach (var d in opaque)
        {
            var mesh = d.Renderer.Filter!.sharedMesh!;
            // Submeshes of one renderer share a sort distance and mostly come out side by side, so
            // their lights are picked once.
            if (!ReferenceEquals(d.Renderer, lastRenderer))
            {
                SetObjectLights(mesh.bounds.Transformed(d.Model), d.Renderer.SceneObject.Layer);
                lastRenderer = d.Renderer;
            }
            DrawSubMesh(d.Gl, mesh, d.SubMesh, d.Model, d.Material, d.Renderer.receiveShadows);
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarFirst);
        Rlgl.EnableColorBlend();
        // Transparent pieces are still hidden by opaque ones but write no depth, so one does not
        // cut out another behind it.
        Rlgl.DisableDepthMask();
        // Matches no real mode, so the first draw always sets the blend mode and, since the sky
        // may have used its own program, selects the lit one again.
        var current = (CityBus.Engine.Rendering.BlendMode)(-1);
        foreach (var d in transparent)
        {
            if (d.Material.blendMode != current)
            {
                current = d.Material.blendMode;
                Rlgl.SetBlendMode(current switch
                {
                    CityBus.Engine.Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                    CityBus.Engine.Rendering.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                    _ => Raylib_cs.BlendMode.Alpha,
                });
                lit.Program.Use();
                SetFrameUniforms();
            }
            var mesh = d.Renderer.Filter?.sharedMesh;
            if (mesh == null) continue;
            // Sorting by queue and distance can interleave renderers, so the lights are picked for
            // each draw.
            SetObjectLights(mesh.bounds.Transformed(d.Model), d.Renderer.SceneObject.Layer);
            DrawSubMesh(d.Gl, mesh, d.SubMesh, d.Model, d.Material, d.Renderer.receiveShadows);
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one submesh with the lit program, which must be in use with its frame uniforms and
    /// object lights already set. Cull face, Facing and two-sided state are put back afterwards,
    /// because the next draw assumes the camera's defaults.
    /// </summary>
    private void DrawSubMesh(GlMesh gl, Mesh mesh, int subMesh, in Matrix4x4 model, Material material, bool receiveShadows)
    {
        int shadowed = shadowsThisFrame && receiveShadows ? 1 : 0;
        if (shadowed != lastShadowOn)
        {
            GlProgram.Int(lit.ShadowOn, shadowed);
            lastShadowOn = shadowed;
        }
        GlProgram.Matrix(lit.Mvp, model * viewProjection);
        GlProgram.Matrix(lit.Model, model);
        Matrix4x4.Invert(model, out var inverse);
        // The normal matrix is the inverse transpose; handing raylib the inverse itself is that transpose.
        GlProgram.MatrixRaw(lit.Normal, inverse);
        var c = material.color;
        // Opaque materials get alpha 1 whatever their colour says.
        GlProgram.Vec4(lit.Diffuse, new Vector4(c.r, c.g, c.b, material.IsTransparent ? c.a : 1f));
        GlProgram.Vec3(lit.Emission, material.IsEmissive ? ToVec3(material.emissionColor) : Vector3.Zero);
        float night = settings.nightLights;
        // The window share goes in by day too: it is what keeps the panes' texture alpha out of the picture.
        var glow = night > 0f && material.HasNightEmission ? ToVec3(material.nightEmission) * night : Vector3.Zero;
        GlProgram.Vec4(lit.NightGlow, new Vector4(glow, material.litWindowShare));
        // −1 means no backdrop; the haze is floored at 0 so that a negative setting cannot read as
        // that mark.
        GlProgram.Float(lit.Backdrop, material.backdrop ? MathF.Max(0f, material.backdropHaze) : -1f);
        GlProgram.Int(lit.Unlit, material.shader == MaterialShader.Lit ? 0 : 1);
        GlProgram.Int(lit.TwoSided, material.doubleSided ? 1 : 0);
        GlProgram.Float(lit.Smoothness, material.smoothness);
        GlProgram.Vec4(lit.UvTransform, new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textures.IdOf(material.mainTexture));
        if (material.doubleSided) Rlgl.DisableBackfaceCulling();
        // A mirrored object (negative scale on one or three axes) turns its triangles' winding over.
        bool mirrored = Determinant3(model) < 0f;
        if (mirrored)
        {
            // The opposite of what RenderCamera set. In an inverted view the two flips cancel, and
            // a mirrored object is culled like a plain one in a normal view.
            Rlgl.SetCullFace(invertedCulling ? 0 : 1);
            GlProgram.Int(lit.Facing, invertedCulling ? 1 : 0);
        }
        // A plain triangle list (large meshes) keeps the index order, so the ranges are the same.
        var (start, count) = mesh.SubMeshRange(subMesh);
        gl.Draw(start, count);
        if (mirrored)
        {
            Rlgl.SetCullFace(invertedCulling ? 1 : 0);
            GlProgram.Int(lit.Facing, invertedCulling ? 0 : 1);
        }
        if (material.doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>
    /// Determinant of the rotation and scale part; its sign tells whether the matrix mirrors. Scale
    /// (−1, 1, 1) gives −1, while (−1, −1, 1) gives 1, being only a half turn.
    /// </summary>
    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    // A lamp is put out by scaling its model to nothing: every pooled traffic vehicle carries five, and drawing
    // them shrunk to a point cost a draw call each for no pixel.
    private static bool ShrunkAway(Mesh mesh, in Bounds world) => world.extents == Vector3.Zero && mesh.bounds.extents != Vector3.Zero;

    /// <summary>
    /// The first material alone decides for the whole renderer, though DrawSubMesh reads the flag
    /// from each submesh's own material.
    /// </summary>
    private static bool IsBackdrop(MeshRenderer renderer) => renderer.MaterialCount > 0 && renderer.GetMaterial(0) is { backdrop: true };

    /// <summary>
    /// Distance from the camera to the nearest point of the box, 0 when the camera is inside, so a
    /// large piece is not culled for having a distant centre.
    /// </summary>
    private float DistanceTo(in Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(cameraPosition - b.center) - b.extents, Vector3.Zero);
        return d.Length();
    }

    // ----- sky -----

    private void DrawSky(in Matrix4x4 view, in Matrix4x4 projection)
    {
        var sky = settings.skybox!;
        var rotationOnly = view;
        // Without the translation the cube stays centred on the camera, so the sky turns with the
        // view but does not shift as the camera moves.
        rotationOnly.Translation = Vector3.Zero;
        // The cube is seen from inside; with culling off its winding does not matter, in an
        // inverted view either.
        Rlgl.DisableBackfaceCulling();
        // The sky must leave no depth, or the transparent pass could be hidden by the cube.
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        skyProgram.Use();
        GlProgram.Matrix(skyMvp, rotationOnly * projection);
        GlProgram.Vec3(skyZenith, ToVec3(sky.GetColor(SkyMaterial.ZenithColor)));
        GlProgram.Vec3(skyHorizon, ToVec3(sky.GetColor(SkyMaterial.HorizonColor)));
        GlProgram.Vec3(skyGround, ToVec3(sky.GetColor(SkyMaterial.GroundColor)));
        GlProgram.Vec3(skySun, ToVec3(sky.GetColor(SkyMaterial.SunColor)));
        GlProgram.Vec3(skyCloud, ToVec3(sky.GetColor(SkyMaterial.CloudColor)));
        GlProgram.Vec3(skyToSun, SkyToSun(sky));
        GlProgram.Vec4(skyParams, new Vector4(sky.GetFloat(SkyMaterial.SunSize) * MathF.PI / 180f, sky.GetFloat(SkyMaterial.CloudCover),
            MathF.Max(0.05f, sky.GetFloat(SkyMaterial.Exposure)), sky.GetFloat(SkyMaterial.Stars)));
        GlProgram.Float(skyTime, time);
        skyCube.Draw(0, 36);
        DrawCalls++;
        // Blending is left off here; DrawTransparent enables it for itself.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private Vector3 SkyToSun(Material sky)
    {
        // sunDir is the way the light travels, so the sun stands in the opposite direction.
        if (sun != null) return -sunDir;
        // Without a sun light the sky's own angles place it: elevation 90 gives straight up (0, 1,
        // 0), elevation 0 with azimuth 90 gives (1, 0, 0).
        float el = sky.GetFloat(SkyMaterial.SunElevation) * MathF.PI / 180f, az = sky.GetFloat(SkyMaterial.SunAzimuth) * MathF.PI / 180f;
        return new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
    }

    private static GlMesh BuildSkyCube()
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        // Each bit of the index picks the sign on one axis: corner 5 (binary 101) is (1, −1, 1).
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
        // Two triangles a side, 36 indices in all, the count DrawSky passes. The first six use
        // corners 0 to 3, the side at z = −1.
        ReadOnlySpan<ushort> faces = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        var gl = new GlMesh(false);
        gl.Reserve(8, 36, true);
        gl.SetPositions(corners);
        Span<Vector3> normals = stackalloc Vector3[8];
        gl.SetNormals(normals);
        Span<Vector2> uv = stackalloc Vector2[8];
        gl.SetUvs(uv);
        Span<uint> colors = stackalloc uint[8];
        colors.Fill(0xFFFFFFFFu);
        gl.SetColors(colors);
        gl.SetIndices(faces);
        return gl;
    }

    // ----- helpers -----

    private static Vector3 ToVec3(EngineColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Adds a half so the cast rounds: 0.5 becomes 128. Values outside 0 to 1 are clamped, so 1.2
    /// becomes 255 and does not wrap.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Serves the opaque list too. Model is the matrix taken while gathering, so culling, light
    /// choice and drawing agree on where the object is.
    /// </summary>
    private readonly record struct TransparentDraw(MeshRenderer Renderer, GlMesh Gl, Matrix4x4 Model, int SubMesh, Material Material, float DistanceSquared);

    // Cached delegates: sorting with a comparer object would make a new delegate on every call.
    private static readonly Comparison<TransparentDraw> NearFirst = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);

    /// <summary>
    /// The render queue outranks distance; within a queue the swapped operands put the farthest
    /// first, as blending needs.
    /// </summary>
    private static readonly Comparison<TransparentDraw> FarFirst = static (a, b) =>
    {
        int q = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
        return q != 0 ? q : b.DistanceSquared.CompareTo(a.DistanceSquared);
    };

    public void Dispose()
    {
        backdrop.Dispose();
        // Before the first loaded frame the fields below are null; backdrop exists from
        // construction and is released either way.
        if (!loaded) return;
        DisposeEffects();
        DisposeShadows();
        DisposePools();
        lit.Dispose();
        skyProgram.Dispose();
        skyCube.Dispose();
        meshes.Dispose();
        textures.Dispose();
        loaded = false;
    }
}
